using CityCab.Game.DesignData;
using Spectre.Console;
using Spectre.Console.Rendering;

namespace CityCab.Authoring.Sync;

/// <summary>
/// <c>sync</c>: refreshes the cross-promotion list from the design-data spreadsheet (the published
/// feeds, or a local .xlsx with <c>--from</c>), shows a progress bar over the worksheets and a
/// table of the games found, and writes the list's asset, by default the one in the game's content
/// sources, so the next build ships it. The asset is written only after a successful sync, through
/// a temporary file renamed over it. A failed sync prints the sync's log line and exits 1; the
/// asset is left as it was.
/// </summary>
internal static class SyncCommand
{
    /// <summary>The asset's path under the repository.</summary>
    public static readonly string ContentAsset = Path.Combine("src", "CityCab.Game", GameURLAsset.ContentPath);

    /// <summary>The same, as the help shows it.</summary>
    public const string ContentAssetDisplay = "src/CityCab.Game/" + GameURLAsset.ContentPath;

    /// <summary>Runs the sync; 0 on success, 1 when the sync or the write fails, 2 when the asset's place cannot be found.</summary>
    public static int Run(SyncRequest request, IAnsiConsole console, TextWriter error, Func<string, string?>? environment = null)
    {
        ArgumentNullException.ThrowIfNull(request);
        var log = new ConsoleLog(error);
        string? outPath = request.outPath ?? DefaultAsset();
        if (outPath is null && !request.dryRun)
        {
            error.WriteLine($"citycab-authoring: cannot find the game's content sources ({ContentAsset}) above this folder; give --out PATH");
            return 2;
        }

        SyncSource source;
        string? settingsFile = null;
        if (request.fromFile is { } workbook)
        {
            source = SyncSource.Workbook(workbook);
        }
        else
        {
            settingsFile = Path.Combine(DataFolderOption.Resolve(request.dataDir), "settings.json");
            DesignDataSettings settings = DesignDataSettings.Load(settingsFile, log, environment);
            source = SyncSource.Feed(request.feedRoot ?? settings.feedRoot, request.spreadsheetId ?? settings.spreadsheetId);
        }

        var list = new GameURL();
        SyncOutcome outcome = console.Progress()
            .AutoClear(false)
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn())
            .Start(progress =>
            {
                ProgressTask task = progress.AddTask("worksheets", maxValue: 1);
                SyncOutcome result = API.TrySync(list, source, log,
                    progress: (done, total, title) =>
                    {
                        task.MaxValue = total;
                        task.Value = done;
                        task.Description = Markup.Escape(ConsoleLog.Printable(title));
                    },
                    worksheetsFound: count => task.MaxValue = count);
                if (result.succeeded)
                {
                    task.Description = "worksheets";
                    task.Value = task.MaxValue;
                }
                task.StopTask();
                return result;
            });

        if (!outcome.succeeded)
        {
            error.WriteLine(ConsoleLog.Printable(outcome.logLine!));
            if (settingsFile is not null && outcome.failure is ArgumentException)
            {
                // The source's settings were refused before any request.
                error.WriteLine($"Set designData.spreadsheetId and designData.feedRoot in {settingsFile}, or give --spreadsheet and --feed-root (or --from FILE.xlsx).");
            }
            return 1;
        }

        console.Write(GamesTable(list));
        console.WriteLine($"{list.Count} game(s) from {outcome.worksheetCount} worksheet(s) of {source.description}.");
        if (request.dryRun)
        {
            console.WriteLine("Dry run: nothing written.");
            return 0;
        }
        try
        {
            GameURLAsset.Save(list, outPath!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"citycab-authoring: cannot write {outPath}: {e.Message}");
            return 1;
        }
        console.WriteLine($"Wrote {Path.GetFullPath(outPath!)}.");
        return 0;
    }

    private static Table GamesTable(GameURL list)
    {
        var table = new Table().AddColumns("#", "Game Name", "Game URL", "Poster URL");
        for (int i = 0; i < list.Count; i++)
        {
            table.AddRow(new IRenderable[]
            {
                new Text((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)),
                new Text(ConsoleLog.Printable(list.gameName[i])),
                new Text(ConsoleLog.Printable(list.gameURL[i])),
                new Text(ConsoleLog.Printable(list.gameImageURL[i])),
            });
        }
        return table;
    }

    /// <summary>The content asset of the repository this runs in: looked for above the current folder, then above the tool.</summary>
    private static string? DefaultAsset()
    {
        foreach (string start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        {
            for (DirectoryInfo? d = new(start); d is not null; d = d.Parent)
            {
                if (File.Exists(Path.Combine(d.FullName, "CityCab.sln")))
                {
                    return Path.Combine(d.FullName, ContentAsset);
                }
            }
        }
        return null;
    }
}
