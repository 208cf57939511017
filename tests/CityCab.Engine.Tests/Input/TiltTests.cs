using System.Numerics;
using CityCab.Engine.Input;

namespace CityCab.Engine.Tests.Input;

public sealed class TiltTests
{
    [Theory]
    // mouse x in an 800 px wide window, range, expected tilt x
    [InlineData(400f, 1f, 0f)]
    [InlineData(600f, 1f, 0.5f)]
    [InlineData(0f, 1f, -1f)]
    [InlineData(800f, 1f, 1f)]
    [InlineData(1300f, 1f, 1f)]      // outside the window (a drag) stays at full tilt
    [InlineData(300f, 0.5f, -0.5f)]  // a smaller range reaches full tilt sooner
    [InlineData(100f, 0.5f, -1f)]
    public void The_mouse_tilts_by_its_distance_from_the_window_centre(float mouseX, float range, float expectedX)
    {
        using var rig = new InputHost(screenWidth: 800);
        rig.input.tiltByMouse = true;
        rig.input.tiltMouseRange = range;
        rig.input.FeedMousePosition(new Vector2(mouseX, 123f));
        rig.input.FeedMouseButton(MouseButton.Right, true);
        rig.Step();

        Vector3 a = rig.input.acceleration;
        Assert.Equal(expectedX, a.X, 5);
        // Still a 1 g reading, held upright: the rest of gravity is on -y.
        Assert.Equal(1f, a.Length(), 5);
        Assert.True(a.Y <= 0f);
    }

    [Fact]
    public void The_mouse_tilts_only_with_tilt_by_mouse_on_and_its_button_held()
    {
        using var rig = new InputHost(screenWidth: 800);
        rig.input.FeedMousePosition(new Vector2(790f, 10f));
        rig.input.FeedMouseButton(MouseButton.Right, true);
        rig.Step();
        Assert.Equal(new Vector3(0f, -1f, 0f), rig.input.acceleration);

        // Clicking the on-screen buttons (the left button, or no button at all) never tilts.
        rig.input.tiltByMouse = true;
        rig.input.FeedMouseButton(MouseButton.Right, false);
        rig.input.FeedMouseButton(MouseButton.Left, true);
        rig.Step();
        Assert.Equal(new Vector3(0f, -1f, 0f), rig.input.acceleration);

        rig.input.FeedMouseButton(MouseButton.Right, true);
        rig.Step();
        Assert.True(rig.input.acceleration.X > 0.9f);

        rig.input.FeedMouseButton(MouseButton.Right, false);
        rig.Step();
        Assert.Equal(0f, rig.input.acceleration.X);

        rig.input.tiltMouseButton = null;
        rig.Step();
        Assert.True(rig.input.acceleration.X > 0.9f);
    }

    [Fact]
    public void A_gamepad_axis_tilts_and_the_stronger_of_pad_and_mouse_wins()
    {
        using var rig = new InputHost(screenWidth: 800);
        rig.input.tiltByMouse = true;
        rig.input.FeedMousePosition(new Vector2(480f, 0f));           // 0.2 right
        rig.input.FeedMouseButton(MouseButton.Right, true);
        rig.input.FeedGamepadConnected(0, true);
        rig.input.FeedGamepadAxis(0, GamepadAxis.LeftX, -0.575f);     // -0.5 after the deadzone
        rig.Step();
        Assert.Equal(-0.5f, rig.input.acceleration.X, 4);

        rig.input.tiltGamepadAxis = GamepadAxis.RightX;
        rig.Step();
        Assert.Equal(0.2f, rig.input.acceleration.X, 4);
    }
}
