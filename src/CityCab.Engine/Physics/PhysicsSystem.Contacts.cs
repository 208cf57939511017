using System.Numerics;
using Jitter2.Dynamics;

namespace CityCab.Engine.Physics;

public sealed partial class PhysicsSystem
{
    /// <summary>A collision that began this step, with its contacts seen from <see cref="a"/>.</summary>
    private struct CollisionEvent
    {
        public long key;
        public Collider a;
        public Collider b;
        public Vector3 velocityOfBRelativeToA;
        public int firstContact;
        public int contactCount;
    }

    /// <summary>A contact point seen from the first collider of its event: the normal points toward it.</summary>
    private struct RawContact
    {
        public Vector3 point;
        public Vector3 normal;
        public float separation;
    }

    // Pairs that touched lately, with the physics time of their last contact point. A pair stays
    // here (and begins no new collision) until it has gone without contact for the release time.
    private readonly Dictionary<long, double> _touching = [];
    private readonly HashSet<long> _touchingNow = [];
    private double _contactClock;
    private CollisionEvent[] _collisionEvents = new CollisionEvent[16];
    private int _collisionEventCount;
    private RawContact[] _rawContacts = new RawContact[64];
    private int _rawContactCount;

    /// <summary>
    /// Walks the world's contacts after the step. Pairs of colliders touching now that were not
    /// touching within the release time become collision events; a pair over several shape pairs
    /// (a mesh's triangles) is one event with all their points.
    /// </summary>
    /// <remarks>
    /// A resting contact loses its points now and then without the bodies really parting: a
    /// kinematic car re-placed a hair further on, a body settling on its springs, the solver pushing
    /// a pressed box out by a millimetre. Counting each such step as a parting would report one
    /// touch as a stream of new collisions, so a pair parts only after it has gone without contact
    /// for <see cref="collisionReleaseTime"/>.
    /// </remarks>
    private void CollectCollisions(float stepSeconds)
    {
        _collisionEventCount = 0;
        _rawContactCount = 0;
        _touchingNow.Clear();
        _contactClock += stepSeconds;
        Span<ContactData> contacts = _world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref ContactData cd = ref contacts[i];
            if (UsedSlots(ref cd) == 0
                || !_shapesById.TryGetValue(cd.Key.Key1, out IColliderShape? s1)
                || !_shapesById.TryGetValue(cd.Key.Key2, out IColliderShape? s2))
            {
                continue;
            }
            Collider c1 = s1.collider, c2 = s2.collider;
            long key = PairKey(c1, c2);
            int eventIndex;
            if (_touchingNow.Add(key))
            {
                bool touchingAlready = _touching.ContainsKey(key);
                _touching[key] = _contactClock;
                if (touchingAlready)
                {
                    continue;
                }
                eventIndex = AddCollisionEvent(key, c1, c2);
            }
            else
            {
                eventIndex = FindCollisionEvent(key);
                if (eventIndex < 0)
                {
                    continue;
                }
            }
            AddContacts(ref cd, ref _collisionEvents[eventIndex], c1);
        }
        ReleaseParted();
    }

    /// <summary>Forgets the pairs that have gone without contact for the release time.</summary>
    private void ReleaseParted()
    {
        double releaseBefore = _contactClock - collisionReleaseTime;
        foreach (KeyValuePair<long, double> pair in _touching)
        {
            // Removing the current entry while walking a dictionary is allowed and allocates nothing.
            if (pair.Value < releaseBefore)
            {
                _touching.Remove(pair.Key);
            }
        }
    }

    /// <summary>A collider left the world: its pairs part at once, so it collides afresh when it comes back.</summary>
    private void ForgetContacts(Collider c)
    {
        if (_touching.Count == 0)
        {
            return;
        }
        uint id = (uint)c.instanceId;
        foreach (KeyValuePair<long, double> pair in _touching)
        {
            if ((uint)(pair.Key >> 32) == id || (uint)pair.Key == id)
            {
                _touching.Remove(pair.Key);
            }
        }
    }

    private int AddCollisionEvent(long key, Collider a, Collider b)
    {
        if (_collisionEventCount == _collisionEvents.Length)
        {
            Array.Resize(ref _collisionEvents, _collisionEvents.Length * 2);
        }
        Vector3 va = a.owner?.stepStartVelocity ?? Vector3.Zero;
        Vector3 vb = b.owner?.stepStartVelocity ?? Vector3.Zero;
        _collisionEvents[_collisionEventCount] = new CollisionEvent
        {
            key = key,
            a = a,
            b = b,
            velocityOfBRelativeToA = vb - va,
            firstContact = _rawContactCount,
        };
        return _collisionEventCount++;
    }

    private int FindCollisionEvent(long key)
    {
        for (int i = 0; i < _collisionEventCount; i++)
        {
            if (_collisionEvents[i].key == key)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Appends the valid points of one contact manifold; <paramref name="first"/> is the collider of its first shape.</summary>
    private void AddContacts(ref ContactData cd, ref CollisionEvent e, Collider first)
    {
        Vector3 p1 = cd.Body1.Data.Position;
        Vector3 p2 = cd.Body2.Data.Position;
        // Jitter's normal points from the first shape's body toward the second's.
        bool firstIsA = ReferenceEquals(first, e.a);
        for (int k = 0; k < 4; k++)
        {
            if ((UsedSlots(ref cd) & (ContactData.MaskContact0 << k)) == 0)
            {
                continue;
            }
            ref ContactData.Contact c = ref ContactAt(ref cd, k);
            Vector3 n = c.Normal;
            Vector3 onFirst = p1 + (Vector3)c.RelativePosition1;
            Vector3 onSecond = p2 + (Vector3)c.RelativePosition2;
            if (_rawContactCount == _rawContacts.Length)
            {
                Array.Resize(ref _rawContacts, _rawContacts.Length * 2);
            }
            _rawContacts[_rawContactCount++] = new RawContact
            {
                point = (onFirst + onSecond) * 0.5f,
                normal = firstIsA ? -n : n,
                separation = Vector3.Dot(onSecond - onFirst, n),
            };
            e.contactCount++;
        }
    }

    /// <summary>
    /// The contact slots valid now or pushed on in this step's solve (bits 0-3). A hard hit can
    /// throw two bodies apart within the step that met them: its contacts are no longer valid
    /// afterwards, yet that step is the collision, at the speed they met.
    /// </summary>
    private static uint UsedSlots(ref ContactData cd) =>
        (uint)(cd.UsageMask | (cd.UsageMask >> 4)) & (uint)ContactData.MaskContactAll;

    private static ref ContactData.Contact ContactAt(ref ContactData cd, int index)
    {
        switch (index)
        {
            case 0:
                return ref cd.Contact0;
            case 1:
                return ref cd.Contact1;
            case 2:
                return ref cd.Contact2;
            default:
                return ref cd.Contact3;
        }
    }

    /// <summary>One key per unordered pair of colliders.</summary>
    private static long PairKey(Collider x, Collider y)
    {
        int a = x.instanceId, b = y.instanceId;
        return a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
    }
}
