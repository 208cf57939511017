using System.Numerics;
using CityCab.Engine.Hosting;
using CityCab.Platform.Traffic;
using CityCab.Testing;

namespace CityCab.Platform.Tests.Traffic;

public sealed class TrafficDensityTests
{
    /// <summary>The spawner fills a loop road up to its share of cars, and a lower quality level thins it out again.</summary>
    [Fact]
    public void Traffic_follows_the_density_times_the_quality_level()
    {
        using HeadlessHost host = TestHosts.Create();
        host.frameTime = 1f / 30f;
        host.quality.level = 5;
        var graph = new LaneGraph();
        Lane east = graph.AddLane(new Vector3(0, 0, 0), new Vector3(300, 0, 0));
        Lane west = graph.AddLane(new Vector3(300, 0, 8), new Vector3(0, 0, 8));
        graph.Connect(east, west);
        graph.Connect(west, east);
        var spawner = host.CreateGameObject("Traffic").AddComponent<TrafficSpawner>();
        spawner.graph = graph;
        spawner.maxCars = 10;
        spawner.density = 0.8f;

        host.StepSeconds(10f);
        Assert.Equal(8, spawner.cars.Count);

        host.quality.level = 0; // 0.4 of the traffic
        host.StepSeconds(2f);
        Assert.Equal(3, spawner.wantedCars);
        Assert.Equal(3, spawner.cars.Count);
    }
}
