using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CityCab.Engine.Physics;

/// <summary>
/// A sphere of <see cref="radius"/> around <see cref="center"/>. Under a non-uniform scale the
/// largest axis scales the radius, so the sphere stays round.
/// </summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    /// <summary>The sphere's centre in the object's local space.</summary>
    public Vector3 center
    {
        get => _center;
        set => SetShape(ref _center, value);
    }

    /// <summary>The radius before the object's scale; 0.5 by default (a unit-diameter sphere).</summary>
    public float radius
    {
        get => _radius;
        set => SetShape(ref _radius, NonNegative(value, "a radius"));
    }

    internal override void AppendShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        Vector3 s = SafeScale(scale);
        float r = MathF.Max(_radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), MinimumExtent);
        Vector3 translation = offset + Vector3.Transform(_center * scale, rotation);
        into.Add(new ColliderShape(this, new SphereShape(r), translation, JMatrix.CreateFromQuaternion(rotation)));
    }
}
