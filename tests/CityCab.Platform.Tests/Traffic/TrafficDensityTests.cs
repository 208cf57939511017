using System.Numerics;
using CityCab.Engine.Hosting;
using CityCab.Engine.Rendering;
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
        TrafficSpawner spawner = LoopRoad(host, maxCars: 10);
        spawner.density = 0.8f;

        host.StepSeconds(10f);
        Assert.Equal(8, spawner.cars.Count);

        host.quality.level = 0; // 0.4 of the traffic
        host.StepSeconds(2f);
        Assert.Equal(3, spawner.wantedCars);
        Assert.Equal(3, spawner.cars.Count);
    }

    /// <summary>Cars going and coming back as density changes all come from the cars built at start.</summary>
    [Fact]
    public void Cars_entering_and_leaving_the_road_allocate_nothing()
    {
        using HeadlessHost host = TestHosts.Create();
        TrafficSpawner spawner = LoopRoad(host, maxCars: 10);
        // Every car is built, and parked, when the traffic starts; none is built in play.
        host.StepFrames(1);
        Assert.Equal(10, host.FindObjectsOfType<TrafficCar>().Length);
        Assert.True(spawner.cars.Count < 10);
        // Warm up (the physics world's contact pools grow as cars first meet), then thin out and fill up again.
        host.StepSeconds(10f);
        for (int round = 0; round < 2; round++)
        {
            host.quality.level = 0;
            host.StepSeconds(2f);
            host.quality.level = 5;
            host.StepSeconds(10f);
        }
        host.quality.level = 0;
        host.StepSeconds(2f);

        host.quality.level = 5;
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.StepSeconds(10f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(10, spawner.cars.Count);
        Assert.Equal(10, host.FindObjectsOfType<TrafficCar>().Length);
        Assert.Equal(0, allocated);
    }

    /// <summary>A 300 m loop of two lanes with traffic on it, at the top quality level, stepped at 30 frames a second.</summary>
    private static TrafficSpawner LoopRoad(HeadlessHost host, int maxCars)
    {
        host.frameTime = 1f / 30f;
        host.quality.level = 5;
        var graph = new LaneGraph();
        Lane east = graph.AddLane(new Vector3(0, 0, 0), new Vector3(300, 0, 0));
        Lane west = graph.AddLane(new Vector3(300, 0, 8), new Vector3(0, 0, 8));
        graph.Connect(east, west);
        graph.Connect(west, east);
        var spawner = host.CreateGameObject("Traffic").AddComponent<TrafficSpawner>();
        spawner.graph = graph;
        spawner.maxCars = maxCars;
        return spawner;
    }
}
