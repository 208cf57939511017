/*
 * Checks that cars obey a signal at a stop line, alone and in a queue. Build lays one straight
 * road along z, an approach, a link through the junction and an exit, and ties the signal to the
 * approach. Each test steps one frame, sets the light, places cars by their distance along the
 * approach, and reads their lanes and distances after enough time to settle.
 */
using System.Numerics;
using CityCab.Engine.Hosting;
using CityCab.Platform.Traffic;
using CityCab.Testing;

namespace CityCab.Platform.Tests.Traffic;

public sealed class TrafficStopLineTests
{
    /// <summary>A straight road into one junction and out the far side, the approach governed by a signal.</summary>
    private static (HeadlessHost host, TrafficSpawner spawner, TrafficSignal signal, Lane approach) Build()
    {
        HeadlessHost host = TestHosts.Create();
        host.frameTime = 0.02f;
        var graph = new LaneGraph();
        // A centre at 60 with a reach of 6 puts the junction's edges at 54 and 66, where the
        // approach ends and the exit begins.
        int junction = graph.AddJunction(new Vector3(0, 0, 60f), 6f);
        Lane approach = graph.AddLane(new Vector3(0, 0, 0), new Vector3(0, 0, 54f), junction);
        Lane through = graph.AddLane(approach.end, new Vector3(0, 0, 66f), junction, insideJunction: true);
        Lane beyond = graph.AddLane(through.end, new Vector3(0, 0, 160f));
        graph.Connect(approach, through);
        graph.Connect(through, beyond);

        var signal = host.CreateGameObject("Signal").AddComponent<TrafficSignal>();
        // Each light outlasts the tests by far, so the colour changes only through SetLight.
        signal.lights.Add(new SignalLight { color = SignalColor.Green, duration = 1000f });
        signal.lights.Add(new SignalLight { color = SignalColor.Yellow, duration = 1000f });
        signal.lights.Add(new SignalLight { color = SignalColor.Red, duration = 1000f });
        approach.signal = signal;

        var spawner = host.CreateGameObject("Traffic").AddComponent<TrafficSpawner>();
        spawner.graph = graph;
        spawner.density = 0f; // only the cars the test places
        return (host, spawner, signal, approach);
    }

    [Theory]
    [InlineData(SignalColor.Red)]
    [InlineData(SignalColor.Yellow)]
    public void A_car_waits_behind_the_stop_line_until_green(SignalColor stopColour)
    {
        var (host, spawner, signal, approach) = Build();
        using (host)
        {
            host.StepFrames(1);
            signal.SetLight(stopColour);
            TrafficCar car = spawner.SpawnAt(approach, 10f);
            host.StepSeconds(15f);
            Assert.Same(approach, car.lane);
            // Distance is taken at the car's middle, so half its length is added to find the front
            // bumper.
            Assert.True(car.distance + car.halfLength <= approach.length, $"front bumper at {car.distance + car.halfLength}, stop line at {approach.length}");
            // The approach is 54 m long, so the car must have passed 42 m, which rules out one
            // that never left 10 m.
            Assert.True(car.distance > approach.length - 12f, "the car should have driven up to the line");
            Assert.Equal(0f, car.speed);
            float z = car.transform.position.Z;

            signal.SetLight(SignalColor.Green);
            host.StepSeconds(6f);
            Assert.NotSame(approach, car.lane);
            Assert.True(car.transform.position.Z > 66f, $"car at z {car.transform.position.Z}, waited at {z}");
        }
    }

    [Fact]
    public void A_queue_at_red_keeps_its_gaps_and_nobody_crosses()
    {
        var (host, spawner, signal, approach) = Build();
        using (host)
        {
            host.StepFrames(1);
            signal.SetLight(SignalColor.Red);
            // The cars are placed front to back, 15 m and 14 m apart, so the gaps must close
            // without the cars overlapping.
            TrafficCar first = spawner.SpawnAt(approach, 30f);
            TrafficCar second = spawner.SpawnAt(approach, 15f);
            TrafficCar third = spawner.SpawnAt(approach, 1f);
            host.StepSeconds(20f);
            Assert.All(new[] { first, second, third }, c => Assert.Same(approach, c.lane));
            Assert.True(first.distance + first.halfLength <= approach.length);
            // Two middles at least both half lengths apart mean that the bumpers do not overlap.
            Assert.True(first.distance - second.distance >= first.halfLength + second.halfLength);
            Assert.True(second.distance - third.distance >= second.halfLength + third.halfLength);
        }
    }
}
