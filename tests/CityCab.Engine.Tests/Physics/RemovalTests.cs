/*
 * Checks that contacts end properly when one side goes away, and that no collider or body is left
 * registered. Each test first lets things touch or fall, removes something, then steps on and
 * compares the ContactLog entries or the physics counts. Timing is the key: disabling acts before
 * the next step, while Destroy waits for the end of the frame and so allows one more step with the
 * old state.
 */
using System.Numerics;
using CityCab.Engine.Physics;

namespace CityCab.Engine.Tests.Physics;

/// <summary>Destroying, disabling or deactivating colliders and bodies while they touch something.</summary>
public sealed class RemovalTests
{
    /// <summary>
    /// These labels select the switch case, and their "destroy" prefix selects the expected timing.
    /// A label without a case would remove nothing.
    /// </summary>
    public static TheoryData<string> Removals => ["destroy object", "deactivate object", "disable collider", "destroy collider"];

    [Theory]
    [MemberData(nameof(Removals))]
    public void Removing_a_collider_inside_a_trigger_sends_the_other_side_an_exit_on_the_next_step(string removal)
    {
        using var f = new PhysicsFixture();
        BoxCollider zone = f.Zone("zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        Rigidbody car = f.Body("car", new Vector3(0, 1, 0), Vector3.One, kinematic: true);
        var zoneLog = zone.gameObject.AddComponent<ContactLog>();
        var carLog = car.gameObject.AddComponent<ContactLog>();
        // Car and zone overlap from the start, so the first step logs the enter and the second a
        // stay.
        f.Step(2);

        switch (removal)
        {
            case "destroy object":
                f.host.Destroy(car.gameObject);
                break;
            case "deactivate object":
                car.gameObject.SetActive(false);
                break;
            case "disable collider":
                car.GetComponent<BoxCollider>()!.enabled = false;
                break;
            case "destroy collider":
                f.host.Destroy(car.GetComponent<BoxCollider>());
                break;
        }
        // A disabled car gives its exit on the first of these steps. A destroyed one gives another
        // stay first and the exit on the second. The steps left over show that nothing follows.
        f.Step(3);

        // A destruction takes effect at the end of the frame, so that frame's step still sees the car.
        bool deferred = removal.StartsWith("destroy", StringComparison.Ordinal);
        Assert.Equal(deferred ? ["enter:car", "stay:car", "stay:car", "exit:car"] : ["enter:car", "stay:car", "exit:car"], zoneLog.events);
        // The car's own log is switched off with its object; with only the collider gone it hears the exit too.
        List<string> expectedCar = removal is "disable collider" or "destroy collider"
            ? (deferred ? ["enter:zone", "stay:zone", "stay:zone", "exit:zone"] : ["enter:zone", "stay:zone", "exit:zone"])
            : (deferred ? ["enter:zone", "stay:zone", "stay:zone"] : ["enter:zone", "stay:zone"]);
        Assert.Equal(expectedCar, carLog.events);
        // Only the zone counts, so a disabled collider is dropped from the count just as a
        // destroyed one is.
        Assert.Equal(1, f.physics.colliderCount);
    }

    [Fact]
    public void Re_enabling_a_trigger_starts_a_new_overlap()
    {
        using var f = new PhysicsFixture();
        BoxCollider zone = f.Zone("zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        Rigidbody car = f.Body("car", new Vector3(0, 1, 0), Vector3.One, kinematic: true);
        var carLog = car.gameObject.AddComponent<ContactLog>();
        f.Step();
        // Switched off for a whole step, so the exit is sent; the later overlap then has to be a
        // new enter and not a stay.
        zone.enabled = false;
        f.Step();
        zone.enabled = true;
        f.Step();

        Assert.Equal(["enter:zone", "exit:zone", "enter:zone"], carLog.events);
    }

    [Fact]
    public void Destroying_the_other_object_inside_a_callback_is_safe()
    {
        using var f = new PhysicsFixture();
        BoxCollider zone = f.Zone("zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), tag: "Character");
        Rigidbody taxi = f.Body("taxi", new Vector3(0, 1, 0), Vector3.One, kinematic: true);
        var taxiLog = taxi.gameObject.AddComponent<ContactLog>();
        var zoneLog = zone.gameObject.AddComponent<ContactLog>();
        // Boarding: the taxi takes the passenger away when it touches it, and also switches off
        // its own collider, from inside the same callback.
        taxiLog.onEvent = (kind, other) =>
        {
            // The check on kind keeps the later exit from running the removal again.
            if (kind == "enter" && other.CompareTag("Character"))
            {
                // The object lives until the end of the frame, so both sides still get their enter
                // from this step.
                f.host.Destroy(other.gameObject);
                taxi.GetComponent<BoxCollider>()!.enabled = false;
            }
        };

        f.Step(3);

        // The taxi object is still active and hears the exit; the zone's log went away with its
        // object before it could.
        Assert.Equal(["enter:zone", "exit:zone"], taxiLog.events);
        Assert.Equal(["enter:taxi"], zoneLog.events);
        Assert.True(zone.destroyed);
        Assert.Equal(0, f.physics.colliderCount);
    }

    [Fact]
    public void A_body_that_is_removed_leaves_its_colliders_as_static_scenery()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        Rigidbody crate = f.Body("crate", new Vector3(0, 5, 0), Vector3.One);
        // The crate's top is at 5.5 and the lid is 0.5 high, so at 5.75 it sits flush on top.
        f.Box<BoxCollider>("lid", new Vector3(0, 5.75f, 0), new Vector3(1, 0.5f, 1), parent: crate.transform);
        // A sixth of a second drops the crate by only about 0.15, so it is still in free fall when
        // its body goes.
        f.Step(10);
        Assert.True(crate.transform.position.Y < 5f);

        // Destroys the Rigidbody component alone; the object, its collider and the lid remain.
        f.host.Destroy(crate);
        f.Step();
        // Read after the step in which the body goes, since it can still fall during that one.
        // From here on the height must not change at all.
        float y = crate.transform.position.Y;
        f.Step(30);

        Assert.Equal(y, crate.transform.position.Y);
        Assert.Equal(0, f.physics.bodyCount);
        // Ground, crate and lid.
        Assert.Equal(3, f.physics.colliderCount);
        Assert.True(f.physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out RaycastHit hit));
        Assert.Equal("lid", hit.collider.name);
        Assert.Null(hit.rigidbody);
    }

    [Fact]
    public void Destroying_a_body_with_child_colliders_leaves_nothing_behind()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        Rigidbody taxi = f.Body("taxi", new Vector3(0, 1, 0), Vector3.One);
        f.Box<BoxCollider>("bumper", new Vector3(0, 1, 0.75f), new Vector3(1, 0.3f, 0.5f), parent: taxi.transform);
        // Zone takes no parent, so the door is built in world space and attached to the taxi
        // afterwards.
        f.Zone("door", new Vector3(0.75f, 1, 0), Vector3.One).transform.SetParent(taxi.transform);
        f.Step(5);
        // Ground, taxi, bumper and door; destroying the taxi takes its two children along and
        // leaves the ground.
        Assert.Equal(4, f.physics.colliderCount);

        f.host.Destroy(taxi.gameObject);
        f.Step(5);

        Assert.Equal(1, f.physics.colliderCount);
        Assert.Equal(0, f.physics.bodyCount);
    }
}
