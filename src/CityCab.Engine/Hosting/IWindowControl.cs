namespace CityCab.Engine.Hosting;

/// <summary>
/// The game window as game code may see it: whether it has the keyboard focus, and fullscreen
/// on or off. The app registers one as a host service when a window is open; without one (headless)
/// the game behaves as if focused and windowed. Main thread only.
/// </summary>
public interface IWindowControl
{
    /// <summary>True while the window has the input focus.</summary>
    bool focused { get; }

    /// <summary>Borderless fullscreen on the current monitor; setting it switches at once.</summary>
    bool fullscreen { get; set; }
}
