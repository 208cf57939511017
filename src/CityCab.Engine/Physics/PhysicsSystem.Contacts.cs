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

    private HashSet<long> _touching = [];
    private HashSet<long> _touchingNext = [];
    private CollisionEvent[] _collisionEvents = new CollisionEvent[16];
    private int _collisionEventCount;
    private RawContact[] _rawContacts = new RawContact[64];
    private int _rawContactCount;

    /// <summary>
    /// Walks the world's contacts after the step. Pairs of colliders touching now but not after the
    /// last step become collision events; a pair over several shape pairs (a mesh's triangles) is
    /// one event with all their points.
    /// </summary>
    private void CollectCollisions()
    {
        _collisionEventCount = 0;
        _rawContactCount = 0;
        _touchingNext.Clear();
        Span<ContactData> contacts = _world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref ContactData cd = ref contacts[i];
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0
                || !_shapesById.TryGetValue(cd.Key.Key1, out IColliderShape? s1)
                || !_shapesById.TryGetValue(cd.Key.Key2, out IColliderShape? s2))
            {
                continue;
            }
            Collider c1 = s1.collider, c2 = s2.collider;
            long key = PairKey(c1, c2);
            int eventIndex;
            if (_touchingNext.Add(key))
            {
                if (_touching.Contains(key))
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
        (_touching, _touchingNext) = (_touchingNext, _touching);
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
            if ((cd.UsageMask & (ContactData.MaskContact0 << k)) == 0)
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
