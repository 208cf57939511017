using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Input;
using CityCab.Engine.Physics;
using CityCab.Game.Session;
using CityCab.Platform.Traffic;
using CityCab.Platform.Vehicles;

namespace CityCab.Game.Tests.GameScene;

/// <summary>
/// The taxi nosed into a queued traffic car: standing there, gas held, while the queue creeps up by
/// hairs, is one collision and one fine; the taxi backs away in reverse, and driving into the car
/// again is a second collision and a second fine.
/// </summary>
[Collection(PlayAreaCollection.Name)]
public sealed class TrafficTouchTests
{
    [Fact]
    public void Standing_against_a_queued_car_is_fined_once_and_the_taxi_backs_away_in_reverse()
    {
        using var world = new PlayAreaWorld(level: 1);
        (TrafficSpawner spawner, Rigidbody body, Lane lane, float along) = world.PlaceOnEmptyLane();
        world.store.SetInt(SavedState.TotalMoney, 1000);
        VehicleController taxi = body.GetComponent<VehicleController>()!;

        // A car queued behind something that inches forward now and then, as a queue at a light does.
        TrafficCar car = spawner.SpawnAt(lane, along + 10f);
        GameObject head = world.host.CreateGameObject("Queue Head");
        head.transform.SetPositionAndRotation(lane.PointAt(along + 18f), body.rotation);
        spawner.obstacles.Add(new TrafficObstacle(head.transform, 1f, 2f));
        var hits = body.gameObject.AddComponent<TrafficCollisions>();
        world.host.StepSeconds(1f);
        int money = world.store.GetInt(SavedState.TotalMoney);

        world.host.input.FeedKey(KeyCode.UpArrow, true);
        for (int i = 0; i < 15; i++)
        {
            world.host.StepSeconds(0.4f);
            head.transform.position += lane.direction * 0.03f;
        }
        Assert.True(hits.count == 1, $"{hits.count} collisions with the car the taxi stood against");
        Assert.Equal(money - PlayArea.CrashFine, world.store.GetInt(SavedState.TotalMoney));

        // Reverse is the gear button's: the taxi gets clear of the car it is nosed into.
        world.controller.GearClick();
        world.host.StepSeconds(1.5f);
        world.host.input.FeedKey(KeyCode.UpArrow, false);
        world.host.StepSeconds(1f);
        float clear = Vector3.Dot(car.transform.position - body.position, lane.direction) - 4.4f;
        Assert.True(clear > 2f, $"the taxi backed only to {clear:0.00} m from the car");
        Assert.True(taxi.currentGear < 0);

        world.controller.GearClick();
        world.host.input.FeedKey(KeyCode.UpArrow, true);
        for (int f = 0; f < 8 * 60 && hits.count < 2; f++)
        {
            world.host.StepFrames(1);
        }
        world.host.StepSeconds(2f);
        world.host.input.FeedKey(KeyCode.UpArrow, false);
        Assert.Equal(2, hits.count);
        Assert.Equal(money - (2 * PlayArea.CrashFine), world.store.GetInt(SavedState.TotalMoney));
    }
}
