using System.Globalization;
using CityCab.Platform.AnalyticsService;

namespace CityCab.Authoring.Analytics;

/// <summary>
/// <c>analytics summary [--day YYYY-MM-DD] [--data-dir DIR]</c>: what the game reported, from
/// the JSON lines files of its data folder. Prints each event name with its count, each
/// parameter name under it with its count and most frequent values, then the user properties.
/// </summary>
internal static class AnalyticsSummaryCommand
{
    // Enough values to see what a button parameter carried, few enough to stay readable.
    private const int ValuesShown = 8;

    /// <summary>Prints the summary of one day (or of all days) of the data folder; 0, or 1 when the folder cannot be read.</summary>
    public static int Run(string? dataDir, DateTime? day, TextWriter output, TextWriter error)
    {
        string folder = Path.Combine(DataFolderOption.Resolve(dataDir), AnalyticsLogFormat.FolderName);
        AnalyticsLogSummary summary;
        try
        {
            summary = AnalyticsLogSummary.Read(folder, day);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"citycab-authoring: cannot read {folder}: {e.Message}");
            return 1;
        }
        Print(summary, folder, day, output);
        return 0;
    }

    private static void Print(AnalyticsLogSummary summary, string folder, DateTime? day, TextWriter o)
    {
        string which = day is { } d ? d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) : "all days";
        if (summary.Files.Count == 0)
        {
            o.WriteLine($"No analytics records in {folder} ({which}).");
            return;
        }
        o.WriteLine($"Analytics in {folder} ({which}): {N(summary.Records)} records in {N(summary.Files.Count)} file(s)");
        if (summary.SkippedLines > 0)
        {
            o.WriteLine($"  {N(summary.SkippedLines)} line(s) skipped: not a record");
        }
        o.WriteLine();
        o.WriteLine("Events");
        if (summary.Events.Count == 0)
        {
            o.WriteLine("  (none)");
        }
        foreach (AnalyticsEventCount e in summary.Events)
        {
            o.WriteLine($"  {e.Name,-32} {N(e.Count),7}");
            foreach (AnalyticsParameterCount p in e.Parameters)
            {
                o.WriteLine($"    {p.Name,-30} {N(p.Count),7}   {Values(p)}");
            }
        }
        o.WriteLine();
        o.WriteLine("User properties");
        if (summary.UserProperties.Count == 0)
        {
            o.WriteLine("  (none)");
        }
        foreach (AnalyticsParameterCount p in summary.UserProperties)
        {
            o.WriteLine($"  {p.Name,-32} {N(p.Count),7}   {Values(p)}");
        }
    }

    private static string Values(AnalyticsParameterCount p)
    {
        IReadOnlyList<KeyValuePair<string, int>> values = p.Values;
        IEnumerable<string> shown = values.Take(ValuesShown).Select(v => $"\"{Clip(v.Key)}\" x{N(v.Value)}");
        string more = values.Count > ValuesShown ? $", and {N(values.Count - ValuesShown)} more" : "";
        return string.Join(", ", shown) + more;
    }

    // A value from a remote document (a promoted game's name) could be anything; keep lines short and printable.
    private static string Clip(string value)
    {
        string printable = new([.. value.Select(c => char.IsControl(c) ? ' ' : c)]);
        return printable.Length <= 40 ? printable : printable[..39] + "…";
    }

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
}
