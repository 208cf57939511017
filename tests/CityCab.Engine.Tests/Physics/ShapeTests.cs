/*
 * Builds colliders in a fresh PhysicsFixture world, steps it, and then measures the resulting
 * shapes from outside through resting height, raycast hits and bounds. Expected numbers follow
 * from half sizes: a rest height or hit point is the distance from the shape's centre to its
 * surface along one axis.
 */
using System.Numerics;
using CityCab.Engine.Physics;

namespace CityCab.Engine.Tests.Physics;

/// <summary>Shape sizes, axes, centres and scale as the world sees them.</summary>
public sealed class ShapeTests
{
    [Theory]
    [InlineData(0, 0.5f, 1.5f)]
    [InlineData(1, 1.5f, 0.5f)]
    [InlineData(2, 0.5f, 0.5f)]
    public void A_capsule_lies_along_its_direction(int direction, float restHeight, float reachAlongX)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        CapsuleCollider capsule = f.Box<CapsuleCollider>("capsule", new Vector3(0, 3, 0), Vector3.One);
        capsule.radius = 0.5f;
        capsule.height = 3f;
        capsule.direction = direction;
        Rigidbody body = capsule.gameObject.AddComponent<Rigidbody>();
        // Without this an upright capsule could topple, and its rest height would no longer show
        // which axis it lies along.
        body.constraints = RigidbodyConstraints.FreezeRotation;
        f.Step(120);

        Assert.Equal(restHeight, body.position.Y, 1);
        Assert.True(f.physics.Raycast(new Vector3(10, body.position.Y, 0), -Vector3.UnitX, out RaycastHit hit));
        // The ray comes in along -X at the capsule's centre height. Half of height 3 gives 1.5 for
        // direction 0; the other directions show only the radius, 0.5.
        Assert.Equal(reachAlongX, hit.point.X, 2);
    }

    [Fact]
    public void Centre_and_object_scale_place_and_size_the_shape()
    {
        using var f = new PhysicsFixture();
        BoxCollider box = f.Box<BoxCollider>("box", new Vector3(0, 0, 0), new Vector3(1, 2, 1));
        box.center = new Vector3(0, 1, 0);
        box.transform.localScale = new Vector3(2, 2, 2);
        SphereCollider ball = f.Box<SphereCollider>("ball", new Vector3(10, 0, 0), Vector3.One);
        ball.radius = 0.5f;
        ball.center = new Vector3(0, 0, 1);
        ball.transform.localScale = new Vector3(1, 3, 1);
        f.Step();

        // Box: centre 2 up after scaling, 4 tall, so its top is at 4.
        Assert.True(f.physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out RaycastHit top));
        Assert.Equal(4f, top.point.Y, 3);
        // Centre (0, 2, 0) less half size (1, 2, 1) gives this corner.
        Assert.Equal(new Vector3(-1, 0, -1), box.bounds.min, new Vector3Tolerance(0.05f));
        // Sphere: the largest scale axis (3) scales the radius to 1.5; the centre moves to z = 1.
        Assert.True(f.physics.Raycast(new Vector3(10, 10, 1), -Vector3.UnitY, out RaycastHit cap));
        Assert.Equal(1.5f, cap.point.Y, 2);
    }

    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Vectors within tolerance count as equal but may differ in bits, so only a constant hash
        /// agrees with Equals.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
