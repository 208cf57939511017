using Jitter2.Collision.Shapes;

namespace CityCab.Engine.Physics;

/// <summary>One triangle of a <see cref="MeshCollider"/>'s mesh.</summary>
internal sealed class ColliderTriangle(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider collider => owner;

    public RigidBodyShape shape => this;
}
