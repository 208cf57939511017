using System.Diagnostics;
using System.Numerics;
using CityCab.Engine.Hosting;
using CityCab.Engine.Preferences;
using CityCab.Engine.Scenes;
using CityCab.Engine.UI;
using CityCab.Engine.UI.Adaptive;
using CityCab.Game.Content.Layouts;
using CityCab.Game.Scenes.Menu;
using Microsoft.Extensions.Logging.Abstractions;

namespace CityCab.Bench;

/// <summary>
/// The `adaptive` section, headless:
/// <list type="bullet">
/// <item><c>ui_switcher_pass_ns</c>: one switcher pass that finds no change of screen class, in a
/// canvas of 100 elements with a rectangle switcher each: the frame time of that canvas less the
/// frame time of the same canvas without switchers (<c>ui_switcher_baseline_frame_us</c>, same
/// run), over the 200 passes a frame runs (each switcher passes in Update and in the GUI pass).</item>
/// <item><c>ui_switcher_alloc_bytes_per_frame</c>: managed bytes allocated per such frame.</item>
/// <item><c>ui_class_change_ms</c>: the frame in which the menu ("Splash", with its layout file)
/// turns between landscape and portrait, less a steady menu frame of the same run
/// (<c>ui_class_change_baseline_frame_ms</c>): the switchers applying their states and the
/// relayout that follows. Median of 40 turns.</item>
/// </list>
/// </summary>
internal static class AdaptiveBench
{
    private const int Elements = 100;

    public static void Run(BenchResults results)
    {
        SwitcherPasses(results);
        ClassChange(results);
    }

    private static void SwitcherPasses(BenchResults results)
    {
        using var plain = new HeadlessHost();
        using var switched = new HeadlessHost();
        foreach ((HeadlessHost host, bool withSwitchers) in new[] { (plain, false), (switched, true) })
        {
            host.screen.Set(1280, 720, 96f);
            host.sceneManager.Register("Canvas", scene => BuildCanvas(scene, withSwitchers));
            host.sceneManager.LoadSceneImmediately("Canvas");
            host.StepFrames(10);
        }
        double baseline = MedianFrameUs(plain, 3000);
        double with = MedianFrameUs(switched, 3000);
        long before = GC.GetAllocatedBytesForCurrentThread();
        switched.StepFrames(1000);
        double alloc = (GC.GetAllocatedBytesForCurrentThread() - before) / 1000.0;
        results.Set("ui_switcher_pass_ns", Math.Max(0, (with - baseline) * 1000.0 / (2 * Elements)));
        results.Set("ui_switcher_baseline_frame_us", baseline);
        results.Set("ui_switcher_alloc_bytes_per_frame", alloc);
    }

    private static void BuildCanvas(Scene scene, bool withSwitchers)
    {
        var canvas = UiObject.Create<Canvas>(scene.host, "Canvas");
        for (int i = 0; i < Elements; i++)
        {
            Image image = UiObject.Create<Image>(scene.host, "Element " + i, canvas.transform);
            image.rectTransform.sizeDelta = new Vector2(40, 20);
            image.rectTransform.anchoredPosition = new Vector2(i % 10 * 50 - 250, i / 10 * 30 - 150);
            if (withSwitchers)
            {
                image.gameObject.AddComponent<RectTransformSwitcher>().statesSet = StatesSet.PortraitLandscapePhoneTablet;
            }
        }
    }

    private static void ClassChange(BenchResults results)
    {
        using var data = new BenchDataFolder();
        using var host = new HeadlessHost();
        using PreferenceStore store = PreferenceStore.Open(data.path, NullLogger.Instance);
        host.SetService(store);
        GameLayouts.Install(host);
        host.screen.Set(1280, 720, 96f);
        host.sceneManager.Register(new MenuScene());
        host.sceneManager.LoadSceneImmediately(MenuScene.SceneName);
        host.StepFrames(60);
        double steady = MedianFrameUs(host, 600) / 1000.0;
        const int turns = 40;
        var samples = new double[turns];
        for (int i = 0; i < turns; i++)
        {
            host.screen.Set(host.screen.height, host.screen.width, 96f);
            long t0 = Stopwatch.GetTimestamp();
            host.Step(1f / 60f);
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            host.StepFrames(5);
        }
        results.Set("ui_class_change_ms", Math.Max(0, Stats.Median(samples) - steady));
        results.Set("ui_class_change_baseline_frame_ms", steady);
    }

    private static double MedianFrameUs(HeadlessHost host, int frames)
    {
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed < TimeSpan.FromSeconds(0.3))
        {
            host.Step(1f / 60f);
        }
        var samples = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step(1f / 60f);
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        return Stats.Median(samples);
    }
}
