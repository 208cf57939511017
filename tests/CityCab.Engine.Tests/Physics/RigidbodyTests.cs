/*
 * Checks how a Rigidbody and its Transform drive each other, and how forces, constraints, time
 * scale, interpolation and copying affect a body. A dynamic body writes its simulated pose to the
 * transform, while a kinematic one reads its pose from it and derives its velocity. Tests set up
 * bodies through PhysicsFixture, use TransformMover or StepProbe to act inside the physics step,
 * and compare with values worked out from a step of 1/60 second. Gravity is on unless a test turns
 * it off.
 */
using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Physics;

namespace CityCab.Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    [Fact]
    public void A_dynamic_body_drives_its_transform_and_setting_the_transform_teleports_it_keeping_its_speed()
    {
        using var f = new PhysicsFixture();
        Rigidbody ball = f.Body("ball", new Vector3(0, 50, 0), Vector3.One);
        f.Step(60);
        // One second of free fall: 4.9 units down, 9.8 units per second.
        Assert.InRange(ball.transform.position.Y, 44.9f, 45.3f);
        Assert.InRange(ball.velocity.Y, -9.9f, -9.6f);

        ball.transform.position = new Vector3(10, 80, 0);
        f.Step();

        Assert.Equal(10f, ball.position.X, 3);
        // One more step at about 9.96 units per second moves it 0.17 down, to 79.83. Had the
        // teleport cleared the speed, it would still be almost exactly at 80.
        Assert.InRange(ball.position.Y, 79.7f, 80f);
        Assert.InRange(ball.velocity.Y, -10.1f, -9.7f);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_reports_its_speed_and_ignores_forces()
    {
        using var f = new PhysicsFixture();
        Rigidbody car = f.Body("car", new Vector3(0, 1, 0), Vector3.One, kinematic: true);
        car.gameObject.AddComponent<TransformMover>().velocity = new Vector3(0, 0, 12);
        // VelocityChange ignores mass, so a body that obeyed it would shoot off along X; the X
        // check below shows that it has no effect.
        car.AddForce(new Vector3(1000, 0, 0), ForceMode.VelocityChange);
        f.Step(60);

        Assert.Equal(12f, car.position.Z, 2);
        Assert.Equal(0f, car.position.X, 4);
        // Gravity was never turned off, so the unchanged height shows that a kinematic body
        // ignores it too.
        Assert.Equal(1f, car.position.Y, 4);
        Assert.Equal(12f, car.velocity.Z, 2);

        // Turning the transform at a quarter turn a second turns the body with it, at that rate.
        var spin = car.gameObject.AddComponent<StepProbe>();
        // 1.5 degrees a step is 90 degrees, or pi / 2 radians, a second; the 30 steps below add up
        // to 45 degrees.
        spin.fixedUpdate = () => car.transform.Rotate(new Vector3(0, 90f / 60f, 0));
        f.Step(30);
        Assert.Equal(MathF.PI / 2f, car.angularVelocity.Y, 2);
        Assert.True(Quaternion.Dot(car.rotation, car.transform.rotation) > 0.99999f);
        Assert.Equal(45f, car.transform.eulerAngles.Y, 1);
        spin.enabled = false;

        // A jump far beyond one step's travel is a teleport, not a sweep at a huge speed.
        car.GetComponent<TransformMover>()!.enabled = false;
        // Both movers are off by now, so the jump is the only change. Read as motion, 500 units in
        // one step would be 30000 units per second.
        car.transform.position = new Vector3(500, 1, 0);
        f.Step();
        Assert.Equal(500f, car.position.X, 3);
        Assert.Equal(Vector3.Zero, car.velocity);
    }

    [Fact]
    public void A_time_scale_of_zero_runs_no_steps()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        Rigidbody ball = f.Body("ball", new Vector3(0, 3, 0), Vector3.One);
        BoxCollider zone = f.Zone("zone", new Vector3(0, 1, 0), new Vector3(3, 1, 3));
        var log = zone.gameObject.AddComponent<ContactLog>();
        // In a third of a second the ball falls about 0.57, which leaves its underside near 1.93,
        // still above the zone's top at 1.5. The log must therefore be empty until time runs
        // again.
        f.Step(20);
        long steps = f.physics.stepCount;
        Vector3 frozen = ball.transform.position;

        f.host.time.timeScale = 0f;
        // Frames go by but the step count must stand still, and the position must match exactly.
        f.Step(120);

        Assert.Equal(steps, f.physics.stepCount);
        Assert.Equal(frozen, ball.transform.position);
        Assert.Empty(log.events);

        f.host.time.timeScale = 1f;
        f.Step(60);
        Assert.True(ball.transform.position.Y < frozen.Y);
        Assert.Contains("enter:ball", log.events);
    }

    /// <summary>
    /// Force and Impulse divide by the mass, 4 / 2 = 2, while Acceleration and VelocityChange
    /// ignore it and give 4. Force and Acceleration need the whole second to reach that speed; the
    /// other two reach it with one push.
    /// </summary>
    public static TheoryData<ForceMode, bool, float> Forces => new()
    {
        // mode, applied on every step (else once), speed after one second of a push of 4 on a body of mass 2
        { ForceMode.Force, true, 2f },
        { ForceMode.Acceleration, true, 4f },
        { ForceMode.Impulse, false, 2f },
        { ForceMode.VelocityChange, false, 4f },
    };

    [Theory]
    [MemberData(nameof(Forces))]
    public void Force_modes_change_the_velocity_as_documented(ForceMode mode, bool everyStep, float expected)
    {
        using var f = new PhysicsFixture();
        Rigidbody body = f.Body("body", new Vector3(0, 5, 0), Vector3.One, mass: 2f);
        body.useGravity = false;
        var probe = body.gameObject.AddComponent<StepProbe>();
        // Cleared at the end of the first step, so a single push is made from the same place in
        // the step as the repeated ones.
        bool first = true;
        probe.fixedUpdate = () =>
        {
            if (everyStep || first)
            {
                body.AddForce(new Vector3(4, 0, 0), mode);
                body.AddTorque(new Vector3(0, 4, 0), mode);
            }
            first = false;
        };
        f.Step(60);

        Assert.Equal(expected, body.velocity.X, 3);
        Assert.Equal(0f, body.velocity.Y, 4);
        // The spin rate depends on the box's inertia as well, so only its presence and axis are
        // checked, not its size.
        Assert.True(body.angularVelocity.Y > 0.1f);
        Assert.Equal(0f, body.angularVelocity.X, 4);
    }

    [Fact]
    public void A_push_off_the_centre_of_mass_turns_the_body_and_one_through_it_does_not()
    {
        using var f = new PhysicsFixture();
        Rigidbody offCentre = f.Body("off", new Vector3(0, 5, 0), new Vector3(2, 1, 4));
        Rigidbody lowMass = f.Body("low", new Vector3(10, 5, 0), new Vector3(2, 1, 4));
        lowMass.centerOfMass = new Vector3(0, -0.4f, 1f);
        offCentre.useGravity = lowMass.useGravity = false;
        // The offset is added to the position (10, 5, 0), and the result is right before any step
        // has run.
        Assert.Equal(new Vector3(10, 4.6f, 1f), lowMass.worldCenterOfMass);

        // The point is one unit to the right of the centre, which gives the push a lever arm. The
        // other body is pushed exactly at its shifted centre of mass, so no spin may appear.
        offCentre.AddForceAtPosition(new Vector3(0, 0, 10), new Vector3(1, 5, 0), ForceMode.Impulse);
        lowMass.AddForceAtPosition(new Vector3(0, 0, 10), lowMass.worldCenterOfMass, ForceMode.Impulse);
        f.Step();

        // Pushing forward at the right side yaws the body to the left (about -Y in this left-handed world).
        Assert.True(offCentre.angularVelocity.Y < -0.5f, $"spin {offCentre.angularVelocity}");
        Assert.Equal(Vector3.Zero, lowMass.angularVelocity);
        // An impulse of 10 on a mass of 1 gives 10 units per second, hence the 10 / 60 travelled
        // in one step below.
        Assert.Equal(10f, lowMass.velocity.Z, 3);
        // The transform keeps the object's origin, not the centre of mass.
        Assert.True(Vector3.Distance(new Vector3(10, 5, 10f / 60f), lowMass.transform.position) < 1e-5f);

        f.Step(10);
        // A negative X in the forward vector means that the nose has swung to the left.
        Assert.True(offCentre.transform.forward.X < -0.05f, $"forward {offCentre.transform.forward}");
    }

    [Fact]
    public void Constraints_freeze_world_axes()
    {
        using var f = new PhysicsFixture();
        Rigidbody puck = f.Body("puck", new Vector3(0, 5, 0), Vector3.One);
        // The frozen Y has to hold against gravity, and the frozen rotation against the push half
        // a unit off centre, which would otherwise turn the puck.
        puck.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        puck.AddForceAtPosition(new Vector3(30, 0, 0), new Vector3(0, 5, 0.5f), ForceMode.Impulse);
        f.Step(30);

        Assert.Equal(5f, puck.position.Y, 4);
        // 30 units per second for half a second is about 15 units, so 5 only proves that X is left
        // free.
        Assert.True(puck.position.X > 5f);
        Assert.Equal(Vector3.Zero, puck.angularVelocity);
    }

    [Fact]
    public void Interpolation_blends_between_ticks_in_frames_and_shows_the_simulated_pose_to_fixed_update()
    {
        using var f = new PhysicsFixture();
        // Replaces the fixture's one step per frame with four frames per step, as blending shows
        // only in frames between steps.
        f.host.frameTime = 1f / 240f;
        Rigidbody smooth = f.Body("smooth", new Vector3(0, 5, 0), Vector3.One);
        // Same motion five units away in Z, so the two bodies never touch.
        Rigidbody stepped = f.Body("stepped", new Vector3(0, 5, 5), Vector3.One);
        smooth.interpolation = RigidbodyInterpolation.Interpolate;
        smooth.useGravity = stepped.useGravity = false;
        smooth.velocity = stepped.velocity = new Vector3(24, 0, 0);
        var smoothSeen = new List<float>();
        var steppedSeen = new List<float>();
        var fixedMismatch = new List<float>();
        var probe = f.host.CreateGameObject("probe").AddComponent<StepProbe>();
        probe.update = () =>
        {
            smoothSeen.Add(smooth.transform.position.X);
            steppedSeen.Add(stepped.transform.position.X);
        };
        // Compares the transform with the simulated position inside the step. Any blended pose
        // that leaked in here would give a difference other than 0.
        probe.fixedUpdate = () => fixedMismatch.Add(smooth.transform.position.X - smooth.position.X);

        // 120 frames make 30 physics steps.
        f.Step(4 * 30);

        // At 240 frames a second the 60 Hz body jumps 0.4 every fourth frame; the blended one moves 0.1 every frame.
        List<float> smoothMoves = Moves(smoothSeen);
        List<float> steppedMoves = Moves(steppedSeen);
        // Leaves out the first eight moves, two physics steps' worth, so that only steady blending
        // is judged.
        Assert.All(smoothMoves.Skip(8), d => Assert.Equal(0.1f, d, 3));
        Assert.Contains(steppedMoves, d => d == 0f);
        Assert.Contains(steppedMoves, d => MathF.Abs(d - 0.4f) < 1e-3f);
        Assert.All(fixedMismatch, d => Assert.Equal(0f, d));
        // Shown one tick late at most.
        Assert.InRange(smooth.position.X - smooth.transform.position.X, 0f, 0.4001f);
    }

    [Fact]
    public void Copies_of_an_inactive_template_simulate_on_their_own()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        GameObject template = f.host.CreateGameObject("taxi");
        // Switched off before the components are added, so the template never enters the
        // simulation; the body count of 0 confirms it.
        template.SetActive(false);
        var rb = template.AddComponent<Rigidbody>();
        rb.mass = 1200f;
        rb.centerOfMass = new Vector3(0, -0.3f, 0);
        template.AddComponent<BoxCollider>().size = new Vector3(2, 1, 4);
        Assert.Equal(0, f.physics.bodyCount);

        // Passing the component copies its whole object and returns the copy's own Rigidbody. Each
        // copy stays inactive until SetActive, so only the two copies count as bodies later.
        Rigidbody a = f.host.Instantiate(rb, new Vector3(-5, 3, 0), Quaternion.Identity, null);
        Rigidbody b = f.host.Instantiate(rb, new Vector3(5, 6, 0), Quaternion.Identity, null);
        a.gameObject.SetActive(true);
        b.gameObject.SetActive(true);
        f.Step(180);

        Assert.Equal(2, f.physics.bodyCount);
        Assert.Equal(1200f, a.mass);
        Assert.Equal(new Vector3(0, -0.3f, 0), b.centerOfMass);
        // Half the height of 1 above the ground. The lowered centre of mass does not shift this,
        // since position is the object's origin.
        Assert.InRange(a.position.Y, 0.45f, 0.55f);
        Assert.InRange(b.position.Y, 0.45f, 0.55f);
        Assert.Equal(-5f, a.position.X, 2);
        Assert.Equal(5f, b.position.X, 2);
    }

    [Fact]
    public void A_body_added_after_its_collider_takes_the_collider_over()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        BoxCollider box = f.Box<BoxCollider>("box", new Vector3(0, 4, 0), Vector3.One);
        Assert.Null(box.attachedRigidbody);
        // Until now the box was static scenery; from here on it must fall, which the resting
        // height of 0.5 proves.
        var rb = box.gameObject.AddComponent<Rigidbody>();
        f.Step(120);

        Assert.Same(rb, box.attachedRigidbody);
        Assert.InRange(box.transform.position.Y, 0.45f, 0.55f);
        // Ground and box: the collider changes owner and is not registered a second time.
        Assert.Equal(2, f.physics.colliderCount);
    }

    /// <summary>
    /// Returns the differences between neighbouring readings, one fewer than the readings; with
    /// none or a single one the list is empty.
    /// </summary>
    private static List<float> Moves(List<float> seen)
    {
        var moves = new List<float>();
        for (int i = 1; i < seen.Count; i++)
        {
            moves.Add(seen[i] - seen[i - 1]);
        }
        return moves;
    }
}
