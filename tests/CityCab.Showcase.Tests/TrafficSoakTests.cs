using System.Numerics;
using CityCab.Engine.Hosting;
using CityCab.Platform.Traffic;
using CityCab.Testing;

namespace CityCab.Showcase.Tests;

/// <summary>Traffic left to run in the whole city: no two AI cars ever overlap, and none is stuck for good.</summary>
public sealed class TrafficSoakTests
{
    // A car's footprint: its half length along its heading, and half its width.
    private const float HalfWidth = 0.9f;

    // Longer than any wait at a light or behind a queue; a locked junction shows as a car standing this long.
    private const int StuckSeconds = 150;

    [Theory]
    [InlineData(1234)]
    [InlineData(7)]
    [InlineData(2026)]
    public void Ten_minutes_of_city_traffic_leave_no_two_cars_overlapping(int seed)
    {
        using HeadlessHost host = TestHosts.Create(seed: seed);
        host.frameTime = 1f / 30f;
        ShowcaseScenes.RegisterAll(host);
        host.sceneManager.LoadSceneImmediately(CityScene.SceneName);
        TrafficSpawner spawner = host.FindObjectOfType<TrafficSpawner>()!;

        int checks = 0, maxCars = 0;
        var lastSeen = new Dictionary<TrafficCar, (Vector3 position, int since)>();
        for (int second = 0; second < 600; second++)
        {
            host.StepFrames(30);
            IReadOnlyList<TrafficCar> cars = spawner.cars;
            maxCars = Math.Max(maxCars, cars.Count);
            foreach (TrafficCar car in cars)
            {
                Vector3 p = car.transform.position;
                if (!lastSeen.TryGetValue(car, out var seen) || Vector3.Distance(seen.position, p) > 1f)
                {
                    lastSeen[car] = (p, second);
                }
                else
                {
                    Assert.True(second - seen.since < StuckSeconds, $"at {second} s car {car.name} has stood at {p} since {seen.since} s");
                }
            }
            for (int i = 0; i < cars.Count; i++)
            {
                for (int j = i + 1; j < cars.Count; j++)
                {
                    Assert.False(Overlap(cars[i], cars[j]),
                        $"at {second} s cars at {cars[i].transform.position} ({Where(cars[i])}) and {cars[j].transform.position} ({Where(cars[j])}) overlap");
                    checks++;
                }
            }
        }
        Assert.True(maxCars >= 10, $"only {maxCars} cars ever ran");
        Assert.True(checks > 0);
    }

    private static string Where(TrafficCar car) =>
        $"lane {car.lane!.index}{(car.lane.insideJunction ? " inside" : "")} of junction {car.lane.junction}, {car.distance:F1} of {car.lane.length:F1}, next {car.nextLane?.index}";

    /// <summary>Separating-axis test of the two footprints in the ground plane.</summary>
    private static bool Overlap(TrafficCar a, TrafficCar b)
    {
        Span<Vector2> axes = [Flat(a.transform.forward), Flat(a.transform.right), Flat(b.transform.forward), Flat(b.transform.right)];
        Vector2 pa = new(a.transform.position.X, a.transform.position.Z), pb = new(b.transform.position.X, b.transform.position.Z);
        if (MathF.Abs(a.transform.position.Y - b.transform.position.Y) > 2f)
        {
            // One passes over the other (a bridge or the underpass).
            return false;
        }
        foreach (Vector2 axis in axes)
        {
            float ra = Extent(a, axis), rb = Extent(b, axis);
            if (MathF.Abs(Vector2.Dot(pb - pa, axis)) > ra + rb)
            {
                return false;
            }
        }
        return true;
    }

    private static float Extent(TrafficCar car, Vector2 axis) =>
        car.halfLength * MathF.Abs(Vector2.Dot(Flat(car.transform.forward), axis)) + HalfWidth * MathF.Abs(Vector2.Dot(Flat(car.transform.right), axis));

    private static Vector2 Flat(Vector3 v) => Vector2.Normalize(new Vector2(v.X, v.Z) + new Vector2(1e-6f, 0));
}
