using System.Diagnostics;
using System.Numerics;
using CityCab.Backend.Raylib;
using CityCab.Backend.Raylib.Input;
using CityCab.Backend.Raylib.Window;
using CityCab.Engine.Hosting;
using CityCab.Engine.Physics;
using CityCab.Engine.Preferences;
using CityCab.Engine.Rendering;
using CityCab.Game.Content.Guidance;
using CityCab.Game.Scenes;
using CityCab.Game.Scenes.PlayArea;
using CityCab.Game.Session;
using CityCab.Platform.Traffic;
using CityCab.Platform.Vehicles;
using CityCab.Showcase;
using Microsoft.Extensions.Logging.Abstractions;

namespace CityCab.Bench;

/// <summary>
/// The `game` section: the game scene ("PlayArea") as a player sees it, in a 1280x720 window:
/// placement done for the first level, the autopilot driving the taxi to the passenger and on to
/// the taxi rank through the traffic, the follow camera, the mini-map with its route and the HUD. Frame time is the wall time of a whole frame
/// (simulation and drawing, buffer swap included); the simulation tick is the frame less its
/// drawing (physics, traffic and game logic). Measured at the first-install quality (the top
/// level, with 4x anti-aliasing), then the city's flyover view at that level, then the game world
/// again at the middle option's level. Needs a display (xvfb-run); without one the keys are null.
/// </summary>
internal static class GameBench
{
    private const string SceneName = "BenchWorld";
    private const int Warmup = 300, Measured = 1800, BlockFrames = 180;

    public static void Run(BenchResults results)
    {
        string[] keys = ["game_frame_ms_median", "game_frame_ms_p99", "sim_tick_ms_median", "sim_tick_ms_p99", "sim_bare_step_ms_median", "sim_bare_step_ms_p99", "sim_tick_over_bare_p99_ratio", "game_alloc_bytes_per_frame", "game_alloc_frames_nonzero", "game_alloc_bytes_mean",
            "game_traffic_cars", "game_msaa_samples", "city_frame_ms_median", "city_frame_ms_p99",
            "game_q2_frame_ms_median", "game_q2_frame_ms_p99", .. RawBaseline.Keys("game"),
            "game_main_pass_draw_calls", "game_main_pass_triangles", "game_minimap_draw_calls", "game_minimap_heading_up_draw_calls", "game_ui_quads", "game_ui_glyphs",
            "game_ui_shapes", "game_ui_texture_switches", .. RawBaseline.Keys("city"), .. RawBaseline.Keys("game_q2")];
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            foreach (string key in keys)
            {
                results.Set(key, null);
            }
            return;
        }
        RaylibWindow? window = null;
        try
        {
            // What a new player gets: the first-install graphics option stands for the top level.
            RunAt(QualitySettings.MaxLevel, results, "game", withCity: true, ref window);
            // The middle option (engine level 2): no anti-aliasing, shorter draw distance, less traffic.
            RunAt(2, results, "game_q2", withCity: false, ref window);
        }
        finally
        {
            window?.Dispose();
        }
    }

    /// <summary>
    /// One run at a quality level, in <paramref name="window"/> when its anti-aliasing is what the level
    /// asks for, else in a new one: one window serves every run it can, which saves reopening it.
    /// </summary>
    private static void RunAt(int level, BenchResults results, string prefix, bool withCity, ref RaylibWindow? window)
    {
        using var data = new BenchDataFolder();
        using PreferenceStore preferences = PreferenceStore.Open(data.path, NullLogger.Instance);
        using EngineHost host = CreatePlayHost(preferences, level);
        if (window is not null && !window.Serves(host.quality.msaaSamples))
        {
            window.Dispose();
            window = null;
        }
        window ??= new RaylibWindow("CityCab bench", 1280, 720, resizable: false, NullLogger.Instance, host.quality.msaaSamples);
        using var renderer = new RaylibFrameRenderer(window, NullLogger.Instance);

        host.sceneManager.LoadSceneImmediately(PlayAreaScene.SceneName);
        // The game's bodies stepped bare in turns with the frames, a block of steps after each block of frames.
        BarePhysicsWorld? bare = null;
        var bareSteps = new List<double>(Measured);
        Measure(host, window, renderer, out double[] frames, out double[] sims, out double[] allocs, withCity ? block =>
        {
            bare ??= BareWorldOf(host);
            for (int i = 0; i < BlockFrames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                bare.Step();
                if (block >= 0)
                {
                    bareSteps.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                }
            }
        } : null);
        bare?.Dispose();
        results.Set(prefix + "_frame_ms_median", Stats.Median(frames));
        results.Set(prefix + "_frame_ms_p99", Stats.Quantile(frames, 0.99));
        if (!withCity)
        {
            RawBaseline.Report(results, prefix, RawBaseline.Run(host, window, renderer));
        }
        if (withCity)
        {
            double simP99 = Stats.Quantile(sims, 0.99), bareP99 = Stats.Quantile([.. bareSteps], 0.99);
            results.Set("sim_tick_ms_median", Stats.Median(sims));
            results.Set("sim_tick_ms_p99", simP99);
            results.Set("sim_bare_step_ms_median", Stats.Median([.. bareSteps]));
            results.Set("sim_bare_step_ms_p99", bareP99);
            results.Set("sim_tick_over_bare_p99_ratio", simP99 / bareP99);
            // The typical frame, and beside it how many frames allocated at all and the mean over
            // every frame: the few that allocate are the first to show a panel or a new text size
            // (glyphs are rasterised once) and the trip's one-off events.
            results.Set("game_alloc_bytes_per_frame", Stats.Median(allocs));
            results.Set("game_alloc_frames_nonzero", allocs.Count(static a => a > 0));
            results.Set("game_alloc_bytes_mean", allocs.Average());
            results.Set("game_traffic_cars", host.FindObjectOfType<TrafficSpawner>()?.cars.Count);
            results.Set("game_msaa_samples", window.MsaaSamples);

            RawComparison raw = RawBaseline.Run(host, window, renderer);
            RawBaseline.Report(results, "game", raw);
            results.Set("game_main_pass_draw_calls", raw.counts.mainPassDrawCalls);
            results.Set("game_main_pass_triangles", raw.counts.mainPassTriangles);
            results.Set("game_minimap_draw_calls", raw.counts.texturePassDrawCalls);
            results.Set("game_ui_quads", raw.counts.uiQuads);
            results.Set("game_ui_glyphs", raw.counts.uiGlyphs);
            results.Set("game_ui_shapes", raw.counts.uiShapes);
            results.Set("game_ui_texture_switches", raw.counts.uiTextureSwitches);
            results.Set("game_minimap_heading_up_draw_calls", HeadingUpMapDrawCalls(host, window, renderer));

            host.sceneManager.LoadSceneImmediately(CityScene.SceneName);
            Measure(host, window, renderer, out frames, out _, out _);
            results.Set("city_frame_ms_median", Stats.Median(frames));
            results.Set("city_frame_ms_p99", Stats.Quantile(frames, 0.99));
            RawBaseline.Report(results, "city", RawBaseline.Run(host, window, renderer));
        }
        host.renderer = null;
    }

    /// <summary>
    /// A host as a new player's first game has it: the first-install saved state in
    /// <paramref name="preferences"/> at the first level, a full tank, the quality
    /// <paramref name="level"/>, the game's and the check scenes, and the autopilot playing the
    /// level as a player would (to the passenger, boarding, to the taxi rank). Load the scene next.
    /// </summary>
    internal static EngineHost CreatePlayHost(PreferenceStore preferences, int level)
    {
        var host = new EngineHost(new HostOptions { randomSeed = 11 });
        host.SetService(preferences);
        SavedState.WriteFirstInstallDefaults(preferences, host.clock, host.culture);
        preferences.SetInt(SavedState.Level, 0);
        host.quality.level = level;
        PlayArea.TimerCounter = PlayArea.StartFuel;
        host.AddSystem(new RaylibInputSystem());
        GameScenes.RegisterAll(host);
        ShowcaseScenes.RegisterAll(host);
        TripGuide.Install(host, autopilot: true);
        return host;
    }

    /// <summary>
    /// Warm-up frames, then the measured ones in blocks: each frame's wall time, its simulation part
    /// and what it allocated. <paramref name="between"/> is work timed in turns with the blocks: it
    /// runs after the warm-up (with -1) and after each block (with its index), and its allocations
    /// are not counted to the frames.
    /// </summary>
    internal static void Measure(EngineHost host, RaylibWindow window, RaylibFrameRenderer renderer,
        out double[] frames, out double[] sims, out double[] allocs, Action<int>? between = null)
    {
        var frameSamples = new double[Measured];
        var simSamples = new double[Measured];
        var allocSamples = new double[Measured];
        int n = 0;
        var runner = new RaylibRunner(host, window, renderer, NullLogger.Instance);
        runner.Run(Warmup);
        between?.Invoke(-1);
        for (int block = 0; block < Measured / BlockFrames; block++)
        {
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            runner.Run(BlockFrames, null, seconds =>
            {
                long now = GC.GetAllocatedBytesForCurrentThread();
                frameSamples[n] = seconds * 1000.0;
                simSamples[n] = (seconds - renderer.lastRenderSeconds) * 1000.0;
                allocSamples[n] = now - allocated;
                allocated = now;
                n++;
            });
            between?.Invoke(block);
        }
        frames = frameSamples[..n];
        sims = simSamples[..n];
        allocs = allocSamples[..n];
    }

    /// <summary>
    /// The most draw calls the mini-map's pass makes with the map turned to the taxi's heading (the
    /// player's option), over a few frames a third of a second apart as the taxi turns; north up again after.
    /// </summary>
    private static int HeadingUpMapDrawCalls(EngineHost host, RaylibWindow window, RaylibFrameRenderer renderer)
    {
        PlayerOptions options = GameOptions.For(host);
        options.headingUpMap = true;
        var runner = new RaylibRunner(host, window, renderer, NullLogger.Instance);
        int most = 0;
        for (int i = 0; i < 8; i++)
        {
            runner.Run(20);
            renderer.replay.RecordNextFrame(keepPixels: false);
            runner.Run(1);
            most = Math.Max(most, renderer.replay.counts.texturePassDrawCalls);
        }
        options.headingUpMap = false;
        host.renderer = null;
        return most;
    }

    /// <summary>
    /// The bodies of the running game scene in a bare Jitter2 world, the taxi held on its own wheel
    /// mounts and suspension (the autopilot's steering and the game's rules are the engine's work).
    /// </summary>
    private static BarePhysicsWorld BareWorldOf(EngineHost host)
    {
        VehicleController vehicle = host.FindObjectOfType<VehicleController>()
            ?? throw new InvalidOperationException("the game scene has no taxi on the road");
        Rigidbody body = vehicle.GetComponent<Rigidbody>()!;
        VehicleWheel[] wheels = vehicle.wheels;
        float wheelMass = body.mass / Math.Max(1, wheels.Length);
        float omega = 2f * MathF.PI * vehicle.suspensionFrequency;
        float stiffness = wheelMass * omega * omega;
        float reach = vehicle.suspensionDistance + vehicle.wheelRadius;
        var taxi = new BareTaxi([.. wheels.Select(static w => w.localPosition)], reach, restLength: reach, stiffness,
            damping: 2f * vehicle.suspensionDampingRatio * MathF.Sqrt(stiffness * wheelMass), steerAngle: 0f, targetSpeed: 0f);
        return new BarePhysicsWorld(host, taxi, static rb => Vector3.Dot(rb.velocity, rb.transform.forward));
    }
}
