using CityCab.Engine.Hosting;
using CityCab.Engine.Preferences;

namespace CityCab.Game.Session;

/// <summary>
/// Finds the player's options record of a host: the one registered with it, or else one opened on
/// the host's preference store (kept in memory for the run when there is none) and registered, so
/// every later lookup and every scene shares it. Main thread.
/// </summary>
public static class GameOptions
{
    /// <summary>The host's options record; the first call opens it (one small query), later calls allocate nothing.</summary>
    public static PlayerOptions For(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (host.GetService<PlayerOptions>() is { } options)
        {
            return options;
        }
        var logger = host.LoggerFor(typeof(PlayerOptions));
        options = host.GetService<PreferenceStore>() is { } store ? PlayerOptions.Open(store, logger) : PlayerOptions.InMemory(logger);
        host.SetService(options);
        return options;
    }
}
