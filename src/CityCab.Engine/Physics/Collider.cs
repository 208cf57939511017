using CityCab.Engine.Core;

namespace CityCab.Engine.Physics;

/// <summary>
/// A shape of an object that takes part in contacts. A trigger collider reports overlaps
/// (enter, stay, exit) and is never pushed; a solid one collides.
/// </summary>
public class Collider : Behaviour
{
    /// <summary>When true, contacts become trigger events and are kept out of the solver.</summary>
    public bool isTrigger { get; set; }

    /// <summary>The rigid body this collider belongs to, if any.</summary>
    public virtual Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();
}
