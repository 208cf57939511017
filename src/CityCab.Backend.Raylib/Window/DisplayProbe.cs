using System.Runtime.InteropServices;

namespace CityCab.Backend.Raylib.Window;

/// <summary>
/// Checks that a window can be opened before raylib tries: raylib 5.5 crashes the process
/// inside InitWindow when GLFW cannot reach a display, instead of returning. On Linux the
/// bundled GLFW speaks X11, so the check opens and closes a connection to the X server.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>
    /// False on a Linux machine without a GPU render device (/dev/dri), where GL is Mesa's software
    /// rasteriser. There a 4x multisampled window about doubles the frame time of the city (measured
    /// under Xvfb: 23 ms against 12), so the window leaves anti-aliasing off. True elsewhere.
    /// </summary>
    internal static bool HasGpu()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }
        try
        {
            return Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri").Any();
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static IntPtr _keptConnection;

    /// <summary>Null when a window can be opened, otherwise why not. Cost: one X connection (about a millisecond), made once and kept.</summary>
    internal static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "no X display: DISPLAY is not set (under a headless session, run through xvfb-run)";
        }
        if (_keptConnection != IntPtr.Zero)
        {
            return null;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11))
        {
            return "no X display: libX11.so.6 is not installed";
        }
        try
        {
            var open = (delegate* unmanaged[Cdecl]<sbyte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            IntPtr connection = open(null);
            if (connection == IntPtr.Zero)
            {
                NativeLibrary.Free(x11);
                return $"cannot connect to the X display '{display}'";
            }
            // Kept open for the life of the process, with the library: an X server started for one
            // run (xvfb-run) resets when its last client leaves, and a window opened after another
            // closed would meet the server mid-reset, which crashes inside raylib's InitWindow.
            _keptConnection = connection;
            return null;
        }
        catch (EntryPointNotFoundException)
        {
            NativeLibrary.Free(x11);
            return "no X display: libX11.so.6 lacks XOpenDisplay";
        }
    }
}
