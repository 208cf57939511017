using System.Numerics;
using CityCab.Backend.Raylib;
using CityCab.Backend.Raylib.Input;
using CityCab.Backend.Raylib.Window;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Engine.Rendering;
using CityCab.Engine.Scenes;
using CityCab.Game.Content;
using CityCab.Game.Content.City;
using CityCab.Game.Scenes;
using CityCab.Game.Scenes.DriveTest;
using CityCab.Platform.MiniMap;
using CityCab.Platform.Traffic;
using CityCab.Platform.Vehicles;
using Microsoft.Extensions.Logging.Abstractions;

namespace CityCab.Bench;

/// <summary>
/// The `game` section: the game world as a player sees it, in a 1280x720 window. The city with
/// 30 traffic cars, the taxi driven along the lanes by a simple lane follower, its follow camera,
/// the mini-map with a route and the driving HUD. Frame time is the wall time of a whole frame
/// (simulation and drawing, buffer swap included); the simulation tick is the frame less its
/// drawing (physics, traffic and game logic). Measured at the first-install quality (the top
/// level, with 4x anti-aliasing), then the city's flyover view at that level, then the game world
/// again at the middle option's level. Needs a display (xvfb-run); without one the keys are null.
/// </summary>
internal static class GameBench
{
    private const string SceneName = "BenchWorld";
    private const int Warmup = 300, Measured = 1800;

    public static void Run(BenchResults results)
    {
        string[] keys = ["game_frame_ms_median", "game_frame_ms_p99", "sim_tick_ms_p99", "game_alloc_bytes_per_frame",
            "game_traffic_cars", "game_msaa_samples", "city_frame_ms_median", "city_frame_ms_p99",
            "game_q2_frame_ms_median", "game_q2_frame_ms_p99"];
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            foreach (string key in keys)
            {
                results.Set(key, null);
            }
            return;
        }
        // What a new player gets: the first-install graphics option stands for the top level.
        RunAt(QualitySettings.MaxLevel, results, "game", withCity: true);
        // The middle option (engine level 2): no anti-aliasing, shorter draw distance, less traffic.
        RunAt(2, results, "game_q2", withCity: false);
    }

    private static void RunAt(int level, BenchResults results, string prefix, bool withCity)
    {
        using var host = new EngineHost(new HostOptions { randomSeed = 11 });
        host.quality.level = level;
        using var window = new RaylibWindow("CityCab bench", 1280, 720, resizable: false, NullLogger.Instance, host.quality.msaaSamples);
        using var renderer = new RaylibFrameRenderer(window, NullLogger.Instance);
        host.AddSystem(new RaylibInputSystem());
        GameScenes.RegisterAll(host);
        host.sceneManager.Register(SceneName, BuildWorld);

        host.sceneManager.LoadSceneImmediately(SceneName);
        Measure(host, window, renderer, out double[] frames, out double[] sims, out double alloc);
        results.Set(prefix + "_frame_ms_median", Stats.Median(frames));
        results.Set(prefix + "_frame_ms_p99", Stats.Quantile(frames, 0.99));
        if (withCity)
        {
            results.Set("sim_tick_ms_p99", Stats.Quantile(sims, 0.99));
            results.Set("game_alloc_bytes_per_frame", alloc);
            results.Set("game_traffic_cars", host.FindObjectOfType<TrafficSpawner>()?.cars.Count);
            results.Set("game_msaa_samples", window.MsaaSamples);

            host.sceneManager.LoadSceneImmediately(CityScene.SceneName);
            Measure(host, window, renderer, out frames, out _, out _);
            results.Set("city_frame_ms_median", Stats.Median(frames));
            results.Set("city_frame_ms_p99", Stats.Quantile(frames, 0.99));
        }
        host.renderer = null;
    }

    private static void Measure(EngineHost host, RaylibWindow window, RaylibFrameRenderer renderer,
        out double[] frames, out double[] sims, out double allocPerFrame)
    {
        var frameSamples = new double[Warmup + Measured];
        var simSamples = new double[Warmup + Measured];
        int n = 0;
        long allocatedAtWarm = 0;
        var runner = new RaylibRunner(host, window, renderer, NullLogger.Instance);
        runner.Run(Warmup + Measured, null, seconds =>
        {
            frameSamples[n] = seconds * 1000.0;
            simSamples[n] = (seconds - renderer.lastRenderSeconds) * 1000.0;
            if (++n == Warmup)
            {
                allocatedAtWarm = GC.GetAllocatedBytesForCurrentThread();
            }
        });
        allocPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocatedAtWarm) / (double)Measured;
        frames = frameSamples[Warmup..n];
        sims = simSamples[Warmup..n];
    }

    /// <summary>The city, a taxi on the lane of the first level's start, its camera, mini-map and HUD, and traffic round it.</summary>
    private static void BuildWorld(Scene scene)
    {
        scene.host.rendering.ambient = new Color(0.44f, 0.46f, 0.52f);
        GameObject sun = scene.CreateGameObject("Sun");
        sun.transform.localEulerAngles = new Vector3(48f, -35f, 0f);
        sun.AddComponent<Light>().intensity = 1.05f;
        var city = new CityBuilder(scene);
        city.Build();
        LaneGraph graph = city.lanes.graph;

        Vector3 start = LevelSpots.taxiStarts[0];
        Lane lane = graph.NearestLane(start, Vector3.Zero, 20f, out float along, out _)!;
        Vector3 d = lane.direction;
        VehicleController taxi = DriveTestTaxi.Build(scene, "Taxi", lane.PointAt(along) + new Vector3(0, 0.4f, 0),
            MathF.Atan2(d.X, d.Z) * 180f / MathF.PI, CityPalette.taxi, player: true);
        taxi.aiDriven = true;
        var driver = taxi.gameObject.AddComponent<LaneFollower>();
        driver.graph = graph;
        driver.lane = lane;

        GameObject main = scene.CreateGameObject("Main Camera");
        main.tag = Camera.MainCameraTag;
        var cam = main.AddComponent<Camera>();
        cam.backgroundColor = CityPalette.sky;
        cam.fieldOfView = 60f;
        cam.farClipPlane = 700f;
        var follow = main.AddComponent<VehicleCamera>();
        follow.SetPlayerCar(taxi.gameObject);
        taxi.GetComponent<VehicleCameraConfig>()?.SetCameraSettings(follow);

        GameObject mapObject = scene.CreateGameObject("MiniMap");
        var map = mapObject.AddComponent<MiniMap>();
        map.target = taxi.transform;
        var route = new List<Lane>();
        Lane? drop = graph.NearestLane(CityRoads.dropPosition, CityRoads.dropHeading, 4f, out _, out _);
        if (drop is not null && graph.FindRoute(lane, drop, route))
        {
            map.SetRoute([.. route.Select(l => l.end)]);
        }

        GameObject sessionObject = scene.CreateGameObject("Session");
        var session = sessionObject.AddComponent<DriveTestSession>();
        session.taxi = taxi;
        (VehicleDashboard dashboard, VehicleMobileButtons controls) = VehicleHud.Build(scene.host, session);
        dashboard.vehicle = taxi;
        session.controls = controls;

        var spawner = scene.CreateGameObject("Traffic").AddComponent<TrafficSpawner>();
        spawner.graph = graph;
        spawner.target = taxi.transform;
        spawner.maxCars = 30;
        spawner.spawnRadius = 120f;
        spawner.despawnRadius = 150f;
        spawner.minSpawnDistance = 15f;
        PreSpawn(spawner, graph, start, spawner.wantedCars);
    }

    /// <summary>Puts the traffic on the road at once, on lanes near the start, so that the measured frames see all of it.</summary>
    private static void PreSpawn(TrafficSpawner spawner, LaneGraph graph, Vector3 around, int count)
    {
        var rng = new Random(5);
        var placed = new List<Vector3>();
        for (int attempt = 0; attempt < 5000 && placed.Count < count; attempt++)
        {
            Lane lane = graph.lanes[rng.Next(graph.lanes.Count)];
            if (lane.insideJunction || lane.length < 16f)
            {
                continue;
            }
            float along = 4f + (float)rng.NextDouble() * (lane.length - 12f);
            Vector3 p = lane.PointAt(along);
            float distance = Vector3.Distance(p, around);
            if (distance < 15f || distance > 110f || placed.Exists(q => Vector3.DistanceSquared(p, q) < 144f))
            {
                continue;
            }
            placed.Add(p);
            spawner.SpawnAt(lane, along);
        }
    }

    /// <summary>
    /// Drives the taxi like a steady player: follows its lane at town speed, steering at a point a
    /// few metres ahead and taking a random way at each junction. Stops for a car right ahead.
    /// </summary>
    private sealed class LaneFollower : Behaviour
    {
        private const float LookAhead = 9f, Cruise = 35f;

        public LaneGraph? graph;
        public Lane? lane;
        private Lane? _next;
        private VehicleController? _car;

        protected override void Start() => _car = GetComponent<VehicleController>();

        protected override void Update()
        {
            if (graph is null || lane is null || _car is null)
            {
                return;
            }
            Vector3 position = transform.position;
            float along = Vector3.Dot(position - lane.start, lane.direction);
            _next ??= lane.next.Count > 0 ? graph.lanes[lane.next[Random.Range(0, lane.next.Count)]] : null;
            if (along >= lane.length && _next is not null)
            {
                lane = _next;
                _next = null;
                return;
            }
            if (Vector3.Distance(lane.PointAt(along), position) > 10f
                && graph.NearestLane(position, transform.forward, 15f, out _, out _) is { } found)
            {
                // Pushed off its lane (a crash): pick up the nearest one the way it faces.
                lane = found;
                _next = null;
                return;
            }
            float ahead = along + LookAhead;
            Vector3 aim = ahead <= lane.length || _next is null ? lane.PointAt(ahead) : _next.PointAt(ahead - lane.length);
            Vector3 local = transform.InverseTransformPoint(aim);
            _car.steerInput = Math.Clamp(MathF.Atan2(local.X, local.Z) * 2f, -1f, 1f);
            float speed = _car.speed; // km/h
            _car.gasInput = speed < Cruise ? 0.6f : 0f;
            _car.brakeInput = speed > Cruise + 10f ? 0.4f : 0f;
        }
    }
}
