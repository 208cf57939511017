using System.Numerics;
using CityCab.Engine.Input;
using CityCab.Platform.Vehicles;
using Xunit.Abstractions;

namespace CityCab.Platform.Tests.Vehicles;

/// <summary>
/// Steering by keys and on-screen arrows as a desktop driving game does it: the lock comes in over
/// a short ramp, the wheels come back to straight faster than that once the key is up, and the
/// lock narrows with speed so that a held key at town speed is a turn the tyres can hold, while at
/// walking pace the taxi still turns round in one go in a two-lane street.
/// </summary>
public sealed class SteeringFeelTests(ITestOutputHelper output)
{
    private const float Gravity = 9.81f;

    [Theory]
    [InlineData("key")]
    [InlineData("arrow")]
    public void Lock_ramps_in_and_the_wheels_are_straight_soon_after_release(string how)
    {
        var rig = new VehicleRig();
        float lockDeg = rig.car.maxSteerAngle;

        Steer(rig, how, true);
        rig.host.StepFrames(3);
        float early = rig.car.steerAngle;
        float toFull = rig.StepUntil(() => rig.car.steerAngle >= lockDeg - 0.5f, 2f);
        output.WriteLine($"{how}: {early:0.0}° after 3 frames, full lock {lockDeg}° after {toFull + 0.05f:0.00} s");
        Assert.True(early > 0f && early < lockDeg * 0.5f, $"the lock did not ramp in: {early}° after 3 frames");
        Assert.True(toFull < 0.5f, $"full lock took {toFull} s");
        rig.host.StepSeconds(0.5f);

        Steer(rig, how, false);
        float back = rig.StepUntil(() => MathF.Abs(rig.car.steerAngle) < 1f, 2f);
        output.WriteLine($"{how}: straight {back:0.000} s after release");
        Assert.True(back <= 0.15f, $"the wheels took {back} s to come straight");
        Assert.True(back < toFull, "the wheels come back no faster than they go out");
        rig.host.StepSeconds(0.3f);
        Assert.Equal(0f, rig.car.steerAngle);
    }

    [Fact]
    public void Reversing_the_key_swings_through_straight_without_a_pause()
    {
        var rig = new VehicleRig();
        rig.host.input.FeedKey(KeyCode.RightArrow, true);
        rig.host.StepSeconds(0.6f);
        rig.host.input.FeedKey(KeyCode.RightArrow, false);
        rig.host.input.FeedKey(KeyCode.LeftArrow, true);
        float across = rig.StepUntil(() => rig.car.steerAngle <= -rig.car.maxSteerAngle + 0.5f, 2f);
        output.WriteLine($"right to left lock in {across:0.00} s");
        Assert.True(across < 0.6f, $"took {across} s from lock to lock");
    }

    [Theory]
    [InlineData(40f)]
    [InlineData(60f)]
    [InlineData(90f)]
    public void A_held_key_at_speed_is_a_turn_the_tyres_hold(float kmh)
    {
        var rig = new VehicleRig();
        rig.host.input.FeedKey(KeyCode.UpArrow, true);
        rig.StepUntil(() => rig.car.speed >= kmh, 30f);
        rig.host.input.FeedKey(KeyCode.UpArrow, false);

        rig.host.input.FeedKey(KeyCode.RightArrow, true);
        float maxSlip = 0f, maxLateral = 0f, lateralAtEnd = 0f, maxTilt = 0f;
        for (int f = 0; f < 150; f++)
        {
            rig.host.StepFrames(1);
            Vector3 v = rig.body.velocity with { Y = 0f };
            // The tail steps out when the rear axle moves sideways; the middle of the car always
            // does a little in a turn, the rear axle should not.
            Vector3 rear = rig.body.GetPointVelocity(rig.body.transform.TransformPoint(new Vector3(0f, 0.3f, -1.35f))) with { Y = 0f };
            Vector3 fwd = rig.body.transform.forward with { Y = 0f };
            if (rear.Length() > 1f)
            {
                float slip = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(rear), Vector3.Normalize(fwd)), -1f, 1f)) * (180f / MathF.PI);
                maxSlip = MathF.Max(maxSlip, slip);
            }
            lateralAtEnd = v.Length() * MathF.Abs(rig.body.angularVelocity.Y);
            maxLateral = MathF.Max(maxLateral, lateralAtEnd);
            maxTilt = MathF.Max(maxTilt, 1f - Vector3.Dot(rig.body.transform.up, Vector3.UnitY));
        }
        float grip = rig.car.tyreGrip * Gravity;
        output.WriteLine($"{kmh} km/h: lock {rig.car.SteerLock(kmh):0.0}°, lateral up to {maxLateral:0.0} m/s² (grip {grip:0.0}), rear slip up to {maxSlip:0.0}°, now {rig.car.speed:0} km/h");
        Assert.True(maxSlip < 3f, $"the tail stepped out {maxSlip}° at {kmh} km/h");
        Assert.True(maxLateral < grip, $"asked {maxLateral} m/s² of tyres that hold {grip}");
        Assert.True(lateralAtEnd > 0.5f * grip, $"hardly turns at {kmh} km/h: {lateralAtEnd} m/s²");
        Assert.True(maxTilt < 0.05f, "the car leaned over");
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(10f)]
    public void At_walking_pace_full_lock_turns_round_inside_a_two_lane_street(float kmh)
    {
        var rig = new VehicleRig();
        rig.player.enabled = false;
        rig.car.steerInput = 1f;
        float minX = float.MaxValue, maxX = float.MinValue;
        float turned = rig.StepUntil(() =>
        {
            // A foot on the gas that holds the pace.
            rig.car.gasInput = rig.car.speed < kmh ? 0.25f : 0f;
            // The body's corners: the outer front one sweeps widest.
            for (int i = 0; i < 4; i++)
            {
                float x = rig.body.transform.TransformPoint(new Vector3(i % 2 == 0 ? -0.9f : 0.9f, 0f, i < 2 ? 2.15f : -2.15f)).X;
                minX = MathF.Min(minX, x);
                maxX = MathF.Max(maxX, x);
            }
            return Vector3.Dot(rig.body.transform.forward, Vector3.UnitZ) < -0.99f;
        }, 30f);
        float swept = maxX - minX;
        output.WriteLine($"{kmh} km/h: round in {turned:0.0} s, swept {swept:0.00} m");
        Assert.True(turned < 30f, "did not come round");
        // A two-lane street in town is 10 m kerb to kerb.
        Assert.True(swept < 10f, $"needs {swept} m");
    }

    private static void Steer(VehicleRig rig, string how, bool down)
    {
        if (how == "key")
        {
            rig.host.input.FeedKey(KeyCode.RightArrow, down);
        }
        else if (down)
        {
            rig.host.input.buttons.Get(VehicleInputNames.SteerRight).Press();
        }
        else
        {
            rig.host.input.buttons.Get(VehicleInputNames.SteerRight).Release();
        }
    }
}
