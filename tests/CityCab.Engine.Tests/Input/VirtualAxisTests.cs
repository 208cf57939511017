using CityCab.Engine.Input;

namespace CityCab.Engine.Tests.Input;

public sealed class VirtualAxisTests
{
    /// <summary>
    /// Plays a script of frames on "Horizontal" (R = right arrow held, L = A held, B = both,
    /// - = nothing) at 0.1 s a frame and returns the smoothed and raw value of each frame.
    /// </summary>
    private static (float[] smooth, float[] raw) Play(string script, bool snap = true)
    {
        using var rig = new InputHost(frameTime: 0.1f);
        rig.input.GetVirtualAxis(InputState.HorizontalAxis).snap = snap;
        var smooth = new float[script.Length];
        var raw = new float[script.Length];
        for (int i = 0; i < script.Length; i++)
        {
            rig.input.FeedKey(KeyCode.RightArrow, script[i] is 'R' or 'B');
            rig.input.FeedKey(KeyCode.A, script[i] is 'L' or 'B');
            rig.Step();
            smooth[i] = rig.input.GetAxis(InputState.HorizontalAxis);
            raw[i] = rig.input.GetAxisRaw(InputState.HorizontalAxis);
        }
        return (smooth, raw);
    }

    [Theory]
    // Sensitivity and gravity are 3 per second: 0.3 per 0.1 s frame, capped at full.
    [InlineData("RRRRR", true, new[] { 0.3f, 0.6f, 0.9f, 1f, 1f })]
    [InlineData("RRRR---", true, new[] { 0.3f, 0.6f, 0.9f, 1f, 0.7f, 0.4f, 0.1f })]
    [InlineData("RR----", true, new[] { 0.3f, 0.6f, 0.3f, 0f, 0f, 0f })]
    // Reversing snaps to 0 first, then moves; without snap it sweeps back through 0.
    [InlineData("RRLL", true, new[] { 0.3f, 0.6f, -0.3f, -0.6f })]
    [InlineData("RRLL", false, new[] { 0.3f, 0.6f, 0.3f, 0f })]
    // Both directions at once cancel out and the value falls back like a release.
    [InlineData("RRRB", true, new[] { 0.3f, 0.6f, 0.9f, 0.6f })]
    public void Keys_move_the_axis_smoothly_toward_their_direction(string script, bool snap, float[] expected)
    {
        (float[] smooth, _) = Play(script, snap);
        Assert.Equal(expected.Length, smooth.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.True(MathF.Abs(expected[i] - smooth[i]) < 1e-4f, $"frame {i}: expected {expected[i]}, got {smooth[i]}");
        }
    }

    [Fact]
    public void The_raw_axis_follows_the_keys_at_once()
    {
        (_, float[] raw) = Play("RR-LB");
        Assert.Equal([1f, 1f, 0f, -1f, 0f], raw);
    }

    [Fact]
    public void Smoothing_runs_in_real_time_so_a_paused_game_still_reads_the_keys()
    {
        using var rig = new InputHost(frameTime: 0.1f);
        rig.host.time.timeScale = 0f;
        rig.input.FeedKey(KeyCode.UpArrow, true);
        rig.Step(2);
        Assert.Equal(0.6f, rig.input.GetAxis(InputState.VerticalAxis), 4);
    }

    [Fact]
    public void The_left_stick_passes_through_and_wins_when_it_is_further_out_than_the_keys()
    {
        using var rig = new InputHost(frameTime: 0.1f);
        rig.input.FeedGamepadConnected(1, true);
        rig.input.FeedGamepadAxis(1, GamepadAxis.LeftX, -0.575f);   // -0.5 after the deadzone
        rig.input.FeedKey(KeyCode.D, true);
        rig.Step();
        // The keys have only reached 0.3; the stick's -0.5 is further out.
        Assert.Equal(-0.5f, rig.input.GetAxis(InputState.HorizontalAxis), 4);
        // Raw: the keys say 1, which is further out than the stick.
        Assert.Equal(1f, rig.input.GetAxisRaw(InputState.HorizontalAxis));
    }

    [Fact]
    public void Vertical_reads_the_stick_up_as_positive_and_the_triggers_as_throttle_minus_brake()
    {
        using var rig = new InputHost();
        rig.input.FeedGamepadConnected(0, true);
        rig.input.FeedGamepadAxis(0, GamepadAxis.LeftY, -1f);        // stick pushed up
        rig.Step();
        Assert.Equal(1f, rig.input.GetAxis(InputState.VerticalAxis));

        rig.input.FeedGamepadAxis(0, GamepadAxis.LeftY, 0f);
        rig.input.FeedGamepadAxis(0, GamepadAxis.RightTrigger, 0.3f);
        rig.input.FeedGamepadAxis(0, GamepadAxis.LeftTrigger, 1f);
        rig.Step();
        float brake = 1f - ((0.3f - 0.05f) / 0.95f);
        Assert.Equal(-brake, rig.input.GetAxis(InputState.VerticalAxis), 4);
    }

    [Fact]
    public void An_axis_can_be_driven_by_on_screen_arrow_buttons()
    {
        using var rig = new InputHost(frameTime: 0.1f);
        VirtualAxis steer = rig.input.DefineAxis("Steer");
        steer.negativeButton = rig.input.buttons.Get("Left");
        steer.positiveButton = rig.input.buttons.Get("Right");
        steer.sensitivity = 5f;

        rig.input.buttons.Get("Left").Press();
        rig.Step();
        Assert.Equal(-0.5f, rig.input.GetAxis("Steer"), 4);
        Assert.Equal(-1f, rig.input.GetAxisRaw("Steer"));
        Assert.Same(steer, rig.input.DefineAxis("Steer"));
    }

    [Fact]
    public void An_unknown_axis_name_fails_loudly()
    {
        using var rig = new InputHost();
        Assert.Throws<ArgumentException>(() => rig.input.GetAxis("horizontal"));
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.input.GetVirtualAxis(InputState.HorizontalAxis).gravity = -1f);
    }
}
