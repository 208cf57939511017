using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace CityCab.Game.DesignData;

/// <summary>
/// The stored form of <see cref="GameURL"/>: a JSON file of the game's content with its three
/// lists, written by the authoring tool's sync and read by the game when the analytics facade
/// is created.
/// <code>
/// { "gameName": ["Bus Rush"], "gameURL": ["https://..."], "gameImageURL": ["https://.../poster.png"] }
/// </code>
/// Reading never fails: a missing, oversized or damaged file, or lists of different lengths,
/// load as an empty list with one warning. Writing goes to a temporary file beside the target,
/// then renames it over the target, so the asset on disk is always whole.
/// </summary>
public static class GameURLAsset
{
    /// <summary>The asset's path under the game's content folder.</summary>
    public const string ContentPath = "Content/DesignData/GameURL.json";

    // A list of a few games is a few kilobytes.
    private const long MaxFileBytes = 1 << 20;

    private static readonly JsonWriterOptions _writerOptions = new() { Indented = true };

    /// <summary>The shipped asset beside the running program.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, ContentPath);

    /// <summary>Reads the asset at <paramref name="path"/>; an empty list, with one warning, when it cannot be used.</summary>
    public static GameURL Load(string path, ILogger log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var asset = new GameURL();
        string? problem = TryRead(path, asset);
        if (problem is not null)
        {
            asset.gameName.Clear();
            asset.gameURL.Clear();
            asset.gameImageURL.Clear();
            log.LogWarning("The cross-promotion list {Path} {Problem}; no game is promoted in this run", path, problem);
        }
        return asset;
    }

    private static string? TryRead(string path, GameURL asset)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return "is missing";
            }
            if (info.Length > MaxFileBytes)
            {
                return $"is larger than {MaxFileBytes} bytes";
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "cannot be read (" + e.Message + ")";
        }
        try
        {
            using JsonDocument doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 4 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return "is not a JSON object";
            }
            return ReadList(doc.RootElement, "gameName", asset.gameName)
                ?? ReadList(doc.RootElement, "gameURL", asset.gameURL)
                ?? ReadList(doc.RootElement, "gameImageURL", asset.gameImageURL)
                ?? (asset.gameName.Count == asset.gameURL.Count && asset.gameURL.Count == asset.gameImageURL.Count
                    ? null
                    : $"has lists of different lengths ({asset.gameName.Count}, {asset.gameURL.Count}, {asset.gameImageURL.Count})");
        }
        catch (JsonException e)
        {
            return $"is not valid JSON (line {(e.LineNumber ?? 0) + 1})";
        }
    }

    private static string? ReadList(JsonElement root, string name, List<string> into)
    {
        if (!root.TryGetProperty(name, out JsonElement list))
        {
            return $"has no \"{name}\" list";
        }
        if (list.ValueKind != JsonValueKind.Array)
        {
            return $"has a \"{name}\" that is not a list";
        }
        foreach (JsonElement item in list.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String)
            {
                return $"has an entry of \"{name}\" that is not a text";
            }
            into.Add(item.GetString()!);
        }
        return null;
    }

    /// <summary>
    /// Writes the three lists to <paramref name="path"/> atomically: a temporary file in the same
    /// folder, flushed, then renamed over the target. Fails with an I/O error, leaving the target
    /// as it was.
    /// </summary>
    public static void Save(GameURL asset, string path)
    {
        ArgumentNullException.ThrowIfNull(asset);
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        string temporary = Path.Combine(folder, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(file, _writerOptions))
                {
                    writer.WriteStartObject();
                    WriteList(writer, "gameName", asset.gameName);
                    WriteList(writer, "gameURL", asset.gameURL);
                    WriteList(writer, "gameImageURL", asset.gameImageURL);
                    writer.WriteEndObject();
                }
                file.WriteByte((byte)'\n');
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, full, overwrite: true);
        }
        catch
        {
            File.Delete(temporary);
            throw;
        }
    }

    private static void WriteList(Utf8JsonWriter writer, string name, List<string> items)
    {
        writer.WriteStartArray(name);
        foreach (string item in items)
        {
            writer.WriteStringValue(item);
        }
        writer.WriteEndArray();
    }
}
