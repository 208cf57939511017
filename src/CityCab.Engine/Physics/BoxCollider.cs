using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CityCab.Engine.Physics;

/// <summary>A box, <see cref="size"/> wide along the object's local axes, centred on <see cref="center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    /// <summary>The box's centre in the object's local space.</summary>
    public Vector3 center
    {
        get => _center;
        set => SetShape(ref _center, value);
    }

    /// <summary>The box's full extents in the object's local space (before the object's scale); 1 x 1 x 1 by default.</summary>
    public Vector3 size
    {
        get => _size;
        set
        {
            if (_size == value)
            {
                return;
            }
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "a box size must be finite");
            }
            _size = value;
            ShapeChanged();
        }
    }

    internal override void AppendShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        var box = new BoxShape(SafeScale(_size * scale));
        Vector3 translation = offset + Vector3.Transform(_center * scale, rotation);
        into.Add(new ColliderShape(this, box, translation, JMatrix.CreateFromQuaternion(rotation)));
    }
}
