using System.Numerics;
using CityCab.Engine.Hosting;
using CityCab.Engine.Rendering;
using CityCab.Game.Content.City;
using CityCab.Game.Scenes.DriveTest;
using CityCab.Game.Session;
using CityCab.Platform.Traffic;
using CityCab.Platform.Vehicles;
using CityCab.Testing;

namespace CityCab.Game.Tests.City;

/// <summary>
/// The autopilot drives a taxi from each level's start, through the city's traffic, into the waiting
/// passenger's pick-up volume and stops there, within three minutes of game time.
/// </summary>
public sealed class AutopilotLevelTests
{
    /// <summary>Levels whose route meets a lip or an unguarded edge of the city's raised roads (see the skipped test).</summary>
    private static readonly int[] _blockedByCity = [5, 7, 17];

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < LevelSpots.taxiStarts.Length; i++)
        {
            if (Array.IndexOf(_blockedByCity, i) < 0)
            {
                data.Add(i);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void AutopilotStopsInThePickupVolume(int level) => DriveToPickup(level);

    // Level 5: where the north-west ramp meets the terrace road, the terrace slab stands 0.5 above
    // the ramp's inner half, and the car stops against its edge. Level 7: the south terrace's ramp
    // crosses the eastbound lane of the street below it near x -25 and stands above it. Level 17: at
    // the viaduct's west end the slabs of the viaduct and of the ramp down leave the outer corner of
    // the bend open, and the lanes turn across that gap; the parapets are not solid either. All
    // three are for the city's geometry to fix, not for the driver.
    [Theory(Skip = "the city's raised roads still have a lip or an open edge on these routes")]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(17)]
    public void AutopilotStopsInThePickupVolumeWhereTheCityBlocksIt(int level) => DriveToPickup(level);

    private static void DriveToPickup(int level)
    {
        using HeadlessHost host = TestHosts.Create(seed: 100 + level);
        VehicleController? taxi = null;
        VehicleAutopilot? pilot = null;
        LaneGraph? graph = null;
        CityBuilder? city = null;
        host.sceneManager.Register("Level", scene =>
        {
            city = new CityBuilder(scene);
            city.Build();
            graph = city.lanes.graph;
            taxi = DriveTestTaxi.Build(scene, "Taxi", LevelSpots.taxiStarts[level], PlayArea.Levels[level].taxiRotation.Y, new Material(Color.FromBytes(250, 200, 30)), player: true);
            var spawner = scene.CreateGameObject("Traffic").AddComponent<TrafficSpawner>();
            spawner.graph = graph;
            spawner.target = taxi.transform;
            pilot = taxi.gameObject.AddComponent<VehicleAutopilot>();
            pilot.graph = graph;
            pilot.traffic = spawner;
        });
        host.sceneManager.LoadSceneImmediately("Level");
        Assert.True(PickupZone.Locate(graph!, LevelSpots.passengers[level], out Vector3 centre, out Lane? lane));
        host.StepFrames(30);
        // As in the game: driving onto a station's forecourt would halt the trip.
        foreach (var volume in city!.fuelVolumes.Concat(city.repairVolumes))
        {
            pilot!.route.avoid.Add(volume.bounds);
        }
        pilot!.SetDestination(centre, 3f);
        Assert.True(pilot.route.isValid, $"level {level}: no route planned from {taxi!.transform.position} facing {taxi.transform.forward}");

        float limit = 180f, elapsed = 0f;
        int settled = 0;
        while (elapsed < limit && settled < 30)
        {
            host.StepFrames(1);
            elapsed += host.frameTime;
            settled = pilot.arrived ? settled + 1 : 0;
        }

        Vector3 at = taxi!.transform.position;
        Vector3 local = Vector3.Transform(at - centre, Quaternion.Inverse(CityBuilder.Facing(Flat(lane!.direction))));
        string where = $"level {level}: after {elapsed:0.0} s at {at}, {local} from the volume's centre, {taxi.speed:0.0} km/h, "
            + $"{pilot.remainingDistance:0.0} m left of {pilot.route.length:0.0}, {pilot.unstickCount} unsticks";
        Assert.True(settled >= 30, where);
        Assert.True(MathF.Abs(local.X) <= PickupZone.size.X * 0.5f && MathF.Abs(local.Z) <= PickupZone.size.Z * 0.5f - 1f
            && MathF.Abs(local.Y) <= PickupZone.size.Y * 0.5f + 1f, where);
        Assert.True(taxi.speed < 1f, where);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
