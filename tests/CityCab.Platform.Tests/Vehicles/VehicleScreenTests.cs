/*
 * Checks what the player sees and touches while driving: the dashboard, the follow camera and the
 * on-screen controls. Each test builds a VehicleRig, adds the component under test to its host,
 * feeds keys, pointer or pad input, steps frames and reads the result from the components. Tests
 * that need only the controls use BuildButtons, while those about hints and layout take the whole
 * display from VehicleHud.Build. The scene controller and the AI driver are replaced by two small
 * nested classes. Input and property changes reach the components through stepped frames, so the
 * steps between a change and its assertion matter.
 */
using System.Numerics;
using CityCab.Engine.Audio;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Engine.Input;
using CityCab.Engine.Physics;
using CityCab.Engine.Rendering;
using CityCab.Engine.UI;
using CityCab.Platform.Vehicles;

namespace CityCab.Platform.Tests.Vehicles;

/// <summary>The dashboard's fuel needle and engine button, the follow camera's framing, and the on-screen controls' controller choice and release.</summary>
public sealed class VehicleScreenTests
{
    /// <summary>
    /// The rows lie on one line, z = -(80 + fuel / 3): an empty tank gives -80, 100 gives -113.33
    /// and a full 360 gives -200.
    /// </summary>
    [Theory]
    [InlineData(360f, -200f)]
    [InlineData(100f, -113.3333f)]
    [InlineData(0f, -80f)]
    public void Fuel_needle_turns_by_the_fuel(float fuel, float expectedZ)
    {
        var rig = new VehicleRig(settle: false);
        var scene = rig.car.gameObject.AddComponent<FakeSceneController>();
        scene.fuelLeft = fuel;
        Canvas canvas = UiObject.Create<Canvas>(rig.host, "Canvas");
        RectTransform needle = UiObject.Create(rig.host, "Needle", canvas.transform);
        var dash = canvas.gameObject.AddComponent<VehicleDashboard>();
        dash.sceneController = scene;
        dash.fuelNeedle = needle;
        rig.host.StepFrames(2);

        // FuelNeedleAngle gives the positive angle; the needle is turned by its negative about z.
        Assert.Equal(-expectedZ, VehicleDashboard.FuelNeedleAngle(fuel), 3);
        Quaternion expected = EulerAngles.ToQuaternion(0f, 0f, expectedZ);
        // A quaternion and its negative are the same rotation, so the dot product is compared by
        // magnitude; 1 means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, needle.localRotation)) > 0.99999f, $"rotation {needle.localEulerAngles}");
    }

    /// <summary>
    /// Distance and height grow by the same factor. Landscape and square screens keep 6.5 and 2.6
    /// m, 720 x 1280 takes both about 1.47 times as far, and 300 x 1200 exactly twice.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 6.5f, 2.6f)]
    [InlineData(1000, 1000, 6.5f, 2.6f)]
    [InlineData(720, 1280, 9.53f, 3.81f)]
    [InlineData(300, 1200, 13f, 5.2f)]
    public void Follow_camera_pulls_back_on_a_tall_screen(int width, int height, float distance, float above)
    {
        var rig = new VehicleRig(settle: false);
        rig.host.screen.Set(width, height, 96f);
        GameObject eye = rig.host.CreateGameObject("Eye");
        var follow = eye.AddComponent<VehicleCamera>();
        follow.SetPlayerCar(rig.car.gameObject);
        rig.host.StepFrames(1);

        // One frame is enough for the camera to stand at its full distance, with no easing in from
        // where the object was created.
        Vector3 offset = eye.transform.position - rig.car.transform.position;
        Assert.Equal(distance, new Vector2(offset.X, offset.Z).Length(), 1);
        Assert.Equal(above, offset.Y, 1);
    }

    [Fact]
    public void Follow_camera_pulls_in_before_a_wall_at_once_ignores_moving_bodies_and_eases_back_out()
    {
        GameObject? wall = null;
        GameObject? crate = null;
        var rig = new VehicleRig(scene =>
        {
            // A wall across the way 4 m behind the car (which faces +z), and a loose crate floating 3 m behind.
            wall = scene.CreateGameObject("Wall");
            wall.transform.position = new Vector3(0, 2f, -4f);
            wall.transform.localScale = new Vector3(20f, 4f, 0.4f);
            wall.AddComponent<BoxCollider>();
            crate = scene.CreateGameObject("Crate");
            crate.transform.position = new Vector3(0, 2.2f, -3f);
            crate.AddComponent<BoxCollider>();
            // Without gravity the crate keeps its place in the camera's way. Its rigidbody is not
            // kinematic, which is what should make the camera ignore it.
            crate.AddComponent<Rigidbody>().useGravity = false;
        }, settle: false);
        rig.host.screen.Set(1280, 720, 96f);
        GameObject eye = rig.host.CreateGameObject("Eye");
        eye.AddComponent<Camera>();
        var follow = eye.AddComponent<VehicleCamera>();
        follow.SetPlayerCar(rig.car.gameObject);

        // World z serves as the distance behind because the car faces +z and is not driven in this
        // test.
        float Behind() => rig.car.transform.position.Z - eye.transform.position.Z;
        rig.host.StepFrames(1);
        Assert.True(follow.pulledIn);
        // The wall's near face is at 4 - 0.2 = 3.8 m, and the camera must keep a further 0.3 m off
        // it, so it stands less than 3.5 m behind. The crate's near face is at 2.5 m, so a camera
        // stopped by the crate would fail the next check.
        Assert.True(Behind() < 4f - 0.2f - 0.3f, $"the camera is {Behind():0.00} m behind, the wall's face at 3.8 m");
        Assert.True(Behind() > 2.5f, $"the crate pulled the camera in to {Behind():0.00} m");

        rig.host.Destroy(wall!);
        rig.host.StepFrames(2);
        float first = Behind();
        // Two frames after the wall has gone, the camera must still be well short of its 6.5 m: it
        // pulls in at once but goes back out gradually.
        Assert.True(first < 5f, $"the camera jumped straight back to {first:0.00} m");
        rig.host.StepSeconds(3f);
        Assert.False(follow.pulledIn);
        Assert.Equal(follow.tpsDistance, new Vector2(eye.transform.position.X - rig.car.transform.position.X, Behind()).Length(), 1);

        // A traffic car (kinematic) stopping right behind hides the car as a wall would.
        GameObject traffic = rig.host.CreateGameObject("Traffic Car");
        // The box is 4 m long and centred 4.5 m back, so it covers 2.5 to 6.5 m behind the car,
        // right up to the camera's usual place.
        traffic.transform.position = rig.car.transform.position + new Vector3(0, 1.5f, -4.5f);
        traffic.transform.localScale = new Vector3(2f, 1.6f, 4f);
        traffic.AddComponent<BoxCollider>();
        traffic.AddComponent<Rigidbody>().isKinematic = true;
        rig.host.StepFrames(3);
        // In the box's own space the scale is divided out, so a point is inside when all three
        // coordinates are within 0.5 of the centre.
        Vector3 inTraffic = traffic.transform.InverseTransformPoint(eye.transform.position);
        Assert.False(MathF.Abs(inTraffic.X) < 0.5f && MathF.Abs(inTraffic.Y) < 0.5f && MathF.Abs(inTraffic.Z) < 0.5f, "the camera is inside the car behind");
        Vector3 look = rig.car.transform.position + new Vector3(0f, follow.lookAtHeight, 0f);
        // The ray runs from the point the camera looks at to the camera and skips the player's
        // car, so a hit means that something stands between them.
        Assert.False(rig.host.physics.Raycast(look, Vector3.Normalize(eye.transform.position - look), out _, Vector3.Distance(look, eye.transform.position),
            new RaycastFilter { ignore = rig.body }), "the car behind hides the car");
    }

    [Theory]
    [InlineData("car", 0f)]
    [InlineData("wall", 0f)]
    [InlineData("car", 4.5f)]
    public void Backing_into_something_never_puts_the_camera_in_or_on_the_car(string what, float ceiling)
    {
        // The car backs at walking pace into a traffic car (kinematic) or a wall 3 m behind its tail,
        // optionally under a deck (an overpass) 4.5 m up.
        var rig = new VehicleRig(scene =>
        {
            GameObject block = scene.CreateGameObject(what);
            // The near faces lie at z = -5.1 for the car and -5.2 for the wall. With the taxi's
            // tail at -2.15, both leave about 3 m to back through.
            block.transform.position = what == "car" ? new Vector3(0, 0.8f, -7.2f) : new Vector3(0, 2f, -5.5f);
            block.transform.localScale = what == "car" ? new Vector3(1.9f, 1.6f, 4.2f) : new Vector3(20f, 4f, 0.6f);
            block.AddComponent<BoxCollider>();
            if (what == "car")
            {
                block.AddComponent<Rigidbody>().isKinematic = true;
            }
            if (ceiling > 0f)
            {
                GameObject deck = scene.CreateGameObject("Deck");
                // The deck is 1 m thick, so its centre goes half a metre above the ceiling height
                // to put its underside exactly there.
                deck.transform.position = new Vector3(0, ceiling + 0.5f, 0f);
                deck.transform.localScale = new Vector3(30f, 1f, 30f);
                deck.AddComponent<BoxCollider>();
            }
        });
        rig.host.screen.Set(1280, 720, 96f);
        GameObject eye = rig.host.CreateGameObject("Eye");
        eye.AddComponent<Camera>();
        var follow = eye.AddComponent<VehicleCamera>();
        follow.SetPlayerCar(rig.car.gameObject);
        // With the gears in the player's hands, reverse stays chosen and the gas key drives the
        // car backwards.
        rig.car.semiAutomaticGear = true;
        rig.car.ChangeGear(-1);
        rig.host.StepSeconds(0.5f);

        rig.host.input.FeedKey(KeyCode.UpArrow, true);
        float closest = float.MaxValue, highest = 0f;
        // The 300 frames are 5 s, long enough to back up to the obstacle and push against it. The
        // clearance is tested on each one because a brief dip into the car would not show at the
        // end.
        for (int f = 0; f < 300; f++)
        {
            rig.host.StepFrames(1);
            // The car's box (1.8 x 0.8 x 4.3 about 0.8 up): how far outside it the camera stands.
            Vector3 local = rig.car.transform.InverseTransformPoint(eye.transform.position) - new Vector3(0f, 0.8f, 0f);
            // Subtracting the half extents and clamping at zero leaves the distance to the box's
            // surface. A camera at local (0, 1.4, -2.65) is 1.0 m above and 0.5 m behind, so 1.12
            // m away; inside the box the result is 0.
            Vector3 outside = Vector3.Max(Vector3.Abs(local) - new Vector3(0.9f, 0.4f, 2.15f), Vector3.Zero);
            closest = MathF.Min(closest, outside.Length());
            highest = MathF.Max(highest, follow.rise);
            Assert.True(outside.Length() > follow.carClearance - 0.05f, $"frame {f}: the camera is {outside.Length():0.00} m from the car's body");
            if (ceiling > 0f)
            {
                Assert.True(eye.transform.position.Y < ceiling, $"frame {f}: the camera rose into the deck");
            }
        }
        float behind = -rig.car.transform.InverseTransformPoint(eye.transform.position).Z;
        // These checks prove that the run tested what it should: the car has been brought to a
        // stop by the obstacle, and the camera had to rise to keep its distance.
        Assert.True(rig.car.forwardSpeed > -0.5f, "the car never reached what is behind it");
        Assert.True(highest > 0f, "the camera never had to rise");
        Assert.True(behind > 0f, $"the camera swung ahead of the car ({behind:0.00} m)");
    }

    [Fact]
    public void Gauges_rest_while_the_car_is_AI_driven_and_the_engine_button_toggles_the_players_car()
    {
        var rig = new VehicleRig(settle: false);
        var scene = rig.car.gameObject.AddComponent<FakeSceneController>();
        scene.fuelLeft = 360f;
        Canvas canvas = UiObject.Create<Canvas>(rig.host, "Canvas");
        RectTransform needle = UiObject.Create(rig.host, "Needle", canvas.transform);
        var dash = canvas.gameObject.AddComponent<VehicleDashboard>();
        dash.sceneController = scene;
        dash.fuelNeedle = needle;
        // Code drives it, and the player cannot.
        rig.player.enabled = false;
        // The driver attaches itself when enabled. With the player's component off, that makes the
        // car AI driven.
        rig.car.gameObject.AddComponent<StandingDriver>();
        Assert.True(rig.car.aiDriven);
        rig.host.StepFrames(2);
        // The tank is full, which would turn the needle to -200 degrees, so an unturned needle
        // shows that the gauge is at rest.
        Assert.Equal(Quaternion.Identity, needle.localRotation);

        // Enabling the player's component is enough to end AI driving, although the other driver
        // is still attached.
        rig.player.enabled = true;
        Assert.False(rig.car.aiDriven);
        Assert.True(rig.car.engineRunning);
        // The first click both calls StartGame on the scene controller and stops the running
        // engine; the second starts the engine again.
        dash.EngineStartClick();
        Assert.Equal(1, scene.startGames);
        Assert.False(rig.car.engineRunning);
        dash.EngineStartClick();
        Assert.True(rig.car.engineRunning);
    }

    /// <summary>
    /// 0 picks the wheel, 1 the arrow buttons and 2 the tilt. Any other number, here 3 and -1,
    /// leaves both flags as they were.
    /// </summary>
    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, false, false)]
    [InlineData(2, false, true)]
    [InlineData(3, true, true)]
    [InlineData(-1, true, true)]
    public void ChangeController_picks_the_steering_and_resets_pause(int no, bool wheel, bool tilt)
    {
        var rig = new VehicleRig(settle: false);
        var scene = rig.car.gameObject.AddComponent<FakeSceneController>();
        VehicleMobileButtons buttons = BuildButtons(rig.host);
        // Both flags start out true, a pair that none of the three choices produces, so the rows
        // for unknown numbers can tell "left alone" from "set".
        buttons.useSteeringWheel = true;
        buttons.useAccelerometer = true;
        // Zero time scale and volume imitate a paused game; choosing a controller must bring both
        // back to 1.
        rig.host.time.timeScale = 0f;
        rig.host.audio.volume = 0f;

        buttons.ChangeController(no);

        Assert.Equal(1, scene.pauseHidden);
        Assert.Equal(1f, rig.host.time.timeScale);
        Assert.Equal(1f, rig.host.audio.volume);
        Assert.Equal(wheel, buttons.useSteeringWheel);
        Assert.Equal(tilt, buttons.useAccelerometer);
        // The arrow buttons show only when neither the wheel nor the tilt is in use.
        bool arrows = !wheel && !tilt;
        Assert.Equal(arrows, buttons.leftButton!.gameObject.activeSelf);
        Assert.Equal(wheel, buttons.steeringWheel!.gameObject.activeSelf);
    }

    [Fact]
    public void Release_all_lets_go_of_every_held_on_screen_input()
    {
        var rig = new VehicleRig();
        VehicleMobileButtons buttons = BuildButtons(rig.host);
        buttons.ChangeController(1);
        // The handlers are called directly, so no pointer position or hit test is involved and
        // both buttons stay held until they are released.
        buttons.gasButton!.OnPointerDown(null!);
        buttons.leftButton!.OnPointerDown(null!);
        rig.host.StepSeconds(1f);
        Assert.True(rig.host.input.GetButton(VehicleInputNames.Gas));
        Assert.True(rig.car.speed > 1f);
        Assert.True(rig.car.steerInput < -0.9f);

        // A press not yet seen by a frame goes too.
        rig.host.input.buttons.Get(VehicleInputNames.Brake).Press();
        buttons.ReleaseAll();
        // The gas is gone from the input and from the car after a single frame, whereas the
        // steering needs the few more frames stepped below.
        rig.host.StepFrames(1);
        Assert.False(rig.host.input.GetButton(VehicleInputNames.Gas));
        Assert.False(rig.host.input.GetButton(VehicleInputNames.Brake));
        Assert.False(rig.host.input.GetButton(VehicleInputNames.SteerLeft));
        Assert.False(buttons.gasButton.isHeld);
        Assert.Equal(0f, rig.car.gasInput);
        // The steer comes back to straight over its short return ramp.
        rig.host.StepSeconds(0.1f);
        Assert.Equal(0f, rig.car.steerInput);
    }

    [Fact]
    public void Wheel_mode_steers_by_the_wheel_and_tilt_mode_by_the_tilt()
    {
        var rig = new VehicleRig();
        VehicleMobileButtons buttons = BuildButtons(rig.host);
        buttons.ChangeController(2);
        rig.host.input.FeedGamepadConnected(0, true, "pad");
        // In tilt mode the pad's left stick moves the analog steer. The result must be greater
        // than the 0.3 fed in, so the tilt is amplified and not passed on as it is.
        rig.host.input.FeedGamepadAxis(0, Engine.Input.GamepadAxis.LeftX, 0.3f);
        rig.host.StepFrames(2);
        Assert.True(buttons.analogSteer > 0.3f, $"tilt steer {buttons.analogSteer}");

        buttons.ChangeController(0);
        rig.host.input.FeedGamepadAxis(0, Engine.Input.GamepadAxis.LeftX, 0f);
        rig.host.StepFrames(2);
        Assert.Equal(0f, buttons.analogSteer);
    }

    [Fact]
    public void The_engine_button_shows_on_and_off_and_a_stopped_engine_explains_itself_on_the_gas()
    {
        var rig = new VehicleRig();
        (VehicleDashboard dash, _) = VehicleHud.Build(rig.host, null);
        rig.host.StepFrames(2);
        Assert.Equal(VehicleDashboard.EngineOnText, dash.engineText!.text);
        Assert.Equal(VehicleDashboard.engineOnColor, dash.engineImage!.color);
        Assert.False(dash.engineHint!.activeSelf);

        // From here the engine is off, but that alone must not raise the hint; it takes the gas
        // key as well.
        dash.engineButton!.Press();
        rig.host.StepFrames(2);
        Assert.False(rig.car.engineRunning);
        Assert.Equal(VehicleDashboard.EngineOffText, dash.engineText.text);
        Assert.Equal(VehicleDashboard.engineOffColor, dash.engineImage.color);
        Assert.False(dash.engineHint.activeSelf, "the hint comes up only when the player asks the engine to drive");

        rig.host.input.FeedKey(KeyCode.W, true);
        rig.host.StepSeconds(0.5f);
        Assert.True(dash.engineHint.activeSelf);
        Assert.True(rig.car.speed < 0.5f);
        rig.host.input.FeedKey(KeyCode.W, false);
        // The hint outlives the key: it is still up 1 s after the release and gone after 3 s.
        rig.host.StepSeconds(1f);
        Assert.True(dash.engineHint.activeSelf, "the hint stays long enough to be read");
        rig.host.StepSeconds(2f);
        Assert.False(dash.engineHint.activeSelf);

        // The gas brings the hint up again and stays held while the engine starts, so it is the
        // start that hides the hint, not a released key.
        rig.host.input.FeedKey(KeyCode.W, true);
        rig.host.StepSeconds(0.2f);
        dash.engineButton.Press();
        rig.host.StepFrames(2);
        Assert.False(dash.engineHint.activeSelf, "starting the engine answers the hint");
        Assert.Equal(VehicleDashboard.EngineOnText, dash.engineText.text);
    }

    [Fact]
    public void Gas_held_against_a_wall_says_how_to_back_away_and_driving_off_answers_it()
    {
        // A wall just in front of the car's nose.
        var rig = new VehicleRig(scene =>
        {
            GameObject wall = scene.CreateGameObject("Wall");
            // The wall's near face is at z = 2.7 and the car's nose at 2.15, which leaves about
            // half a metre before the car is held.
            wall.transform.position = new Vector3(0, 1f, 3.2f);
            wall.transform.localScale = new Vector3(10f, 2f, 1f);
            wall.AddComponent<BoxCollider>();
        });
        (VehicleDashboard dash, _) = VehicleHud.Build(rig.host, null);
        rig.car.semiAutomaticGear = true; // as in the game: reverse is a gear the player picks
        rig.host.StepFrames(2);

        rig.host.input.FeedKey(KeyCode.W, true);
        // The hint depends on how long the car has been pushing: nothing after 0.8 s, shown by 2.3
        // s.
        rig.host.StepSeconds(0.8f);
        Assert.False(dash.engineHint!.activeSelf, "a moment's push is not being stuck");
        rig.host.StepSeconds(1.5f);
        Assert.True(rig.car.speed < 1f, $"the wall holds the car ({rig.car.speed:0.0} km/h)");
        Assert.True(dash.engineHint.activeSelf);
        Assert.Equal(VehicleDashboard.BlockedHint, dash.engineHintText!.text);

        // Reverse, as the hint says: the car backs off and the hint goes.
        rig.car.ChangeGear(-1);
        // The gas key is still down from before, so the change of gear alone sends the car
        // backwards.
        rig.host.StepSeconds(4f);
        Assert.True(rig.car.speed > 1f);
        Assert.False(dash.engineHint.activeSelf);
    }

    [Fact]
    public void Tilt_on_the_desktop_steers_by_the_right_dragged_mouse_and_a_click_on_a_pedal_never_steers()
    {
        var rig = new VehicleRig();
        (_, VehicleMobileButtons controls) = VehicleHud.Build(rig.host, null);
        rig.host.screen.Set(1280, 720, 96f);
        controls.ChangeController(2);
        rig.host.StepFrames(1);
        Assert.True(controls.tiltHint!.activeSelf);
        Assert.False(controls.steeringWheel!.gameObject.activeSelf);

        // Hold the gas pedal with the left button, far right of the window's centre.
        Vector3[] corners = new Vector3[4];
        ((RectTransform)controls.gasButton!.transform).GetWorldCorners(corners);
        // Corners 0 and 2 are opposite each other, so their average is the pedal's centre. World y
        // counts up from the bottom and pointer y down from the top, hence the subtraction from
        // the screen's height.
        var onGas = new Vector2((corners[0].X + corners[2].X) / 2f, rig.host.screen.height - ((corners[0].Y + corners[2].Y) / 2f));
        Assert.True(onGas.X > 1000f);
        // Mouse position, mouse button and pointer are fed separately; all three get the same spot
        // so that the pedal and the steering see one and the same click.
        rig.host.input.FeedMousePosition(onGas);
        rig.host.input.FeedMouseButton(MouseButton.Left, true);
        rig.host.input.FeedPointer(onGas, true, Vector2.Zero);
        rig.host.StepSeconds(0.5f);
        Assert.True(controls.gasButton.isHeld);
        // The cursor is far right of the centre at x = 640, so any steering by the left button
        // would show here.
        Assert.Equal(0f, rig.car.steerInput);

        // The mouse has not moved. Holding the right button turns its offset from the centre into
        // almost full steer, and letting go brings the steer back to zero within three frames.
        rig.host.input.FeedMouseButton(MouseButton.Right, true);
        rig.host.StepFrames(3);
        Assert.True(rig.car.steerInput > 0.9f, $"steer {rig.car.steerInput}");
        rig.host.input.FeedMouseButton(MouseButton.Right, false);
        rig.host.StepFrames(3);
        Assert.Equal(0f, rig.car.steerInput);

        // Another steering choice stops the mouse tilting.
        controls.ChangeController(0);
        rig.host.input.FeedMouseButton(MouseButton.Right, true);
        rig.host.StepFrames(3);
        Assert.False(controls.tiltHint.activeSelf);
        Assert.Equal(0f, rig.car.steerInput);
    }

    [Fact]
    public void The_on_screen_wheel_turns_with_the_keyboard_without_adding_steer_of_its_own()
    {
        var rig = new VehicleRig();
        (_, VehicleMobileButtons controls) = VehicleHud.Build(rig.host, null);
        controls.ChangeController(0);
        VehicleSteeringWheel wheel = controls.steeringWheel!;
        rig.host.input.FeedKey(KeyCode.D, true);
        rig.host.StepSeconds(1f);
        Assert.True(rig.car.steerInput > 0.9f);
        Assert.True(wheel.shownAngle > 0.9f * wheel.maximumSteeringAngle, $"wheel shows {wheel.shownAngle}");
        // The wheel's graphic follows the car's steering, but its own input must stay at zero, or
        // the shown angle would be fed back as extra steer.
        Assert.Equal(0f, wheel.input);
        // A positive shown angle is a turn to the right, which is clockwise on screen and so a
        // negative rotation about z.
        Quaternion turned = EulerAngles.ToQuaternion(0f, 0f, -wheel.shownAngle);
        Assert.True(MathF.Abs(Quaternion.Dot(turned, wheel.transform.localRotation)) > 0.9999f, "the wheel's graphic does not turn");

        rig.host.input.FeedKey(KeyCode.D, false);
        rig.host.StepSeconds(1f);
        Assert.Equal(0f, wheel.shownAngle);
        Assert.Equal(0f, rig.car.steerInput);
    }

    /// <summary>
    /// Builds only the two pedals, two arrows and wheel on a bare canvas. The caller must still
    /// pick a controller if the test depends on which controls are active.
    /// </summary>
    private static VehicleMobileButtons BuildButtons(EngineHost host)
    {
        Canvas canvas = UiObject.Create<Canvas>(host, "Controls");
        var buttons = canvas.gameObject.AddComponent<VehicleMobileButtons>();
        buttons.gasButton = Hold(host, canvas, VehicleInputNames.Gas);
        buttons.brakeButton = Hold(host, canvas, VehicleInputNames.Brake);
        buttons.leftButton = Hold(host, canvas, VehicleInputNames.SteerLeft);
        buttons.rightButton = Hold(host, canvas, VehicleInputNames.SteerRight);
        buttons.steeringWheel = UiObject.Create<VehicleSteeringWheel>(host, "Wheel", canvas.transform);
        return buttons;
    }

    /// <summary>
    /// The name serves both as the object's name and as the input button that the press is reported
    /// under, which is how the tests can read it back with GetButton.
    /// </summary>
    private static VehicleHoldButton Hold(EngineHost host, Canvas canvas, string name)
    {
        var hold = UiObject.Create<VehicleHoldButton>(host, name, canvas.transform);
        hold.buttonName = name;
        return hold;
    }

    /// <summary>
    /// Counts as a driver for as long as it is enabled but asks for no input, so the car is AI
    /// driven and yet stands still.
    /// </summary>
    private sealed class StandingDriver : Behaviour, IVehicleDriver
    {
        protected override void OnEnable() => GetComponent<VehicleController>()!.AttachDriver(this);

        protected override void OnDisable() => GetComponent<VehicleController>()!.DetachDriver(this);

        public DriverInput ReadDriverInput(VehicleController vehicle) => DriverInput.none;
    }

    /// <summary>
    /// Lets a test set the fuel through a field, since the interface only reads it, and counts the
    /// calls so that a test can tell that a click or a choice reached the scene controller.
    /// </summary>
    private sealed class FakeSceneController : Behaviour, IVehicleSceneController
    {
        public float fuelLeft = 100f;
        public int startGames;
        public int pauseHidden;

        public float fuel => fuelLeft;

        public void StartGame() => startGames++;

        public void HidePauseMenu() => pauseHidden++;
    }
}
