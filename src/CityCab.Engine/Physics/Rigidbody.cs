using System.Numerics;
using CityCab.Engine.Core;

namespace CityCab.Engine.Physics;

/// <summary>
/// A simulated body. The physics world moves its transform on fixed steps and reports
/// contacts of its colliders.
/// </summary>
public class Rigidbody : Component
{
    /// <summary>Linear velocity in world units per second.</summary>
    public Vector3 velocity { get; set; }

    /// <summary>Angular velocity in radians per second.</summary>
    public Vector3 angularVelocity { get; set; }

    public float mass { get; set; } = 1f;

    /// <summary>A kinematic body is moved by code, not by forces.</summary>
    public bool isKinematic { get; set; }
}
