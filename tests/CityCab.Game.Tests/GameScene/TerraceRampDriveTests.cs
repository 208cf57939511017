using System.Numerics;
using CityCab.Engine.Physics;
using CityCab.Game.Content.City;
using CityCab.Game.Session;
using CityCab.Platform.Vehicles;

namespace CityCab.Game.Tests.GameScene;

/// <summary>
/// Level 5 starts at the foot of the west edge road and its passenger waits on the north-west
/// terrace, up a ramp with a walled bend at its top. Driven flat out up the ramp the taxi keeps its
/// wheels on the road over the crest; braked to about 30 km/h it takes the bend and reaches the terrace,
/// and a turn begun early from the terrace road down the east ramp crosses the paving that cuts the
/// inside corner instead of striking the wall's end. The ramps up to the new town and to the south terrace ease over their crests as well.
/// </summary>
[Collection(PlayAreaCollection.Name)]
public sealed class TerraceRampDriveTests
{
    private const float West = -233.49f, TerraceZ = 195f;

    [Theory]
    [InlineData(float.PositiveInfinity, 60f, false)] // flat out over the crest, braking only at the top
    [InlineData(150f, 25f, false)]                   // flat out to the foot of the ramp, braked to 30 km/h, the bend taken wide
    [InlineData(150f, 25f, true)]                    // the same, turning from the right lane at the top
    public void Up_the_ramp_at_full_gas_the_wheels_stay_down_and_the_bend_takes_the_taxi_onto_the_terrace(float brakeFromZ, float minCrestKmh, bool inLane)
    {
        using PlayAreaWorld world = EmptyRoads(level: 5, out VehicleController car, out Rigidbody body);
        var driver = new LineDriver(car, brakeFromZ, inLane ? LineDriver.inLane : null);
        car.AttachDriver(driver);

        float airborne = 0f, longest = 0f, crestKmh = 0f, topTime = 0f;
        Vector3 longestAt = body.position;
        bool onTerrace = false;
        for (int f = 0; f < 40 * 60 && !onTerrace; f++)
        {
            world.host.StepFrames(1);
            Vector3 at = body.position;
            // From the foot of the ramp on (placement drops the taxi a little onto the road).
            airborne = AnyWheelDown(car) || at.Z < 150f ? 0f : airborne + world.host.frameTime;
            if (airborne > longest)
            {
                longest = airborne;
                longestAt = at;
            }
            if (at.Z > 170f && at.Z < 191f)
            {
                crestKmh = MathF.Max(crestKmh, car.speed);
            }
            onTerrace = at.X > West + 18f && at.Y > CityRoads.TerraceRoad && MathF.Abs(at.Z - TerraceZ) < 5f;
            if (brakeFromZ == float.PositiveInfinity && at.Z > TerraceZ - 8f && (topTime += world.host.frameTime) > 2f)
            {
                // Flat out all the way to the top leaves no room for the bend: the crest and the landing count.
                onTerrace = at.Y > CityRoads.TerraceRoad - 0.3f;
                break;
            }
        }
        string where = $"taxi at {body.position}, {car.speed:0} km/h; fastest over the crest {crestKmh:0} km/h; longest in the air {longest:0.00} s at {longestAt}";
        Assert.True(crestKmh >= minCrestKmh, where);
        Assert.True(longest <= 0.3f, where);
        Assert.True(onTerrace, where);
    }

    [Theory]
    [InlineData(-10f, 6.58f, 80f)]     // the main street's ramp up to the new town
    [InlineData(-10f, -128.2f, 80f)]   // the south ramp up to the new town
    [InlineData(-160f, -196f, 70f)]    // the south terrace's west ramp
    public void Flat_out_eastward_over_a_ramps_crest_the_wheels_stay_down(float x, float z, float kmh)
    {
        using PlayAreaWorld world = EmptyRoads(level: 0, out VehicleController car, out Rigidbody body);
        body.position = new Vector3(x, CityRoads.LowRoad + 0.6f, z);
        body.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.5f);
        body.velocity = Vector3.UnitX * (kmh / 3.6f);
        body.angularVelocity = Vector3.Zero;
        car.AttachDriver(new LineDriver(car, float.PositiveInfinity, [new(x, z), new(x + 120f, z)]));
        float airborne = 0f, longest = 0f, fastest = 0f;
        for (int f = 0; f < 3 * 60; f++)
        {
            world.host.StepFrames(1);
            // From half a second on: the taxi is set down a little above the road.
            airborne = f < 30 || AnyWheelDown(car) ? 0f : airborne + world.host.frameTime;
            longest = MathF.Max(longest, airborne);
            fastest = MathF.Max(fastest, car.speed);
        }
        string where = $"taxi at {body.position}, {car.speed:0} km/h (at most {fastest:0}); longest in the air {longest:0.00} s";
        Assert.True(body.position.Y > CityRoads.LowRoad + 2f, where);
        Assert.True(longest <= 0.3f, where);
    }

    [Fact]
    public void Turning_in_early_from_the_terrace_onto_the_ramp_down_the_taxi_crosses_the_cut_corner()
    {
        using PlayAreaWorld world = EmptyRoads(level: 5, out VehicleController car, out Rigidbody body);
        const float east = -147.6f, lane = TerraceZ - 3.2f;
        body.position = new Vector3(east - 40f, CityRoads.TerraceRoad + 0.6f, lane);
        body.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.5f);
        body.velocity = Vector3.UnitX * (20f / 3.6f);
        body.angularVelocity = Vector3.Zero;
        // From the near lane, a 7 m turn begun 10 m short of the bend: it cuts across the inside corner.
        Vector2[] line = [new(east - 40f, lane), new(east - 10f, lane), .. LineDriver.Arc(new Vector2(east - 10f, lane - 7f), 7f, fromAngle: MathF.PI * 0.5f), new(east - 3f, 150f)];
        car.AttachDriver(new LineDriver(car, float.NegativeInfinity, line, kmh: 20f));
        world.host.StepSeconds(10f);
        Assert.True(body.position.Z < 175f && body.position.Y < CityRoads.TerraceRoad - 1f, $"the taxi got only to {body.position}, {car.speed:0} km/h");
    }

    /// <summary>The game scene at <paramref name="level"/>, placed, with the traffic off and fuel to spare.</summary>
    private static PlayAreaWorld EmptyRoads(int level, out VehicleController car, out Rigidbody body)
    {
        var world = new PlayAreaWorld(level);
        world.Place();
        // The road to itself: what is measured is the ramp, not how the traffic happens to fall.
        world.controller.TrafficSpawner!.SetActive(false);
        PlayArea.TimerCounter = 1000f;
        car = world.controller.PlayerObj!.GetComponent<VehicleController>()!;
        body = car.GetComponent<Rigidbody>()!;
        return world;
    }

    private static bool AnyWheelDown(VehicleController car)
    {
        foreach (VehicleWheel wheel in car.wheels)
        {
            if (wheel.isGrounded)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Holds the right lane up the ramp at full gas, moves over toward the ramp's west side near the
    /// top and turns into the terrace road on a 12 m arc; from <c>brakeFromZ</c> on it holds 30 km/h.
    /// </summary>
    private sealed class LineDriver(VehicleController car, float brakeFromZ, Vector2[]? line = null, float kmh = 30f) : IVehicleDriver
    {
        private readonly Vector2[] _line = line ?? _terraceLine;

        // The line: up the right lane, over to the left half near the top, round the bend, along the terrace.
        private static readonly Vector2[] _terraceLine =
        [
            new(West + 3.2f, 80f), new(West + 3.2f, 165f), new(West - 1.5f, 178f), new(West - 1.5f, 182f),
            .. Arc(new Vector2(West + 10.5f, 182f), 12f), new(West + 60f, 194f),
        ];

        /// <summary>Up the right lane to the top and round a 10 m arc onto the terrace road.</summary>
        public static readonly Vector2[] inLane =
        [
            new(West + 3.2f, 80f), new(West + 3.2f, 186.5f), .. Arc(new Vector2(West + 13.2f, 186.5f), 10f), new(West + 60f, 194f),
        ];

        /// <summary>A quarter circle turning right (clockwise seen from above), from <paramref name="fromAngle"/> on, in eight steps.</summary>
        public static IEnumerable<Vector2> Arc(Vector2 centre, float radius, float fromAngle = MathF.PI)
        {
            for (int i = 1; i <= 8; i++)
            {
                float a = fromAngle - (i * MathF.PI / 16f);
                yield return centre + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
            }
        }

        public DriverInput ReadDriverInput(VehicleController vehicle)
        {
            Vector3 p = car.transform.position;
            var at = new Vector2(p.X, p.Z);
            Vector2 aim = Ahead(at, 6f + (car.speed / 20f));
            Vector3 local = car.transform.InverseTransformDirection(new Vector3(aim.X - at.X, 0f, aim.Y - at.Y));
            float steer = Math.Clamp(MathF.Atan2(local.X, local.Z) * 2.2f, -1f, 1f);
            if (p.Z < brakeFromZ)
            {
                return new DriverInput(1f, 0f, steer);
            }
            float error = kmh - car.speed;
            return error >= 0f ? new DriverInput(Math.Clamp(error * 0.2f, 0f, 1f), 0f, steer) : new DriverInput(0f, Math.Clamp(-error * 0.15f, 0f, 1f), steer);
        }

        /// <summary>The point <paramref name="look"/> metres along the line past the point on it nearest <paramref name="at"/>.</summary>
        private Vector2 Ahead(Vector2 at, float look)
        {
            int best = 0;
            float bestT = 0f, bestD = float.MaxValue;
            for (int i = 0; i + 1 < _line.Length; i++)
            {
                Vector2 a = _line[i], ab = _line[i + 1] - a;
                float t = Math.Clamp(Vector2.Dot(at - a, ab) / ab.LengthSquared(), 0f, 1f);
                float d = Vector2.DistanceSquared(a + (ab * t), at);
                if (d < bestD)
                {
                    bestD = d;
                    best = i;
                    bestT = t;
                }
            }
            float left = look;
            Vector2 from = Vector2.Lerp(_line[best], _line[best + 1], bestT);
            for (int i = best; i + 1 < _line.Length; i++)
            {
                float span = Vector2.Distance(from, _line[i + 1]);
                if (span >= left)
                {
                    return from + (Vector2.Normalize(_line[i + 1] - from) * left);
                }
                left -= span;
                from = _line[i + 1];
            }
            return _line[^1];
        }
    }
}
