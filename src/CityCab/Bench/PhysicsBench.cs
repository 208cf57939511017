using System.Diagnostics;
using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Engine.Physics;

namespace CityCab.Bench;

/// <summary>
/// The `physics` section: one fixed tick (a frame of exactly one physics step) of a city-sized
/// world: about 2000 static building boxes, 20 trigger zones at crossings, 40 kinematic traffic
/// cars driving the streets, and one dynamic taxi that casts four wheel rays and applies
/// suspension, grip and drive forces every step while it circles the central square.
/// </summary>
internal static class PhysicsBench
{
    private const int Blocks = 45;
    private const float Spacing = 14f;
    private const float BlockSize = 9f;
    private const int TrafficCars = 40;
    private const int Zones = 20;

    public static void Run(BenchResults results)
    {
        using var host = new HeadlessHost();
        Build(host);

        var warm = Stopwatch.StartNew();
        while (warm.Elapsed < TimeSpan.FromSeconds(1.5))
        {
            host.StepFrames(60);
        }

        const int measured = 3000;
        var samples = new double[measured];
        for (int i = 0; i < measured; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step(1f / 60f);
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        // A taxi that crashed or fell asleep would make the ticks look cheaper than in play.
        Rigidbody taxi = host.FindGameObject("taxi")!.GetComponent<Rigidbody>()!;
        if (taxi.velocity.Length() < 5f || taxi.transform.up.Y < 0.9f)
        {
            throw new InvalidOperationException($"the bench taxi left its course (at {taxi.position}, {taxi.velocity.Length():0.0} units/s)");
        }
        results.Set("physics_tick_us_median", Stats.Median(samples));
        results.Set("physics_tick_us_p99", Stats.Quantile(samples, 0.99));

        const int allocTicks = 1000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < allocTicks; i++)
        {
            host.Step(1f / 60f);
        }
        long after = GC.GetAllocatedBytesForCurrentThread();
        results.Set("physics_alloc_bytes_per_tick", (after - before) / (double)allocTicks);

        // The same bodies in a bare Jitter2 world, stepped in turns with the engine's ticks.
        using var bare = new BarePhysicsWorld(host, WheelProbe.Work, static rb => rb.GetComponent<TrafficDrive>()?.speed ?? 0f);
        for (int i = 0; i < 120; i++)
        {
            bare.Step();
        }
        (double[] engineTicks, double[] bareSteps) = InTurns.Time(() => host.Step(1f / 60f), () => bare.Step());
        if (!bare.taxiOnCourse)
        {
            throw new InvalidOperationException("the bare baseline's taxi left its course: " + bare.taxiState);
        }
        double bareMedian = Stats.Median(bareSteps);
        results.Set("physics_bare_step_us_median", bareMedian);
        results.Set("physics_tick_over_bare_ratio", Stats.Median(engineTicks) / bareMedian);
    }

    private static void Build(EngineHost host)
    {
        GameObject ground = host.CreateGameObject("ground");
        ground.tag = "Road";
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(Blocks * Spacing + 100f, 1f, Blocks * Spacing + 100f);

        var random = new Random(7);
        float half = (Blocks - 1) * Spacing * 0.5f;
        int statics = 0;
        for (int x = 0; x < Blocks; x++)
        {
            for (int z = 0; z < Blocks; z++)
            {
                var centre = new Vector3(x * Spacing - half, 0, z * Spacing - half);
                if (centre.Length() < 35f)
                {
                    // The central square the taxi circles in.
                    continue;
                }
                float height = 4f + (float)random.NextDouble() * 16f;
                GameObject building = host.CreateGameObject("building");
                building.isStatic = true;
                building.transform.position = centre + new Vector3(0, height * 0.5f, 0);
                building.AddComponent<BoxCollider>().size = new Vector3(BlockSize, height, BlockSize);
                statics++;
            }
        }

        for (int i = 0; i < Zones; i++)
        {
            GameObject zone = host.CreateGameObject("signal");
            zone.tag = "Signal";
            float street = (i % 10 - 5) * Spacing + Spacing * 0.5f;
            zone.transform.position = new Vector3(street, 1f, i < 10 ? Spacing * 0.5f : -Spacing * 0.5f);
            var box = zone.AddComponent<BoxCollider>();
            box.size = new Vector3(5, 2, 5);
            box.isTrigger = true;
        }

        for (int i = 0; i < TrafficCars; i++)
        {
            GameObject car = host.CreateGameObject("traffic");
            car.tag = "TrafficCar";
            bool alongX = i % 2 == 0;
            // Streets outside the square, so that traffic does not ram the circling taxi off its course.
            int lane = i / 2;
            float street = (lane % 2 == 0 ? 1 : -1) * (3.5f * Spacing + lane / 2 * Spacing);
            float along = (float)(random.NextDouble() * 2 - 1) * half;
            car.transform.position = alongX ? new Vector3(along, 0.7f, street) : new Vector3(street, 0.7f, along);
            car.transform.rotation = alongX ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f) : Quaternion.Identity;
            car.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.4f, 4.2f);
            car.AddComponent<Rigidbody>().isKinematic = true;
            var drive = car.AddComponent<TrafficDrive>();
            drive.speed = 8f + (float)random.NextDouble() * 6f;
            drive.limit = half;
        }

        GameObject taxi = host.CreateGameObject("taxi");
        taxi.tag = "Player";
        taxi.transform.position = new Vector3(18, 1.2f, 0);
        taxi.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.0f, 4.2f);
        var body = taxi.AddComponent<Rigidbody>();
        body.mass = 1200f;
        body.centerOfMass = new Vector3(0, -0.3f, 0);
        body.interpolation = RigidbodyInterpolation.Interpolate;
        taxi.AddComponent<WheelProbe>();

        if (statics < 1900)
        {
            throw new InvalidOperationException($"the bench city has only {statics} buildings");
        }
    }

    /// <summary>A traffic car: drives its kinematic body along a street and wraps at the city's edge.</summary>
    private sealed class TrafficDrive : Behaviour
    {
        public float speed;
        public float limit;

        protected override void FixedUpdate()
        {
            Vector3 p = transform.position + transform.forward * (speed * Time.deltaTime);
            if (MathF.Abs(p.X) > limit || MathF.Abs(p.Z) > limit)
            {
                p -= transform.forward * (2f * limit);
            }
            transform.position = p;
        }
    }

    /// <summary>
    /// The taxi's per-step physics work: four wheel rays, springs and dampers, grip and drive, and a
    /// steady left turn that keeps it on a circle of about 20 units round the square.
    /// </summary>
    private sealed class WheelProbe : Behaviour
    {
        /// <summary>The same work for the bare Jitter2 baseline.</summary>
        internal static readonly BareTaxi Work = new(
            [new(-0.8f, -0.3f, 1.4f), new(0.8f, -0.3f, 1.4f), new(-0.8f, -0.3f, -1.4f), new(0.8f, -0.3f, -1.4f)],
            reach: 1.0f, restLength: 0.7f, stiffness: 40000f, damping: 4000f, steerAngle: -0.14f, targetSpeed: 10f);

        private Rigidbody _body = null!;
        private RaycastFilter _filter;

        protected override void Start()
        {
            _body = GetComponent<Rigidbody>()!;
            _filter = new RaycastFilter { ignore = _body };
        }

        protected override void FixedUpdate()
        {
            Vector3 up = transform.up;
            Vector3 forward = transform.forward;
            Vector3 right = transform.right;
            int grounded = 0;
            Vector3[] wheels = Work.wheels;
            for (int i = 0; i < wheels.Length; i++)
            {
                Vector3 mount = transform.TransformPoint(wheels[i]);
                if (!Host.physics.Raycast(mount, -up, out RaycastHit hit, Work.reach, in _filter))
                {
                    continue;
                }
                grounded++;
                Vector3 pointVelocity = _body.GetPointVelocity(mount);
                float compression = Work.restLength - hit.distance;
                float spring = Work.stiffness * compression - Work.damping * Vector3.Dot(pointVelocity, up);
                _body.AddForceAtPosition(up * MathF.Max(spring, 0f), mount);
                // The front wheels are steered a little to the left.
                Vector3 side = i < 2 ? Vector3.Transform(right, Quaternion.CreateFromAxisAngle(up, Work.steerAngle)) : right;
                float slip = Vector3.Dot(pointVelocity, side);
                _body.AddForceAtPosition(-side * (slip * _body.mass * 2f), mount);
            }
            if (grounded > 0)
            {
                float speed = Vector3.Dot(_body.velocity, forward);
                _body.AddForce(forward * ((Work.targetSpeed - speed) * _body.mass * 0.8f));
            }
        }
    }
}
