using CityCab.Engine.Hosting;
using CityCab.Engine.Scenes;
using CityCab.Engine.Timing;
using Microsoft.Extensions.Logging;

namespace CityCab.Testing;

/// <summary>Builds headless hosts for tests: a seeded random generator, a manual clock and a capturing log.</summary>
public static class TestHosts
{
    /// <summary>The date every test host's clock starts at unless told otherwise.</summary>
    public static readonly DateTime DefaultNow = new(2024, 3, 15, 12, 0, 0, DateTimeKind.Local);

    public static HeadlessHost Create(out CapturingLoggerProvider log, ManualClock? clock = null, int seed = 1234, bool catchExceptions = false)
    {
        log = new CapturingLoggerProvider();
        var factory = LoggerFactory.Create(b => b.SetMinimumLevel(LogLevel.Debug));
        factory.AddProvider(log);
        return new HeadlessHost(new HostOptions
        {
            loggerFactory = factory,
            clock = clock ?? new ManualClock(DefaultNow),
            randomSeed = seed,
            catchExceptions = catchExceptions,
            culture = System.Globalization.CultureInfo.InvariantCulture,
        });
    }

    public static HeadlessHost Create(ManualClock? clock = null, int seed = 1234) => Create(out _, clock, seed);

    /// <summary>A host with one scene registered and loaded.</summary>
    public static HeadlessHost WithScene(string name, Action<Scene> build)
    {
        HeadlessHost host = Create();
        host.sceneManager.Register(name, build);
        host.sceneManager.LoadSceneImmediately(name);
        return host;
    }
}
