using System.Numerics;

namespace CityCab.Engine.Physics;

/// <summary>
/// One contact point of a <see cref="Collision"/>, seen from the object that receives it.
/// </summary>
/// <param name="point">Where the two surfaces touch, in world space.</param>
/// <param name="normal">Unit normal pointing from the other collider toward this one (the way this side is pushed).</param>
/// <param name="separation">Distance between the surfaces along the normal; negative while they overlap.</param>
/// <param name="thisCollider">The receiving side's collider at this point (on a compound body, the part that was hit).</param>
/// <param name="otherCollider">The other side's collider at this point.</param>
public readonly record struct ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider);
