using System.Diagnostics;
using System.Runtime.InteropServices;
using CityCab.Backend.Raylib.Window;

namespace CityCab.Backend.Tests;

/// <summary>
/// A small window, and with it a GL context, for the tests that need one: on the display the tests
/// run under, or else on an Xvfb server of their own, started here and stopped on dispose. Shared by
/// the <see cref="TestWindowCollection"/> (raylib holds one window per process).
/// </summary>
public sealed partial class TestWindow : IDisposable
{
    private readonly Process? _xvfb;

    public TestWindow()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            _xvfb = StartXvfb(out string display);
            // Both copies of the environment: .NET keeps its own, Xlib reads the process's.
            Environment.SetEnvironmentVariable("DISPLAY", display);
            _ = SetEnv("DISPLAY", display, 1);
        }
        // Windowed runs side by side crashed now and then in Mesa while sharing its shader cache.
        _ = SetEnv("MESA_SHADER_CACHE_DISABLE", "true", 1);
        window = new RaylibWindow("CityCab backend tests", 320, 240, resizable: false);
    }

    public RaylibWindow window { get; }

    /// <summary>Starts Xvfb on the first free display number from :170 up, and waits for its socket.</summary>
    private static Process StartXvfb(out string display)
    {
        for (int number = 170; number < 230; number++)
        {
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                continue;
            }
            var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string argument in (string[])[$":{number}", "-screen", "0", "640x480x24", "-nolisten", "tcp"])
            {
                start.ArgumentList.Add(argument);
            }
            Process xvfb;
            try
            {
                xvfb = Process.Start(start)!;
            }
            catch (System.ComponentModel.Win32Exception e)
            {
                throw new InvalidOperationException("these tests need a display or Xvfb (apt-get install xvfb)", e);
            }
            xvfb.ErrorDataReceived += static (_, _) => { };
            xvfb.OutputDataReceived += static (_, _) => { };
            xvfb.BeginErrorReadLine();
            xvfb.BeginOutputReadLine();
            var waited = Stopwatch.StartNew();
            while (!xvfb.HasExited && !File.Exists($"/tmp/.X11-unix/X{number}") && waited.Elapsed < TimeSpan.FromSeconds(15))
            {
                Thread.Sleep(20);
            }
            if (!xvfb.HasExited && File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                display = $":{number}";
                return xvfb;
            }
            // Another server took the number first: try the next one.
            if (!xvfb.HasExited)
            {
                xvfb.Kill();
            }
            xvfb.Dispose();
        }
        throw new InvalidOperationException("no free X display number for Xvfb in :170-:229");
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    public void Dispose()
    {
        window.Dispose();
        if (_xvfb is { HasExited: false })
        {
            _xvfb.Kill();
            _xvfb.WaitForExit(5000);
        }
        _xvfb?.Dispose();
    }
}

/// <summary>The tests that draw: one after another, in the one window.</summary>
[CollectionDefinition(Name)]
public sealed class TestWindowCollection : ICollectionFixture<TestWindow>
{
    public const string Name = "Window";
}
