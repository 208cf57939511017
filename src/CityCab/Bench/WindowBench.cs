using CityCab.Backend.Raylib;
using CityCab.Backend.Raylib.Input;
using CityCab.Backend.Raylib.Window;
using CityCab.Engine.Hosting;
using CityCab.Game.Scenes;
using CityCab.Showcase;
using Microsoft.Extensions.Logging.Abstractions;

namespace CityCab.Bench;

/// <summary>
/// The `window` section: frame times of the preview city scene in a 1280x720 window. Needs a
/// display (run it under xvfb-run on a machine without one); without a display the keys are null.
/// Raylib's own log lines go to a null logger so that standard output carries only the JSON.
/// </summary>
internal static class WindowBench
{
    public static void Run(BenchResults results)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            results.Set("window_frame_ms_median", null);
            results.Set("window_frame_ms_p99", null);
            results.Set("window_alloc_bytes_per_frame", null);
            foreach (string key in RawBaseline.Keys("window"))
            {
                results.Set(key, null);
            }
            return;
        }
        using var host = new EngineHost(new HostOptions { randomSeed = 7 });
        using var window = new RaylibWindow("CityCab bench", 1280, 720, resizable: false, NullLogger.Instance);
        using var renderer = new RaylibFrameRenderer(window, NullLogger.Instance);
        host.AddSystem(new RaylibInputSystem());
        GameScenes.RegisterAll(host);
        ShowcaseScenes.RegisterAll(host);
        host.sceneManager.LoadSceneImmediately(CityBlockScene.SceneName);
        var runner = new RaylibRunner(host, window, renderer, NullLogger.Instance);

        const int warmup = 300, measured = 1200;
        var samples = new List<double>(warmup + measured);
        long allocatedAtWarm = 0;
        runner.Run(warmup + measured, null, seconds =>
        {
            samples.Add(seconds * 1000.0);
            if (samples.Count == warmup)
            {
                allocatedAtWarm = GC.GetAllocatedBytesForCurrentThread();
            }
        });
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtWarm;
        host.renderer = null;
        double[] steady = [.. samples.Skip(warmup)];
        results.Set("window_frame_ms_median", Stats.Median(steady));
        results.Set("window_frame_ms_p99", Stats.Quantile(steady, 0.99));
        results.Set("window_alloc_bytes_per_frame", allocated / (double)measured);
        RawBaseline.Report(results, "window", RawBaseline.Run(host, window, renderer));
    }
}
