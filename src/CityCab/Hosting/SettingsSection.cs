using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace CityCab.Hosting;

/// <summary>
/// Reads the entries of one section of the settings file, each against its own type and range.
/// An entry of the wrong type, or out of its range, keeps its default and gets one warning that
/// names it and says what it must be (never its value: it may be a secret). A new entry is one
/// <c>case</c> in its section's reader calling one of these, e.g.
/// <c>case "spreadsheetId": s = s with { SpreadsheetId = r.Text(entry, s.SpreadsheetId) }; break;</c>
/// </summary>
internal sealed class SettingsSection(string path, string section, ILogger logger)
{
    public bool Switch(JsonProperty entry, bool fallback)
    {
        if (entry.Value.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            return entry.Value.GetBoolean();
        }
        return Rejected(entry, "true or false", fallback);
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public int Whole(JsonProperty entry, int min, int max, int fallback)
    {
        if (SettingValues.TryGetWhole(entry.Value, out int value) && value >= min && value <= max)
        {
            return value;
        }
        return Rejected(entry, string.Create(CultureInfo.InvariantCulture, $"a whole number from {min} to {max}"), fallback);
    }

    /// <summary>A number of seconds from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public double Seconds(JsonProperty entry, double min, double max, double fallback)
    {
        if (SettingValues.TryGetNumber(entry.Value, out double value) && double.IsFinite(value) && value >= min && value <= max)
        {
            return value;
        }
        return Rejected(entry, string.Create(CultureInfo.InvariantCulture, $"a number of seconds from {min} to {max}"), fallback);
    }

    /// <summary>A text, or null for none.</summary>
    public string? Text(JsonProperty entry, string? fallback)
    {
        if (entry.Value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }
        if (entry.Value.ValueKind == JsonValueKind.String)
        {
            return entry.Value.GetString();
        }
        return Rejected(entry, "a text or null", fallback);
    }

    /// <summary>A text that <paramref name="fits"/> accepts; <paramref name="expected"/> says which for the warning.</summary>
    public string Choice(JsonProperty entry, Func<string, bool> fits, string expected, string fallback)
    {
        if (entry.Value.ValueKind == JsonValueKind.String && entry.Value.GetString() is { } text && fits(text))
        {
            return text;
        }
        return Rejected(entry, expected, fallback);
    }

    /// <summary>Warns that an entry is not read at all (a secret that belongs in the environment).</summary>
    public void NotRead(JsonProperty entry, string variable) =>
        logger.LogWarning("In {Path}, {Section}.{Entry} is not read: keys stay out of files. Set {Variable} instead", path, section, entry.Name, variable);

    private T Rejected<T>(JsonProperty entry, string expected, T fallback)
    {
        logger.LogWarning("In {Path}, {Section}.{Entry} must be {Expected}; its default ({Default}) is used",
            path, section, entry.Name, expected, Convert.ToString(fallback, CultureInfo.InvariantCulture) ?? "none");
        return fallback;
    }
}
