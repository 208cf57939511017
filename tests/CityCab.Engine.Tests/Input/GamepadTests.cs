/*
 * Tests how raw gamepad readings become the stick, trigger and button values that a game reads.
 * Each test feeds connection, axis or button changes into the input state and then steps a frame,
 * because the fed values take effect when the frame begins. Sticks get one deadzone on the length
 * of the whole vector, triggers get their own and also act as buttons. The remaining tests cover
 * unplugging, several pads at once and readings that are not finite.
 */
using System.Numerics;
using CityCab.Engine.Input;

namespace CityCab.Engine.Tests.Input;

public sealed class GamepadTests
{
    /// <summary>
    /// The expected length is (length - 0.15) / 0.85, limited to 0..1, along the raw direction. For
    /// (0.12, 0.12) the length is about 0.1697, which rescales to about 0.0232, and each axis gets
    /// 0.7071 of that, or 0.0164.
    /// </summary>
    [Theory]
    // raw x, raw y, expected x, expected y (deadzone 0.15 unless the test sets another)
    [InlineData(0.10f, 0.00f, 0f, 0f)]                 // inside
    [InlineData(0.12f, 0.12f, 0.01639292f, 0.01639292f)] // round, not square: each axis is inside, the length (0.17) is not
    [InlineData(0.15f, 0.00f, 0f, 0f)]                 // exactly on the edge
    [InlineData(0.575f, 0.00f, 0.5f, 0f)]              // half way through the remaining travel
    [InlineData(0.00f, -1.00f, 0f, -1f)]               // full travel
    [InlineData(0.60f, 0.80f, 0.6f, 0.8f)]             // full length on a slant keeps its direction
    [InlineData(1.00f, 1.00f, 0.70710677f, 0.70710677f)] // a square gate's corner is capped at length 1
    [InlineData(0.30f, 0.40f, 0.24705882f, 0.32941177f)] // length 0.5 -> (0.5 - 0.15) / 0.85, same direction
    public void Sticks_use_a_round_deadzone_and_rescale_the_rest(float rawX, float rawY, float x, float y)
    {
        using var rig = new InputHost();
        rig.input.FeedGamepadConnected(0, true, "pad");
        rig.input.FeedGamepadAxis(0, GamepadAxis.LeftX, rawX);
        rig.input.FeedGamepadAxis(0, GamepadAxis.LeftY, rawY);
        rig.Step();

        Vector2 stick = rig.input.GetGamepad(0).leftStick;
        Assert.Equal(x, stick.X, 5);
        Assert.Equal(y, stick.Y, 5);
        // The raw reading skips the deadzone and the rescaling, so it has to match the fed value
        // in each row.
        Assert.Equal(rawX, rig.input.GetGamepad(0).GetAxisRaw(GamepadAxis.LeftX), 5);
    }

    [Fact]
    public void The_deadzone_is_configurable_and_guards_its_range()
    {
        using var rig = new InputHost();
        rig.input.stickDeadzone = 0.5f;
        rig.input.FeedGamepadConnected(0, true);
        rig.input.FeedGamepadAxis(0, GamepadAxis.RightX, 0.4f);
        rig.input.FeedGamepadAxis(0, GamepadAxis.RightY, 0.75f);
        rig.Step();
        // Length 0.85 -> (0.85 - 0.5) / (1 - 0.5) = 0.7, in the same direction.
        Vector2 stick = rig.input.GetGamepad(0).rightStick;
        Assert.Equal(0.7f, stick.Length(), 5);
        // X alone is inside the deadzone of 0.5, but the ratio of the axes must survive because
        // the cut applies to the length.
        Assert.Equal(0.4f / 0.75f, stick.X / stick.Y, 5);

        // A deadzone of 1 would leave no travel and make the divisor 1 - deadzone zero, so the
        // setter rejects it.
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.input.stickDeadzone = 1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.input.triggerDeadzone = -0.1f);
    }

    [Fact]
    public void Triggers_have_a_deadzone_at_rest_and_press_as_buttons_past_half_way()
    {
        using var rig = new InputHost();
        rig.input.FeedGamepadConnected(0, true);
        // Fetched once and read after each step, so the state object has to be updated in place.
        GamepadState pad = rig.input.GetGamepad(0);

        rig.input.FeedGamepadAxis(0, GamepadAxis.RightTrigger, 0.04f);
        rig.Step();
        Assert.Equal(0f, pad.rightTrigger);

        // With a trigger deadzone of 0.05 this gives (0.43 - 0.05) / 0.95 = 0.4, still below the
        // half-way point for a button press.
        rig.input.FeedGamepadAxis(0, GamepadAxis.RightTrigger, 0.43f);
        rig.Step();
        Assert.Equal(0.4f, pad.rightTrigger, 5);
        Assert.False(pad.GetButton(GamepadButton.RightTrigger));

        // (0.715 - 0.05) / 0.95 = 0.7, which is past half way and gives the press edge.
        rig.input.FeedGamepadAxis(0, GamepadAxis.RightTrigger, 0.715f);
        rig.Step();
        Assert.Equal(0.7f, pad.rightTrigger, 5);
        Assert.True(pad.GetButtonDown(GamepadButton.RightTrigger));

        // Rescales to about 0.16, low enough to let go of the button.
        rig.input.FeedGamepadAxis(0, GamepadAxis.RightTrigger, 0.2f);
        rig.Step();
        Assert.True(pad.GetButtonUp(GamepadButton.RightTrigger));
    }

    [Fact]
    public void Pads_are_separate_and_an_unplugged_pad_lets_go_of_everything()
    {
        using var rig = new InputHost();
        rig.input.FeedGamepadConnected(0, true, "first");
        rig.input.FeedGamepadConnected(2, true, "third");
        rig.input.FeedGamepadButton(2, GamepadButton.South, true);
        rig.input.FeedGamepadAxis(2, GamepadAxis.LeftX, 1f);
        rig.Step();

        Assert.True(rig.input.GetGamepad(2).GetButtonDown(GamepadButton.South));
        Assert.False(rig.input.GetGamepad(0).GetButton(GamepadButton.South));
        Assert.True(rig.input.GetGamepadButtonDown(GamepadButton.South));   // any pad
        Assert.Equal("third", rig.input.GetGamepad(2).name);
        Assert.False(rig.input.GetGamepad(1).connected);

        // No release is fed, so the button-up edge and the centred stick must come from the
        // disconnect alone.
        rig.input.FeedGamepadConnected(2, false);
        rig.Step();
        Assert.False(rig.input.GetGamepad(2).connected);
        Assert.True(rig.input.GetGamepad(2).GetButtonUp(GamepadButton.South));
        Assert.Equal(Vector2.Zero, rig.input.GetGamepad(2).leftStick);

        // Plugged back in, it does not come back holding the old button or stick.
        rig.input.FeedGamepadConnected(2, true);
        rig.Step();
        Assert.False(rig.input.GetGamepad(2).GetButton(GamepadButton.South));
        Assert.Equal(Vector2.Zero, rig.input.GetGamepad(2).leftStick);
        // Slots count from 0, so MaxGamepads is the first index past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.input.GetGamepad(InputState.MaxGamepads));
    }

    [Fact]
    public void A_non_finite_axis_reads_as_centred()
    {
        using var rig = new InputHost();
        rig.input.FeedGamepadConnected(0, true);
        // A NaN that reached the length calculation would spoil both axes, so it has to be
        // replaced before the deadzone step. Y then gives (0.9 - 0.15) / 0.85, about 0.88.
        rig.input.FeedGamepadAxis(0, GamepadAxis.LeftX, float.NaN);
        rig.input.FeedGamepadAxis(0, GamepadAxis.LeftY, 0.9f);
        rig.Step();
        Assert.Equal(0f, rig.input.GetGamepad(0).leftStick.X);
        Assert.True(rig.input.GetGamepad(0).leftStick.Y > 0.8f);
        Assert.True(float.IsFinite(rig.input.GetAxis(InputState.HorizontalAxis)));
    }
}
