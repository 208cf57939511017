/*
 * Checks the spreadsheet feed client against a loopback HTTP server and against .xlsx files
 * written to a temporary folder. A test maps feed text to paths on the server, queries through the
 * client, then compares titles, cells and the number of requests the server saw. A query brings
 * only the list of worksheets; a sheet's cells are fetched when GetCellFeed is called on it.
 * Refused addresses, failed requests and unreadable workbooks must all surface as
 * SpreadsheetFeedException with a message that names the cause. xUnit builds a new instance for
 * each test, so server, client and folder are not shared between tests.
 */
using CityCab.Platform.Spreadsheets;
using CityCab.Testing;

namespace CityCab.Platform.Tests.Spreadsheets;

public sealed class SpreadsheetFeedClientTests : IDisposable
{
    private const string Id = SpreadsheetFixtures.SpreadsheetId;
    private readonly LoopbackServer _server = new();
    private readonly SpreadsheetFeedClient _client = new("GameDesignData");
    private readonly string _folder = Directory.CreateTempSubdirectory("citycab-sheets-").FullName;

    /// <summary>
    /// The client goes before the server it talks to. The folder goes last, and recursively,
    /// because tests leave workbooks in it.
    /// </summary>
    public void Dispose()
    {
        _client.Dispose();
        _server.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private WorksheetQuery FeedQuery(string id = Id) => new(_server.Url(SpreadsheetFixtures.WorksheetsPath(id)));

    [Fact]
    public void The_documented_samples_read_as_worksheets_and_cells_one_request_each()
    {
        _server.MapText(SpreadsheetFixtures.WorksheetsPath(), FeedFixtures.Worksheets, "application/atom+xml");
        string playStore = $"/feeds/cells/{Id}/od6/public/full";
        _server.MapText(playStore, FeedFixtures.PlayStoreCells, "application/atom+xml");

        WorksheetFeed feed = _client.Query(FeedQuery());

        Assert.Equal("CityCab design data", feed.title);
        Assert.Equal(["PlayStore", "Notes"], feed.Select(w => w.title));
        // One request so far: listing the sheets must not fetch their cells.
        Assert.Single(_server.requests);
        CellFeed cells = feed[0].GetCellFeed();
        Assert.Equal(9, cells.Count);
        Assert.Equal(new CellEntry(1, 1, "Game Name", "A1"), cells[0]);
        // Rows and columns count from 1, so row 3, column 3 is C3, the last of the nine cells.
        Assert.Equal(new CellEntry(3, 3, "https://cdn.example.com/posters/tow-truck-hero.jpg", "C3"), cells[8]);
        Assert.Equal(1, _server.CountOf(playStore));

        // The second worksheet's cells feed is not served: its request fails, with the address.
        var missing = Assert.Throws<SpreadsheetFeedException>(() => feed[1].GetCellFeed());
        Assert.Contains("404", missing.Message, StringComparison.Ordinal);
        Assert.Contains("od7", missing.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_workbook_and_a_feed_of_the_same_sheets_read_alike()
    {
        // The cells are sparse: row 3 of the first sheet is skipped, and the spaces around
        // "spaced" must come out the same by both routes.
        SpreadsheetFixtures.SheetCells[] sheets =
        [
            new("PlayStore", (1, 1, "Game Name"), (1, 2, "Game URL"), (2, 1, "Bus Rush"), (2, 2, "https://x.example/b"), (4, 2, "  spaced  ")),
            new("Far", (3, 4, "D3"), (30, 28, "AB30")),
        ];
        SpreadsheetFixtures.Serve(_server, Id, sheets);
        string workbook = Path.Combine(_folder, "design.xlsx");
        SpreadsheetFixtures.WriteXlsx(workbook, sheets);

        WorksheetFeed fromFeed = _client.Query(FeedQuery());
        WorksheetFeed fromFile = _client.Query(WorksheetQuery.FromFile(workbook));

        Assert.Equal(fromFeed.Select(w => w.title), fromFile.Select(w => w.title));
        for (int i = 0; i < sheets.Length; i++)
        {
            Assert.Equal(
                fromFeed[i].GetCellFeed().Select(c => (c.row, c.column, c.value)),
                fromFile[i].GetCellFeed().Select(c => (c.row, c.column, c.value)));
        }
        // Column 28 is 26 + 2, so its letters are AB; this covers a title past column Z when read
        // from a workbook.
        Assert.Equal("AB30", fromFile[1].GetCellFeed()[1].title);
    }

    [Theory]
    [InlineData("http://example.com/feeds/cells/x", "http is allowed only to this machine")]
    [InlineData("file:///etc/passwd", "scheme 'file' is not allowed")]
    public void A_cells_link_the_address_rule_refuses_is_an_error_and_no_request(string href, string expected)
    {
        // The worksheets feed itself is served and well formed, so the error can only come from
        // the link inside it.
        _server.MapText(SpreadsheetFixtures.WorksheetsPath(),
            $"""<feed xmlns="http://www.w3.org/2005/Atom"><entry><title>S</title><link rel="http://schemas.google.com/spreadsheets/2006#cellsfeed" href="{href}"/></entry></feed>""");

        var e = Assert.Throws<SpreadsheetFeedException>(() => _client.Query(FeedQuery()));

        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        // The single request is the one for the worksheets feed; the refused link adds none.
        Assert.Single(_server.requests);
    }

    [Fact]
    public void A_feed_address_outside_the_rule_is_refused_before_any_request()
    {
        // The constructor itself throws, so the client never gets a query to send.
        var e = Assert.Throws<SpreadsheetFeedException>(() => new WorksheetQuery("http://sheets.example.com/feeds/worksheets/x/public/full"));
        Assert.Contains("http is allowed only to this machine", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The second case opens with a zip signature but has no archive behind it; for null no file is
    /// written, so the path is missing.
    /// </summary>
    [Theory]
    [InlineData("not a zip at all")]
    [InlineData("PK\u0003\u0004 truncated")]
    [InlineData(null)]
    public void A_missing_or_damaged_workbook_is_an_error_with_its_path(string? content)
    {
        string path = Path.Combine(_folder, "bad.xlsx");
        if (content is not null)
        {
            File.WriteAllText(path, content);
        }

        var e = Assert.Throws<SpreadsheetFeedException>(() => _client.Query(WorksheetQuery.FromFile(path)));

        Assert.Contains(path, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_docs_page_shows_the_fixtures_as_they_are()
    {
        // Line endings are normalised on both sides, but the match is otherwise exact, so a change
        // to a fixture needs the same change in the docs page.
        string page = File.ReadAllText(Path.Combine(FeedFixtures.RepositoryRoot, "docs", "spreadsheet-feeds.md")).ReplaceLineEndings("\n");
        Assert.Contains(FeedFixtures.Worksheets.ReplaceLineEndings("\n"), page, StringComparison.Ordinal);
        Assert.Contains(FeedFixtures.PlayStoreCells.ReplaceLineEndings("\n"), page, StringComparison.Ordinal);
    }
}
