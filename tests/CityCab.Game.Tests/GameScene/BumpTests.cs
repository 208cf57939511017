using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Physics;
using CityCab.Game.Session;
using CityCab.Platform.Traffic;
using CityCab.Platform.Vehicles;

namespace CityCab.Game.Tests.GameScene;

/// <summary>
/// The taxi's body and its cabin are two colliders on one body: a traffic car that strikes both at
/// once is still one bump: one fine, one crash and one wear.
/// </summary>
[Collection(PlayAreaCollection.Name)]
public sealed class BumpTests
{
    [Fact]
    public void A_traffic_car_striking_body_and_cabin_at_once_is_fined_and_worn_once()
    {
        // A car coming in at 40 km/h, angled 30 degrees toward the taxi's rear, meets the side of the
        // body and the cabin above it in the same step.
        const float kmh = 40f, angle = -30f;
        using var world = new PlayAreaWorld(level: 1);
        (_, Rigidbody taxi, _, _) = world.PlaceOnEmptyLane();
        world.store.SetInt(SavedState.TotalMoney, 1000);
        world.host.StepSeconds(1f);
        HashSet<Collider> colliders = taxi.gameObject.AddComponent<TrafficCollisions>().touched;
        world.host.StepSeconds(0.5f);
        int money = world.store.GetInt(SavedState.TotalMoney);

        TrafficCar car = new TrafficCarFactory().Create(world.host);
        Quaternion facing = taxi.rotation * Quaternion.CreateFromYawPitchRoll(angle * MathF.PI / 180f, 0f, 0f);
        Vector3 travel = Vector3.Transform(-Vector3.UnitX, facing);
        car.transform.SetPositionAndRotation(taxi.position - travel * 3.5f + new Vector3(0f, 0.05f, 0f), facing);
        var ram = car.gameObject.AddComponent<Ram>();
        ram.velocity = travel * (kmh / 3.6f);
        car.gameObject.SetActive(true);
        world.host.StepSeconds(0.5f);
        ram.velocity = -ram.velocity;
        world.host.StepSeconds(0.5f);

        Assert.True(colliders.Count == 2, $"the car began collisions with {colliders.Count} of the taxi's colliders");
        Assert.Equal(money - PlayArea.CrashFine, world.store.GetInt(SavedState.TotalMoney));
        Assert.Equal(1, taxi.GetComponent<VehicleController>()!.crashCount);
        Assert.Equal(1f - CarDrive.CrashWear, world.controller.LifeBar!.fillAmount, 3);
    }

    /// <summary>
    /// Drives its kinematic body at a set velocity. It keeps its own place: between ticks the
    /// transform shows the interpolated pose, and stepping on from that would be slower.
    /// </summary>
    private sealed class Ram : Behaviour
    {
        public Vector3 velocity;
        private Vector3? _at;

        protected override void FixedUpdate()
        {
            Vector3 at = (_at ?? transform.position) + (velocity * Time.fixedDeltaTime);
            _at = at;
            GetComponent<Rigidbody>()!.MovePosition(at);
        }
    }
}
