using CityCab.Backend.Raylib;
using CityCab.Backend.Raylib.Input;
using CityCab.Backend.Raylib.Window;
using CityCab.Engine.Hosting;
using CityCab.Engine.Preferences;
using CityCab.Engine.Rendering;
using CityCab.Game.Scenes;
using CityCab.Game.Scenes.Menu;
using CityCab.Game.Session;
using Microsoft.Extensions.Logging.Abstractions;

namespace CityCab.Bench;

/// <summary>
/// The `menu` section: the menu scene ("Splash") in a 1280x720 window at the first-install quality,
/// the taxi turning on its platform under the main screen, beside an empty scene's frame measured
/// in the same run (the ratio is the figure to watch on a shared machine), and the bytes allocated
/// per frame. Needs a display (xvfb-run); without one the keys are null.
/// </summary>
internal static class MenuBench
{
    private const string EmptyScene = "BenchEmpty";

    public static void Run(BenchResults results)
    {
        string[] keys = ["menu_frame_ms_median", "menu_frame_ms_p99", "menu_empty_frame_ms_median", "menu_frame_ratio",
            "menu_alloc_bytes_per_frame", "menu_alloc_frames_nonzero"];
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            foreach (string key in keys)
            {
                results.Set(key, null);
            }
            return;
        }
        using var data = new BenchDataFolder();
        using PreferenceStore preferences = PreferenceStore.Open(data.path, NullLogger.Instance);
        using var host = new EngineHost(new HostOptions { randomSeed = 11 });
        host.SetService(preferences);
        SavedState.WriteFirstInstallDefaults(preferences, host.clock, host.culture);
        host.quality.level = QualitySettings.MaxLevel;
        using var window = new RaylibWindow("CityCab bench", 1280, 720, resizable: false, NullLogger.Instance, host.quality.msaaSamples);
        using var renderer = new RaylibFrameRenderer(window, NullLogger.Instance);
        host.AddSystem(new RaylibInputSystem());
        GameScenes.RegisterAll(host);
        host.sceneManager.Register(EmptyScene, scene => scene.CreateGameObject("Camera").AddComponent<Camera>());

        host.sceneManager.LoadSceneImmediately(EmptyScene);
        GameBench.Measure(host, window, renderer, out double[] empty, out _, out _);
        host.sceneManager.LoadSceneImmediately(MenuScene.SceneName);
        GameBench.Measure(host, window, renderer, out double[] frames, out _, out double[] allocs);
        double median = Stats.Median(frames);
        double emptyMedian = Stats.Median(empty);
        results.Set("menu_frame_ms_median", median);
        results.Set("menu_frame_ms_p99", Stats.Quantile(frames, 0.99));
        results.Set("menu_empty_frame_ms_median", emptyMedian);
        results.Set("menu_frame_ratio", emptyMedian > 0 ? median / emptyMedian : null);
        results.Set("menu_alloc_bytes_per_frame", Stats.Median(allocs));
        results.Set("menu_alloc_frames_nonzero", allocs.Count(static a => a > 0));
        host.renderer = null;
    }
}
