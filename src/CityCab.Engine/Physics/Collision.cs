using System.Numerics;

namespace CityCab.Engine.Physics;

/// <summary>One contact point of a collision, in world space.</summary>
public readonly record struct ContactPoint(Vector3 point, Vector3 normal, float separation);

/// <summary>What a solid collision reports to the objects involved.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 relativeVelocity, IReadOnlyList<ContactPoint> contacts)
    {
        this.collider = collider;
        this.relativeVelocity = relativeVelocity;
        this.contacts = contacts;
    }

    /// <summary>The other object's collider.</summary>
    public Collider collider { get; }

    /// <summary>The velocity of the other body relative to this one at the moment of contact.</summary>
    public Vector3 relativeVelocity { get; }

    public IReadOnlyList<ContactPoint> contacts { get; }

    public Core.GameObject gameObject => collider.gameObject;
    public Core.Transform transform => collider.transform;
}
