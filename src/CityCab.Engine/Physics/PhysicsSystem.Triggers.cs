/*
 * Finds trigger overlaps after each physics step and queues them as exit, enter and stay events.
 * FixedStep runs ScanTriggers once body poses are written and before DispatchEvents. Each trigger
 * shape queries the world's tree by its bounding box, and candidates that pass PairCounts get an
 * exact overlap test. Confirmed pairs go into a dictionary that is compared with the previous
 * step's, and then the two swap roles.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CityCab.Engine.Physics;

public sealed partial class PhysicsSystem
{
    /// <summary>An overlapping trigger pair, the collider with the lower id first.</summary>
    private readonly record struct TriggerPair(Collider first, Collider second);

    private enum TriggerEventKind : byte
    {
        Exit,
        Enter,
        Stay,
    }

    private readonly record struct TriggerEvent(TriggerEventKind kind, Collider first, Collider second);

    private Dictionary<long, TriggerPair> _overlaps = [];
    private Dictionary<long, TriggerPair> _overlapsNext = [];
    private TriggerEvent[] _triggerEvents = new TriggerEvent[16];
    private int _triggerEventCount;
    private ProxySink _candidates = new() { items = new IDynamicTreeProxy[32] };

    /// <summary>
    /// Tests every trigger against what its bounds touch, exactly, on the poses after the step,
    /// and turns the change since the last step into exit, enter and stay events (in that order).
    /// </summary>
    private void ScanTriggers()
    {
        // After the swap this dictionary still holds the pairs from two steps ago, so it must be
        // emptied before scanning.
        _overlapsNext.Clear();
        for (int i = 0; i < _triggers.Count; i++)
        {
            Collider trigger = _triggers[i];
            for (int s = 0; s < trigger.shapes.Count; s++)
            {
                ScanShape(trigger, trigger.shapes[s]);
            }
        }
        Array.Clear(_candidates.items, 0, _candidates.count);
        _candidates.count = 0;

        _triggerEventCount = 0;
        // With pairs A and B last step and B and C now, the three passes queue Exit A, Enter C,
        // Stay B. Separate passes keep each kind together.
        foreach (KeyValuePair<long, TriggerPair> entry in _overlaps)
        {
            if (!_overlapsNext.ContainsKey(entry.Key))
            {
                AddTriggerEvent(TriggerEventKind.Exit, entry.Value);
            }
        }
        foreach (KeyValuePair<long, TriggerPair> entry in _overlapsNext)
        {
            if (!_overlaps.ContainsKey(entry.Key))
            {
                AddTriggerEvent(TriggerEventKind.Enter, entry.Value);
            }
        }
        foreach (KeyValuePair<long, TriggerPair> entry in _overlapsNext)
        {
            if (_overlaps.ContainsKey(entry.Key))
            {
                AddTriggerEvent(TriggerEventKind.Stay, entry.Value);
            }
        }
        (_overlaps, _overlapsNext) = (_overlapsNext, _overlaps);
    }

    private void ScanShape(Collider trigger, RigidBodyShape shape)
    {
        if (shape.RigidBody is not { } triggerBody)
        {
            return;
        }
        JBoundingBox box = shape.WorldBoundingBox;
        // Resetting the count lets the query overwrite the buffer from index 0. The sink is a
        // struct passed by ref, so its count and any grown array come back to this field.
        _candidates.count = 0;
        _world.DynamicTree.Query(ref _candidates, in box);
        for (int i = 0; i < _candidates.count; i++)
        {
            if (_candidates.items[i] is not IColliderShape candidate)
            {
                continue;
            }
            Collider other = candidate.collider;
            if (ReferenceEquals(other, trigger) || !PairCounts(trigger, other))
            {
                continue;
            }
            long key = PairKey(trigger, other);
            // Either collider may have several shapes; one confirmed overlap settles the pair and
            // spares further exact tests.
            if (_overlapsNext.ContainsKey(key))
            {
                continue;
            }
            RigidBodyShape otherShape = candidate.shape;
            if (otherShape.RigidBody is not { } otherBody)
            {
                continue;
            }
            JQuaternion qa = triggerBody.Orientation, qb = otherBody.Orientation;
            JVector pa = triggerBody.Position, pb = otherBody.Position;
            if (NarrowPhase.Overlap(in shape, in otherShape, in qa, in qb, in pa, in pb))
            {
                // Ids 7 and 12 are stored as (7, 12) whichever of them is the trigger being
                // scanned.
                _overlapsNext[key] = trigger.instanceId < other.instanceId ? new TriggerPair(trigger, other) : new TriggerPair(other, trigger);
            }
        }
    }

    /// <summary>Whether a trigger and another collider report overlaps at all.</summary>
    private bool PairCounts(Collider trigger, Collider other)
    {
        Rigidbody? a = trigger.owner, b = other.owner;
        if (a is null && b is null)
        {
            return false;
        }
        // Both being null was handled above, so equality here means one shared body. A static
        // collider against a body passes on to the layer test.
        if (ReferenceEquals(a, b))
        {
            return false;
        }
        return LayersCollide(trigger.gameObject.layer, other.gameObject.layer);
    }

    private void AddTriggerEvent(TriggerEventKind kind, TriggerPair pair)
    {
        // The 17th event grows the array from 16 to 32. It stays grown for later steps, so the
        // count, not the length, marks the valid entries.
        if (_triggerEventCount == _triggerEvents.Length)
        {
            Array.Resize(ref _triggerEvents, _triggerEvents.Length * 2);
        }
        _triggerEvents[_triggerEventCount++] = new TriggerEvent(kind, pair.first, pair.second);
    }
}
