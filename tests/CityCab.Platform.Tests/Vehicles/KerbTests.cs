using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Physics;
using CityCab.Platform.Vehicles;

namespace CityCab.Platform.Tests.Vehicles;

/// <summary>
/// A 0.15 m kerb across the lot (its face at z = 0): the car gets all four wheels up onto it at low
/// speed, from a standstill with the front wheels at the face or with only the rear ones left below,
/// straight on and at an angle.
/// </summary>
public sealed class KerbTests
{
    private const float KerbHeight = 0.15f;

    [Theory]
    // angle (degrees from straight at the face), gas, how far the axle named is short of the face, front axle (else rear)
    [InlineData(0f, 1f, 0.05f, true)]
    [InlineData(30f, 1f, 0.05f, true)]
    [InlineData(60f, 1f, 0.05f, true)]
    [InlineData(0f, 0.3f, 0.05f, true)]
    [InlineData(30f, 0.3f, 0.3f, true)]
    [InlineData(0f, 0.3f, 0.05f, false)]
    [InlineData(30f, 0.3f, 0.05f, false)]
    public void Climbs_a_kerb_from_a_standstill(float angle, float gas, float gap, bool frontAxle)
    {
        var rig = new VehicleRig(scene =>
        {
            GameObject kerb = scene.CreateGameObject("Kerb");
            kerb.tag = VehicleCrashRule.RoadTag;
            kerb.transform.position = new Vector3(0f, KerbHeight * 0.5f, 100f);
            kerb.transform.localScale = new Vector3(400f, KerbHeight, 200f);
            kerb.AddComponent<BoxCollider>();
        }, settle: false);
        VehicleController car = rig.car;
        Rigidbody body = rig.body;
        float yaw = angle * MathF.PI / 180f;
        body.rotation = Quaternion.CreateFromYawPitchRoll(yaw, 0f, 0f);
        // The leading wheel of the named axle stands gap short of the face.
        float axleZ = frontAxle ? 1.35f : -1.35f;
        float lead = (axleZ * MathF.Cos(yaw)) + (0.8f * MathF.Sin(yaw));
        body.position = new Vector3(0f, frontAxle ? 0.1f : 0.25f, -gap - lead);
        rig.player.enabled = false;
        rig.host.StepSeconds(1.5f);
        Assert.Equal(0f, car.speed, 1);

        car.gasInput = gas;
        float reach = car.suspensionDistance + car.wheelRadius;
        float t = rig.StepUntil(() => LowestWheel(car, body, reach) > KerbHeight - 0.02f, 8f);
        Assert.True(t < 8f, $"still below the kerb after 8 s: lowest wheel at {LowestWheel(car, body, reach):0.00} m, {car.speed:0.0} km/h");
    }

    /// <summary>The height of the lowest wheel's contact, or minus infinity while a wheel is in the air.</summary>
    private static float LowestWheel(VehicleController car, Rigidbody body, float reach)
    {
        Vector3 up = Vector3.Transform(Vector3.UnitY, body.rotation);
        float lowest = float.PositiveInfinity;
        foreach (VehicleWheel w in car.wheels)
        {
            if (!w.isGrounded)
            {
                return float.NegativeInfinity;
            }
            Vector3 contact = body.position + Vector3.Transform(w.localPosition, body.rotation) - (up * (reach - w.compression));
            lowest = MathF.Min(lowest, contact.Y);
        }
        return lowest;
    }
}
