using CityCab.Backend.Raylib.Drawing;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace CityCab.Backend.Raylib.Window;

/// <summary>
/// The game's native window and its GL context. One per process, created and used on the main
/// thread only. Create it before any renderer; dispose the renderers before it.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    private readonly ILogger? _logger;
    private bool _inFrame;
    private bool _disposed;
    private int _targetFps;

    /// <summary>
    /// Opens the window (raylib InitWindow). Frames are not capped and not synced to the display
    /// until <see cref="TargetFps"/> says otherwise; Escape does not close the window, since the
    /// game uses it. <paramref name="msaaSamples"/> above 0 asks for a multisampled back buffer
    /// (raylib offers 4 samples); a display that cannot give one, or a machine without a GPU (see
    /// <see cref="DisplayProbe.HasGpu"/>), gets a plain window instead, and <see cref="MsaaSamples"/>
    /// says which it got. Throws when a second window is created or no
    /// display can be opened.
    /// </summary>
    public RaylibWindow(string title, int width = 1280, int height = 720, bool resizable = true, ILogger? logger = null,
        int msaaSamples = 0)
    {
        ArgumentNullException.ThrowIfNull(title);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (RaylibContext.IsOpen)
        {
            throw new InvalidOperationException("a window is already open; raylib supports one per process");
        }
        _logger = logger;
        string? noDisplay = DisplayProbe.WhyNoDisplay();
        if (noDisplay is not null)
        {
            throw new InvalidOperationException($"could not open a window: {noDisplay}");
        }
        RaylibTraceLog.Install(logger);
        ConfigFlags flags = resizable ? ConfigFlags.ResizableWindow : 0;
        if (msaaSamples > 0 && !DisplayProbe.HasGpu())
        {
            _logger?.LogInformation("No GPU: the window opens without anti-aliasing");
            msaaSamples = 0;
        }
        Rl.SetConfigFlags(msaaSamples > 0 ? flags | ConfigFlags.Msaa4xHint : flags);
        Rl.InitWindow(width, height, title);
        MsaaSamples = msaaSamples > 0 ? 4 : 0;
        if (!Rl.IsWindowReady() && msaaSamples > 0)
        {
            _logger?.LogWarning("No multisampled window on this display; opening one without anti-aliasing");
            Rl.SetConfigFlags(flags);
            Rl.InitWindow(width, height, title);
            MsaaSamples = 0;
        }
        if (!Rl.IsWindowReady())
        {
            RaylibTraceLog.Uninstall();
            throw new InvalidOperationException("could not open a window: no display or no OpenGL 3.3 driver");
        }
        RaylibContext.Opened();
        if (resizable)
        {
            Rl.SetWindowMinSize(320, 240);
        }
        Rl.SetExitKey(KeyboardKey.Null);
        Rl.SetTargetFPS(0);
    }

    /// <summary>Samples per pixel of the back buffer: 4 with multisampling, else 0. Fixed when the window opens.</summary>
    public int MsaaSamples { get; }

    /// <summary>
    /// False where a window opens without anti-aliasing whatever it asks for (no GPU, see the
    /// constructor), so a caller need not know the samples it would ask for before opening one.
    /// </summary>
    public static bool CanMultisample => DisplayProbe.HasGpu();

    /// <summary>True when a window opened now asking for <paramref name="msaaSamples"/> would get the back buffer this one has, so this one can serve instead.</summary>
    public bool Serves(int msaaSamples) => (msaaSamples > 0 && DisplayProbe.HasGpu() ? 4 : 0) == MsaaSamples;

    /// <summary>True once the user asked to close the window (close button or window manager).</summary>
    public bool ShouldClose => Rl.WindowShouldClose();

    /// <summary>Current width of the render target in pixels, after any resize. May be 0 while minimised.</summary>
    public int Width => Rl.GetRenderWidth();

    /// <summary>Current height of the render target in pixels, after any resize. May be 0 while minimised.</summary>
    public int Height => Rl.GetRenderHeight();

    /// <summary>True while the window is in borderless fullscreen.</summary>
    public bool IsFullscreen => Rl.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>True between <see cref="BeginFrame"/> and <see cref="EndFrame"/>.</summary>
    public bool InFrame => _inFrame;

    /// <summary>
    /// Frame rate cap; 0 (the default) runs uncapped. Raylib waits at the end of each frame to
    /// hold the cap, so a cap also keeps a menu from burning a core.
    /// </summary>
    public int TargetFps
    {
        get => _targetFps;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _targetFps = value;
            Rl.SetTargetFPS(value);
        }
    }

    /// <summary>The refresh rate of the monitor the window is on, in hertz; 0 where the display does not say (Xvfb).</summary>
    public int MonitorRefreshRate => Rl.GetMonitorRefreshRate(Rl.GetCurrentMonitor());

    /// <summary>
    /// Dots per inch of the monitor the window is on, from the physical width the monitor reports
    /// (its EDID, through GLFW); 0 when it reports none. Costs a few window-system calls: read it
    /// now and then, not every frame.
    /// </summary>
    public float MonitorDpi
    {
        get
        {
            int monitor = Rl.GetCurrentMonitor();
            int millimetres = Rl.GetMonitorPhysicalWidth(monitor);
            int pixels = Rl.GetMonitorWidth(monitor);
            return millimetres > 0 && pixels > 0 ? pixels / (millimetres / 25.4f) : 0f;
        }
    }

    /// <summary>Seconds the previous frame took, as raylib measured it (GetFrameTime).</summary>
    public double FrameTimeSeconds => Rl.GetFrameTime();

    /// <summary>
    /// Switches between windowed and borderless fullscreen on the current monitor. Main thread,
    /// outside a frame preferably; <see cref="Width"/> and <see cref="Height"/> follow on the next frame.
    /// </summary>
    public void ToggleFullscreen() => Rl.ToggleBorderlessWindowed();

    /// <summary>Resizes the window (leaving fullscreen first); the window system may take a frame or two to follow.</summary>
    public void SetSize(int width, int height)
    {
        if (IsFullscreen)
        {
            ToggleFullscreen();
        }
        Rl.SetWindowSize(width, height);
    }

    /// <summary>Starts a frame (BeginDrawing). Everything drawn until <see cref="EndFrame"/> goes to the window.</summary>
    public void BeginFrame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_inFrame)
        {
            throw new InvalidOperationException("BeginFrame called twice without EndFrame");
        }
        _inFrame = true;
        Rl.BeginDrawing();
    }

    /// <summary>Presents the frame (EndDrawing), then waits if a <see cref="TargetFps"/> cap is set.</summary>
    public void EndFrame()
    {
        if (!_inFrame)
        {
            throw new InvalidOperationException("EndFrame called without BeginFrame");
        }
        _inFrame = false;
        Rl.EndDrawing();
        GpuTextureCache.EndFrame();
    }

    /// <summary>
    /// Writes the window's pixels as a PNG to exactly <paramref name="path"/> (any extension),
    /// creating its folder. Called after <see cref="EndFrame"/> it saves the frame just shown
    /// (the back buffer still holds it with Mesa's software driver); called inside a frame it
    /// saves what is drawn so far. Throws <see cref="IOException"/> (or
    /// <see cref="UnauthorizedAccessException"/>) when the file cannot be written. Costs a full
    /// read-back of the window and a PNG encode: tens of milliseconds at 1280x720.
    /// </summary>
    public unsafe void SaveScreenshot(string path)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        if (_inFrame)
        {
            // Queued 2D quads are not in the framebuffer until the batch is flushed.
            Rlgl.DrawRenderBatchActive();
        }
        Image image = Rl.LoadImageFromScreen();
        byte* png = null;
        try
        {
            // Encoded in memory and written by .NET, so the caller's path is used as given
            // and a failure arrives as a proper exception.
            int size = 0;
            fixed (byte* type = ".png\0"u8)
            {
                png = Rl.ExportImageToMemory(image, (sbyte*)type, &size);
            }
            if (png is null || size <= 0)
            {
                throw new IOException("the screenshot could not be encoded as PNG");
            }
            using var file = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.None);
            file.Write(new ReadOnlySpan<byte>(png, size));
        }
        finally
        {
            if (png is not null)
            {
                Rl.MemFree(png);
            }
            Rl.UnloadImage(image);
        }
        _logger?.LogInformation("Screenshot saved to {Path}", full);
    }

    /// <summary>
    /// Unloads the shared textures and closes the window (CloseWindow). Renderers still alive
    /// afterwards drop their handles without GL calls when disposed. Idempotent.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        if (_inFrame)
        {
            _inFrame = false;
            Rl.EndDrawing();
        }
        GpuTextureCache.UnloadAll();
        Rl.CloseWindow();
        RaylibContext.Closed();
        RaylibTraceLog.Uninstall();
    }
}
