using System.Numerics;
using CityCab.Engine.Core;

namespace CityCab.Engine.Physics;

/// <summary>
/// What <c>OnCollisionEnter</c> receives when two solid colliders start touching: the other
/// collider, the velocity of the other side relative to this one just before the contact was
/// resolved, and the contact points. The physics system reuses one instance for every callback,
/// so read it during the callback and keep copies of what you need, not the object.
/// </summary>
public sealed class Collision
{
    private ContactPoint[] _contacts = new ContactPoint[8];
    private int _count;

    internal Collision()
    {
    }

    /// <summary>The other side's collider. Each pair of colliders that starts touching is its own collision.</summary>
    public Collider collider { get; private set; } = null!;

    /// <summary>The rigid body the other collider moves with; null when it is static.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>The other collider's object.</summary>
    public GameObject gameObject => collider.gameObject;

    /// <summary>The other collider's transform.</summary>
    public Transform transform => collider.transform;

    /// <summary>
    /// Velocity of the other side minus the velocity of this side, in world units per second,
    /// taken before the step that resolved the contact (so it is the speed of the impact, not
    /// what is left after it).
    /// </summary>
    public Vector3 relativeVelocity { get; private set; }

    /// <summary>Number of contact points (at least one).</summary>
    public int contactCount => _count;

    /// <summary>The contact points of this collision.</summary>
    public ReadOnlySpan<ContactPoint> contacts => _contacts.AsSpan(0, _count);

    /// <summary>One contact point, 0 to <see cref="contactCount"/> - 1.</summary>
    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "no contact point with that index");
        }
        return _contacts[index];
    }

    internal void Begin(Collider other, Vector3 relative)
    {
        collider = other;
        relativeVelocity = relative;
        _count = 0;
    }

    internal void Add(in ContactPoint contact)
    {
        if (_count == _contacts.Length)
        {
            Array.Resize(ref _contacts, _contacts.Length * 2);
        }
        _contacts[_count++] = contact;
    }

    internal void Clear()
    {
        Array.Clear(_contacts, 0, _count);
        _count = 0;
        collider = null!;
    }
}
