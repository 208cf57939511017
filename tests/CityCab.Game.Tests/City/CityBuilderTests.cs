using System.Numerics;
using CityCab.Engine.Physics;
using CityCab.Game.Content.City;
using CityCab.Platform.Traffic;

namespace CityCab.Game.Tests.City;

/// <summary>The built city carries every level: road under each taxi, ground under each passenger, stations and signals.</summary>
public sealed class CityBuilderTests(CityFixture city) : IClassFixture<CityFixture>
{
    public static TheoryData<int> Levels => new(Enumerable.Range(0, LevelSpots.taxiStarts.Length));

    private PhysicsSystem physics => city.host.physics;

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_road_lies_just_under_each_taxi_start(int level)
    {
        Vector3 taxi = LevelSpots.taxiStarts[level];
        Assert.True(physics.Raycast(taxi, -Vector3.UnitY, out RaycastHit hit, 1.5f), $"level {level}: nothing under the taxi");
        Assert.Equal(CityBuilder.RoadTag, hit.collider.gameObject.tag);
        // A carriageway, not a sidewalk or a lot that merely shares the tag.
        Assert.Contains(hit.collider.gameObject.name, new[] { "Road", "Junction" });
        // Room to sit: nothing solid within two units above the start.
        Assert.False(physics.Raycast(taxi + new Vector3(0, 0.05f, 0), Vector3.UnitY, out RaycastHit roof, 2f),
            $"level {level}: {roof.collider?.gameObject.name} right above the taxi");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_passenger_stands_on_a_surface_with_open_sky(int level)
    {
        Vector3 feet = LevelSpots.passengers[level];
        Assert.True(physics.Raycast(feet + new Vector3(0, 0.3f, 0), -Vector3.UnitY, out RaycastHit ground, 0.6f),
            $"level {level}: no surface within 0.3 of the feet");
        // Dropped from high above, the first thing met is that same surface: no building stands on the spot.
        Assert.True(physics.Raycast(feet + new Vector3(0, 40f, 0), -Vector3.UnitY, out RaycastHit first, 41f));
        Assert.Same(ground.collider, first.collider);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Nothing_solid_stands_between_each_passenger_and_the_lane_it_is_picked_up_from(int level)
    {
        // The passenger walks to the taxi and the taxi pulls up beside the passenger: a wall between the
        // two (a raised road's parapet along the terrace the passenger waits on) shuts the taxi out.
        Vector3 feet = LevelSpots.passengers[level];
        Assert.True(PickupZone.Locate(city.builder.lanes.graph, feet, out Vector3 centre, out Lane? lane));
        // The point of the pad's stretch of lane nearest the passenger.
        float mid = Vector3.Dot(centre - lane!.start, lane.direction), half = PickupZone.size.Z * 0.5f;
        float along = Math.Clamp(Vector3.Dot(feet - lane.start, lane.direction), Math.Max(0f, mid - half), Math.Min(lane.length, mid + half));
        Vector3 lanePoint = lane.PointAt(along);
        foreach (float height in new[] { 0.5f, 1f })
        {
            Vector3 from = feet + new Vector3(0f, height, 0f), to = lanePoint + new Vector3(0f, height, 0f);
            Vector3 d = to - from;
            bool blocked = physics.Raycast(from, Vector3.Normalize(d), out RaycastHit hit, d.Length(),
                new RaycastFilter { triggers = QueryTriggerInteraction.Ignore, predicate = c => c.attachedRigidbody is null });
            Assert.False(blocked, $"level {level}: {hit.collider?.gameObject.name} at {hit.point} between the passenger at {feet} and its lane at {lanePoint}");
        }
    }

    [Fact]
    public void Two_fuel_and_two_repair_volumes_exist_as_triggers()
    {
        Assert.Equal(2, city.builder.fuelVolumes.Count);
        Assert.Equal(2, city.builder.repairVolumes.Count);
        Assert.All(city.builder.fuelVolumes, v => Assert.True(v.isTrigger && v.gameObject.CompareTag("FuelHere")));
        Assert.All(city.builder.repairVolumes, v => Assert.True(v.isTrigger && v.gameObject.CompareTag("RepairHere")));
        // A taxi can drive into each: the volume reaches down to a drivable surface.
        foreach (BoxCollider v in city.builder.fuelVolumes.Concat(city.builder.repairVolumes))
        {
            Assert.True(physics.Raycast(v.transform.position, -Vector3.UnitY, out RaycastHit hit, 3f));
            Assert.Equal(CityBuilder.RoadTag, hit.collider.gameObject.tag);
        }
    }

    [Fact]
    public void Ten_or_more_signals_each_inside_its_volumes_and_governing_its_lanes()
    {
        List<TrafficSignal> signals = city.builder.signals;
        Assert.True(signals.Select(s => s.transform.parent).Distinct().Count() >= 10);
        var junctions = city.builder.lanes.junctions.Where(j => j.signalised).ToList();
        Assert.True(junctions.Count >= 10, $"{junctions.Count} signalised junctions");
        foreach (TrafficSignal signal in signals)
        {
            Assert.True(signal.gameObject.CompareTag("Signal"));
            BoxCollider? inner = signal.GetComponent<BoxCollider>();
            Assert.True(inner is { isTrigger: true });
            BoxCollider? outer = signal.transform.parent?.GetComponent<BoxCollider>();
            Assert.True(outer is { isTrigger: true } && outer.gameObject.CompareTag("TrafficLight"));
            Assert.True(Inside(outer!.bounds, inner!.bounds.center), "the signal volume lies inside its outer volume");
            Assert.Equal([SignalColor.Green, SignalColor.Yellow, SignalColor.Red], signal.lights.Select(l => l.color));
            Assert.All(signal.lights, l => Assert.NotNull(l.lamp));
        }
        foreach (CityJunction j in junctions)
        {
            Assert.All(city.builder.lanes.approaches[j], a => Assert.NotNull(a.lane.signal));
        }
    }

    [Fact]
    public void A_signal_volume_starts_at_its_stop_line_so_a_taxi_stopped_there_is_not_fined()
    {
        foreach (CityJunction j in city.builder.lanes.junctions.Where(j => j.signalised))
        {
            foreach (var approach in city.builder.lanes.approaches[j])
            {
                Lane lane = approach.lane;
                BoxCollider box = lane.signal!.GetComponent<BoxCollider>()!;
                // The stop line is the lane's end; how far the volume's near face lies past it, along the lane.
                float centre = Vector3.Dot(box.bounds.center - lane.end, lane.direction);
                float halfDepth = Vector3.Dot(box.bounds.extents, Vector3.Abs(lane.direction));
                Assert.InRange(centre - halfDepth, -0.05f, 0.5f);
            }
        }
    }

    private static bool Inside(CityCab.Engine.Rendering.Bounds b, Vector3 p) =>
        p.X >= b.min.X && p.X <= b.max.X && p.Y >= b.min.Y && p.Y <= b.max.Y && p.Z >= b.min.Z && p.Z <= b.max.Z;

    [Fact]
    public void Crossing_approaches_are_never_green_together()
    {
        foreach (CityJunction j in city.builder.lanes.junctions.Where(j => j.signalised))
        {
            var approaches = city.builder.lanes.approaches[j];
            for (int t = 0; t < 60; t++)
            {
                city.host.StepSeconds(0.5f);
                var green = approaches.Where(a => a.lane.signal!.isGreen).Select(a => a.lane.direction).ToList();
                foreach (Vector3 a in green)
                {
                    Assert.All(green, b => Assert.True(MathF.Abs(Vector3.Dot(a, b)) > 0.7f, "crossing greens"));
                }
            }
            break; // the cycle is the same everywhere; one junction over two full cycles is enough
        }
    }
}
