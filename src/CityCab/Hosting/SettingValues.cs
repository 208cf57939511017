using System.Text.Json;

namespace CityCab.Hosting;

/// <summary>How the settings file's values and the environment's switches are read, the same for every section.</summary>
internal static class SettingValues
{
    /// <summary>A JSON number that fits an int.</summary>
    public static bool TryGetWhole(JsonElement v, out int value)
    {
        value = 0;
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value);
    }

    /// <summary>Any JSON number.</summary>
    public static bool TryGetNumber(JsonElement v, out double value)
    {
        value = 0;
        return v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out value);
    }

    /// <summary>An on/off switch as the environment spells it: 1, true, yes, on or 0, false, no, off (any case).</summary>
    public static bool TryParseSwitch(string text, out bool value)
    {
        switch (text.Trim().ToLowerInvariant())
        {
            case "1" or "true" or "yes" or "on":
                value = true;
                return true;
            case "0" or "false" or "no" or "off":
                value = false;
                return true;
            default:
                value = false;
                return false;
        }
    }
}
