using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Platform.Traffic;
using CityCab.Testing;

namespace CityCab.Platform.Tests.Traffic;

/// <summary>
/// The driving rules on their own, without a spawner or physics: one car heads north to an
/// unsignalled crossing at the origin and a standing obstacle (the player's taxi) waits somewhere
/// on or beside its way. The car never drives into it, and never waits inside the junction for it.
/// </summary>
public sealed class TrafficDriverTests
{
    private const float Dt = 1f / 60f;

    public enum Way { Straight, Right }

    public static TheoryData<string, Way, Vector3, float, bool> Cases => new()
    {
        // name, the car's way, where the obstacle stands, its heading, whether the car must stop for it
        { "on its lane, ahead", Way.Straight, new Vector3(3f, 0f, -25f), 0f, true },
        { "across its lane, angled", Way.Straight, new Vector3(4.2f, 0f, -25f), 50f, true },
        { "in the junction, on its way", Way.Straight, new Vector3(3f, 0f, 0f), 90f, true },
        { "just past the junction", Way.Straight, new Vector3(3f, 0f, 12f), 0f, true },
        { "in the lane it turns into", Way.Right, new Vector3(12f, 0f, -3f), 90f, true },
        { "in the oncoming lane", Way.Straight, new Vector3(-3f, 0f, -25f), 180f, false },
        { "on the far side of the crossing", Way.Right, new Vector3(-3f, 0f, 12f), 180f, false },
        { "on a bridge over its lane", Way.Straight, new Vector3(3f, 7f, -25f), 90f, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_car_never_drives_into_a_standing_obstacle(string name, Way way, Vector3 at, float heading, bool stops)
    {
        using HeadlessHost host = TestHosts.Create();
        (LaneGraph graph, Lane approach, _) = Crossing(way);
        var cars = new List<TrafficCar>();
        var driver = new TrafficDriver(graph, cars, host.random);
        TrafficCar car = new TrafficCarFactory().Create(host);
        car.gameObject.SetActive(true);
        cars.Add(car);
        Transform taxi = host.CreateGameObject("Taxi").transform;
        taxi.SetPositionAndRotation(at, EulerAngles.ToQuaternion(0f, heading, 0f));
        var obstacle = new TrafficObstacle(taxi, 0.95f, 2.3f);
        driver.obstacles = [obstacle];
        driver.Begin(car, approach, 5f);

        for (int step = 0; step < 20 * 60; step++)
        {
            Assert.True(driver.Drive(car, Dt), $"{name}: the car left the graph");
            Assert.False(Overlap(car, obstacle), $"{name}: step {step}, car at {car.transform.position} touches the obstacle at {at}");
        }
        if (stops)
        {
            Assert.Equal(0f, car.speed);
            bool waitsInJunction = car.lane!.insideJunction || (car.lane == approach && approach.length - car.distance < car.halfLength);
            Assert.False(waitsInJunction, $"{name}: the car waits inside the junction at {car.transform.position}");
            // Whatever stands in the junction or just past it, the car waits on its approach, short of the line.
            Assert.Same(approach, car.lane);
            // And it leaves the taxi room to back up.
            Assert.True(driver.ObstacleGap(car) >= 3.5f, $"{name}: the car waits {driver.ObstacleGap(car):0.0} m short of the obstacle");
        }
        else
        {
            Assert.True(car.transform.position.Z > 10f || car.transform.position.X > 10f, $"{name}: the car stopped at {car.transform.position}");
        }
    }

    [Fact]
    public void A_car_held_at_its_line_by_an_obstacle_takes_another_way_out()
    {
        using HeadlessHost host = TestHosts.Create(seed: 3);
        (LaneGraph graph, Lane approach, Lane straightLink) = Crossing(Way.Straight, alsoRight: true);
        var cars = new List<TrafficCar>();
        var driver = new TrafficDriver(graph, cars, host.random);
        TrafficCar car = new TrafficCarFactory().Create(host);
        car.gameObject.SetActive(true);
        cars.Add(car);
        Transform taxi = host.CreateGameObject("Taxi").transform;
        taxi.SetPositionAndRotation(new Vector3(3f, 0f, 0f), EulerAngles.ToQuaternion(0f, 90f, 0f));
        var obstacle = new TrafficObstacle(taxi, 0.95f, 2.3f);
        driver.obstacles = [obstacle];
        driver.Begin(car, approach, 5f);

        for (int step = 0; step < 60 * 60 && car.transform.position.X < 20f; step++)
        {
            driver.Drive(car, Dt);
            Assert.False(Overlap(car, obstacle), $"step {step}: the car at {car.transform.position} touches the obstacle");
            Assert.NotSame(straightLink, car.lane);
        }
        Assert.True(car.transform.position.X >= 20f, $"the car still stands at {car.transform.position}");
    }

    [Fact]
    public void The_rules_read_the_junction_ahead_and_the_room_beyond_it()
    {
        using HeadlessHost host = TestHosts.Create();
        (LaneGraph graph, Lane approach, Lane link) = Crossing(Way.Straight);
        var cars = new List<TrafficCar>();
        var driver = new TrafficDriver(graph, cars, host.random);
        var factory = new TrafficCarFactory();
        TrafficCar waiting = factory.Create(host), crossing = factory.Create(host), queued = factory.Create(host);
        cars.AddRange([waiting, crossing, queued]);
        Lane exit = link.next.Select(i => graph.lanes[i]).Single();
        driver.Begin(waiting, approach, 40f);
        driver.Begin(crossing, exit, 150f);
        driver.Begin(queued, exit, 100f);

        Assert.Same(approach, TrafficDriver.StopLineAhead(waiting, out float toLine, out int index));
        Assert.Equal(approach.length - 40f, toLine, 3);
        Assert.Equal(-1, index);

        // A car on the lane through the junction makes it busy for one that would not follow it...
        Lane crossLink = graph.lanes.First(l => l.insideJunction && l.direction.X < -0.5f);
        driver.Begin(crossing, crossLink, 3f);
        Assert.True(driver.JunctionBusy(waiting, approach.junction, index));
        // ...and a car already on the way through it does not.
        driver.Begin(crossing, link, 3f);
        Assert.False(driver.JunctionBusy(waiting, approach.junction, index));

        // A stopped car at the start of the exit leaves no room to get out of the junction.
        driver.Begin(queued, exit, 3f);
        Assert.False(driver.ExitHasRoom(waiting, index + 1));
        driver.Begin(queued, exit, 30f);
        Assert.True(driver.ExitHasRoom(waiting, index + 1));

        // A car already in the junction bound for the same exit takes its share of the room first...
        driver.Begin(queued, exit, 11f);
        Assert.False(driver.ExitHasRoom(waiting, index + 1));
        driver.Begin(crossing, crossLink, 3f);
        Assert.True(driver.ExitHasRoom(waiting, index + 1));
        // ...and a queue still closing up counts where its last car can stop, not where it is now.
        driver.Begin(queued, exit, 4f);
        queued.speed = 10f;
        Assert.True(driver.ExitHasRoom(waiting, index + 1));
        queued.speed = 2f;
        Assert.False(driver.ExitHasRoom(waiting, index + 1));
    }

    /// <summary>
    /// A crossing at the origin: a northbound approach from z = -60 with its stop line at z = -6, the
    /// lane it goes straight on by or turns right by, and a westbound cross street (the other stream).
    /// </summary>
    private static (LaneGraph graph, Lane approach, Lane link) Crossing(Way way, bool alsoRight = false)
    {
        var graph = new LaneGraph();
        int j = graph.AddJunction(Vector3.Zero, 6f);
        Lane approach = graph.AddLane(new Vector3(3f, 0f, -60f), new Vector3(3f, 0f, -6f), j);
        Lane straight = graph.AddLane(approach.end, new Vector3(3f, 0f, 6f), j, insideJunction: true);
        Lane north = graph.AddLane(straight.end, new Vector3(3f, 0f, 200f));
        Lane right = graph.AddLane(approach.end, new Vector3(6f, 0f, -3f), j, insideJunction: true);
        Lane east = graph.AddLane(right.end, new Vector3(200f, 0f, -3f));
        Lane westIn = graph.AddLane(new Vector3(60f, 0f, 3f), new Vector3(6f, 0f, 3f), j);
        Lane westLink = graph.AddLane(westIn.end, new Vector3(-6f, 0f, 3f), j, insideJunction: true);
        Lane west = graph.AddLane(westLink.end, new Vector3(-200f, 0f, 3f));
        if (way == Way.Straight || alsoRight)
        {
            graph.Connect(approach, straight);
        }
        if (way == Way.Right || alsoRight)
        {
            graph.Connect(approach, right);
        }
        graph.Connect(straight, north);
        graph.Connect(right, east);
        graph.Connect(westIn, westLink);
        graph.Connect(westLink, west);
        return (graph, approach, way == Way.Right ? right : straight);
    }

    /// <summary>Separating-axis test of the car's and the obstacle's footprints in the ground plane.</summary>
    private static bool Overlap(TrafficCar car, TrafficObstacle o)
    {
        Transform a = car.transform, b = o.transform;
        if (MathF.Abs(a.position.Y - b.position.Y) > 2f)
        {
            return false;
        }
        Span<Vector2> axes = [Flat(a.forward), Flat(a.right), Flat(b.forward), Flat(b.right)];
        Vector2 d = new(b.position.X - a.position.X, b.position.Z - a.position.Z);
        foreach (Vector2 axis in axes)
        {
            float ra = car.halfLength * MathF.Abs(Vector2.Dot(Flat(a.forward), axis)) + car.halfWidth * MathF.Abs(Vector2.Dot(Flat(a.right), axis));
            float rb = o.halfLength * MathF.Abs(Vector2.Dot(Flat(b.forward), axis)) + o.halfWidth * MathF.Abs(Vector2.Dot(Flat(b.right), axis));
            if (MathF.Abs(Vector2.Dot(d, axis)) > ra + rb)
            {
                return false;
            }
        }
        return true;
    }

    private static Vector2 Flat(Vector3 v) => Vector2.Normalize(new Vector2(v.X, v.Z) + new Vector2(1e-6f, 0));
}
