using CityCab.Platform.Spreadsheets;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace CityCab.Game.DesignData;

/// <summary>
/// The spreadsheet sync: fetches the worksheets of the published spreadsheet, turns each into a
/// <see cref="Sheet"/> and hands them to a <see cref="Worksheet"/> asset. Authoring time only:
/// nothing in the running game calls it. Blocks the calling thread for the whole sync (one
/// request for the worksheets feed and one per worksheet).
/// </summary>
public static class API
{
    /// <summary>The application name given to the spreadsheet feed client.</summary>
    public const string ServiceName = "GameDesignData";

    /// <summary>The worksheets feed's path under the root; {0} takes the spreadsheet id.</summary>
    public const string WorksheetsPath = "/feeds/worksheets/{0}/public/full";

    /// <summary>The spreadsheet service's root address; a setting (the settings file's "designData" section), empty until one is given.</summary>
    public static string feedRoot { get; set; } = "";

    /// <summary>
    /// The address template of the public worksheets feed: the root followed by
    /// <see cref="WorksheetsPath"/>. The spreadsheet must be published to the web; no credentials
    /// are sent.
    /// </summary>
    public static string WorksheetQuery => feedRoot.TrimEnd('/') + WorksheetsPath;

    /// <summary>The development log the sync writes to; nothing until the tool sets one.</summary>
    public static ILogger log { get; set; } = NullLogger.Instance;

    /// <summary>
    /// Refreshes one asset from the spreadsheet the settings name. Returns nothing and never
    /// raises: a failure is logged at information level as "Failed to sync with google data: "
    /// followed by its full text.
    /// </summary>
    public static void Sync(Worksheet worksheet)
    {
        SyncOutcome outcome = TrySync(worksheet, SyncSource.Current, log);
        if (!outcome.succeeded)
        {
            log.LogInformation("{Line}", outcome.logLine);
        }
    }

    /// <summary>
    /// The sync itself, with its outcome: creates the client, checks the source and runs the
    /// worksheets query, and when the feed lists at least one worksheet has the asset parse it.
    /// Every failure (bad settings, a failed request, a feed with no worksheets, a sheet that
    /// cannot be built, a failure in the asset's own parse) is caught and returned; nothing is
    /// logged here but the sheets' warnings. <paramref name="progress"/> hears of each worksheet.
    /// </summary>
    public static SyncOutcome TrySync(Worksheet worksheet, SyncSource source, ILogger? logger = null,
        Action<int, int, string>? progress = null, Action<int>? worksheetsFound = null)
    {
        ArgumentNullException.ThrowIfNull(worksheet);
        ArgumentNullException.ThrowIfNull(source);
        try
        {
            using var client = new SpreadsheetFeedClient(ServiceName, logger ?? log);
            WorksheetFeed feed = client.Query(source.ToQuery());
            if (feed.Count == 0)
            {
                throw new InvalidOperationException("Please check if spreadsheet is published to web and its ID is OK");
            }
            worksheetsFound?.Invoke(feed.Count);
            worksheet.Parse(feed, progress);
            return SyncOutcome.Success(feed.Count);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return SyncOutcome.Failure(e);
        }
    }
}
