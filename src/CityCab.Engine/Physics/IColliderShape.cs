using Jitter2.Collision.Shapes;

namespace CityCab.Engine.Physics;

/// <summary>
/// A Jitter shape that knows which engine collider it stands for. Every shape the physics system
/// puts into the world implements this, so a broadphase pair, a ray hit or a contact maps back to
/// its collider without a lookup table.
/// </summary>
internal interface IColliderShape
{
    Collider collider { get; }

    RigidBodyShape shape { get; }
}
