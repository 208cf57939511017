using System.Numerics;
using CityCab.Engine.Hosting;
using CityCab.Platform.Traffic;
using CityCab.Testing;

namespace CityCab.Platform.Tests.Traffic;

public sealed class TrafficJunctionTests
{
    /// <summary>
    /// Two cars reach an unsignalled crossing together, one from the south and one from the west.
    /// Never may both stand in the junction at once: not with a front over a stop line, not on a
    /// lane through it, and not with a rear still in it after leaving. Both get through.
    /// </summary>
    [Theory]
    [InlineData(50f, 50f)]
    [InlineData(50f, 49f)]
    [InlineData(44f, 50f)]
    public void Crossing_streams_take_turns_until_the_rear_is_clear(float southAt, float westAt)
    {
        using HeadlessHost host = TestHosts.Create();
        host.frameTime = 1f / 60f;
        var graph = new LaneGraph();
        int j = graph.AddJunction(Vector3.Zero, 6f);
        (Lane south, Lane northLink, Lane north) = Street(graph, j, new Vector3(3f, 0f, -60f), Vector3.UnitZ);
        (Lane west, Lane eastLink, Lane east) = Street(graph, j, new Vector3(-60f, 0f, -3f), Vector3.UnitX);
        var spawner = host.CreateGameObject("Traffic").AddComponent<TrafficSpawner>();
        spawner.graph = graph;
        spawner.density = 0f;
        host.StepFrames(1);
        TrafficCar a = spawner.SpawnAt(south, southAt);
        TrafficCar b = spawner.SpawnAt(west, westAt);

        for (int frame = 0; frame < 600; frame++)
        {
            host.StepFrames(1);
            Assert.False(InJunction(a, south, northLink, north) && InJunction(b, west, eastLink, east),
                $"frame {frame}: both in the junction, {a.lane!.index}@{a.distance} and {b.lane!.index}@{b.distance}");
        }
        Assert.Same(north, a.lane);
        Assert.Same(east, b.lane);
    }

    private static bool InJunction(TrafficCar car, Lane approach, Lane link, Lane exit) =>
        car.lane == link
        || (car.lane == approach && approach.length - car.distance < car.halfLength)
        || (car.lane == exit && car.distance < car.halfLength);

    private static (Lane approach, Lane link, Lane exit) Street(LaneGraph graph, int junction, Vector3 from, Vector3 dir)
    {
        Vector3 stop = from + dir * 54f;
        Lane approach = graph.AddLane(from, stop, junction);
        Lane link = graph.AddLane(stop, stop + dir * 12f, junction, insideJunction: true);
        Lane exit = graph.AddLane(link.end, link.end + dir * 200f);
        graph.Connect(approach, link);
        graph.Connect(link, exit);
        return (approach, link, exit);
    }
}
