using CityCab.Backend.Raylib.Drawing;
using CityCab.Engine.Audio.Synth;
using CityCab.Engine.Text;
using CityCab.Game.Content.Menu;
using Microsoft.Extensions.Logging;

namespace CityCab.Hosting;

/// <summary>
/// Makes the content the first scenes show on worker threads while the main thread opens the window:
/// the synthesised sounds, the painted header pictures, the decoded loading pictures, and the
/// system fonts (fontconfig look-ups, each a process of its own, and the UI font's faces). Each is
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
        // Without a logger: the first caller that passes one still logs a missing font.
        Start(static () => Font.GetDefault(), logger);
        Start(TextRenderer.LookUpFonts, logger);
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
