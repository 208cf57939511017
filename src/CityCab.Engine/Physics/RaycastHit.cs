using System.Numerics;
using CityCab.Engine.Core;

namespace CityCab.Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
/// <param name="point">The hit point in world space.</param>
/// <param name="normal">The surface normal at the hit point (unit length, facing the ray's origin side).</param>
/// <param name="distance">Distance from the ray's origin to the hit point.</param>
/// <param name="collider">The collider that was hit.</param>
public readonly record struct RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
{
    /// <summary>The rigid body the collider moves with; null for a static collider.</summary>
    public Rigidbody? rigidbody => collider?.attachedRigidbody;

    /// <summary>The hit collider's transform.</summary>
    public Transform transform => collider.transform;
}
