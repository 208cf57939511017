using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CityCab.Engine.Physics;

/// <summary>
/// A capsule: a cylinder with half-sphere ends, <see cref="height"/> long overall (ends included)
/// along the local axis <see cref="direction"/> (0 = X, 1 = Y, 2 = Z), around <see cref="center"/>.
/// A height below twice the radius gives a sphere. The scale along the axis scales the height;
/// the larger of the other two scales the radius.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    /// <summary>The capsule's centre in the object's local space.</summary>
    public Vector3 center
    {
        get => _center;
        set => SetShape(ref _center, value);
    }

    /// <summary>The radius of the round part before scaling; 0.5 by default.</summary>
    public float radius
    {
        get => _radius;
        set => SetShape(ref _radius, NonNegative(value, "a radius"));
    }

    /// <summary>The overall length including both round ends, before scaling; 2 by default.</summary>
    public float height
    {
        get => _height;
        set => SetShape(ref _height, NonNegative(value, "a height"));
    }

    /// <summary>The local axis the capsule runs along: 0 = X, 1 = Y (the default), 2 = Z.</summary>
    public int direction
    {
        get => _direction;
        set
        {
            if (_direction == value)
            {
                return;
            }
            if (value is < 0 or > 2)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the direction is 0 (X), 1 (Y) or 2 (Z)");
            }
            _direction = value;
            ShapeChanged();
        }
    }

    internal override void AppendShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        Vector3 s = SafeScale(scale);
        (float along, float across, Quaternion axis) = _direction switch
        {
            // Jitter's capsule runs along its Y axis; turn it onto the chosen one.
            0 => (s.X, MathF.Max(s.Y, s.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f)),
            2 => (s.Z, MathF.Max(s.X, s.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)),
            _ => (s.Y, MathF.Max(s.X, s.Z), Quaternion.Identity),
        };
        float r = MathF.Max(_radius * across, MinimumExtent);
        float length = MathF.Max(_height * along - 2f * r, 0f);
        Vector3 translation = offset + Vector3.Transform(_center * scale, rotation);
        RigidBodyShape inner = length > 0f ? new CapsuleShape(r, length) : new SphereShape(r);
        into.Add(new ColliderShape(this, inner, translation, JMatrix.CreateFromQuaternion(rotation * axis)));
    }
}
