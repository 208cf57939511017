using System.Collections;
using System.Diagnostics;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Engine.Rendering;
using CityCab.Engine.Sequences;

namespace CityCab.Bench;

/// <summary>
/// The `engine` section: the frame overhead of a headless host with 1000 active components,
/// and the managed bytes allocated per steady frame with 50 timed sequences waiting and ten
/// immediate-mode overlays drawing as well.
/// </summary>
internal static class EngineBench
{
    private const int Components = 1000;
    private const int Sequences = 50;
    private const int Overlays = 10;

    public static void Run(BenchResults results)
    {
        using var host = new HeadlessHost();
        for (int i = 0; i < Components; i++)
        {
            GameObject obj = host.CreateGameObject("spinner");
            obj.transform.localPosition = new System.Numerics.Vector3(i, 0, 0);
            obj.AddComponent<Spinner>();
        }
        for (int i = 0; i < Sequences; i++)
        {
            host.CreateGameObject("waiter").AddComponent<Waiter>();
        }
        for (int i = 0; i < Overlays; i++)
        {
            host.CreateGameObject("overlay").AddComponent<Overlay>().depth = i % 3;
        }
        // Warm up by wall time so tiered compilation has settled before measuring.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed < TimeSpan.FromSeconds(1.5))
        {
            host.StepFrames(100);
        }

        const int measured = 3000;
        var samples = new double[measured];
        for (int i = 0; i < measured; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step(1f / 60f);
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        results.Set("engine_frame_us_median", Stats.Median(samples));
        results.Set("engine_frame_us_p99", Stats.Quantile(samples, 0.99));

        // The same work as plain C#, in turns with the host's frames.
        var bare = new BareFrame(Components, Overlays);
        warm.Restart();
        while (warm.Elapsed < TimeSpan.FromSeconds(1.5))
        {
            bare.Step(1f / 60f);
        }
        (double[] hostFrames, double[] bareFrames) = InTurns.Time(() => host.Step(1f / 60f), () => bare.Step(1f / 60f));
        double bareMedian = Stats.Median(bareFrames);
        results.Set("engine_bare_frame_us_median", bareMedian);
        results.Set("engine_over_bare_ratio", Stats.Median(hostFrames) / bareMedian);

        const int allocFrames = 1000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < allocFrames; i++)
        {
            host.Step(1f / 60f);
        }
        long after = GC.GetAllocatedBytesForCurrentThread();
        results.Set("engine_alloc_bytes_per_frame", (after - before) / (double)allocFrames);
    }

    /// <summary>A typical small per-frame behaviour: reads time and moves its transform a little.</summary>
    private sealed class Spinner : Behaviour
    {
        private float _angle;

        protected override void Update()
        {
            _angle += 30f * Time.deltaTime;
            if (_angle > 360f)
            {
                _angle -= 360f;
            }
        }
    }

    /// <summary>Draws a panel and a label with the immediate-mode GUI, as a HUD overlay does.</summary>
    private sealed class Overlay : Behaviour
    {
        public int depth;

        protected override void OnGUI()
        {
            Host.gui.depth = depth;
            Host.gui.DrawRect(new Rect(10, 10 + depth * 30, 200, 24), new Color(0, 0, 0, 0.5f));
            Host.gui.Label(new Rect(14, 12 + depth * 30, 200, 20), "Fare", 18f);
        }
    }

    /// <summary>Holds a timed sequence that waits a long time in game seconds, with a kept wait object.</summary>
    private sealed class Waiter : Behaviour
    {
        private static readonly WaitForSeconds _long = new(3600f);

        protected override void Start() => StartCoroutine(Wait());

        private static IEnumerator Wait()
        {
            while (true)
            {
                yield return _long;
            }
        }
    }
}
