/*
 * Runs the authoring tool's command line in-process and checks its exit codes, its console text
 * and the JSON asset that a sync writes. xUnit makes a new instance for each test case, so the
 * loopback server, temporary folder and writers are never shared, and Dispose releases them. A
 * test that reads feeds first serves worksheets on the server, then points the command at it
 * through a settings file or flags; others read a workbook. One table and one expected text hold
 * both routes to the same result.
 */
using System.Text;
using CityCab.Testing;
using Spectre.Console;
using static CityCab.Testing.SpreadsheetFixtures;

namespace CityCab.Authoring.Tests;

public sealed class SyncCommandTests : IDisposable
{
    private readonly LoopbackServer _server = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("citycab-authoring-").FullName;
    private readonly StringWriter _output = new();
    private readonly StringWriter _error = new();

    /// <summary>
    /// Four data rows, of which two reach Expected: the row without a name and the row without a
    /// game URL must be left out, even though the latter has a poster.
    /// </summary>
    private static readonly SheetCells _playStore = FromRows("PlayStore",
        ["Game Name", "Game URL", "Poster URL"],
        ["Bus Rush", "https://store.example/bus", "https://cdn.example/bus.png"],
        [null, "https://ignored.example", null],
        ["No Link", null, "https://cdn.example/none.png"],
        ["Tow Truck Hero", "https://store.example/tow", "https://cdn.example/tow.jpg"]);

    /// <summary>
    /// The arrays run in parallel: index 1 is Tow Truck Hero in all three. The blank line at the
    /// end gives the text its final line break, because a raw string drops the break just before
    /// its closing quotes.
    /// </summary>
    private const string Expected = """
        {
          "gameName": [
            "Bus Rush",
            "Tow Truck Hero"
          ],
          "gameURL": [
            "https://store.example/bus",
            "https://store.example/tow"
          ],
          "gameImageURL": [
            "https://cdn.example/bus.png",
            "https://cdn.example/tow.jpg"
          ]
        }

        """;

    public void Dispose()
    {
        _server.Dispose();
        _output.Dispose();
        _error.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private string Asset => Path.Combine(_folder, "GameURL.json");

    private int Run(params string[] args)
    {
        // Colour and interaction are off so that the captured text holds plain words the
        // assertions can search.
        IAnsiConsole console = AnsiConsole.Create(new AnsiConsoleSettings
        {
            Ansi = AnsiSupport.No,
            ColorSystem = ColorSystemSupport.NoColors,
            Interactive = InteractionSupport.No,
            Out = new AnsiConsoleOutput(_output),
        });
        // Wide enough that the long poster URLs stay on one line; wrapped, they would no longer
        // match the Contains checks.
        console.Profile.Width = 200;
        return Program.Run(args, console, _output, _error);
    }

    [Fact]
    public void A_sync_from_the_feeds_the_settings_name_writes_the_asset_and_shows_the_games()
    {
        // Notes comes first, so the sync has to find PlayStore beyond the first worksheet. Notes
        // still counts in the "2 worksheet(s)" checked below.
        Serve(_server, SpreadsheetId, FromRows("Notes", ["Text"], ["hello"]), _playStore);
        // With two dollar signs, single braces are literal JSON and double braces insert values.
        // The command below gets neither --spreadsheet nor --feed-root, so both must come from
        // this file.
        File.WriteAllText(Path.Combine(_folder, "settings.json"),
            $$"""{ "designData": { "spreadsheetId": "{{SpreadsheetId}}", "feedRoot": "{{_server.root}}" } }""");

        int exit = Run("sync", "--data-dir", _folder, "--out", Asset);

        // The command's error text serves as the failure message, which a plain Assert.Equal on
        // the exit code would not show.
        Assert.True(exit == 0, _error.ToString());
        // Line endings are evened out on both sides, as those of the raw string follow the
        // checkout of the source file.
        Assert.Equal(Expected.ReplaceLineEndings("\n"), File.ReadAllText(Asset).ReplaceLineEndings("\n"));
        Assert.Equal(3, _server.requests.Count);
        string shown = _output.ToString();
        Assert.Contains("Tow Truck Hero", shown, StringComparison.Ordinal);
        Assert.Contains("https://cdn.example/bus.png", shown, StringComparison.Ordinal);
        Assert.Contains("2 game(s) from 2 worksheet(s)", shown, StringComparison.Ordinal);
    }

    [Fact]
    public void A_sync_from_a_workbook_writes_the_same_asset()
    {
        string workbook = Path.Combine(_folder, "design.xlsx");
        WriteXlsx(workbook, _playStore);

        int exit = Run("sync", "--from", workbook, "--out", Asset);

        Assert.True(exit == 0, _error.ToString());
        Assert.Equal(Expected.ReplaceLineEndings("\n"), File.ReadAllText(Asset).ReplaceLineEndings("\n"));
    }

    /// <summary>
    /// This data is static and cannot see an instance's server or folder, so {root} and {folder}
    /// are placeholders that the test fills in.
    /// </summary>
    public static TheoryData<string, string[]> Failures => new()
    {
        { "unpublished", ["--spreadsheet", SpreadsheetId, "--feed-root", "{root}"] },
        { "no PlayStore", ["--spreadsheet", SpreadsheetId[..^1] + "Z", "--feed-root", "{root}"] },
        { "malformed id", ["--spreadsheet", "../../etc", "--feed-root", "{root}"] },
        { "missing workbook", ["--from", "{folder}/nothing.xlsx"] },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failing_sync_exits_non_zero_prints_the_log_line_and_leaves_the_asset_alone(string situation, string[] flags)
    {
        // Only the id ending in Z is served, and its single worksheet is not PlayStore. The
        // "unpublished" case therefore asks for an id with nothing behind it, while "no PlayStore"
        // finds a spreadsheet that lacks the sheet.
        Serve(_server, SpreadsheetId[..^1] + "Z", FromRows("Other", ["Game Name"], ["A"]));
        byte[] before = Encoding.UTF8.GetBytes("{ \"gameName\": [\"kept\"], \"gameURL\": [\"u\"], \"gameImageURL\": [\"p\"] }");
        File.WriteAllBytes(Asset, before);
        string[] args = [.. new[] { "sync", "--data-dir", _folder, "--out", Asset }, .. flags.Select(f => f.Replace("{root}", _server.root).Replace("{folder}", _folder))];

        int exit = Run(args);

        Assert.True(exit == 1, situation);
        Assert.StartsWith("Failed to sync with google data: ", _error.ToString(), StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(Asset));
        // The asset must be the only file in the folder, which also catches a temporary file left
        // behind by the failed sync.
        Assert.Equal(["GameURL.json"], Directory.GetFiles(_folder).Select(Path.GetFileName));
        // Compares two booleans, so the hint about the setting must appear for the malformed id
        // and must be absent in the other cases.
        Assert.Equal(situation == "malformed id", _error.ToString().Contains("Set designData.spreadsheetId", StringComparison.Ordinal));
    }

    [Fact]
    public void A_dry_run_shows_the_games_and_writes_nothing()
    {
        Serve(_server, SpreadsheetId, _playStore);
        int exit = Run("sync", "--spreadsheet", SpreadsheetId, "--feed-root", _server.root, "--out", Asset, "--dry-run", "--data-dir", _folder);
        Assert.True(exit == 0, _error.ToString());
        Assert.Contains("Bus Rush", _output.ToString(), StringComparison.Ordinal);
        Assert.False(File.Exists(Asset));
    }

    [Theory]
    [InlineData("sync --bogus", "Unrecognized command or argument '--bogus'")]
    [InlineData("sync --from a.xlsx --spreadsheet x", "--from reads a local workbook")]
    [InlineData("sync --out", "Required argument missing for option: '--out'")]
    [InlineData("sync --dry-run=maybe", "maybe")]
    [InlineData("analytics summary --day 2024-02-30", "--day needs a date as YYYY-MM-DD, not '2024-02-30'")]
    [InlineData("analytics summary --data-dir ''", "--data-dir needs a folder")]
    [InlineData("publish", "Unrecognized command or argument 'publish'")]
    [InlineData("loading-pictures bake --size 3", "Unrecognized command or argument '--size'")]
    public void A_bad_line_gives_a_clear_error_and_exit_code_2(string line, string expected)
    {
        // Splitting on spaces knows no quoting, so '' is turned into an empty argument by hand:
        // "analytics summary --data-dir ''" gives four arguments, the last one empty.
        string[] args = line.Split(' ').Select(a => a == "''" ? "" : a).ToArray();
        Assert.Equal(2, Run(args));
        Assert.Contains(expected, _error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_analytics_summary_keeps_its_flags()
    {
        // The folder is new and empty, so this also checks that a day without records is a
        // success, not an error.
        Assert.Equal(0, Run("analytics", "summary", "--day", "2024-03-15", "--data-dir", _folder));
        Assert.Contains("No analytics records", _output.ToString(), StringComparison.Ordinal);
        Assert.Contains("2024-03-15", _output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Help_lists_every_sync_flag()
    {
        Assert.Equal(0, Run("sync", "--help"));
        foreach (string flag in new[] { "--feed-root", "--spreadsheet", "--from", "--out", "--dry-run", "--data-dir" })
        {
            Assert.Contains(flag, _output.ToString(), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_designers_workbook_in_the_repository_shows_the_columns_and_syncs()
    {
        // Climbs from the test binaries to the folder with the solution file, so the test has to
        // run inside the repository. Past the drive's root the path becomes null and Path.Combine
        // throws, which ends the loop.
        string root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "CityCab.sln")))
        {
            root = Path.GetDirectoryName(root)!;
        }
        string workbook = Path.Combine(root, "docs", "design-data", "GameURL.xlsx");
        using var client = new Platform.Spreadsheets.SpreadsheetFeedClient("GameDesignData");

        Platform.Spreadsheets.WorksheetFeed feed = client.Query(Platform.Spreadsheets.WorksheetQuery.FromFile(workbook));

        Assert.Equal("PlayStore", feed[0].title);
        Assert.Equal(["Game Name", "Game URL", "Poster URL"], feed[0].GetCellFeed().Where(c => c.row == 1).Select(c => c.value));
        // The header row alone yields no games, and zero games still counts as a successful sync.
        // The dry run keeps the test from writing an asset.
        Assert.Equal(0, Run("sync", "--from", workbook, "--dry-run"));
        Assert.Contains("0 game(s) from 2 worksheet(s)", _output.ToString(), StringComparison.Ordinal);
    }
}
