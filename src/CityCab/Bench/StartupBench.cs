using System.Diagnostics;
using CityCab.Backend.Raylib.Window;
using CityCab.Hosting;
using Microsoft.Extensions.Logging.Abstractions;

namespace CityCab.Bench;

/// <summary>
/// The `startup` section: how long the game takes from process start to its first presented frame
/// of the intro, beside the same executable opening an empty raylib window and presenting one
/// frame, in turns (A B A B) so both see the same machine. Each child runs with a fresh temporary
/// data folder and prints a mark once its first frame is shown; the time is taken in the parent,
/// from starting the process to reading the mark. Needs a display; without one the keys are null.
/// </summary>
internal static class StartupBench
{
    private const string Mark = "first-frame";
    private const int Rounds = 5;
    private static readonly TimeSpan _limit = TimeSpan.FromSeconds(60);

    public static void Run(BenchResults results)
    {
        string[] keys = ["startup_ms", "startup_empty_ms", "startup_over_empty_ratio"];
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            foreach (string key in keys)
            {
                results.Set(key, null);
            }
            return;
        }
        var game = new List<double>(Rounds);
        var empty = new List<double>(Rounds);
        for (int round = 0; round < Rounds; round++)
        {
            AddTime(game, ["--scene", "Intro", "--frames", "2", "--first-frame-mark"], withDataFolder: true);
            AddTime(empty, ["empty-window"], withDataFolder: false);
        }
        if (game.Count == 0 || empty.Count == 0)
        {
            results.Fail("startup", "a child process showed no first frame");
        }
        double gameMs = Stats.Median([.. game]), emptyMs = Stats.Median([.. empty]);
        results.Set("startup_ms", gameMs);
        results.Set("startup_empty_ms", emptyMs);
        results.Set("startup_over_empty_ratio", gameMs / emptyMs);
    }

    /// <summary>The `empty-window` command: an empty window, one presented frame, the mark, and out.</summary>
    public static int RunEmptyWindow()
    {
        using var window = new RaylibWindow("CityCab", 1280, 720, resizable: false, NullLogger.Instance);
        window.BeginFrame();
        window.EndFrame();
        MarkFirstFrame();
        return 0;
    }

    /// <summary>Tells a waiting benchmark that the first frame is on screen.</summary>
    public static void MarkFirstFrame()
    {
        Console.Out.WriteLine(Mark);
        Console.Out.Flush();
    }

    private static void AddTime(List<double> samples, string[] args, bool withDataFolder)
    {
        DirectoryInfo data = Directory.CreateTempSubdirectory("citycab-startup");
        try
        {
            ProcessStartInfo start = SelfProcess.StartInfo(withDataFolder ? [.. args, "--data-dir", data.FullName] : args);
            using var marked = new ManualResetEventSlim();
            using var child = new Process { StartInfo = start };
            child.OutputDataReceived += (_, e) =>
            {
                if (e.Data == Mark)
                {
                    marked.Set();
                }
            };
            // Read so a chatty child never blocks on a full pipe.
            child.ErrorDataReceived += static (_, _) => { };
            var clock = Stopwatch.StartNew();
            child.Start();
            child.BeginOutputReadLine();
            child.BeginErrorReadLine();
            bool seen = marked.Wait(_limit);
            double ms = clock.Elapsed.TotalMilliseconds;
            if (!child.WaitForExit(_limit))
            {
                child.Kill(entireProcessTree: true);
            }
            if (seen)
            {
                samples.Add(ms);
            }
        }
        finally
        {
            try
            {
                data.Delete(recursive: true);
            }
            catch (IOException)
            {
                // A file still held open: the temp folder is cleaned later.
            }
        }
    }
}
