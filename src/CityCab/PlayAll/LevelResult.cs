using System.Globalization;

namespace CityCab.PlayAll;

/// <summary>
/// How one level went when the autopilot played it: the times (seconds of game time from the
/// scene's start) of the pick-up and the drop, the trip's distance count and fare, the money before
/// and after, the fuel left (seconds of driving), and the outcome ("won", or why not). A child process prints it as one tab-separated
/// line after <see cref="Prefix"/>; the runner parses it back.
/// </summary>
internal sealed record LevelResult(int level, float pickupSeconds, float dropSeconds, float distance, float fare,
    int moneyBefore, int moneyAfter, float fuelLeft, string result)
{
    public const string Prefix = "LEVEL-RESULT\t";

    public bool won => result == "won";

    public string ToLine() => string.Join('\t',
        Prefix.TrimEnd('\t'), level.ToString(CultureInfo.InvariantCulture), pickupSeconds.ToString("0.0", CultureInfo.InvariantCulture),
        dropSeconds.ToString("0.0", CultureInfo.InvariantCulture), distance.ToString("0", CultureInfo.InvariantCulture),
        fare.ToString("0.00", CultureInfo.InvariantCulture), moneyBefore.ToString(CultureInfo.InvariantCulture),
        moneyAfter.ToString(CultureInfo.InvariantCulture), fuelLeft.ToString("0.0", CultureInfo.InvariantCulture), result.Replace('\t', ' '));

    /// <summary>The result in a line of a child's output, or null when the line is not one.</summary>
    public static LevelResult? Parse(string line)
    {
        if (!line.StartsWith(Prefix, StringComparison.Ordinal))
        {
            return null;
        }
        string[] f = line.Split('\t');
        if (f.Length < 10)
        {
            return null;
        }
        CultureInfo c = CultureInfo.InvariantCulture;
        return int.TryParse(f[1], NumberStyles.Integer, c, out int level)
            && float.TryParse(f[2], NumberStyles.Float, c, out float pickup)
            && float.TryParse(f[3], NumberStyles.Float, c, out float drop)
            && float.TryParse(f[4], NumberStyles.Float, c, out float distance)
            && float.TryParse(f[5], NumberStyles.Float, c, out float fare)
            && int.TryParse(f[6], NumberStyles.Integer, c, out int before)
            && int.TryParse(f[7], NumberStyles.Integer, c, out int after)
            && float.TryParse(f[8], NumberStyles.Float, c, out float fuel)
                ? new LevelResult(level, pickup, drop, distance, fare, before, after, fuel, f[9])
                : null;
    }
}
