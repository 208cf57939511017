using CityCab.Engine.Audio.Synth;
using CityCab.Game.Content.Menu;
using Microsoft.Extensions.Logging;

namespace CityCab.Hosting;

/// <summary>
/// Makes the content the first scenes show on worker threads while the main thread opens the window:
/// the synthesised sounds, the painted header pictures and the decoded loading pictures. Each is
/// made once per process behind its own lock, so a scene that asks first simply waits for the rest
/// of that item, and a failure surfaces there just as it would without the warm-up. Called once,
/// early in start-up, from the main thread; returns at once.
/// </summary>
internal static class ContentWarmup
{
    public static void Begin(ILogger logger)
    {
        Start(SynthClips.Prepare, logger);
        Start(static () => _ = HeaderPictures.all, logger);
        Start(() => LoadingPictures.Get(logger), logger);
    }

    private static void Start(Action work, ILogger logger) =>
        ThreadPool.UnsafeQueueUserWorkItem(static state =>
        {
            try
            {
                state.work();
            }
#pragma warning disable CA1031 // the scene that needs the item meets the same failure and reports it
            catch (Exception e)
#pragma warning restore CA1031
            {
                state.logger.LogDebug(e, "Warming up start-up content failed; the scene that needs it meets the same failure");
            }
        }, (work, logger), preferLocal: false);
}
