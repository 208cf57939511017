using System.Diagnostics;
using CityCab.Backend.Raylib.Window;
using CityCab.Engine.Hosting;
using Microsoft.Extensions.Logging;
using Rl = Raylib_cs.Raylib;

namespace CityCab.Backend.Raylib;

/// <summary>
/// The window's main loop: reads window-level keys (F11 fullscreen), keeps the host's screen
/// size and density in step with the window and its monitor, and steps the host with the measured frame time until the
/// window closes, the game quits, or the frame limit is reached.
/// </summary>
public sealed class RaylibRunner(EngineHost host, RaylibWindow window, RaylibFrameRenderer renderer, ILogger logger)
{
    /// <summary>
    /// Runs frames. With <paramref name="maxFrames"/> it stops after that many; with
    /// <paramref name="screenshotPath"/> the last of them is saved as a PNG. <paramref name="onFrame"/>
    /// hears each frame's wall time in seconds (for the benchmark). Returns the frames run.
    /// </summary>
    public int Run(int? maxFrames = null, string? screenshotPath = null, Action<double>? onFrame = null)
    {
        host.renderer = renderer;
        var clock = Stopwatch.StartNew();
        long last = clock.ElapsedTicks;
        int frames = 0;
        float monitorDpi = window.MonitorDpi;
        (int width, int height, int frames)? resizing = null;
        while (!host.quitRequested)
        {
            // Raylib reports a close request in the frame it came; a guard may keep the window open.
            if (window.ShouldClose && (host.closeGuard?.Invoke() ?? true))
            {
                break;
            }
            if (host.screen.TakeSizeRequest(out int requestedWidth, out int requestedHeight))
            {
                window.SetSize(requestedWidth, requestedHeight);
                resizing = (requestedWidth, requestedHeight, 30);
            }
            if (Rl.IsKeyPressed(Raylib_cs.KeyboardKey.F11))
            {
                window.ToggleFullscreen();
            }
            if (frames % 60 == 59)
            {
                // The window may have moved to another monitor.
                monitorDpi = window.MonitorDpi;
            }
            // Until the window system has followed a resize asked for, the screen keeps the size asked for.
            if (resizing is { } r && (window.Width, window.Height) != (r.width, r.height) && r.frames > 0)
            {
                resizing = r with { frames = r.frames - 1 };
                host.screen.Set(r.width, r.height, monitorDpi);
            }
            else
            {
                resizing = null;
                host.screen.Set(window.Width, window.Height, monitorDpi);
            }

            if (screenshotPath is not null && maxFrames is { } limit && frames == limit - 1)
            {
                renderer.RequestScreenshot(screenshotPath);
            }
            long now = clock.ElapsedTicks;
            float dt = frames == 0 ? 1f / 60f : (float)((now - last) / (double)Stopwatch.Frequency);
            last = now;

            long before = clock.ElapsedTicks;
            host.Step(dt);
            frames++;
            onFrame?.Invoke((clock.ElapsedTicks - before) / (double)Stopwatch.Frequency);

            if (maxFrames is { } max && frames >= max)
            {
                break;
            }
        }
        logger.LogInformation("Window loop ended after {Frames} frames", frames);
        return frames;
    }
}
