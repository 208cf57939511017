using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;

namespace CityCab.Hosting;

/// <summary>
/// The app's command line, on System.CommandLine: the game's options on the root command, and the
/// commands <c>bench</c>, <c>play-all</c> and <c>play-level</c>. Parsing gives an
/// <see cref="AppOptions"/>; a bad line gives the parser's errors, which the entry point shows
/// with exit code 2.
/// </summary>
/// <remarks>
/// Adding a flag is three small edits, all in this file and <see cref="AppOptions"/>:
/// <list type="number">
/// <item>declare it below as a static field, typed, with its description (and a validator or a
/// <c>CustomParser</c> when the type alone does not say what is allowed), e.g.
/// <c>private static readonly Option&lt;int?&gt; Dpi = new("--dpi") { Description = "...", HelpName = "N" };</c>
/// (<c>TextOption</c> makes a non-empty text value, <c>CountOption</c> a positive whole number, <c>Flag</c> a switch);</item>
/// <item>add it to the command that takes it in <see cref="Build"/> (the root for the game's own flags);</item>
/// <item>add a property to <see cref="AppOptions"/> and fill it in <see cref="ToOptions"/>,
/// e.g. <c>dpi = r.GetValue(Dpi)</c>.</item>
/// </list>
/// The help text is made from the declarations, so it needs no edit; the README's option list does.
/// </remarks>
internal static class AppCommandLine
{
    public const int MaxLevel = 20;

    private static readonly Option<string?> _scene = TextOption("--scene", "NAME",
        "open a scene directly instead of the intro (e.g. CityBlock)");

    private static readonly Option<string?> _panel = TextOption("--panel", "NAME",
        "in the game scene, show the panel NAME a second after the start (an authoring preview, e.g. MissionAlert)");

    private static readonly Option<string?> _dataDir = TextOption("--data-dir", "DIR",
        "keep preferences and logs in DIR (default: $CITYCAB_DATA_DIR, else $XDG_DATA_HOME/citycab, else ~/.local/share/citycab)");

    // play-level's own: without it the level runs in a fresh temporary folder, never the player's.
    private static readonly Option<string?> _levelDataDir = TextOption("--data-dir", "DIR",
        "play in DIR (default: a temporary folder, removed afterwards)");

    private static readonly Option<string?> _screenshot = TextOption("--screenshot", "FILE",
        "render, save a PNG of the window to FILE and exit");

    private static readonly Option<int?> _frames = CountOption("--frames",
        "with --screenshot or --headless: run N frames, then exit");

    private static readonly Option<(int width, int height)?> _size = new("--size")
    {
        Description = "window size in pixels, each from 200 to 16384 (default 1280x720; the window is resizable)",
        HelpName = "WxH",
        CustomParser = ParseSize,
    };

    private static readonly Option<bool> _headless = Flag("--headless", "run the game loop without a window");

    private static readonly Option<bool> _author = Flag("--author", "authoring mode: draw the lane paths and other overlays");

    private static readonly Option<bool> _editLayout = Flag("--edit-layout",
        "open the scene in the layout editor: the game stands still while its screen layouts are edited and saved (see README)");

    private static readonly Option<float?> _dpi = new("--dpi")
    {
        Description = "take the screen's density as N dots per inch, 0 to 5000 (a phone's or a tablet's layouts on a desktop monitor; 0 counts as unknown, a tablet)",
        HelpName = "N",
        CustomParser = ParseDpi,
    };

    private static readonly Option<bool> _autopilot = Flag("--autopilot", "the taxi drives itself to the passenger and on to the drop place");

    private static readonly Option<bool> _video = Flag("--video", "open a rewarded video (the house ad) at start");

    private static readonly Option<bool> _firstFrameMark = new("--first-frame-mark")
    {
        Description = "print first-frame once the first frame is shown (for the start-up benchmark)",
        Hidden = true,
    };

    private static readonly Option<string?> _section = TextOption("--section", "NAME",
        "run one section: engine, prefs, window, ui, adaptive, physics or game");

    private static readonly Option<int[]?> _levels = new("--levels")
    {
        Description = $"the levels to play, from 0 to {MaxLevel}, separated by commas (default: all)",
        HelpName = "0,1,2",
        CustomParser = ParseLevels,
    };

    private static readonly Option<int?> _jobs = CountOption("--jobs",
        "levels played at the same time (default: one less than the cores)");

    private static readonly Argument<int> _level = new("N")
    {
        Description = $"the level to play, 0 to {MaxLevel}",
        CustomParser = ParseLevel,
    };

    private static readonly RootCommand _root = Build();

    /// <summary>Parses the line. Never throws; problems are in the result's errors.</summary>
    public static ParseResult Parse(IReadOnlyList<string> args) => _root.Parse(args);

    /// <summary>What a parse without errors asked for.</summary>
    public static AppOptions ToOptions(ParseResult r)
    {
        ArgumentNullException.ThrowIfNull(r);
        string command = r.CommandResult.Command.Name;
        (int width, int height)? given = r.GetValue(_size);
        (int width, int height) size = given ?? (1280, 720);
        return new AppOptions
        {
            help = r.Action is HelpAction,
            bench = command == "bench",
            benchSection = r.GetValue(_section),
            playAll = command == "play-all",
            playLevel = command == "play-level" ? r.GetValue(_level) : null,
            levels = r.GetValue(_levels),
            jobs = r.GetValue(_jobs),
            dataDir = command == "play-level" ? r.GetValue(_levelDataDir) : r.GetValue(_dataDir),
            scene = r.GetValue(_scene),
            panel = r.GetValue(_panel),
            screenshot = r.GetValue(_screenshot),
            frames = r.GetValue(_frames),
            width = size.width,
            height = size.height,
            sizeGiven = given is not null,
            headless = r.GetValue(_headless),
            author = r.GetValue(_author),
            editLayout = r.GetValue(_editLayout),
            dpi = r.GetValue(_dpi),
            autopilot = r.GetValue(_autopilot),
            video = r.GetValue(_video),
            firstFrameMark = command != "bench" && r.GetValue(_firstFrameMark),
            emptyWindow = command == "empty-window",
        };
    }

    private static RootCommand Build()
    {
        var root = new RootCommand("CityCab, a city taxi game. Keys: F11 toggles fullscreen; closing the window quits.")
        {
            _scene, _panel, _dataDir, _screenshot, _frames, _size, _headless, _author, _editLayout, _dpi, _autopilot, _video, _firstFrameMark,
        };
        // Help comes with the root; a version flag would only print the assembly's.
        foreach (VersionOption version in root.Options.OfType<VersionOption>().ToArray())
        {
            root.Options.Remove(version);
        }
        root.Validators.Add(r =>
        {
            if (r.GetValue(_screenshot) is not null && r.GetValue(_headless))
            {
                r.AddError("--screenshot needs a window; drop --headless");
            }
        });

        var bench = new Command("bench", "measure the engine, the store, the window, the UI, physics and the game; prints one JSON object") { _section };

        var playAll = new Command("play-all", "play every level with the autopilot, each in a child process with its own temporary data folder")
        {
            _headless, _levels, _jobs,
        };
        playAll.Validators.Add(RequireHeadless);

        var playLevel = new Command("play-level", "play one level with the autopilot (a child of play-all)") { _level, _headless, _levelDataDir };
        playLevel.Validators.Add(RequireHeadless);

        var emptyWindow = new Command("empty-window", "open an empty window, show one frame and quit (the start-up benchmark's baseline)")
        {
            Hidden = true,
        };

        root.Subcommands.Add(bench);
        root.Subcommands.Add(playAll);
        root.Subcommands.Add(playLevel);
        root.Subcommands.Add(emptyWindow);
        // The entry point dispatches on the options; these only mark the commands as runnable.
        foreach (Command c in (Command[])[root, bench, playAll, playLevel, emptyWindow])
        {
            c.SetAction(_ => 0);
        }
        return root;
    }

    private static void RequireHeadless(CommandResult r)
    {
        if (!r.GetValue(_headless))
        {
            r.AddError("play-all and play-level run without a window; add --headless");
        }
    }

    private static string? NonEmpty(ArgumentResult r)
    {
        string text = FirstToken(r);
        if (string.IsNullOrWhiteSpace(text))
        {
            r.AddError($"{OptionName(r)} needs a value");
            return null;
        }
        return text;
    }

    private static int? Positive(ArgumentResult r)
    {
        string text = FirstToken(r);
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0)
        {
            return n;
        }
        r.AddError($"{OptionName(r)} needs a positive whole number, not '{text}'");
        return null;
    }

    private static (int width, int height)? ParseSize(ArgumentResult r)
    {
        string text = FirstToken(r);
        string[] parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) && w is >= 200 and <= 16384
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) && h is >= 200 and <= 16384)
        {
            return (w, h);
        }
        r.AddError($"--size needs WIDTHxHEIGHT, each from 200 to 16384, not '{text}'");
        return null;
    }

    private static float? ParseDpi(ArgumentResult r)
    {
        string text = FirstToken(r);
        if (float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float dpi) && dpi <= 5000f)
        {
            return dpi;
        }
        r.AddError($"--dpi needs a density from 0 to 5000 dots per inch, not '{text}'");
        return null;
    }

    private static int[]? ParseLevels(ArgumentResult r)
    {
        string text = FirstToken(r);
        string[] parts = text.Split(',');
        var list = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out list[i]) || list[i] > MaxLevel)
            {
                r.AddError($"--levels needs levels from 0 to {MaxLevel}, separated by commas, not '{text}'");
                return null;
            }
        }
        return list;
    }

    private static int ParseLevel(ArgumentResult r)
    {
        string text = FirstToken(r);
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int level) && level <= MaxLevel)
        {
            return level;
        }
        r.AddError($"play-level needs a level from 0 to {MaxLevel}, not '{text}'");
        return 0;
    }

    private static Option<string?> TextOption(string name, string helpName, string description) =>
        new(name) { Description = description, HelpName = helpName, CustomParser = NonEmpty };

    private static Option<int?> CountOption(string name, string description) =>
        new(name) { Description = description, HelpName = "N", CustomParser = Positive };

    private static Option<bool> Flag(string name, string description) => new(name) { Description = description };

    private static string FirstToken(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[0].Value : "";

    private static string OptionName(ArgumentResult r) => r.Parent is OptionResult o ? o.Option.Name : r.Argument.Name;
}
