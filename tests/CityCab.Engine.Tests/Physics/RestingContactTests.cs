using System.Numerics;
using CityCab.Engine.Physics;

namespace CityCab.Engine.Tests.Physics;

/// <summary>
/// A box pressed against a kinematic car (how the taxi stands nosed into a queued traffic car) is
/// one collision for as long as it stays there, even while the car is re-placed by a hair and the
/// contact drops its points for a few steps; backing off and coming back is a new one.
/// </summary>
public sealed class RestingContactTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.01f)]
    [InlineData(0.03f)]
    public void A_pressed_box_is_one_collision_until_it_backs_off(float jitter)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        Rigidbody car = f.Body("car", new Vector3(0, 0.75f, 0), new Vector3(1.9f, 1.3f, 4.3f), kinematic: true);
        car.useGravity = false;
        Rigidbody taxi = f.Body("taxi", new Vector3(0, 0.41f, -4.4f), new Vector3(1.8f, 0.8f, 4.3f), mass: 1200f);
        var carHits = taxi.gameObject.AddComponent<ContactLog>();
        var otherSide = car.gameObject.AddComponent<ContactLog>();
        var probe = taxi.gameObject.AddComponent<StepProbe>();
        float push = 6000f;
        int step = 0;
        probe.fixedUpdate = () =>
        {
            step++;
            taxi.AddForce(new Vector3(0, 0, push));
            // A queued car's driver puts it back on its lane every step, now and then a hair further on.
            car.transform.position = new Vector3(0, 0.75f, jitter * (step / 20));
        };

        f.Step(6 * 60);
        Assert.Equal(1, carHits.events.Count(e => e == "hit:car"));
        Assert.Equal(["hit:taxi"], otherSide.events);

        // Backed off, stopped, and driven in again.
        push = 0f;
        taxi.velocity = new Vector3(0f, 0f, -2f);
        f.Step(60);
        float gap = car.position.Z - taxi.position.Z - 4.3f;
        Assert.True(gap > 0.5f, $"the box did not back off: gap {gap}");
        push = 6000f;
        f.Step(3 * 60);
        Assert.Equal(2, carHits.events.Count(e => e == "hit:car"));
        Assert.Equal(["hit:taxi", "hit:taxi"], otherSide.events);
    }

    [Fact]
    public void A_collider_switched_off_and_on_while_touching_collides_afresh()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        Rigidbody box = f.Body("box", new Vector3(0, 0.5f, 0), Vector3.One);
        var log = box.gameObject.AddComponent<ContactLog>();
        f.Step(30);
        Assert.Equal(["hit:ground"], log.events);

        BoxCollider collider = box.GetComponent<BoxCollider>()!;
        collider.enabled = false;
        f.Step(1);
        collider.enabled = true;
        f.Step(10);
        Assert.Equal(["hit:ground", "hit:ground"], log.events);
    }
}
