/*
 * Moves bodies and colliders through trigger zones and compares what ContactLog components record
 * on either side with the exact expected sequence of enter, stay and exit. Positions and step
 * counts are chosen so that the step of each overlap can be worked out by hand. Each test owns its
 * PhysicsFixture, and events arise only while it is stepped, so a move by code shows up in the log
 * after the next Step.
 */
using System.Numerics;
using CityCab.Engine.Physics;

namespace CityCab.Engine.Tests.Physics;

public sealed class TriggerTests
{
    // A 1-unit box moving 0.5 per step from x = -3.2 is inside a 2-unit zone at the origin
    // on steps 4 to 9 (x = -1.2 ... 1.3) and out again on step 10.
    private static readonly Vector3 Start = new(-3.2f, 1f, 0f);
    /// <summary>
    /// At 60 steps a second this is the 0.5 per step used above.
    /// </summary>
    private const float SpeedPerSecond = 30f;
    /// <summary>
    /// Step 4 gives the enter and no stay, steps 5 to 9 give the five stays, and step 10 the exit.
    /// Runs() folds repeats into a count.
    /// </summary>
    private static readonly List<string> ZoneSeesMover = ["enter:mover", "stay:mover x5", "exit:mover"];
    private static readonly List<string> MoverSeesZone = ["enter:zone", "stay:zone x5", "exit:zone"];

    [Theory]
    [InlineData(true, false)]   // a kinematic car through a pick-up zone
    [InlineData(false, false)]  // a dynamic body through it, not pushed
    [InlineData(true, true)]    // the moving body is the trigger, the scenery solid
    [InlineData(false, true)]
    public void Enter_stay_each_step_and_exit_reach_both_sides(bool kinematic, bool triggerOnMover)
    {
        using var f = new PhysicsFixture();
        BoxCollider zone = f.Box<BoxCollider>("zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), tag: "ParkingPlace");
        Rigidbody mover = f.Body("mover", Start, Vector3.One, kinematic, tag: "Player");
        // Exactly one of the two colliders is a trigger in each case, and the expected logs are
        // the same whichever it is.
        zone.isTrigger = !triggerOnMover;
        mover.GetComponent<BoxCollider>()!.isTrigger = triggerOnMover;
        // Gravity would pull the dynamic body off y = 1 and spoil both the path and the zero Y
        // velocity checked at the end.
        mover.useGravity = false;
        if (kinematic)
        {
            mover.gameObject.AddComponent<TransformMover>().velocity = new Vector3(SpeedPerSecond, 0, 0);
        }
        else
        {
            mover.velocity = new Vector3(SpeedPerSecond, 0, 0);
        }
        var zoneLog = zone.gameObject.AddComponent<ContactLog>();
        var moverLog = mover.gameObject.AddComponent<ContactLog>();
        var tagsSeen = new List<string>();
        zoneLog.onEvent = (_, other) => tagsSeen.Add(other.tag);

        f.Step(3);
        // After three steps x is -1.7, so the leading face is at -1.2, still short of the zone's
        // face at -1.
        Assert.Empty(zoneLog.events);
        // This reaches step 12, two past the exit, so any extra event after leaving would show in
        // the logs.
        f.Step(9);

        Assert.Equal(ZoneSeesMover, zoneLog.Runs());
        Assert.Equal(MoverSeesZone, moverLog.Runs());
        Assert.All(tagsSeen, t => Assert.Equal("Player", t));
        // An unchanged speed shows that the overlap did not push or brake the mover. In the
        // kinematic cases the test sets a velocity only on the TransformMover, yet the body must
        // report it too.
        Assert.Equal(SpeedPerSecond, mover.velocity.X, 3);
        Assert.Equal(0f, mover.velocity.Y, 3);
    }

    [Fact]
    public void A_child_trigger_of_a_body_reports_to_its_object_and_to_the_body_with_tags_of_the_collider_objects()
    {
        using var f = new PhysicsFixture();
        Rigidbody taxi = f.Body("taxi", new Vector3(-3, 1, 0), Vector3.One, kinematic: true, tag: "Player");
        // The position is in world space: the door sits at z = 1 to 2, beside the taxi's own box,
        // which ends at z = 0.5.
        BoxCollider door = f.Box<BoxCollider>("door", new Vector3(-3, 1, 1.5f), Vector3.One, tag: "LookDoor", parent: taxi.transform);
        door.isTrigger = true;
        BoxCollider passenger = f.Box<BoxCollider>("passenger", new Vector3(0, 1, 1.5f), new Vector3(0.5f, 2, 0.5f), tag: "Character");
        var taxiLog = taxi.gameObject.AddComponent<ContactLog>();
        var doorLog = door.gameObject.AddComponent<ContactLog>();
        var passengerLog = passenger.gameObject.AddComponent<ContactLog>();
        var taxiSawTags = new List<string>();
        taxiLog.onEvent = (_, other) => taxiSawTags.Add(other.tag);
        Collider? passengerSaw = null;
        passengerLog.onEvent = (_, other) => passengerSaw = other;

        Assert.Same(taxi, door.attachedRigidbody);
        // Moving the parent carries the door to x = -0.7 to 0.3, over the passenger at -0.25 to
        // 0.25. The taxi's own box stays clear in z, so the single enter can come only from the
        // door.
        taxi.transform.position = new Vector3(-0.2f, 1, 0);
        f.Step();

        Assert.Equal(["enter:passenger"], taxiLog.events);
        Assert.Equal(["enter:passenger"], doorLog.events);
        Assert.Equal(["Character"], taxiSawTags);
        // The other side is handed the collider that touched it, not the body; the body is reached
        // through attachedRigidbody.
        Assert.Same(door, passengerSaw);
        Assert.Equal("LookDoor", passengerSaw!.tag);
        Assert.Same(taxi, passengerSaw.attachedRigidbody);
    }

    [Fact]
    public void Within_one_step_exits_come_before_enters()
    {
        using var f = new PhysicsFixture();
        f.Zone("a", new Vector3(0, 1, 0), new Vector3(2, 2, 2), tag: "TrafficLight");
        f.Zone("b", new Vector3(4, 1, 0), new Vector3(2, 2, 2), tag: "Signal");
        Rigidbody car = f.Body("car", new Vector3(0, 1, 0), new Vector3(0.5f, 0.5f, 0.5f), kinematic: true);
        var log = car.gameObject.AddComponent<ContactLog>();
        f.Step();
        // Zone a ends at x = 1 and zone b starts at x = 3, so this jump ends one overlap and
        // begins another within the same step.
        car.transform.position = new Vector3(4, 1, 0);
        f.Step();

        Assert.Equal(["enter:a", "exit:a", "enter:b"], log.events);
    }

    /// <summary>
    /// These names must match the switch cases below. A name without a case would set nothing up,
    /// and the empty log would pass without testing anything.
    /// </summary>
    public static TheoryData<string> SilentPairs => ["static pair", "parts of one body", "ignored layers"];

    [Theory]
    [MemberData(nameof(SilentPairs))]
    public void Pairs_that_do_not_count_report_nothing(string setup)
    {
        using var f = new PhysicsFixture();
        BoxCollider zone = f.Zone("zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        var zoneLog = zone.gameObject.AddComponent<ContactLog>();
        switch (setup)
        {
            case "static pair":
                // A collider without a body, moved by code into the zone.
                BoxCollider prop = f.Box<BoxCollider>("prop", new Vector3(5, 1, 0), Vector3.One);
                // Stepping first with the prop outside, at x = 5, makes the later overlap come
                // from a move and not from the starting layout.
                f.Step();
                prop.transform.position = new Vector3(0, 1, 0);
                break;
            case "parts of one body":
                Rigidbody body = f.Body("body", new Vector3(0, 1, 0), Vector3.One, kinematic: true);
                // As a child of the body, the zone becomes one of its own colliders, and overlaps
                // within one body are not reported.
                zone.transform.SetParent(body.transform);
                break;
            case "ignored layers":
                Rigidbody car = f.Body("car", new Vector3(0, 1, 0), Vector3.One, kinematic: true);
                car.gameObject.layer = 9;
                zone.gameObject.layer = 4;
                // The pair overlaps from the start, so the layers must be set and ignored before
                // the first step or an enter would be logged.
                f.physics.IgnoreLayerCollision(4, 9);
                break;
        }
        f.Step(5);

        Assert.Empty(zoneLog.events);
    }

    [Fact]
    public void A_body_asleep_inside_a_trigger_keeps_staying()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        BoxCollider zone = f.Zone("zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), tag: "ParkingPlace");
        // The box starts 0.1 above the ground, already inside the zone, so it enters on step 1 and
        // soon comes to rest.
        Rigidbody box = f.Body("box", new Vector3(0, 0.6f, 0), Vector3.One);
        var log = zone.gameObject.AddComponent<ContactLog>();

        f.Step(240);

        Assert.True(box.IsSleeping());
        // One enter and 239 stays account for all 240 steps, so the stays did not stop when the
        // body fell asleep.
        Assert.Equal(["enter:box", "stay:box x239"], log.Runs());
    }

    [Fact]
    public void A_disabled_receiver_misses_events_and_picks_up_with_stays()
    {
        using var f = new PhysicsFixture();
        BoxCollider zone = f.Zone("zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        var log = zone.gameObject.AddComponent<ContactLog>();
        log.enabled = false;
        f.Body("car", new Vector3(0, 1, 0), Vector3.One, kinematic: true);
        f.Step(2);
        log.enabled = true;
        f.Step(2);

        // The enter of step 1 and the stay of step 2 are lost for good. Enabling the receiver does
        // not replay the enter; it gets just the stays of the last two steps.
        Assert.Equal(["stay:car x2"], log.Runs());
    }
}
