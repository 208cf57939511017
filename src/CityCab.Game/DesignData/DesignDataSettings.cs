using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace CityCab.Game.DesignData;

/// <summary>
/// Where the spreadsheet sync reads from: the "designData" section of the game's settings file
/// (<c>settings.json</c> in the data folder), then the environment over it. Both default to empty,
/// and a sync refuses an empty or malformed value by its setting's name (<see cref="SyncSource"/>).
/// <code>
/// {
///   "designData": {
///     "spreadsheetId": "",   // the published spreadsheet: 44 letters, digits, '_' or '-'
///     "feedRoot": ""         // the service's root address: https, or http to this machine
///   }
/// }
/// </code>
/// Environment overrides: <c>CITYCAB_SPREADSHEET_ID</c> and <c>CITYCAB_FEED_ROOT</c>. Only the
/// authoring tool reads this section; the game ignores it. Immutable.
/// </summary>
public sealed record DesignDataSettings
{
    public const string SectionName = "designData";
    public const string SpreadsheetIdVariable = "CITYCAB_SPREADSHEET_ID";
    public const string FeedRootVariable = "CITYCAB_FEED_ROOT";

    // A settings file is a few hundred bytes; anything past this is not one.
    private const long MaxFileBytes = 1 << 20;

    public string spreadsheetId { get; init; } = "";
    public string feedRoot { get; init; } = "";

    /// <summary>
    /// Reads the section of <paramref name="settingsFile"/> (a missing file gives the defaults) and
    /// the environment. Never throws for their contents: a file or entry that cannot be used gets a
    /// warning that names it, and keeps the default.
    /// </summary>
    public static DesignDataSettings Load(string settingsFile, ILogger log, Func<string, string?>? environment = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        environment ??= Environment.GetEnvironmentVariable;
        DesignDataSettings settings = ReadFile(settingsFile, log);
        if (environment(SpreadsheetIdVariable) is { } id)
        {
            settings = settings with { spreadsheetId = id };
        }
        if (environment(FeedRootVariable) is { } root)
        {
            settings = settings with { feedRoot = root };
        }
        return settings;
    }

    /// <summary>Makes these the settings in force for <see cref="API.Sync"/>.</summary>
    public void Apply()
    {
        Worksheet.spreadsheetId = spreadsheetId;
        API.feedRoot = feedRoot;
    }

    private static DesignDataSettings ReadFile(string path, ILogger log)
    {
        var settings = new DesignDataSettings();
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return settings;
            }
            if (info.Length > MaxFileBytes)
            {
                log.LogWarning("The settings file {Path} is larger than a settings file can be; the design-data settings are empty", path);
                return settings;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogWarning("The settings file {Path} cannot be read ({Reason}); the design-data settings are empty", path, e.Message);
            return settings;
        }
        try
        {
            using JsonDocument doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 16 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty(SectionName, out JsonElement section))
            {
                return settings;
            }
            if (section.ValueKind != JsonValueKind.Object)
            {
                log.LogWarning("In {Path}, \"{Section}\" must be an object; the design-data settings are empty", path, SectionName);
                return settings;
            }
            foreach (JsonProperty entry in section.EnumerateObject())
            {
                if (entry.Name is not ("spreadsheetId" or "feedRoot"))
                {
                    continue;
                }
                if (entry.Value.ValueKind != JsonValueKind.String)
                {
                    log.LogWarning("In {Path}, {Section}.{Entry} must be a text; it is left empty", path, SectionName, entry.Name);
                    continue;
                }
                string value = entry.Value.GetString()!;
                settings = entry.Name == "spreadsheetId" ? settings with { spreadsheetId = value } : settings with { feedRoot = value };
            }
        }
        catch (JsonException e)
        {
            log.LogWarning("The settings file {Path} is not valid JSON (line {Line}); the design-data settings are empty", path, (e.LineNumber ?? 0) + 1);
        }
        return settings;
    }
}
