using System.Globalization;
using CityCab.Engine.Timing;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace CityCab.Engine.Hosting;

/// <summary>How a host is set up. Everything has a default suited to the game.</summary>
public sealed class HostOptions
{
    /// <summary>Where log lines go; no logging when left unset.</summary>
    public ILoggerFactory loggerFactory { get; init; } = NullLoggerFactory.Instance;

    /// <summary>The wall clock; the real one when left unset.</summary>
    public IClock clock { get; init; } = SystemClock.Instance;

    /// <summary>The culture of date and number forms shown to the player.</summary>
    public CultureInfo culture { get; init; } = CultureInfo.CurrentCulture;

    /// <summary>Seed of the shared random generator; a random seed when null.</summary>
    public int? randomSeed { get; init; }

    /// <summary>
    /// When true, an exception thrown by a hook, a sequence step or a handler is logged and the
    /// frame goes on with the next component (what a player wants). When false it propagates
    /// out of <see cref="EngineHost.Step"/> (what a test wants).
    /// </summary>
    public bool catchExceptions { get; init; } = true;

    /// <summary>The most fixed steps one frame may run to catch up; the rest of a long stall is dropped.</summary>
    public int maxFixedStepsPerFrame { get; init; } = 5;

    /// <summary>Screen size for a host without a window, in pixels.</summary>
    public int screenWidth { get; init; } = 1280;

    public int screenHeight { get; init; } = 720;

    /// <summary>Screen density for a host without a window, in dots per inch.</summary>
    public float screenDpi { get; init; } = 96f;
}
