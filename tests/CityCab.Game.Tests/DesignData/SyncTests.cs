/*
 * Runs the design data sync against a loopback HTTP server and checks what reaches the asset,
 * which requests are made and how failures are reported. Most tests call API.TrySync with a source
 * of their own and inspect the returned SyncOutcome; the last two go through the static settings
 * that API.Sync and API.WorksheetQuery read. A sync asks for the list of worksheets, then for the
 * cells of each, and calls the asset's Parse once all sheets are built. Tests that change the
 * static settings must put them back.
 */
using CityCab.Game.DesignData;
using CityCab.Testing;
using Microsoft.Extensions.Logging;
using static CityCab.Testing.SpreadsheetFixtures;

namespace CityCab.Game.Tests.DesignData;

/// <summary>The sync's settings are process-wide, so the tests that set them run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideSyncSettings
{
    public const string Name = "process-wide sync settings";
}

/// <summary>
/// Membership in this collection keeps these tests from running beside others while API.feedRoot,
/// API.log or Worksheet.spreadsheetId are changed.
/// </summary>
[Collection(ProcessWideSyncSettings.Name)]
public sealed class SyncTests : IDisposable
{
    private readonly LoopbackServer _server = new();
    private readonly CapturingLoggerProvider _log = new();

    public void Dispose()
    {
        _server.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// Builds the source from this test's own server, so tests using it do not depend on the static
    /// settings.
    /// </summary>
    private SyncSource Source(string id = SpreadsheetId) => SyncSource.Feed(_server.root, id);

    private static readonly SheetCells _playStore = FromRows("PlayStore", ["Game Name", "Game URL", "Poster URL"], ["A", "https://a", "https://a.png"]);

    /// <summary>An asset that keeps what the sync handed it.</summary>
    private sealed class Recording : Worksheet
    {
        /// <summary>
        /// Stays null until Parse is called, which is how the tests tell an untouched asset from
        /// one that was handed sheets.
        /// </summary>
        public Dictionary<string, Sheet>? received;
        public Exception? failWith;

        protected override void Parse(Dictionary<string, Sheet> sheets)
        {
            // Stored before the throw, so a test of a failing Parse can still see that the sheets
            // had arrived.
            received = sheets;
            if (failWith is not null)
            {
                throw failWith;
            }
        }
    }

    [Fact]
    public void Three_worksheets_make_four_requests_and_reach_the_asset_by_title()
    {
        Serve(_server, SpreadsheetId, _playStore, FromRows("Levels", ["Level"], ["1"]), FromRows("Notes", ["Text"], ["hi"]));
        var asset = new Recording();
        var progress = new List<(int, int, string)>();

        SyncOutcome outcome = API.TrySync(asset, Source(), _log.CreateLogger("sync"), (done, total, title) => progress.Add((done, total, title)));

        Assert.True(outcome.succeeded, outcome.logLine);
        // One request for the worksheet list and one for the cells of each of the three
        // worksheets: 1 + 3 = 4.
        Assert.Equal(4, _server.requests.Count);
        Assert.Equal(1, _server.CountOf(WorksheetsPath()));
        Assert.Equal(["Levels", "Notes", "PlayStore"], asset.received!.Keys.Order());
        Assert.Equal("hi", asset.received["Notes"].Single().ParseString("text"));
        // Progress is reported once per worksheet in the order served, with the count starting at
        // 1. The titles above are sorted first because a dictionary promises no order.
        Assert.Equal([(1, 3, "PlayStore"), (2, 3, "Levels"), (3, 3, "Notes")], progress);
    }

    [Fact]
    public void A_base_worksheet_fetches_and_builds_everything_and_changes_nothing()
    {
        Serve(_server, SpreadsheetId, _playStore, FromRows("Other", ["X"], ["y"]));
        SyncOutcome outcome = API.TrySync(new Worksheet(), Source(), _log.CreateLogger("sync"));
        Assert.True(outcome.succeeded, outcome.logLine);
        // The list and two cell feeds are fetched even though the base Worksheet does nothing with
        // them.
        Assert.Equal(3, _server.requests.Count);
    }

    /// <summary>
    /// Each entry holds a description, the set-up of the server and a piece of the expected
    /// message. The first sets up nothing, so the server answers 404. Where a good PlayStore sheet
    /// is served along with a bad one, the case also shows that no partial result is delivered.
    /// </summary>
    public static TheoryData<string, Action<LoopbackServer>, string> Failures => new()
    {
        { "unpublished: 404", _ => { }, "HTTP 404" },
        { "unpublished: empty feed", s => s.MapText(WorksheetsPath(), WorksheetsFeed(SpreadsheetId)), "Please check if spreadsheet is published to web and its ID is OK" },
        { "service error", s => s.MapStatus(WorksheetsPath(), 500), "HTTP 500" },
        { "not a feed", s => s.MapText(WorksheetsPath(), "<html>sign in</html>"), "not an Atom feed" },
        { "a worksheet without cells", s => Serve(s, SpreadsheetId, _playStore, new SheetCells("Empty")), "cannot be modelled" },
        { "two worksheets with one title", s => Serve(s, SpreadsheetId, _playStore, _playStore), "Two worksheets are titled 'PlayStore'" },
        { "a cells feed with a DTD", s =>
            {
                Serve(s, SpreadsheetId, _playStore);
                // Must follow Serve, which maps a valid cells feed to the same path; this mapping
                // takes its place while the worksheet list stays valid.
                s.MapText(CellsPath(0), "<?xml version=\"1.0\"?><!DOCTYPE feed [<!ENTITY x \"y\">]><feed xmlns=\"http://www.w3.org/2005/Atom\"/>");
            }, "DTD" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failure_is_returned_with_its_text_and_the_asset_is_not_touched(string situation, Action<LoopbackServer> serve, string expected)
    {
        serve(_server);
        var asset = new Recording();

        SyncOutcome outcome = API.TrySync(asset, Source(), _log.CreateLogger("sync"));

        Assert.False(outcome.succeeded, situation);
        Assert.StartsWith("Failed to sync with google data: ", outcome.logLine, StringComparison.Ordinal);
        Assert.Contains(expected, outcome.logLine, StringComparison.Ordinal);
        // Parse is called only after every worksheet has been fetched and built, so any earlier
        // failure leaves the asset as it was.
        Assert.Null(asset.received);
    }

    /// <summary>
    /// The order is id, root, expected text, while SyncSource.Feed takes the root first. An id cut
    /// to 43 characters is too short; 40 characters plus "/../" come to 44 again, so that case is
    /// refused for its characters and not its length.
    /// </summary>
    public static TheoryData<string?, string?, string> BadSettings => new()
    {
        { "", "http://127.0.0.1:9", "The setting spreadsheetId is empty" },
        { SpreadsheetId[..43], "http://127.0.0.1:9", "The setting spreadsheetId" },
        { SpreadsheetId[..40] + "/../", "http://127.0.0.1:9", "must be 44 letters, digits, '_' or '-'" },
        { SpreadsheetId[..43] + "?", "http://127.0.0.1:9", "The setting spreadsheetId" },
        { SpreadsheetId, "", "The setting feedRoot is empty" },
        { SpreadsheetId, null, "The setting feedRoot is empty" },
        { SpreadsheetId, "http://sheets.example.com", "The setting feedRoot 'http://sheets.example.com' cannot be used: http is allowed only to this machine" },
        { SpreadsheetId, "ftp://127.0.0.1", "The setting feedRoot" },
        { SpreadsheetId, "http://127.0.0.1:9/?x=1", "a root address has no query" },
        { SpreadsheetId, "sheets", "The setting feedRoot 'sheets' cannot be used" },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void Bad_settings_are_refused_by_name_before_any_request(string? id, string? root, string expected)
    {
        // The source is created from bad values without throwing here; the refusal arrives as a
        // failed outcome that names the setting.
        SyncOutcome outcome = API.TrySync(new Recording(), SyncSource.Feed(root, id));
        Assert.False(outcome.succeeded);
        Assert.Contains(expected, outcome.logLine, StringComparison.Ordinal);
    }

    [Fact]
    public void A_failure_in_the_assets_own_parse_is_a_failure_and_keeps_what_it_did()
    {
        Serve(_server, SpreadsheetId, _playStore);
        var asset = new Recording { failWith = new KeyNotFoundException("no such sheet") };
        SyncOutcome outcome = API.TrySync(asset, Source());
        Assert.False(outcome.succeeded);
        Assert.Contains("KeyNotFoundException: no such sheet", outcome.logLine, StringComparison.Ordinal);
        // What Parse did before it threw is not undone, so the asset keeps the sheets it received.
        Assert.NotNull(asset.received);
    }

    [Fact]
    public void Sync_reads_the_settings_logs_one_line_at_information_level_and_never_raises()
    {
        // These three are static and outlive the test, so they are saved first and restored in the
        // finally block even when an assertion fails.
        string savedRoot = API.feedRoot;
        string savedId = Worksheet.spreadsheetId;
        var savedLog = API.log;
        try
        {
            // The trailing slash checks that the root is joined without doubling it; the request
            // path compared below would differ otherwise.
            API.feedRoot = _server.root + "/";
            Worksheet.spreadsheetId = SpreadsheetId;
            API.log = _log.CreateLogger("sync");
            var asset = new Recording();

            // Nothing is served yet, so the request for the worksheet list fails. The call returns
            // normally, and the failure is visible only in the log.
            API.Sync(asset);

            CapturingLoggerProvider.LogLine line = Assert.Single(_log.lines);
            Assert.Equal(LogLevel.Information, line.level);
            Assert.StartsWith("Failed to sync with google data: CityCab.Platform.Spreadsheets.SpreadsheetFeedException: ", line.message, StringComparison.Ordinal);
            // The logged text includes the stack trace, whose lines begin with this indented "at".
            Assert.Contains("   at ", line.message, StringComparison.Ordinal);
            Assert.Equal([WorksheetsPath()], _server.requests);

            Serve(_server, SpreadsheetId, _playStore);
            API.Sync(asset);
            // Still the one line from the failed run: the successful sync adds none.
            Assert.Single(_log.lines);
            Assert.NotNull(asset.received);
        }
        finally
        {
            API.feedRoot = savedRoot;
            Worksheet.spreadsheetId = savedId;
            API.log = savedLog;
        }
    }

    [Fact]
    public void The_address_template_is_the_root_and_the_public_worksheets_path()
    {
        Assert.Equal("GameDesignData", API.ServiceName);
        string saved = API.feedRoot;
        try
        {
            API.feedRoot = "https://sheets.example.com/";
            // The root loses its trailing slash, and {0} stays in the text as the place for the
            // spreadsheet id.
            Assert.Equal("https://sheets.example.com/feeds/worksheets/{0}/public/full", API.WorksheetQuery);
        }
        finally
        {
            API.feedRoot = saved;
        }
    }
}
