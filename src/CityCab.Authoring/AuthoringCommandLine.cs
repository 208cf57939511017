/*
 * Turns an argument list into one typed request for the entry point to run. The static option
 * fields are created first, and Build ties them to their commands under a single root. Parse
 * applies that root, then ToInvocation reads the chosen command's options into an Invocation
 * record. The caller must look at the result's errors between those two calls. Values are checked
 * during parsing, by the custom parsers and the validator on sync, so a rejected value surfaces as
 * a parse error before a command starts.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using CityCab.Authoring.Sync;
using CityCab.Platform.AnalyticsService;

namespace CityCab.Authoring;

/// <summary>
/// The tool's command line, on System.CommandLine: <c>analytics summary</c>, <c>sync</c> and
/// <c>loading-pictures bake</c>, with
/// typed options and their help. Parsing never throws; a bad line is in the result's errors.
/// A new option is a static field here, added to its command in <see cref="Build"/> and read in
/// <see cref="ToInvocation"/>; the help text follows from the declarations, the README does not.
/// </summary>
internal static class AuthoringCommandLine
{
    private static readonly Option<DateTime?> _day = new("--day")
    {
        Description = "one day of records, as YYYY-MM-DD (default: every day)",
        HelpName = "YYYY-MM-DD",
        // Only a real date becomes part of a file name, so the option cannot point elsewhere.
        CustomParser = r =>
        {
            string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (AnalyticsLogFormat.TryParseDay(text, out DateTime day))
            {
                return day;
            }
            // The error is what stops the run. The null returned with it equals an absent --day,
            // which would mean every day.
            r.AddError($"--day needs a date as YYYY-MM-DD, not '{text}'");
            return null;
        },
    };

    private static Option<string?> DataDir() => Text("--data-dir", "DIR", "a folder",
        "the game's data folder (default: $CITYCAB_DATA_DIR, else $XDG_DATA_HOME/citycab, else ~/.local/share/citycab)");

    /// <summary>
    /// Each command has its own --data-dir object, because ToInvocation looks a value up by option
    /// object and not by name. Reading the other command's object gives null even when the flag was
    /// typed.
    /// </summary>
    private static readonly Option<string?> _summaryDataDir = DataDir();
    private static readonly Option<string?> _syncDataDir = DataDir();

    /// <summary>
    /// Null when the flag is absent; SyncCommand then falls back to the settings file, as it does
    /// for the spreadsheet id.
    /// </summary>
    private static readonly Option<string?> _feedRoot = Text("--feed-root", "URL", "an address",
        "the spreadsheet service's root address, https or http to this machine (default: designData.feedRoot of the settings file)");

    private static readonly Option<string?> _spreadsheet = Text("--spreadsheet", "ID", "an id",
        "the published spreadsheet's id, 44 letters, digits, '_' or '-' (default: designData.spreadsheetId of the settings file)");

    private static readonly Option<string?> _from = Text("--from", "FILE.xlsx", "a workbook file",
        "read a local .xlsx workbook instead of the published spreadsheet");

    private static readonly Option<string?> _out = Text("--out", "PATH", "a file path",
        "where to write the list (default: " + SyncCommand.ContentAssetDisplay + " of this repository, which the next build ships)");

    /// <summary>
    /// Has the same name as the --out of sync but belongs to bake, where it names a folder instead
    /// of a file.
    /// </summary>
    private static readonly Option<string?> _picturesOut = Text("--out", "DIR", "a folder",
        "the folder to write the pictures to (default: the game's content folder of this repository)");

    private static readonly Option<bool> _dryRun = new("--dry-run")
    {
        Description = "sync and show the games, but write nothing",
    };

    /// <summary>
    /// Static fields initialise in textual order, so this must stay below every option field. Moved
    /// above them, Build would put null options into the commands.
    /// </summary>
    private static readonly RootCommand _root = Build();

    /// <summary>What a line without errors asked for.</summary>
    public abstract record Invocation
    {
        /// <summary>Help, or a bare command group: the parser's own action prints it.</summary>
        public sealed record Help : Invocation;

        public sealed record Summary(string? dataDir, DateTime? day) : Invocation;

        public sealed record SyncList(SyncRequest request) : Invocation;

        public sealed record BakeLoadingPictures(string? outDir) : Invocation;
    }

    public static ParseResult Parse(IReadOnlyList<string> args) => _root.Parse(args);

    /// <summary>
    /// Expects a result without errors. The case labels must match the command names given in
    /// Build: a renamed command falls through to Help and no longer runs.
    /// </summary>
    public static Invocation ToInvocation(ParseResult r)
    {
        ArgumentNullException.ThrowIfNull(r);
        // Comes before the switch because "sync --help" still has sync as its command, so without
        // this test it would start a sync.
        if (r.Action is System.CommandLine.Help.HelpAction)
        {
            return new Invocation.Help();
        }
        return r.CommandResult.Command.Name switch
        {
            "summary" => new Invocation.Summary(r.GetValue(_summaryDataDir), r.GetValue(_day)),
            "sync" => new Invocation.SyncList(new SyncRequest(
                r.GetValue(_feedRoot), r.GetValue(_spreadsheet), r.GetValue(_from), r.GetValue(_out), r.GetValue(_dryRun), r.GetValue(_syncDataDir))),
            "bake" => new Invocation.BakeLoadingPictures(r.GetValue(_picturesOut)),
            _ => new Invocation.Help(),
        };
    }

    private static RootCommand Build()
    {
        var root = new RootCommand("citycab-authoring: tools for CityCab's design data and analytics");
        // ToArray takes a copy first, since removing from the list while enumerating it would
        // throw.
        foreach (VersionOption version in root.Options.OfType<VersionOption>().ToArray())
        {
            root.Options.Remove(version);
        }

        var summary = new Command("summary", "count the events, parameters and user properties the game recorded in its data folder")
        {
            _day, _summaryDataDir,
        };
        var analytics = new Command("analytics", "what the game reported") { summary };

        var sync = new Command("sync", "refresh the cross-promotion list from the design-data spreadsheet and write its asset")
        {
            _feedRoot, _spreadsheet, _from, _out, _dryRun, _syncDataDir,
        };
        // Catches a conflict that no single option can see. For example, "--from a.xlsx
        // --spreadsheet ID" is refused, while either flag alone passes.
        sync.Validators.Add(r =>
        {
            if (r.GetValue(_from) is not null && (r.GetValue(_feedRoot) is not null || r.GetValue(_spreadsheet) is not null))
            {
                r.AddError("--from reads a local workbook; drop --feed-root and --spreadsheet");
            }
        });

        var bake = new Command("bake", "render the loading screens' city pictures into the game's content (needs a display)") { _picturesOut };
        var pictures = new Command("loading-pictures", "the loading screens' pictures") { bake };

        root.Subcommands.Add(analytics);
        root.Subcommands.Add(sync);
        root.Subcommands.Add(pictures);
        // The entry point runs the commands; these only mark them as runnable. A bare group shows its help.
        summary.SetAction(_ => 0);
        sync.SetAction(_ => 0);
        bake.SetAction(_ => 0);
        // A command with subcommands and no action is a parse error when typed bare. With this
        // action it parses cleanly, becomes Invocation.Help, and the entry point invokes ShowHelp.
        root.SetAction(ShowHelp);
        analytics.SetAction(ShowHelp);
        pictures.SetAction(ShowHelp);
        return root;
    }

    /// <summary>
    /// Returns 0, so asking for a bare group counts as success.
    /// </summary>
    private static int ShowHelp(ParseResult r)
    {
        new System.CommandLine.Help.HelpAction().Invoke(r);
        return 0;
    }

    /// <summary>An option that takes one non-empty text.</summary>
    private static Option<string?> Text(string name, string helpName, string what, string description) => new(name)
    {
        Description = description,
        HelpName = helpName,
        CustomParser = r => NonEmpty(r, what),
    };

    /// <summary>
    /// Runs only when the option was typed; an absent one stays null. The message takes the
    /// option's name from the parent result, so a blank value for the --out of sync reads "--out
    /// needs a file path".
    /// </summary>
    private static string? NonEmpty(ArgumentResult r, string what)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (string.IsNullOrWhiteSpace(text))
        {
            r.AddError($"{(r.Parent as OptionResult)?.Option.Name ?? "the option"} needs {what}");
            return null;
        }
        return text;
    }
}
