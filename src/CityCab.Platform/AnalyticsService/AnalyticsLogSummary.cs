using System.Globalization;
using System.Text.Json;

namespace CityCab.Platform.AnalyticsService;

/// <summary>
/// Counts what the day files of an analytics folder hold: events per name with their
/// parameters and values, user properties with their values, and the lines that could not be
/// read. For the authoring tool's report; reads files the game may still be appending to.
/// </summary>
public sealed class AnalyticsLogSummary
{
    private readonly Dictionary<string, AnalyticsEventCount> _events = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnalyticsParameterCount> _properties = new(StringComparer.Ordinal);
    private readonly List<string> _files = [];

    private AnalyticsLogSummary()
    {
    }

    /// <summary>The day files read, oldest first.</summary>
    public IReadOnlyList<string> Files => _files;

    /// <summary>Records read.</summary>
    public int Records { get; private set; }

    /// <summary>Non-empty lines that are not a record of the known form (a line cut short by a full disk, say).</summary>
    public int SkippedLines { get; private set; }

    /// <summary>Events by name.</summary>
    public IReadOnlyList<AnalyticsEventCount> Events => [.. _events.Values.OrderBy(e => e.Name, StringComparer.Ordinal)];

    /// <summary>User properties by name: how often each was set, and to what ("(cleared)" for null).</summary>
    public IReadOnlyList<AnalyticsParameterCount> UserProperties => [.. _properties.Values.OrderBy(p => p.Name, StringComparer.Ordinal)];

    /// <summary>
    /// Reads the day file of <paramref name="day"/>, or every day file when null, from
    /// <paramref name="analyticsFolder"/>. A missing folder or file reads as empty.
    /// Main thread of a tool; reads the files once.
    /// </summary>
    public static AnalyticsLogSummary Read(string analyticsFolder, DateTime? day)
    {
        ArgumentException.ThrowIfNullOrEmpty(analyticsFolder);
        var summary = new AnalyticsLogSummary();
        if (!Directory.Exists(analyticsFolder))
        {
            return summary;
        }
        IEnumerable<string> files = day is { } d
            ? [Path.Combine(analyticsFolder, AnalyticsLogFormat.FileNameFor(d))]
            : Directory.GetFiles(analyticsFolder, AnalyticsLogFormat.FilePattern)
                .Where(f => AnalyticsLogFormat.TryParseFileName(Path.GetFileName(f), out _))
                .Order(StringComparer.Ordinal);
        foreach (string file in files)
        {
            if (File.Exists(file))
            {
                summary.ReadFile(file);
            }
        }
        return summary;
    }

    private void ReadFile(string path)
    {
        _files.Add(path);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line)
        {
            if (string.IsNullOrWhiteSpace(line))
            {
                continue;
            }
            if (TryAdd(line))
            {
                Records++;
            }
            else
            {
                SkippedLines++;
            }
        }
    }

    private bool TryAdd(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("type", out JsonElement type)
                || !root.TryGetProperty("name", out JsonElement name) || name.ValueKind != JsonValueKind.String
                || name.GetString() is not { Length: > 0 } recordName)
            {
                return false;
            }
            switch (type.ValueKind == JsonValueKind.String ? type.GetString() : null)
            {
                case AnalyticsLogFormat.EventType:
                    return AddEvent(recordName, root);
                case AnalyticsLogFormat.UserPropertyType:
                    return AddProperty(recordName, root);
                default:
                    return false;
            }
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private bool AddEvent(string name, JsonElement root)
    {
        if (!root.TryGetProperty("params", out JsonElement parameters) || parameters.ValueKind != JsonValueKind.Array)
        {
            return false;
        }
        foreach (JsonElement p in parameters.EnumerateArray())
        {
            if (p.ValueKind != JsonValueKind.Object || !p.TryGetProperty("name", out JsonElement pn) || pn.ValueKind != JsonValueKind.String)
            {
                return false;
            }
        }
        if (!_events.TryGetValue(name, out AnalyticsEventCount? count))
        {
            count = new AnalyticsEventCount(name);
            _events[name] = count;
        }
        count.Add();
        foreach (JsonElement p in parameters.EnumerateArray())
        {
            count.AddParameter(p.GetProperty("name").GetString()!, p.TryGetProperty("value", out JsonElement v) ? Text(v) : "(none)");
        }
        return true;
    }

    private bool AddProperty(string name, JsonElement root)
    {
        if (!root.TryGetProperty("value", out JsonElement value))
        {
            return false;
        }
        if (!_properties.TryGetValue(name, out AnalyticsParameterCount? count))
        {
            count = new AnalyticsParameterCount(name);
            _properties[name] = count;
        }
        count.Add(value.ValueKind == JsonValueKind.Null ? "(cleared)" : Text(value));
        return true;
    }

    private static string Text(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString()!,
        JsonValueKind.Null => "(null)",
        JsonValueKind.Number when value.TryGetInt64(out long l) => l.ToString(CultureInfo.InvariantCulture),
        _ => value.GetRawText(),
    };
}
