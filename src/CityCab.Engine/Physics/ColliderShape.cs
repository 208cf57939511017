using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CityCab.Engine.Physics;

/// <summary>
/// A primitive (box, sphere, capsule) placed in its body's frame: the collider's centre, its
/// axis turn and, on a compound body, where the collider sits relative to the centre of mass.
/// </summary>
internal sealed class ColliderShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public Collider collider => owner;

    public RigidBodyShape shape => this;
}
