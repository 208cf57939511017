/*
 * Drives real collisions through PhysicsFixture and checks what each side is told. Every test
 * builds its bodies, adds a ContactLog to each object of interest before stepping, runs the
 * physics, then compares the logs. Between them they cover a dynamic ball on static ground, a body
 * made of several colliders, and a kinematic body that pushes a dynamic one through a trigger.
 */
using System.Numerics;
using CityCab.Engine.Physics;

namespace CityCab.Engine.Tests.Physics;

public sealed class CollisionTests
{
    [Fact]
    public void A_ball_landing_reports_once_to_both_sides_with_contact_points_and_the_impact_speed()
    {
        using var f = new PhysicsFixture();
        BoxCollider ground = f.Ground(tag: "Road");
        // Box applies the size to box colliders only, so the sphere keeps its default radius; the
        // 2.5 unit drop below relies on that being 0.5.
        SphereCollider ball = f.Box<SphereCollider>("ball", new Vector3(0, 3, 0), Vector3.One, tag: "TrafficCar");
        ball.gameObject.AddComponent<Rigidbody>();
        var ballLog = ball.gameObject.AddComponent<ContactLog>();
        var groundLog = ground.gameObject.AddComponent<ContactLog>();

        // Three seconds: the fall takes about 0.7, and the rest shows that lying on the ground
        // adds no second hit.
        f.Step(180);

        Assert.Equal(["hit:ground"], ballLog.events);
        Assert.Equal(["hit:ball"], groundLog.events);
        // Falling 2.5 units: sqrt(2 g h) = 7 units per second, upward as the ground sees the ball come.
        Vector3 rel = ballLog.relativeVelocities[0];
        Assert.InRange(rel.Y, 6.5f, 7.3f);
        // Each side gets the other's velocity relative to its own, so the two values are exact
        // opposites.
        Assert.Equal(-rel, groundLog.relativeVelocities[0]);

        ContactPoint c = Assert.Single(ballLog.contacts);
        Assert.InRange(c.point.Y, -0.1f, 0.2f);
        Assert.InRange(c.normal.Y, 0.99f, 1f);
        Assert.True(c.separation < 0.05f);
        Assert.Same(ball, c.thisCollider);
        Assert.Same(ground, c.otherCollider);
        Assert.True(c.otherCollider.CompareTag("Road"));

        ContactPoint g = Assert.Single(groundLog.contacts);
        Assert.Equal(-c.normal, g.normal);
        Assert.Same(ground, g.thisCollider);
        Assert.Same(ball, g.otherCollider);
    }

    [Fact]
    public void On_a_compound_body_the_part_that_hits_is_the_contact_collider_and_the_body_hears_it()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        Rigidbody car = f.Body("car", new Vector3(0, 2, 0), new Vector3(2, 0.5f, 4));
        car.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        BoxCollider body = car.GetComponent<BoxCollider>()!;
        BoxCollider wheel = f.Box<BoxCollider>("wheel", Vector3.Zero, new Vector3(0.4f, 0.6f, 0.6f), parent: car.transform);
        // Set in the car's own space because Box places in world space; the offset thus follows
        // the tilt and puts the wheel at the low end.
        wheel.transform.localPosition = new Vector3(0, -0.4f, 1.8f);
        BoxCollider roof = f.Box<BoxCollider>("roof", Vector3.Zero, new Vector3(1.5f, 0.5f, 2f), parent: car.transform);
        roof.transform.localPosition = new Vector3(0, 0.5f, 0);
        var carLog = car.gameObject.AddComponent<ContactLog>();
        var wheelLog = wheel.gameObject.AddComponent<ContactLog>();
        var roofLog = roof.gameObject.AddComponent<ContactLog>();

        // Stops at the first hit, so the asserts see only the landing and not other parts touching
        // later; 120 steps bound the wait.
        for (int i = 0; i < 120 && carLog.events.Count == 0; i++)
        {
            f.Step();
        }

        // The nose is down, so the front wheel lands first.
        Assert.Equal("hit:ground", carLog.events[0]);
        Assert.Same(wheel, carLog.contacts[0].thisCollider);
        Assert.Equal(["hit:ground"], wheelLog.events);
        Assert.Empty(roofLog.events);
        Assert.Same(car, wheel.attachedRigidbody);
        Assert.Same(car, body.attachedRigidbody);
    }

    [Fact]
    public void A_kinematic_car_pushes_a_dynamic_box_and_both_hear_the_collision_but_a_trigger_never_collides()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        Rigidbody crate = f.Body("crate", new Vector3(3, 0.5f, 0), Vector3.One, mass: 5f);
        Rigidbody car = f.Body("car", new Vector3(0, 0.6f, 0), Vector3.One, kinematic: true);
        // Moves the transform 3 / 60 = 0.05 units a step, and the body's velocity checked at the
        // end is derived from that movement.
        car.gameObject.AddComponent<TransformMover>().velocity = new Vector3(3, 0, 0);
        BoxCollider ghost = f.Zone("ghost", new Vector3(1.5f, 0.6f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var crateLog = crate.gameObject.AddComponent<ContactLog>();
        var carLog = car.gameObject.AddComponent<ContactLog>();
        var ghostLog = ghost.gameObject.AddComponent<ContactLog>();

        f.Step(120);

        Assert.Contains("hit:car", crateLog.events);
        Assert.Contains("hit:crate", carLog.events);
        // Only "hit" entries are ruled out, since passing through the ghost may well log trigger
        // events.
        Assert.DoesNotContain(carLog.events, e => e.StartsWith("hit:ghost", StringComparison.Ordinal));
        Assert.DoesNotContain(ghostLog.events, e => e.StartsWith("hit", StringComparison.Ordinal));
        // The car travels from 0 to 6 in two seconds, so a crate that began at 3 has to be shoved
        // ahead of it; 4 leaves a wide margin.
        Assert.True(crate.position.X > 4f, $"the crate was pushed to {crate.position.X}");
        Assert.Equal(3f, car.velocity.X, 2);
    }
}
