/*
 * Drives the car through a rig, feeding keys, buttons or direct inputs and stepping the host, then
 * checks speed, gear and crash reports. Most tests step for a fixed time; those that need a
 * certain speed or place use StepUntil, which gives back the time taken and stops at its limit.
 * Semi-automatic gears are switched on where a test picks the gear itself. The crash rule is also
 * checked alone against a table, and the last test measures allocation on the stepping thread.
 */
using System.Numerics;
using CityCab.Engine.Audio.Synth;
using CityCab.Engine.Core;
using CityCab.Engine.Input;
using CityCab.Engine.Physics;
using CityCab.Platform.Vehicles;
using Xunit.Abstractions;

namespace CityCab.Platform.Tests.Vehicles;

/// <summary>The controls the game relies on: can-control, the gear routine, crash reporting, and no garbage while driving.</summary>
public sealed class VehicleControlTests(ITestOutputHelper output)
{
    [Fact]
    public void Cleared_can_control_ignores_keys_and_on_screen_pedals()
    {
        var rig = new VehicleRig();
        rig.car.canControl = false;
        rig.host.input.FeedKey(KeyCode.UpArrow, true);
        rig.host.input.buttons.Get(VehicleInputNames.Gas).Press();
        rig.host.input.FeedKey(KeyCode.RightArrow, true);
        // Both pedals and the steering key stay down for the whole test, so the car must drop them
        // while control is off and take them up again afterwards with no new press.
        rig.host.StepSeconds(2f);
        Assert.True(rig.car.speed < 0.1f, $"moved at {rig.car.speed} km/h");
        Assert.Equal(0f, rig.car.gasInput);
        Assert.Equal(0f, rig.car.steerInput);

        rig.car.canControl = true;
        rig.host.StepSeconds(1f);
        Assert.True(rig.car.speed > 5f, "the same input drives once control is back");
    }

    [Theory]
    [InlineData("steer")]
    [InlineData("gas")]
    [InlineData("brake")]
    public void A_key_held_from_the_first_frame_acts_in_the_first_tick(string what)
    {
        var rig = new VehicleRig();
        if (what == "brake")
        {
            // Braking needs a moving car. With the player component off, the gas is set straight
            // on the car to pass 30 km/h, and the component is switched on again so that the key
            // can act.
            rig.player.enabled = false;
            rig.car.gasInput = 1f;
            rig.StepUntil(() => rig.car.speed > 30f, 10f);
            rig.player.enabled = true;
        }
        // Both speeds are read before the key goes down, so the checks compare one tick with the
        // state just before it.
        float speedBefore = rig.car.speed;
        float forwardBefore = rig.car.forwardSpeed;
        rig.host.input.FeedKey(what switch { "steer" => KeyCode.RightArrow, "gas" => KeyCode.UpArrow, _ => KeyCode.Space }, true);
        rig.host.StepFrames(1);

        // The checks below hold for one physics tick only; a frame with none or several would make
        // their thresholds meaningless.
        Assert.Equal(1, rig.host.lastFixedSteps);
        switch (what)
        {
            case "steer":
                Assert.True(rig.car.steerInput > 0f);
                Assert.True(rig.car.steerAngle > 0f, $"the wheels still point at {rig.car.steerAngle}°");
                break;
            case "gas":
                Assert.True(rig.car.gasInput > 0f);
                Assert.True(rig.car.forwardSpeed - forwardBefore > 0.001f, $"no push: {forwardBefore} -> {rig.car.forwardSpeed} km/h");
                break;
            default:
                Assert.Equal(1f, rig.car.brakeInput);
                // Braking hard takes over half a km/h off in one tick; rolling on would take a hundredth.
                Assert.True(speedBefore - rig.car.speed > 0.3f, $"no braking: {speedBefore} -> {rig.car.speed} km/h");
                break;
        }
    }

    [Fact]
    public void Gear_routine_selects_reverse_and_forward_again()
    {
        var rig = new VehicleRig();
        rig.car.semiAutomaticGear = true;
        rig.car.ChangeGear(-1);
        // The change takes time: it is under way right after the call and must be over within 0.3
        // s.
        Assert.True(rig.car.changingGear);
        rig.host.StepSeconds(0.3f);
        Assert.False(rig.car.changingGear);
        Assert.Equal(-1, rig.car.currentGear);
        Assert.Equal("R", rig.car.gearLabel);

        // W is the gas, and in reverse gear it drives the car backwards, so forwardSpeed turns
        // negative while speed stays positive.
        rig.host.input.FeedKey(KeyCode.W, true);
        rig.host.StepSeconds(2f);
        Assert.True(rig.car.forwardSpeed < -5f, $"forward speed {rig.car.forwardSpeed}");
        Assert.True(rig.car.speed > 5f, "speed reads positive while reversing");
        Assert.True(rig.car.speed <= rig.car.maxReverseSpeed + 1f);

        // The routine is started directly here, not through ChangeGear. W is still held, so within
        // 3 s the car must stop rolling back and pass 5 km/h forwards.
        rig.car.StartCoroutine(rig.car.ChangingGear(0));
        rig.host.StepSeconds(3f);
        Assert.True(rig.car.currentGear >= 0);
        Assert.True(rig.car.forwardSpeed > 5f, $"forward speed {rig.car.forwardSpeed}");
    }

    /// <summary>
    /// The three creeping speeds must end in a standstill within 0.6 s; at 30 km/h the car may only
    /// coast, losing less than 5 km/h during the wait of up to a second.
    /// </summary>
    [Theory]
    [InlineData(2f, true)]
    [InlineData(6f, true)]
    [InlineData(11f, true)]
    [InlineData(30f, false)]
    public void Reverse_chosen_while_creeping_forward_stops_the_car_then_backs_it(float kmh, bool stopsAtOnce)
    {
        var rig = new VehicleRig();
        rig.car.semiAutomaticGear = true;
        rig.host.input.FeedKey(KeyCode.UpArrow, true);
        rig.StepUntil(() => rig.car.forwardSpeed >= kmh, 10f);
        rig.host.input.FeedKey(KeyCode.UpArrow, false);

        rig.car.ChangeGear(-1);
        // The limit of 1 s is longer than the 0.6 s allowed, so a car that never stops returns a
        // time that fails the check.
        float stop = rig.StepUntil(() => rig.car.speed < 0.2f, 1f);
        output.WriteLine($"{kmh} km/h: stands after {stop:0.00} s, {rig.car.forwardSpeed:0.0} km/h");
        if (!stopsAtOnce)
        {
            // A tap at speed does not slam the brakes on: the car coasts down first.
            Assert.True(rig.car.forwardSpeed > kmh - 5f, $"braked hard from {kmh} km/h to {rig.car.forwardSpeed}");
            return;
        }
        Assert.True(stop < 0.6f, $"rolled on for {stop} s at {rig.car.forwardSpeed} km/h");
        Assert.Equal(-1, rig.car.selectedGear);
        // Half a second with no pedal shows that the car stays put in reverse and that the
        // stopping phase has ended by itself.
        rig.host.StepSeconds(0.5f);
        Assert.True(rig.car.speed < 0.2f, "crept off again with no pedal");
        Assert.False(rig.car.stoppingForGear);

        rig.host.input.FeedKey(KeyCode.UpArrow, true);
        rig.host.StepSeconds(1f);
        Assert.True(rig.car.forwardSpeed < -3f, $"the gas did not back it: {rig.car.forwardSpeed} km/h");
    }

    [Fact]
    public void A_gear_change_shows_at_once_and_lands_even_when_the_car_is_switched_off_midway()
    {
        var rig = new VehicleRig();
        rig.car.semiAutomaticGear = true;
        rig.car.ChangeGear(-1);
        // The selected gear and its label change at once, while currentGear keeps the old value
        // until the change is done.
        Assert.Equal(-1, rig.car.selectedGear);
        Assert.Equal("R", rig.car.gearLabel);
        Assert.Equal(0, rig.car.currentGear);

        // Deactivating ends the car's timed sequences; the change must not leave the clutch open for good.
        rig.car.gameObject.SetActive(false);
        // No frame is stepped between the two calls, so the pending change must be finished by the
        // switching itself and not by passing time.
        rig.car.gameObject.SetActive(true);
        Assert.False(rig.car.changingGear);
        Assert.Equal(-1, rig.car.currentGear);
        // A second change shows that the interrupted one has left nothing behind that blocks the
        // next.
        rig.car.ChangeGear(0);
        rig.host.StepSeconds(0.3f);
        Assert.Equal(0, rig.car.currentGear);
        Assert.False(rig.car.changingGear);
    }

    [Fact]
    public void Neutral_gear_and_a_stopped_engine_drive_nothing()
    {
        var rig = new VehicleRig();
        // The gas is held through both halves: first neutral keeps the engine from driving the
        // wheels, then a gear is in but the engine is off.
        rig.car.neutralGear = true;
        rig.host.input.FeedKey(KeyCode.UpArrow, true);
        rig.host.StepSeconds(1f);
        Assert.True(rig.car.speed < 0.1f);
        Assert.Equal("N", rig.car.gearLabel);
        rig.car.neutralGear = false;
        rig.car.ToggleEngine();
        Assert.False(rig.car.engineRunning);
        rig.host.StepSeconds(1f);
        Assert.True(rig.car.speed < 0.1f);
    }

    /// <summary>
    /// The first two rows are crashes, and the second shows that a speed equal to the minimum
    /// counts. Every later row breaks one condition and leaves the others met, so a failure points
    /// at that condition.
    /// </summary>
    public static TheoryData<string, bool, int, float, float, bool, bool, bool> CrashCases => new()
    {
        // case, other is road, contacts, impact speed, minimum, has clips, hit collider on parent, crash
        { "a hard hit", false, 2, 8f, 5f, true, false, true },
        { "exactly the minimum", false, 1, 5f, 5f, true, false, true },
        { "a road", true, 2, 8f, 5f, true, false, false },
        { "no contact point", false, 0, 8f, 5f, true, false, false },
        { "too soft", false, 1, 4.99f, 5f, true, false, false },
        { "no crash clips", false, 1, 8f, 5f, false, false, false },
        { "the parent's collider was hit", false, 1, 8f, 5f, true, true, false },
    };

    [Theory]
    [MemberData(nameof(CrashCases))]
    public void Crash_rule_needs_every_condition(string name, bool road, int contacts, float speed, float minimum, bool clips, bool onParent, bool expected) =>
        Assert.True(expected == VehicleCrashRule.IsCrash(road, contacts, speed, minimum, clips, onParent), name);

    /// <summary>
    /// Only a wall that is not tagged as road, hit by a car with crash clips, counts; the other
    /// rows each take one of these away.
    /// </summary>
    [Theory]
    [InlineData("Wall", true, 1)]
    [InlineData("Road", true, 0)]
    [InlineData("Wall", false, 0)]
    public void Driving_into_a_wall_reports_a_crash_with_a_positional_sound(string wallTag, bool clips, int expectedCrashes)
    {
        var rig = new VehicleRig(scene =>
        {
            GameObject wall = scene.CreateGameObject("Wall");
            wall.tag = wallTag;
            // The wall is 1 m thick, so its near face stands at z = 24.5. The gas is released past
            // z = 18 and the car rolls into it.
            wall.transform.position = new Vector3(0, 1.5f, 25f);
            wall.transform.localScale = new Vector3(10, 3, 1);
            wall.AddComponent<BoxCollider>();
        });
        var listener = rig.car.gameObject.AddComponent<CrashCounter>();
        rig.car.crashClips = clips ? [.. SynthClips.crashThuds] : null;
        rig.car.minimumCollisionForce = 3f;
        rig.host.input.FeedKey(KeyCode.UpArrow, true);
        rig.StepUntil(() => rig.body.position.Z > 18f, 10f);
        rig.host.input.FeedKey(KeyCode.UpArrow, false);
        rig.host.StepSeconds(0.5f);

        // The count is exact, so one impact reported twice fails as well.
        Assert.Equal(expectedCrashes, listener.count);
        Transform? sound = rig.car.transform.Find("Crash Sound");
        if (expectedCrashes > 0)
        {
            var source = sound?.GetComponent<CityCab.Engine.Audio.AudioSource>();
            Assert.NotNull(source);
            Assert.Equal(5f, source.minDistance);
            Assert.Equal(20f, source.maxDistance);
            Assert.Equal(1f, source.spatialBlend);
            // The sound's object goes once the clip is over.
            rig.host.StepSeconds(3f);
            Assert.Null(rig.car.transform.Find("Crash Sound"));
        }
        else
        {
            Assert.Null(sound);
        }
    }

    [Fact]
    public void Steady_driving_allocates_nothing()
    {
        var rig = new VehicleRig();
        rig.car.engineSound = true;
        rig.host.input.FeedKey(KeyCode.UpArrow, true);
        rig.host.input.FeedKey(KeyCode.D, true);
        // Twenty seconds of driving first let one-time allocations and the early gear changes
        // happen before counting starts.
        rig.host.StepSeconds(20f);
        // This counter covers the current thread only, so work that the host does on other threads
        // would not show.
        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.host.StepFrames(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"allocated {allocated} bytes over 300 frames at {rig.car.speed:0} km/h in gear {rig.car.gearLabel}");
        Assert.Equal(0, allocated);

        // Slowing down and speeding up again shifts down and up through the gears, also for free.
        int lowest = rig.car.currentGear;
        int highest = rig.car.currentGear;
        // The baseline is taken afresh because the output line above builds a string, which
        // allocates.
        before = GC.GetAllocatedBytesForCurrentThread();
        rig.host.input.FeedKey(KeyCode.UpArrow, false);
        for (int frame = 0; frame < 240; frame++)
        {
            // The brake is pressed only above 12 km/h, so the car slows enough to shift down
            // without being held at a stop.
            rig.host.input.FeedKey(KeyCode.Space, rig.car.speed > 12f);
            rig.host.StepFrames(1);
            lowest = Math.Min(lowest, rig.car.currentGear);
        }
        rig.host.input.FeedKey(KeyCode.Space, false);
        rig.host.input.FeedKey(KeyCode.UpArrow, true);
        for (int frame = 0; frame < 600; frame++)
        {
            rig.host.StepFrames(1);
            highest = Math.Max(highest, rig.car.currentGear);
        }
        // Read before the next output line, so that its string is not counted.
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"shifting: gears {lowest}..{highest}, allocated {allocated} bytes");
        // Without a shift the zero below would prove nothing about gear changes.
        Assert.True(highest > lowest, $"no shift: gears {lowest}..{highest}");
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Sits on the car's own object and counts the calls the car makes to its crash listeners.
    /// </summary>
    private sealed class CrashCounter : Behaviour, IVehicleCrashListener
    {
        public int count;

        public void LowLife() => count++;
    }
}
