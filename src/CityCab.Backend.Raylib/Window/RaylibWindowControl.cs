using CityCab.Engine.Hosting;
using Rl = Raylib_cs.Raylib;

namespace CityCab.Backend.Raylib.Window;

/// <summary>The window's focus and fullscreen switch for game code, over an open <see cref="RaylibWindow"/>. Main thread only.</summary>
public sealed class RaylibWindowControl(RaylibWindow window) : IWindowControl
{
    public bool focused => Rl.IsWindowFocused();

    public bool fullscreen
    {
        get => window.IsFullscreen;
        set
        {
            if (window.IsFullscreen != value)
            {
                window.ToggleFullscreen();
            }
        }
    }

    /// <summary>The window's place on the desktop (its top-left corner) and its size in screen units.</summary>
    public (int x, int y, int width, int height) placement
    {
        get
        {
            System.Numerics.Vector2 at = Rl.GetWindowPosition();
            return ((int)at.X, (int)at.Y, Rl.GetScreenWidth(), Rl.GetScreenHeight());
        }
    }

    /// <summary>
    /// Moves and sizes the window (windowed only): at least 320 x 240 and no larger than the
    /// monitor, with its corner kept on the monitor, so a place kept on a screen that has since
    /// gone never leaves the window out of sight.
    /// </summary>
    public void Place(int x, int y, int width, int height)
    {
        int monitor = Rl.GetCurrentMonitor();
        int screenWidth = Math.Max(320, Rl.GetMonitorWidth(monitor));
        int screenHeight = Math.Max(240, Rl.GetMonitorHeight(monitor));
        width = Math.Clamp(width, 320, screenWidth);
        height = Math.Clamp(height, 240, screenHeight);
        Rl.SetWindowSize(width, height);
        Rl.SetWindowPosition(Math.Clamp(x, 0, screenWidth - Math.Min(width, 100)), Math.Clamp(y, 0, screenHeight - Math.Min(height, 100)));
    }
}
