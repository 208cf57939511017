using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Engine.Physics;
using CityCab.Game.Content.City;
using CityCab.Game.Content.Taxis;
using CityCab.Platform.Traffic;
using CityCab.Testing;

namespace CityCab.Game.Tests.City;

/// <summary>
/// A taxi left standing, with no one at the wheel, on a busy lane or in the middle of a crossing for
/// ten minutes of city traffic (stepped as fast as the machine goes): no traffic car ever touches it,
/// it is never shoved from where it stands, and no car is left standing inside a junction.
/// </summary>
public sealed class ParkedTaxiSoakTests
{
    public enum Spot { Lane, SignalisedCrossing, Crossing, LaneJustPastCrossing, NoseIntoCrossing }

    /// <summary>Longer than any car waits inside a junction for the one ahead to pull away.</summary>
    private const int JunctionWait = 10;

    [Theory]
    [InlineData(Spot.Lane)]
    [InlineData(Spot.SignalisedCrossing)]
    [InlineData(Spot.Crossing)]
    [InlineData(Spot.LaneJustPastCrossing)]
    [InlineData(Spot.NoseIntoCrossing)]
    public void Ten_minutes_of_traffic_never_touch_a_parked_taxi(Spot spot)
    {
        using HeadlessHost host = TestHosts.Create(seed: 40 + (int)spot);
        host.frameTime = 1f / 30f;
        TrafficSpawner spawner = null!;
        GameObject taxi = null!;
        host.sceneManager.Register("Parked", scene =>
        {
            var city = new CityBuilder(scene);
            city.Build();
            (Vector3 at, Vector3 heading) = Where(city.lanes, spot);
            GameObject template = TaxiTemplates.Build(scene)[0];
            taxi = host.Instantiate(template.transform, at + new Vector3(0f, 0.3f, 0f), CityBuilder.Facing(heading), null).gameObject;
            taxi.SetActive(true);
            spawner = scene.CreateGameObject("Traffic").AddComponent<TrafficSpawner>();
            spawner.graph = city.lanes.graph;
            spawner.target = taxi.transform;
            spawner.obstacles.Add(TrafficObstacle.Of(taxi));
        });
        host.sceneManager.LoadSceneImmediately("Parked");
        var contacts = taxi.AddComponent<TrafficContacts>();
        host.StepSeconds(3f);
        Vector3 settled = taxi.transform.position;

        int most = 0;
        var standing = new Dictionary<TrafficCar, (Vector3 position, int since)>();
        for (int second = 0; second < 600; second++)
        {
            host.StepFrames(30);
            most = Math.Max(most, spawner.cars.Count);
            foreach (TrafficCar car in spawner.cars)
            {
                // A car never stops for good inside a junction: it only enters when its way through is clear.
                Vector3 p = car.transform.position;
                if (car.lane is not { insideJunction: true } || !standing.TryGetValue(car, out var seen) || Vector3.Distance(seen.position, p) > 0.5f)
                {
                    standing[car] = (p, second);
                }
                else
                {
                    Assert.True(second - seen.since < JunctionWait, $"{spot}: at {second} s a car has stood in junction {car.lane.junction} at {p} since {seen.since} s");
                }
            }
            Assert.True(contacts.count == 0, $"{spot}: at {second} s a traffic car touched the taxi ({contacts.last})");
            Assert.True(Vector3.Distance(settled, taxi.transform.position) < 0.3f,
                $"{spot}: at {second} s the taxi stands at {taxi.transform.position}, not where it settled at {settled}");
        }
        Assert.True(most >= 10, $"{spot}: only {most} cars ever ran");
    }

    /// <summary>Where the taxi stands, and which way it faces.</summary>
    private static (Vector3 at, Vector3 heading) Where(CityLanes lanes, Spot spot)
    {
        LaneGraph graph = lanes.graph;
        switch (spot)
        {
            case Spot.Lane:
            {
                // The old town's main street, mid-block.
                Lane lane = graph.NearestLane(new Vector3(-90f, CityRoads.LowRoad, 10f), -Vector3.UnitX, 20f, out float along, out _)!;
                return (lane.PointAt(along), lane.direction);
            }
            case Spot.SignalisedCrossing or Spot.Crossing:
            {
                bool lit = spot == Spot.SignalisedCrossing;
                CityJunction j = lanes.junctions.Where(j => j.graphJunction >= 0 && j.roads.Count >= 3 && j.signalised == lit
                        && MathF.Abs(j.position.Y - CityRoads.LowRoad) < 0.5f)
                    .OrderBy(j => Vector3.Distance(j.position, new Vector3(-60f, CityRoads.LowRoad, 10f))).First();
                // Standing slantwise in the middle, as a taxi that stalled while turning.
                return (j.position, Vector3.Normalize(new Vector3(1f, 0f, 0.6f)));
            }
            case Spot.NoseIntoCrossing:
            {
                // Stopped with its front a couple of metres over a signalised line, half turned across the crossing.
                CityJunction j = lanes.junctions.Where(j => j.signalised).OrderBy(j => Vector3.Distance(j.position, new Vector3(-60f, CityRoads.LowRoad, 10f))).First();
                Lane approach = graph.lanes.First(l => !l.insideJunction && l.junction == j.graphJunction && l.length > 30f);
                Vector3 turned = Vector3.Normalize(approach.direction + CityLanes.RightOf(approach.direction) * -0.5f);
                return (approach.PointAt(approach.length) + approach.direction * 0.5f, turned);
            }
            default:
            {
                // A car length past a signalised crossing, where turning cars come in.
                CityJunction j = lanes.junctions.Where(j => j.signalised).OrderBy(j => Vector3.Distance(j.position, new Vector3(-60f, CityRoads.LowRoad, 10f))).First();
                Lane exit = graph.lanes.First(l => !l.insideJunction && l.fromJunction == j.graphJunction && l.length > 30f);
                return (exit.PointAt(4f), exit.direction);
            }
        }
    }

    private sealed class TrafficContacts : Behaviour
    {
        public int count;
        public string last = "";

        protected override void OnCollisionEnter(Collision collision)
        {
            if (collision.collider.CompareTag(TrafficCar.Tag) || collision.rigidbody is { } body && body.CompareTag(TrafficCar.Tag))
            {
                count++;
                last = $"{collision.collider.transform.position} at {collision.relativeVelocity.Length():0.0} m/s";
            }
        }
    }
}
