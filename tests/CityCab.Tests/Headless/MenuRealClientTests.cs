using System.Diagnostics;

namespace CityCab.Tests.Headless;

/// <summary>
/// The real app in a real window on a private Xvfb server, driven by xdotool as a player would:
/// clicks through the menu into a career game, Escape and a click back to the menu, Escape on
/// the rate prompt, and Exit.
/// What the app did is read from its log (every scene load is written there). Skipped where
/// xdotool or Xvfb is missing.
/// </summary>
public sealed class MenuRealClientTests
{
    // Where the buttons sit in a 1280 x 720 window (canvas scale 1).
    private static readonly (int x, int y) _play = (1062, 230);
    private static readonly (int x, int y) _select = (640, 650);
    private static readonly (int x, int y) _career = (420, 370);
    private static readonly (int x, int y) _pauseMenu = (800, 309);
    private static readonly (int x, int y) _exit = (1062, 493);

    [XdotoolFact]
    public void Clicks_go_through_the_menu_into_a_game_and_back_and_exit_quits()
    {
        string dir = Directory.CreateTempSubdirectory("citycab-xdotool").FullName;
        string data = Path.Combine(dir, "data");
        string log = Path.Combine(data, "logs", "citycab.log");
        (Process xvfb, string display) = StartXvfb();
        using Process server = xvfb;
        Process? app = null;
        try
        {
            var env = new Dictionary<string, string?> { ["DISPLAY"] = display };
            ProcessStartInfo psi = AppProcess.StartInfo(needsDisplay: false, env, "--data-dir", data, "--size", "1280x720");
            psi.Environment["DISPLAY"] = display;
            app = Process.Start(psi)!;
            _ = app.StandardOutput.ReadToEndAsync();
            Task<string> stderr = app.StandardError.ReadToEndAsync();

            WaitForLog(log, "Scene 'Splash' loaded", 1, TimeSpan.FromSeconds(60));
            Thread.Sleep(1500);
            Click(display, _play);
            Thread.Sleep(1600);
            Click(display, _select);
            Thread.Sleep(900);
            Click(display, _career);
            WaitForLog(log, "Scene 'PlayArea' loaded", 1, TimeSpan.FromSeconds(60));
            Thread.Sleep(2000);
            Key(display, "Escape");
            Thread.Sleep(700);
            Click(display, _pauseMenu);
            WaitForLog(log, "Scene 'Splash' loaded", 2, TimeSpan.FromSeconds(60));
            // The second menu start asks for a rating; Escape answers "not now".
            Thread.Sleep(1500);
            Key(display, "Escape");
            Thread.Sleep(500);
            Click(display, _exit);

            Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)), "Exit did not quit the app");
            Assert.True(app.ExitCode == 0, $"exit {app.ExitCode}: {stderr.Result}");
            string text = File.ReadAllText(log);
            Assert.True(Count(text, "Scene 'Loading' loaded") >= 2, "a scene change did not go through the loading screen");
        }
        finally
        {
            if (app is { HasExited: false })
            {
                app.Kill(entireProcessTree: true);
            }
            app?.Dispose();
            Stop(server, display);
        }
    }

    /// <summary>Asks the Xvfb this test started to end (SIGTERM), kills it if it will not, and removes what it left behind.</summary>
    private static void Stop(Process server, string display)
    {
        if (!server.HasExited)
        {
            Terminate(server);
        }
        // A server that did not tidy up leaves its lock and socket; they would hold the number for nothing.
        string n = display.TrimStart(':');
        File.Delete($"/tmp/.X{n}-lock");
        File.Delete($"/tmp/.X11-unix/X{n}");
    }

    private static void Terminate(Process server)
    {
        using (Process? term = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-TERM", server.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) }, UseShellExecute = false }))
        {
            term?.WaitForExit(TimeSpan.FromSeconds(5));
        }
        if (!server.WaitForExit(TimeSpan.FromSeconds(5)))
        {
            server.Kill();
        }
    }

    private static void Click(string display, (int x, int y) at)
    {
        Xdotool(display, "mousemove", at.x.ToString(System.Globalization.CultureInfo.InvariantCulture), at.y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Thread.Sleep(150);
        // Down and up a few frames apart, as a finger is: a window that polls once a frame misses
        // a press that is released before it looks.
        Xdotool(display, "mousedown", "1");
        Thread.Sleep(150);
        Xdotool(display, "mouseup", "1");
    }

    private static void Key(string display, string key)
    {
        Xdotool(display, "keydown", key);
        Thread.Sleep(150);
        Xdotool(display, "keyup", key);
    }

    private static void Xdotool(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = display;
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using Process p = Process.Start(psi)!;
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(10)), "xdotool hung");
        Assert.True(p.ExitCode == 0, "xdotool " + string.Join(' ', args) + ": " + p.StandardError.ReadToEnd());
    }

    /// <summary>Starts Xvfb on the first free display number from 140 on; returns it and its ":N" name.</summary>
    private static (Process server, string display) StartXvfb()
    {
        for (int n = 140; n < 240; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                continue;
            }
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string a in new[] { ":" + n, "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
            {
                psi.ArgumentList.Add(a);
            }
            Process server = Process.Start(psi)!;
            _ = server.StandardError.ReadToEndAsync();
            var wall = Stopwatch.StartNew();
            while (wall.Elapsed < TimeSpan.FromSeconds(10) && !server.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                Thread.Sleep(50);
            }
            if (!server.HasExited)
            {
                return (server, ":" + n);
            }
            server.Dispose();
        }
        throw new InvalidOperationException("no free display for Xvfb");
    }

    private static void WaitForLog(string path, string line, int times, TimeSpan timeout)
    {
        var wall = Stopwatch.StartNew();
        while (wall.Elapsed < timeout)
        {
            if (File.Exists(path) && Count(Read(path), line) >= times)
            {
                return;
            }
            Thread.Sleep(100);
        }
        Assert.Fail($"the log never showed \"{line}\" {times} time(s):\n{(File.Exists(path) ? Read(path) : "(no log)")}");
    }

    private static string Read(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static int Count(string text, string line)
    {
        int count = 0;
        for (int i = text.IndexOf(line, StringComparison.Ordinal); i >= 0; i = text.IndexOf(line, i + line.Length, StringComparison.Ordinal))
        {
            count++;
        }
        return count;
    }
}

/// <summary>A fact that needs xdotool and Xvfb on the path; skipped where either is missing.</summary>
internal sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (!OnPath("xdotool") || !OnPath("Xvfb"))
        {
            Skip = "xdotool or Xvfb is not installed (apt-get install xdotool xvfb)";
        }
    }

    private static bool OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, name)));
}
