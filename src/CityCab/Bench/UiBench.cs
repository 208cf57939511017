using System.Diagnostics;
using System.Numerics;
using CityCab.Backend.Raylib;
using CityCab.Backend.Raylib.Window;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Engine.Preferences;
using CityCab.Engine.Input;
using CityCab.Engine.Rendering;
using CityCab.Engine.Scenes;
using CityCab.Engine.Text;
using CityCab.Engine.UI;
using CityCab.Game.Scenes.PlayArea;
using Microsoft.Extensions.Logging.Abstractions;

namespace CityCab.Bench;

/// <summary>
/// The `ui` section, on a menu-like canvas of about 150 elements with 40 texts and 3 layout
/// groups (a top bar, a button column and a grid of tiles):
/// <list type="bullet">
/// <item><c>ui_frame_ms_over_empty</c>: median frame time with the menu drawn, minus an empty
/// frame's, in a 1280x720 window. Without a display it is measured headless and then covers
/// layout and draw-list building only (<c>ui_frame_measured_in_window</c> = 0).</item>
/// <item><c>ui_relayout_frame_ms_over_empty</c>: the same with the whole canvas invalidated every
/// frame, so each frame runs a layout pass and rebuilds the draw list (the worst case, e.g. a
/// screen rotation).</item>
/// <item><c>ui_alloc_bytes_per_frame</c>: managed bytes allocated per steady frame, headless.</item>
/// <item><c>ui_layout_passes_steady</c>: layout passes per steady frame.</item>
/// <item><c>ui_alloc_bytes_per_relayout_frame</c>: managed bytes allocated per frame that relayouts and redraws the whole canvas.</item>
/// </list>
/// </summary>
internal static class UiBench
{
    private const string MenuScene = "BenchMenu";
    private const string EmptyScene = "BenchEmpty";

    public static void Run(BenchResults results)
    {
        Headless(results);
        if (OperatingSystem.IsLinux() && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Windowed(results);
            return;
        }
        foreach (string prefix in (string[])["ui_canvas", "ui_hud"])
        {
            foreach (string key in ReplayKeys(prefix))
            {
                results.Set(key, null);
            }
        }
    }

    private static void Headless(BenchResults results)
    {
        using var host = new HeadlessHost();
        host.screen.Set(1280, 720, 96f);
        Register(host);
        host.sceneManager.LoadSceneImmediately(EmptyScene);
        double empty = MedianFrameMs(host, 2000, null);
        host.sceneManager.LoadSceneImmediately(MenuScene);
        host.StepFrames(5);
        // The pointer rests over the menu, as a player's mouse would.
        host.input.FeedPointer(new Vector2(640, 360), false, Vector2.Zero);
        double steady = MedianFrameMs(host, 2000, null);
        double relayout = MedianFrameMs(host, 1000, host.ui.InvalidateAll);

        long relayoutBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            host.ui.InvalidateAll();
            host.Step(1f / 60f);
        }
        double relayoutAlloc = (GC.GetAllocatedBytesForCurrentThread() - relayoutBefore) / 200.0;

        int passesBefore = host.ui.layoutPassCount;
        const int frames = 1000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(frames);
        long after = GC.GetAllocatedBytesForCurrentThread();
        results.Set("ui_frame_ms_over_empty", Math.Max(0, steady - empty));
        results.Set("ui_relayout_frame_ms_over_empty", Math.Max(0, relayout - empty));
        results.Set("ui_frame_measured_in_window", 0);
        results.Set("ui_alloc_bytes_per_frame", (after - before) / (double)frames);
        results.Set("ui_layout_passes_steady", (host.ui.layoutPassCount - passesBefore) / (double)frames);
        results.Set("ui_alloc_bytes_per_relayout_frame", relayoutAlloc);
        results.Set("ui_draw_commands", host.ui.drawCommands.Count);
    }

    private static double MedianFrameMs(HeadlessHost host, int frames, Action? beforeEach)
    {
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed < TimeSpan.FromSeconds(0.5))
        {
            beforeEach?.Invoke();
            host.Step(1f / 60f);
        }
        var samples = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            beforeEach?.Invoke();
            long t0 = Stopwatch.GetTimestamp();
            host.Step(1f / 60f);
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        return Stats.Median(samples);
    }

    private static void Windowed(BenchResults results)
    {
        using var window = new RaylibWindow("CityCab bench", 1280, 720, resizable: false, NullLogger.Instance);
        Menu(results, window);
        Hud(results, window);
    }

    private static void Menu(BenchResults results, RaylibWindow window)
    {
        using var host = new EngineHost(new HostOptions { randomSeed = 7 });
        using var renderer = new RaylibFrameRenderer(window, NullLogger.Instance);
        Register(host);
        var runner = new RaylibRunner(host, window, renderer, NullLogger.Instance);

        host.sceneManager.LoadSceneImmediately(EmptyScene);
        double empty = WindowMedian(runner, null);
        host.sceneManager.LoadSceneImmediately(MenuScene);
        double steady = WindowMedian(runner, null);
        double relayout = WindowMedian(runner, host.ui.InvalidateAll);
        results.Set("ui_frame_ms_over_empty", Math.Max(0, steady - empty));
        results.Set("ui_relayout_frame_ms_over_empty", Math.Max(0, relayout - empty));
        results.Set("ui_frame_measured_in_window", 1);
        Report(results, "ui_canvas", RawBaseline.Run(host, window, renderer));
        host.renderer = null;
    }

    /// <summary>
    /// The game scene's HUD as the engine draws it, beside the raw replay of its quads and glyphs:
    /// the scene runs until the trip is under way (placement done, the autopilot driving, the map
    /// drawn), then everything but its canvases is switched off, so that the frame is the HUD's own
    /// work (its components, layout, the draw list and its drawing over a cleared window) and the
    /// mini-map shows the last picture it drew.
    /// </summary>
    private static void Hud(BenchResults results, RaylibWindow window)
    {
        using var data = new BenchDataFolder();
        using PreferenceStore preferences = PreferenceStore.Open(data.path, NullLogger.Instance);
        using EngineHost host = GameBench.CreatePlayHost(preferences, QualitySettings.MaxLevel);
        using var renderer = new RaylibFrameRenderer(window, NullLogger.Instance);
        host.sceneManager.LoadSceneImmediately(PlayAreaScene.SceneName);
        var runner = new RaylibRunner(host, window, renderer, NullLogger.Instance);
        runner.Run(HudLeadInFrames);
        foreach (GameObject root in host.sceneManager.activeScene.rootObjects.ToArray())
        {
            if (root.transform is not RectTransform)
            {
                root.SetActive(false);
            }
        }
        // Short of the frames after which the backend frees a render texture no camera draws into.
        runner.Run(60);
        Report(results, "ui_hud", RawBaseline.Run(host, window, renderer));
        host.renderer = null;
    }

    /// <summary>Frames of the game scene before its HUD is measured: placement and the first stretch of the trip.</summary>
    private const int HudLeadInFrames = 240;

    private static IEnumerable<string> ReplayKeys(string prefix) =>
        [prefix + "_frame_ms_median", .. RawBaseline.Keys(prefix, texturePasses: false), prefix + "_quads", prefix + "_glyphs", prefix + "_texture_switches"];

    private static void Report(BenchResults results, string prefix, RawComparison comparison)
    {
        results.Set(prefix + "_frame_ms_median", comparison.gameMedian);
        RawBaseline.Report(results, prefix, comparison, texturePasses: false);
        results.Set(prefix + "_quads", comparison.counts.uiQuads);
        results.Set(prefix + "_glyphs", comparison.counts.uiGlyphs);
        results.Set(prefix + "_texture_switches", comparison.counts.uiTextureSwitches);
    }

    private static double WindowMedian(RaylibRunner runner, Action? beforeEach)
    {
        const int warmup = 60, measured = 400;
        var samples = new List<double>(warmup + measured);
        runner.Run(warmup + measured, null, seconds =>
        {
            samples.Add(seconds * 1000.0);
            beforeEach?.Invoke();
        });
        return Stats.Median([.. samples.Skip(warmup)]);
    }

    private static void Register(EngineHost host)
    {
        host.sceneManager.Register(EmptyScene, _ => { });
        host.sceneManager.Register(MenuScene, scene => BuildMenu(scene));
    }

    /// <summary>A main-menu-like canvas: backdrop, a top bar of 6 items, a column of 10 buttons, a grid of 24 tiles and a row of 20 page dots.</summary>
    internal static void BuildMenu(Scene scene)
    {
        EngineHost host = scene.host;
        var canvas = UiObject.Create<Canvas>(host, "Canvas");
        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.matchWidthOrHeight = 0.5f;
        RectTransform root = canvas.rectTransform;
        Image backdrop = Img(host, "Backdrop", root, Color.FromBytes(24, 28, 40));

        Stretch(backdrop.rectTransform, 0, 0, 1, 1);

        Image bar = Img(host, "TopBar", root, Color.FromBytes(44, 50, 68));
        Stretch(bar.rectTransform, 0, 0.9f, 1, 1);
        var barLayout = bar.gameObject.AddComponent<HorizontalLayoutGroup>();
        barLayout.padding = new RectOffset(12, 12, 8, 8);
        barLayout.spacing = 10;
        for (int i = 0; i < 6; i++)
        {
            Image item = Img(host, "Item", bar.rectTransform, Color.FromBytes(60, 68, 90));
            Image icon = Img(host, "Icon", item.rectTransform, Color.FromBytes(250, 196, 30));
            Stretch(icon.rectTransform, 0, 0, 0.25f, 1);
            Txt(host, item.rectTransform, "Item " + i, 18, 0.3f);
        }

        Image menu = Img(host, "Menu", root, Color.FromBytes(36, 40, 56));
        Stretch(menu.rectTransform, 0.02f, 0.1f, 0.3f, 0.88f);
        var menuLayout = menu.gameObject.AddComponent<VerticalLayoutGroup>();
        menuLayout.padding = new RectOffset(10, 10, 10, 10);
        menuLayout.spacing = 6;
        string[] captions = ["Play", "Garage", "Free mode", "Shop", "Settings", "Controls", "Quality", "Rate us", "More games", "Exit"];
        foreach (string caption in captions)
        {
            Image button = Img(host, caption, menu.rectTransform, Color.FromBytes(70, 140, 230));
            button.raycastTarget = true;
            button.gameObject.AddComponent<Button>();
            Image icon = Img(host, "Icon", button.rectTransform, Color.white);
            Stretch(icon.rectTransform, 0.02f, 0.15f, 0.12f, 0.85f);
            Txt(host, button.rectTransform, caption, 20, 0.15f);
        }

        Image tiles = Img(host, "Tiles", root, Color.FromBytes(36, 40, 56));
        Stretch(tiles.rectTransform, 0.32f, 0.1f, 0.98f, 0.88f);
        var grid = tiles.gameObject.AddComponent<GridLayoutGroup>();
        grid.padding = new RectOffset(10, 10, 10, 10);
        grid.cellSize = new Vector2(130, 120);
        grid.spacing = new Vector2(8, 8);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 6;
        for (int i = 0; i < 24; i++)
        {
            Image tile = Img(host, "Tile", tiles.rectTransform, Color.FromBytes(52, 60, 82));
            Image picture = Img(host, "Picture", tile.rectTransform, Color.FromBytes(90, 150, 72));
            Stretch(picture.rectTransform, 0.1f, 0.35f, 0.9f, 0.9f);
            Txt(host, tile.rectTransform, "Taxi " + (i + 1) + "  $" + (i * 250), 15, 0.05f, 0f, 0.3f);
        }

        RectTransform dots = UiObject.Create(host, "Dots", root);
        Stretch(dots, 0.32f, 0.02f, 0.98f, 0.08f);
        for (int i = 0; i < 20; i++)
        {
            Image dot = Img(host, "Dot", dots, i == 0 ? Color.white : Color.gray);
            Stretch(dot.rectTransform, i / 20f + 0.01f, 0.2f, (i + 1) / 20f - 0.01f, 0.8f);
        }
    }

    private static Image Img(EngineHost host, string name, RectTransform parent, Color color)
    {
        var image = UiObject.Create<Image>(host, name, parent);
        image.color = color;
        image.raycastTarget = false;
        return image;
    }

    private static void Txt(EngineHost host, RectTransform parent, string text, int size, float left, float bottom = 0f, float top = 1f)
    {
        var label = UiObject.Create<Text>(host, "Text", parent);
        label.text = text;
        label.fontSize = size;
        label.color = Color.white;
        label.alignment = TextAnchor.MiddleLeft;
        label.raycastTarget = false;
        Stretch(label.rectTransform, left, bottom, 1f, top);
    }

    private static void Stretch(RectTransform rt, float minX, float minY, float maxX, float maxY)
    {
        rt.anchorMin = new Vector2(minX, minY);
        rt.anchorMax = new Vector2(maxX, maxY);
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
    }
}
