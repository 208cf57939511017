using System.Globalization;

namespace CityCab.Hosting;

/// <summary>What the command line asked for. Parsing never throws; a bad line gives <see cref="error"/>.</summary>
internal sealed record AppOptions
{
    public string? scene { get; init; }
    public string? panel { get; init; }
    public string? dataDir { get; init; }
    public string? screenshot { get; init; }
    public int? frames { get; init; }
    public bool headless { get; init; }
    public bool author { get; init; }
    public bool autopilot { get; init; }
    public bool playAll { get; init; }
    public int? playLevel { get; init; }
    public IReadOnlyList<int>? levels { get; init; }
    public int? jobs { get; init; }
    public bool video { get; init; }
    public bool help { get; init; }
    public bool bench { get; init; }
    public string? benchSection { get; init; }
    public float? dpi { get; init; }
    public bool editLayout { get; init; }
    public int width { get; init; } = 1280;
    public int height { get; init; } = 720;
    public string? error { get; init; }

    public const string Usage = """
        Usage: CityCab [options]
               CityCab bench [--section NAME]
               CityCab play-all --headless [--levels 0,1,2] [--jobs N]
               CityCab play-level N --headless [--data-dir DIR]

        Options:
          --scene NAME          open a scene directly instead of the intro
          --panel NAME          in the game scene, show the panel NAME a second after the start
                                (an authoring preview, e.g. MissionAlert)
          --data-dir DIR        keep preferences and logs in DIR (default: $XDG_DATA_HOME/citycab,
                                or ~/.local/share/citycab; CITYCAB_DATA_DIR also sets it)
          --screenshot FILE     render, save a PNG of the window to FILE and exit
          --frames N            with --screenshot or --headless: run N frames, then exit
          --size WxH            window size in pixels (default 1280x720)
          --headless            run the game loop without a window
          --author              authoring mode: draw the lane paths and other overlays
          --edit-layout         open the scene in the layout editor (see README)
          --dpi N               take the screen's density as N dots per inch (phone or tablet
                                layouts on a desktop monitor; 0 counts as unknown, a tablet)
          --autopilot           the taxi drives itself to the passenger and on to the drop place
          --video               open a rewarded video (the house ad) at start
          -h, --help            show this text

        Keys: F11 toggles fullscreen; closing the window quits.
        """;

    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Next() => i + 1 < args.Count ? args[++i] : null;
            switch (a)
            {
                case "bench" when i == 0:
                    o = o with { bench = true };
                    break;
                case "play-all" when i == 0:
                    o = o with { playAll = true };
                    break;
                case "play-level" when i == 0:
                    o = int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int level) && level <= 20
                        ? o with { playLevel = level }
                        : o with { error = "play-level needs a level from 0 to 20" };
                    break;
                case "--levels":
                    o = ParseLevels(Next()) is { } list ? o with { levels = list } : o with { error = "--levels needs levels from 0 to 20, separated by commas" };
                    break;
                case "--jobs":
                    o = int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int jobs) && jobs > 0
                        ? o with { jobs = jobs }
                        : o with { error = "--jobs needs a positive whole number" };
                    break;
                case "--section":
                    o = Next() is { } section ? o with { benchSection = section } : o with { error = "--section needs a name" };
                    break;
                case "--scene":
                    o = Next() is { Length: > 0 } scene ? o with { scene = scene } : o with { error = "--scene needs a scene name" };
                    break;
                case "--panel":
                    o = Next() is { Length: > 0 } panel ? o with { panel = panel } : o with { error = "--panel needs a panel name" };
                    break;
                case "--data-dir":
                    o = Next() is { Length: > 0 } dir ? o with { dataDir = dir } : o with { error = "--data-dir needs a folder" };
                    break;
                case "--screenshot":
                    o = Next() is { Length: > 0 } file ? o with { screenshot = file } : o with { error = "--screenshot needs a file name" };
                    break;
                case "--frames":
                    o = int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
                        ? o with { frames = n }
                        : o with { error = "--frames needs a positive whole number" };
                    break;
                case "--size":
                    string? size = Next();
                    string[] parts = size?.Split('x', 'X') ?? [];
                    o = parts.Length == 2
                        && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) && w >= 200
                        && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) && h >= 200
                        ? o with { width = w, height = h }
                        : o with { error = "--size needs WIDTHxHEIGHT, each at least 200" };
                    break;
                case "--dpi":
                    o = float.TryParse(Next(), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float dpi) && dpi <= 5000f
                        ? o with { dpi = dpi }
                        : o with { error = "--dpi needs a density from 0 to 5000 dots per inch" };
                    break;
                case "--edit-layout":
                    o = o with { editLayout = true };
                    break;
                case "--headless":
                    o = o with { headless = true };
                    break;
                case "--author":
                    o = o with { author = true };
                    break;
                case "--autopilot":
                    o = o with { autopilot = true };
                    break;
                case "--video":
                    o = o with { video = true };
                    break;
                case "-h" or "--help":
                    o = o with { help = true };
                    break;
                default:
                    o = o with { error = $"unknown option '{a}'" };
                    break;
            }
            if (o.error is not null)
            {
                return o;
            }
        }
        if ((o.playAll || o.playLevel is not null) && !o.headless)
        {
            return o with { error = "play-all and play-level run without a window; add --headless" };
        }
        if (o.screenshot is not null && o.headless)
        {
            return o with { error = "--screenshot needs a window; drop --headless" };
        }
        return o;
    }

    private static int[]? ParseLevels(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }
        string[] parts = text.Split(',');
        var list = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out list[i]) || list[i] > 20)
            {
                return null;
            }
        }
        return list;
    }
}
