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

    /// <summary>Moves and sizes the window (windowed only); sizes are kept to at least 320 x 240.</summary>
    public void Place(int x, int y, int width, int height)
    {
        Rl.SetWindowSize(Math.Max(320, width), Math.Max(240, height));
        Rl.SetWindowPosition(x, y);
    }
}
