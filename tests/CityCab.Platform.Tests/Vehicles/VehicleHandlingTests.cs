/*
 * Measures how the car stands, accelerates, brakes, turns and reports its speed, each test on a
 * VehicleRig of its own. The rig has already let the car settle for 1.5 s when a test begins, so
 * the figures start from a car at rest. A test drives either by feeding keys to the host's input
 * or by switching the player component off and writing the car's inputs itself, then steps frames
 * and reads the car and its body back.
 */
using System.Numerics;
using CityCab.Engine.Input;
using Xunit.Abstractions;

namespace CityCab.Platform.Tests.Vehicles;

/// <summary>The handling targets of the taxi, measured on a headless host at 60 frames a second.</summary>
public sealed class VehicleHandlingTests(ITestOutputHelper output)
{
    [Fact]
    public void Standing_car_does_not_drift_or_jitter_over_ten_seconds()
    {
        var rig = new VehicleRig();
        Vector3 start = rig.body.position;
        float maxSpeed = 0f;
        // 600 frames make the ten seconds. The peak speed is taken on each frame because a shake
        // that cancels itself out would leave no trace in the final drift.
        for (int i = 0; i < 600; i++)
        {
            rig.host.StepFrames(1);
            maxSpeed = MathF.Max(maxSpeed, rig.car.speed);
        }
        float drift = Vector3.Distance(start, rig.body.position);
        output.WriteLine($"drift {drift * 1000f:0.###} mm, max speed {maxSpeed:0.####} km/h, height {rig.body.position.Y:0.###}");
        Assert.True(drift < 0.01f, $"drifted {drift} m");
        Assert.True(maxSpeed < 0.05f, $"jittered at {maxSpeed} km/h");
        Assert.All(rig.car.wheels, w => Assert.True(w.isGrounded));
    }

    [Fact]
    public void Accelerates_brakes_and_tops_out_within_the_targets()
    {
        var rig = new VehicleRig();
        rig.host.input.FeedKey(KeyCode.UpArrow, true);
        // StepUntil gives up at its limit, so a car that never gets to 60 returns about 20 s and
        // fails the range instead of looping for ever.
        float zeroTo60 = rig.StepUntil(() => rig.car.speed >= 60f, 20f);
        output.WriteLine($"0-60 km/h: {zeroTo60:0.00} s");
        Assert.InRange(zeroTo60, 3f, 5f);

        rig.host.input.FeedKey(KeyCode.UpArrow, false);
        rig.host.input.FeedKey(KeyCode.Space, true);
        float stop = rig.StepUntil(() => rig.car.speed < 0.5f, 10f);
        output.WriteLine($"60-0 km/h: {stop:0.00} s");
        Assert.True(stop < 2.5f, $"took {stop} s to stop");
        rig.host.input.FeedKey(KeyCode.Space, false);

        rig.host.input.FeedKey(KeyCode.UpArrow, true);
        rig.host.StepSeconds(40f);
        float top = rig.car.speed;
        output.WriteLine($"top speed after 40 s: {top:0.0} km/h, gear {rig.car.gearLabel}, rpm {rig.car.engineRpm:0}");
        Assert.InRange(top, 110f, 140f);
        Assert.Equal("5", rig.car.gearLabel);
        // It stays on its wheels and straight.
        Assert.True(Vector3.Dot(rig.body.transform.up, Vector3.UnitY) > 0.99f);
    }

    [Fact]
    public void Makes_a_u_turn_in_one_go_at_low_speed()
    {
        var rig = new VehicleRig();
        rig.player.enabled = false;
        rig.car.gasInput = 0.3f;
        rig.StepUntil(() => rig.car.speed >= 10f, 10f);
        rig.car.gasInput = 0.15f;
        rig.car.steerInput = 1f;
        Vector3 start = rig.body.position;
        // The car starts out facing +z, so the street's width is the spread in x over the whole
        // turn. The turn ends when forward is within about 8 degrees of -z (cosine below -0.99).
        float minX = 0f, maxX = 0f;
        float turned = rig.StepUntil(() =>
        {
            Vector3 p = rig.body.position - start;
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            return Vector3.Dot(rig.body.transform.forward, Vector3.UnitZ) < -0.99f;
        }, 20f);
        float width = maxX - minX;
        output.WriteLine($"U-turn in {turned:0.0} s, across {width:0.00} m");
        Assert.True(turned < 20f, "did not come round");
        // A two-lane street with its parking lanes is about 10 m curb to curb; the car is 1.8 m wide.
        Assert.True(width + 1.8f < 10f, $"needs {width + 1.8f} m");
    }

    [Fact]
    public void Speed_reads_kilometres_per_hour_either_way()
    {
        var rig = new VehicleRig();
        Assert.True(rig.car.speed < 0.05f);
        // 10 m/s times 3.6 is 36 km/h. No frame is stepped, so both properties must follow the
        // body's velocity at once; at -5 m/s speed gives the magnitude, 18, and forwardSpeed keeps
        // the sign.
        rig.body.velocity = new Vector3(0, 0, 10f);
        Assert.Equal(36f, rig.car.speed, 3);
        Assert.Equal(36f, rig.car.forwardSpeed, 3);
        rig.body.velocity = new Vector3(0, 0, -5f);
        Assert.Equal(18f, rig.car.speed, 3);
        Assert.Equal(-18f, rig.car.forwardSpeed, 3);
    }
}
