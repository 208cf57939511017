using CityCab.Backend.Raylib.Window;
using CityCab.Engine.Preferences;

namespace CityCab.Hosting;

/// <summary>
/// Keeps the window's size and place, and fullscreen, between runs in the player's options record:
/// restored when the window opens, kept when the loop ends. A kept size that does not fit a sane
/// window is left alone. Main thread.
/// </summary>
internal static class WindowPlacement
{
    public static void Restore(RaylibWindowControl window, PlayerOptions options, bool sizeGiven)
    {
        int width = options.GetWhole(PlayerOptions.WindowWidth);
        int height = options.GetWhole(PlayerOptions.WindowHeight);
        if (!sizeGiven && width >= 320 && height >= 240)
        {
            window.Place(options.GetWhole(PlayerOptions.WindowX), options.GetWhole(PlayerOptions.WindowY), width, height);
        }
        window.fullscreen = options.GetFlag(PlayerOptions.Fullscreen);
    }

    public static void Keep(RaylibWindowControl window, PlayerOptions options)
    {
        bool fullscreen = window.fullscreen;
        options.SetFlag(PlayerOptions.Fullscreen, fullscreen);
        if (fullscreen)
        {
            // The windowed place stays as it was kept before going fullscreen.
            return;
        }
        (int x, int y, int width, int height) = window.placement;
        if (width >= 320 && height >= 240)
        {
            options.SetWhole(PlayerOptions.WindowX, x);
            options.SetWhole(PlayerOptions.WindowY, y);
            options.SetWhole(PlayerOptions.WindowWidth, width);
            options.SetWhole(PlayerOptions.WindowHeight, height);
        }
    }
}
