/*
 * Checks which collider a ray reports and what the hit contains. Several tests share the scene
 * from Stack, where ground, crate and sign lie one above the other under the same downward ray, so
 * the name of the hit shows which of them were filtered out. Others build their own scene for
 * turned boxes and mesh colliders. CastName shortens the filter cases to a name, or null for a
 * miss.
 */
using System.Numerics;
using CityCab.Engine.Physics;
using CityCab.Engine.Rendering;

namespace CityCab.Engine.Tests.Physics;

public sealed class RaycastTests
{
    /// <summary>
    /// From y = 20 the ray meets the sign's top at 3.5, then the crate's at 1.5, then the ground at
    /// 0, all within the reach of 100 used below.
    /// </summary>
    private static readonly Vector3 Above = new(0, 20, 0);
    private static readonly Vector3 Down = -Vector3.UnitY;

    /// <summary>Ground (layer 0), a crate on layer 3 at y 1 and a sign on layer 8 at y 3, all under the ray.</summary>
    private static PhysicsFixture Stack()
    {
        var f = new PhysicsFixture();
        f.Ground();
        f.Box<BoxCollider>("crate", new Vector3(0, 1, 0), Vector3.One).gameObject.layer = 3;
        f.Box<BoxCollider>("sign", new Vector3(0, 3, 0), Vector3.One).gameObject.layer = 8;
        return f;
    }

    /// <summary>
    /// Bit n of the mask admits layer n. With bits 0 and 3 both crate and ground qualify and the
    /// nearer crate wins; bit 5 matches no object, and 0 admits no layer.
    /// </summary>
    [Theory]
    [InlineData(PhysicsSystem.AllLayers, "sign")]
    [InlineData(1 << 3, "crate")]
    [InlineData((1 << 0) | (1 << 3), "crate")]
    [InlineData(1 << 0, "ground")]
    [InlineData(1 << 5, null)]
    [InlineData(0, null)]
    public void The_layer_mask_picks_what_a_ray_can_hit(int mask, string? expected)
    {
        using PhysicsFixture f = Stack();
        // No Step has run, so colliders must be open to queries as soon as they are created.
        bool found = f.physics.Raycast(Above, Down, out RaycastHit hit, 100f, mask);

        Assert.Equal(expected is not null, found);
        Assert.Equal(expected, found ? hit.collider.name : null);
    }

    [Fact]
    public void A_hit_reports_point_normal_distance_and_collider()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        Rigidbody car = f.Body("car", new Vector3(2, 1, 0), new Vector3(2, 2, 2));
        car.useGravity = false;
        car.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        // Lets physics take over the turned pose; with gravity off the car stays where it is.
        f.Step();

        // The direction has length 2 on purpose: distance must come back in world units, about
        // 5.586, and not as a multiple of the direction.
        Assert.True(f.physics.Raycast(new Vector3(-5, 1, 0), new Vector3(2, 0, 0), out RaycastHit hit));
        // The ray meets the corner edge of the turned box, sqrt(2) from its centre.
        Assert.Equal(2f - MathF.Sqrt(2f), hit.point.X, 3);
        Assert.Equal(hit.point.X + 5f, hit.distance, 3);
        // Either face at the corner has a normal with X = -0.707, so the test holds whichever one
        // is reported.
        Assert.True(hit.normal.X < -0.7f, $"normal {hit.normal}");
        Assert.Same(car.GetComponent<BoxCollider>(), hit.collider);
        Assert.Same(car, hit.rigidbody);
        Assert.Same(car.transform, hit.transform);

        // A reach of 5 ends at x = 0, short of the corner at 0.586. A zero direction or zero reach
        // is a plain miss, not an exception.
        Assert.False(f.physics.Raycast(new Vector3(-5, 1, 0), Vector3.UnitX, out _, 5f));
        Assert.False(f.physics.Raycast(new Vector3(-5, 1, 0), Vector3.Zero, out _));
        Assert.False(f.physics.Raycast(new Vector3(-5, 1, 0), Vector3.UnitX, out _, 0f));
    }

    [Fact]
    public void Triggers_a_skipped_body_and_the_predicate_are_passed_through()
    {
        using PhysicsFixture f = Stack();
        BoxCollider zone = f.Zone("zone", new Vector3(0, 6, 0), new Vector3(4, 2, 4));
        Rigidbody car = f.Body("car", new Vector3(0, 10, 0), Vector3.One);
        car.useGravity = false;

        // A default filter still finds the car, though the overload with a plain mask finds
        // nothing for 0.
        Assert.Equal("car", CastName(f, default));
        Assert.Equal("sign", CastName(f, new RaycastFilter { ignore = car }));
        // The zone's top at y = 7 lies above the sign, yet the ray stops there only when triggers
        // are asked for.
        Assert.Equal("zone", CastName(f, new RaycastFilter { ignore = car, triggers = QueryTriggerInteraction.Collide }));
        Assert.Equal("crate", CastName(f, new RaycastFilter { ignore = car, predicate = c => c.name != "sign" }));
        Assert.Equal("ground", CastName(f, new RaycastFilter { ignore = car, layerMask = 1 << 0 }));
        Assert.True(zone.isTrigger);
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_does_not_hit_it()
    {
        using PhysicsFixture f = Stack();
        // Starts at the crate's centre, so the ray leaves the crate unreported and goes on to the
        // ground.
        Assert.True(f.physics.Raycast(new Vector3(0, 1, 0), Down, out RaycastHit hit));
        Assert.Equal("ground", hit.collider.name);
    }

    [Fact]
    public void A_moved_static_collider_is_hit_at_its_new_place_after_the_next_step()
    {
        using PhysicsFixture f = Stack();
        // Stack returns only the fixture, so a ray masked to layer 3 fetches the crate; a miss
        // would give null and fail on the next line.
        BoxCollider crate = f.host.physics.Raycast(Above, Down, out RaycastHit first, 100f, 1 << 3) ? (BoxCollider)first.collider : null!;
        crate.transform.position = new Vector3(10, 1, 0);
        f.Step();

        Assert.False(f.physics.Raycast(Above, Down, out _, 100f, 1 << 3));
        Assert.True(f.physics.Raycast(new Vector3(10, 20, 0), Down, out RaycastHit moved, 100f, 1 << 3));
        Assert.Equal(1.5f, moved.point.Y, 3);
    }

    [Fact]
    public void A_mesh_collider_is_hit_on_its_front_only_and_carries_a_box()
    {
        using var f = new PhysicsFixture();
        Core.GameObject road = f.host.CreateGameObject("road");
        road.transform.localScale = new Vector3(20, 1, 20);
        road.AddComponent<MeshCollider>().sharedMesh = Primitives.plane;
        Rigidbody box = f.Body("box", new Vector3(0, 2, 0), Vector3.One);

        // At x = 3, z = 1 the ray passes clear of the box, which reaches only 0.5 from the origin.
        Assert.True(f.physics.Raycast(new Vector3(3, 5, 1), Down, out RaycastHit hit));
        Assert.Equal(0f, hit.point.Y, 4);
        Assert.Equal(1f, hit.normal.Y, 3);
        Assert.Null(hit.rigidbody);
        // Coming from below, the ray meets only the back of the plane.
        Assert.False(f.physics.Raycast(new Vector3(3, -5, 1), Vector3.UnitY, out _));

        f.Step(120);
        Assert.InRange(box.position.Y, 0.45f, 0.55f);
    }

    private static string? CastName(PhysicsFixture f, in RaycastFilter filter) =>
        f.physics.Raycast(Above, Down, out RaycastHit hit, 100f, filter) ? hit.collider.name : null;
}
