/*
 * Builds the whole city with traffic for each level, puts a taxi at the level's start and lets the
 * autopilot drive it to the passenger. DriveToPickup registers and loads the scene, finds the
 * pick-up volume on the lane graph, plans a route around the station forecourts, then steps frames
 * until the taxi has stayed arrived or time runs out. The final position is judged in the volume's
 * own axes.
 */
using System.Numerics;
using CityCab.Engine.Hosting;
using CityCab.Engine.Rendering;
using CityCab.Game.Content.City;
using CityCab.Game.Session;
using CityCab.Platform.Traffic;
using CityCab.Platform.Vehicles;
using CityCab.Showcase.DriveTest;
using CityCab.Testing;

namespace CityCab.Showcase.Tests;

/// <summary>
/// The autopilot drives a taxi from each level's start, through the city's traffic, into the waiting
/// passenger's pick-up volume and stops there, within three minutes of game time.
/// </summary>
public sealed class AutopilotLevelTests
{
    public static TheoryData<int> Levels => new(Enumerable.Range(0, LevelSpots.taxiStarts.Length));

    [Theory]
    [MemberData(nameof(Levels))]
    public void AutopilotStopsInThePickupVolume(int level) => DriveToPickup(level);

    private static void DriveToPickup(int level)
    {
        using HeadlessHost host = TestHosts.Create(seed: 100 + level);
        VehicleController? taxi = null;
        VehicleAutopilot? pilot = null;
        LaneGraph? graph = null;
        CityBuilder? city = null;
        // Loading the scene runs this callback before it returns, which is why the variables it
        // fills can be used straight afterwards.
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
            // These areas must be in the avoid list before SetDestination, which plans the route.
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
            // Arrival has to hold for 30 frames in a row, half a second; one frame without it
            // starts the count again.
            settled = pilot.arrived ? settled + 1 : 0;
        }

        Vector3 at = taxi!.transform.position;
        // Undoes the lane's heading so that z runs along the lane and x across it, whichever way
        // the street points.
        Vector3 local = Vector3.Transform(at - centre, Quaternion.Inverse(CityBuilder.Facing(Flat(lane!.direction))));
        string where = $"level {level}: after {elapsed:0.0} s at {at}, {local} from the volume's centre, {taxi.speed:0.0} km/h, "
            + $"{pilot.remainingDistance:0.0} m left of {pilot.route.length:0.0}, {pilot.unstickCount} unsticks";
        Assert.True(settled >= 30, where);
        // The taxi must stop at least 1 m inside either end of the volume, while its height may be
        // up to 1 m outside.
        Assert.True(MathF.Abs(local.X) <= PickupZone.size.X * 0.5f && MathF.Abs(local.Z) <= PickupZone.size.Z * 0.5f - 1f
            && MathF.Abs(local.Y) <= PickupZone.size.Y * 0.5f + 1f, where);
        Assert.True(taxi.speed < 1f, where);
    }

    /// <summary>
    /// Drops the slope, so the volume's axes are turned by heading only.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
