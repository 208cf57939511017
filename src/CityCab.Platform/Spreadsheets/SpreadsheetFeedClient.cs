using CityCab.Engine.Web;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace CityCab.Platform.Spreadsheets;

/// <summary>
/// Reads a spreadsheet's worksheets and their cells from one of two sources behind the same
/// operations: the published Atom feeds over https (http only to this machine; the format is
/// docs/spreadsheet-feeds.md), or a local .xlsx workbook. Run a <see cref="WorksheetQuery"/>
/// with <see cref="Query"/>, then ask each <see cref="WorksheetEntry"/> for its cells.
/// </summary>
/// <remarks>
/// Every call blocks until the source has answered: for a feed, one request for the worksheets
/// and one per worksheet's cells. Requests use the platform's normal certificate validation, the
/// timeouts of <see cref="HttpFetcherSettings"/>, and no credentials. Failures of every kind come
/// as <see cref="SpreadsheetFeedException"/>. One client serves one thread at a time; it is
/// meant for authoring tools, not for the game's frame.
/// </remarks>
public sealed class SpreadsheetFeedClient : IDisposable
{
    private readonly HttpTransport _transport;

    /// <param name="applicationName">The application's name, sent in the User-Agent of every request.</param>
    /// <param name="logger">The development log; readers of the worksheets write their warnings to it.</param>
    /// <param name="limits">Caps on feed size and contents; the defaults when null.</param>
    /// <param name="http">Timeouts and redirects; the defaults when null.</param>
    public SpreadsheetFeedClient(string applicationName, ILogger? logger = null, SpreadsheetFeedLimits? limits = null, HttpFetcherSettings? http = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(applicationName);
        this.applicationName = applicationName;
        this.logger = logger ?? NullLogger.Instance;
        this.limits = limits ?? new SpreadsheetFeedLimits();
        _transport = new HttpTransport(http, $"{applicationName} (CityCab)");
    }

    public string applicationName { get; }
    public ILogger logger { get; }
    public SpreadsheetFeedLimits limits { get; }

    /// <summary>Runs the query: the spreadsheet's worksheets, in its order. Blocks; fails with <see cref="SpreadsheetFeedException"/>.</summary>
    public WorksheetFeed Query(WorksheetQuery query)
    {
        ArgumentNullException.ThrowIfNull(query);
        return query.address is { } address ? QueryFeed(address) : QueryWorkbook(query.filePath!);
    }

    private WorksheetFeed QueryFeed(Uri address)
    {
        string where = HttpTransportDescribe(address);
        (string title, List<AtomFeedFormat.WorksheetLink> links) = Fetch(address, where,
            stream => AtomFeedFormat.ReadWorksheets(stream, limits, where));
        var entries = new WorksheetEntry[links.Count];
        for (int i = 0; i < links.Count; i++)
        {
            AtomFeedFormat.WorksheetLink link = links[i];
            Uri cellsAddress = CellsAddress(address, link);
            string cellsWhere = $"{HttpTransportDescribe(cellsAddress)} [{AtomFeedFormat.Short(link.title)}]";
            entries[i] = new WorksheetEntry(link.title,
                () => new CellFeed([.. Fetch(cellsAddress, cellsWhere, stream => AtomFeedFormat.ReadCells(stream, limits, cellsWhere))]),
                logger);
        }
        return new WorksheetFeed(title, entries);
    }

    /// <summary>
    /// A worksheet's cells-feed link, checked: an allowed address, and no step down from https to
    /// http, so a published feed cannot send the tool to a service on this machine.
    /// </summary>
    private static Uri CellsAddress(Uri feed, AtomFeedFormat.WorksheetLink link)
    {
        if (!Uri.TryCreate(feed, link.cellsFeed, out Uri? cells))
        {
            throw new SpreadsheetFeedException($"{HttpTransportDescribe(feed)}: worksheet '{AtomFeedFormat.Short(link.title)}' links to '{AtomFeedFormat.Short(link.cellsFeed)}', which is not an address");
        }
        if (!WebAddress.IsAllowed(cells, out string error))
        {
            throw new SpreadsheetFeedException($"{HttpTransportDescribe(feed)}: the cells feed of worksheet '{AtomFeedFormat.Short(link.title)}' cannot be used: {error}");
        }
        if (feed.Scheme == Uri.UriSchemeHttps && cells.Scheme != Uri.UriSchemeHttps)
        {
            throw new SpreadsheetFeedException($"{HttpTransportDescribe(feed)}: the cells feed of worksheet '{AtomFeedFormat.Short(link.title)}' is not https");
        }
        return cells;
    }

    private T Fetch<T>(Uri address, string where, Func<Stream, T> parse)
    {
        HttpTransferResult result = _transport.Get(address, limits.maxFeedBytes);
        if (!result.succeeded)
        {
            throw new SpreadsheetFeedException($"The request for {where} failed: {result.error}");
        }
        using var body = new MemoryStream(result.body, writable: false);
        return parse(body);
    }

    private WorksheetFeed QueryWorkbook(string path)
    {
        List<XlsxWorkbook.WorksheetCells> sheets = XlsxWorkbook.Read(path, limits);
        var entries = new WorksheetEntry[sheets.Count];
        for (int i = 0; i < sheets.Count; i++)
        {
            CellEntry[] cells = sheets[i].cells;
            entries[i] = new WorksheetEntry(sheets[i].title, () => new CellFeed(cells), logger);
        }
        return new WorksheetFeed(Path.GetFileNameWithoutExtension(path), entries);
    }

    private static string HttpTransportDescribe(Uri address) => address.GetLeftPart(UriPartial.Path);

    public void Dispose() => _transport.Dispose();
}
