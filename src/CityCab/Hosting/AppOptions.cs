using System.CommandLine;

namespace CityCab.Hosting;

/// <summary>What the command line asked for (see <see cref="AppCommandLine"/>). Parsing never throws; a bad line gives <see cref="error"/>.</summary>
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

    /// <summary>Print "first-frame" on standard output once the first frame is presented (the start-up benchmark reads it).</summary>
    public bool firstFrameMark { get; init; }

    /// <summary>Open an empty window, present one frame, mark it and quit: the start-up benchmark's baseline.</summary>
    public bool emptyWindow { get; init; }
    public int width { get; init; } = 1280;
    public int height { get; init; } = 720;

    /// <summary>True when the command line gave the size: the size kept from the last run is then not restored.</summary>
    public bool sizeGiven { get; init; }

    /// <summary>The parser's errors, one per line; null when the line is good.</summary>
    public string? error { get; init; }

    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        ParseResult parsed = AppCommandLine.Parse(args);
        return parsed.Errors.Count > 0
            ? new AppOptions { error = string.Join(Environment.NewLine, parsed.Errors.Select(e => e.Message)) }
            : AppCommandLine.ToOptions(parsed);
    }
}
