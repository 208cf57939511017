using CityCab.Platform.Spreadsheets;

namespace CityCab.Game.DesignData;

/// <summary>
/// Base of the data assets that the spreadsheet sync fills (<see cref="API.Sync"/>): it turns a
/// worksheets feed into one <see cref="Sheet"/> per worksheet and hands the set to
/// <see cref="Parse(Dictionary{string, Sheet})"/>, which each asset overrides to fill its fields.
/// The base version takes the sheets and changes nothing. Authoring time, single-threaded.
/// </summary>
public class Worksheet
{
    /// <summary>
    /// The id of the spreadsheet every asset reads: 44 letters, digits, '_' or '-'. A setting
    /// (the settings file's "designData" section); empty until one is given.
    /// </summary>
    public static string spreadsheetId { get; set; } = "";

    /// <summary>
    /// Builds a sheet of every worksheet of the feed, in feed order (one cell-feed request each,
    /// also for worksheets the asset does not read), then calls the asset's
    /// <see cref="Parse(Dictionary{string, Sheet})"/>. Two worksheets with one title fail the
    /// whole parse before the asset sees anything. <paramref name="progress"/> hears of each
    /// worksheet built (done, total, title).
    /// </summary>
    public void Parse(WorksheetFeed feed, Action<int, int, string>? progress = null)
    {
        ArgumentNullException.ThrowIfNull(feed);
        var sheets = new Dictionary<string, Sheet>(StringComparer.Ordinal);
        int done = 0;
        foreach (WorksheetEntry entry in feed)
        {
            string title = entry.title;
            var sheet = new Sheet(entry);
            if (!sheets.TryAdd(title, sheet))
            {
                throw new InvalidDataException($"Two worksheets are titled '{title}'");
            }
            progress?.Invoke(++done, feed.Count, title);
        }
        Parse(sheets);
    }

    /// <summary>Fills the asset from the sheets, keyed by worksheet title. The base version does nothing.</summary>
    protected virtual void Parse(Dictionary<string, Sheet> sheets)
    {
    }
}
