using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Input;
using CityCab.Engine.Physics;
using CityCab.Engine.UI;
using CityCab.Game.Content.City;
using CityCab.Game.Content.Guidance;
using CityCab.Game.Session;
using CityCab.Platform.Traffic;

namespace CityCab.Game.Tests.GameScene;

/// <summary>
/// Recovery in the game scene among live traffic: the taxi is set down upright, facing along a lane,
/// clear of every car, and for two seconds after that touching traffic costs neither money nor
/// life; after that a hit is fined and worn as ever. The reset button shows the hold's progress.
/// </summary>
[Collection(PlayAreaCollection.Name)]
public sealed class RecoveryTests
{
    [Fact]
    public void Recovery_onto_a_busy_lane_lands_upright_along_it_and_never_on_a_car()
    {
        using var world = new PlayAreaWorld(level: 0);
        world.Place();
        TaxiRecovery recovery = world.host.CreateGameObject("Recovery").AddComponent<TaxiRecovery>();
        TrafficSpawner spawner = world.controller.TrafficSpawner!.GetComponent<TrafficSpawner>()!;
        Rigidbody body = world.controller.PlayerObj!.GetComponent<Rigidbody>()!;
        var contacts = body.gameObject.AddComponent<TrafficCollisions>();
        world.host.StepSeconds(15f);

        for (int round = 0; round < 12; round++)
        {
            // Flipped right on top of a traffic car: the nearest spot of the nearest lane is taken.
            TrafficCar under = Pick(spawner, round, ahead: 0f);
            body.position = under.transform.position + new Vector3(0f, 2.5f, 0f);
            body.rotation = EulerAngles.ToQuaternion(0f, 30f * round, 180f);
            body.velocity = Vector3.Zero;
            Assert.True(recovery.Recover(), $"round {round}: no place found");

            Transform taxi = body.transform;
            Assert.True(taxi.up.Y > 0.98f, $"round {round}: not upright, up {taxi.up}");
            Lane? lane = spawner.graph!.NearestLane(taxi.position, taxi.forward, 0.5f, out _, out _);
            Assert.True(lane is not null && Vector3.Dot(lane.direction, taxi.forward) > 0.98f,
                $"round {round}: at {taxi.position} facing {taxi.forward}, not along a lane");
            IReadOnlyList<TrafficCar> cars = spawner.cars;
            for (int i = 0; i < cars.Count; i++)
            {
                Vector3 d = cars[i].transform.position - taxi.position;
                Assert.False(MathF.Abs(d.Y) < 3f && new Vector2(d.X, d.Z).Length() < 5f,
                    $"round {round}: set down {new Vector2(d.X, d.Z).Length():0.0} m from a car");
            }
            world.host.StepSeconds(1.5f);
            Assert.True(contacts.count == 0, $"round {round}: a car touched the recovered taxi");
        }
    }

    [Fact]
    public void For_two_seconds_after_a_recovery_hitting_traffic_costs_nothing_then_it_is_fined_and_worn()
    {
        using var world = new PlayAreaWorld(level: 0);
        world.Place();
        TaxiRecovery recovery = world.host.CreateGameObject("Recovery").AddComponent<TaxiRecovery>();
        TrafficSpawner spawner = world.controller.TrafficSpawner!.GetComponent<TrafficSpawner>()!;
        Rigidbody body = world.controller.PlayerObj!.GetComponent<Rigidbody>()!;
        var contacts = body.gameObject.AddComponent<TrafficCollisions>();
        Image life = world.controller.LifeBar!;
        world.host.StepSeconds(15f);

        Assert.True(recovery.Recover());
        float recoveredAt = world.host.time.time;
        int money = world.store.GetInt(SavedState.TotalMoney);
        Ram(world, body, Pick(spawner, 0, ahead: 25f));
        Assert.True(contacts.count > 0, "the taxi never reached the car");
        Assert.True(world.host.time.time - recoveredAt < TrafficGrace.Seconds);
        Assert.Equal(money, world.store.GetInt(SavedState.TotalMoney));
        Assert.Equal(1f, life.fillAmount);

        world.host.StepSeconds(TrafficGrace.Seconds + 0.5f - (world.host.time.time - recoveredAt));
        int hits = contacts.count;
        Ram(world, body, Pick(spawner, 1, ahead: 25f));
        Assert.True(contacts.count > hits, "the taxi never reached the second car");
        Assert.Equal(money - 20, world.store.GetInt(SavedState.TotalMoney));
        Assert.True(life.fillAmount < 0.9f, $"no wear after the grace: life {life.fillAmount}");
    }

    // A taxi stuck inside a street block stays on its level: the tunnel that runs under the block
    // is nearer in a straight line than the streets around it, but it is another road.
    [Theory]
    [InlineData(19.3f, -55.5f, -68.9f)]
    [InlineData(10f, -55.5f, -66f)]
    public void A_taxi_lost_in_a_block_is_recovered_onto_a_street_of_its_own_level(float x, float y, float z)
    {
        using var world = new PlayAreaWorld(level: 2);
        world.Place();
        TaxiRecovery recovery = world.host.CreateGameObject("Recovery").AddComponent<TaxiRecovery>();
        Rigidbody body = world.controller.PlayerObj!.GetComponent<Rigidbody>()!;
        world.host.StepFrames(2);
        body.position = new Vector3(x, y, z);
        body.velocity = Vector3.Zero;
        Assert.True(recovery.Recover());
        Assert.InRange(body.transform.position.Y, y - 2.5f, y + 2.5f);
    }

    [Fact]
    public void The_reset_button_fills_while_R_is_held_and_empties_when_let_go()
    {
        using var world = new PlayAreaWorld(level: 0);
        world.Place();
        TaxiRecovery recovery = world.host.CreateGameObject("Recovery").AddComponent<TaxiRecovery>();
        Image fill = world.host.FindObjectOfType<RecoveryHoldDisplay>()!.fill!;
        world.host.StepFrames(2);
        Assert.False(fill.enabled);

        world.host.input.FeedKey(KeyCode.R, true);
        world.host.StepSeconds(0.5f);
        Assert.True(fill.enabled);
        Assert.InRange(fill.fillAmount, 0.4f, 0.6f);
        world.host.input.FeedKey(KeyCode.R, false);
        world.host.StepFrames(1);
        Assert.False(fill.enabled);
        Assert.Equal(0, recovery.recoveries);
    }

    /// <summary>A moving car on a lane (not in a junction) with <paramref name="ahead"/> metres of it left before the lane ends.</summary>
    private static TrafficCar Pick(TrafficSpawner spawner, int skip, float ahead)
    {
        TrafficCar[] fit = [.. spawner.cars.Where(c => c.lane is { insideJunction: false } lane && c.distance > 8f && lane.length - c.distance > ahead)];
        Assert.True(fit.Length > 0, "no car to use");
        return fit[skip % fit.Length];
    }

    /// <summary>Puts the taxi on the car's lane a little behind it, moving at 25 m/s, and steps until it has hit (or half a second).</summary>
    private static void Ram(PlayAreaWorld world, Rigidbody body, TrafficCar car)
    {
        Lane lane = car.lane!;
        body.position = lane.PointAt(car.distance - 6.5f) + new Vector3(0f, 0.4f, 0f);
        body.rotation = CityBuilder.Facing(lane.direction);
        body.velocity = lane.direction * 25f;
        body.angularVelocity = Vector3.Zero;
        var contacts = body.GetComponent<TrafficCollisions>()!;
        int before = contacts.count;
        for (int f = 0; f < 30 && contacts.count == before; f++)
        {
            world.host.StepFrames(1);
        }
        world.host.StepFrames(5);
    }
}
