/*
 * Delivers the trigger and collision events queued during a physics step to the components that
 * listen for them. DispatchEvents sends trigger events first, then collisions, telling both
 * colliders of a pair about each other, and then empties the queues. Each side's event goes to the
 * collider's own object and, if its rigid body sits on another object, to that one too. Collision
 * callbacks share one Collision object, filled before a side is told and cleared afterwards.
 */
using CityCab.Engine.Core;

namespace CityCab.Engine.Physics;

public sealed partial class PhysicsSystem
{
    /// <summary>
    /// Refilled for each side of each event, so its contents hold only for the duration of a
    /// callback.
    /// </summary>
    private readonly Collision _collision = new();

    /// <summary>
    /// Sends the step's events. The sets they came from are already up to date, so a callback may
    /// add, remove, move or switch off anything; such changes show in the next step's events.
    /// </summary>
    private void DispatchEvents()
    {
        for (int i = 0; i < _triggerEventCount; i++)
        {
            TriggerEvent e = _triggerEvents[i];
            SendTrigger(e.kind, e.first, e.second);
            SendTrigger(e.kind, e.second, e.first);
        }
        // Clearing the used entries, not just the count, drops their references to colliders,
        // which would otherwise keep removed ones alive.
        Array.Clear(_triggerEvents, 0, _triggerEventCount);
        _triggerEventCount = 0;

        for (int i = 0; i < _collisionEventCount; i++)
        {
            CollisionEvent e = _collisionEvents[i];
            SendCollision(e, fromA: true);
            SendCollision(e, fromA: false);
        }
        Array.Clear(_collisionEvents, 0, _collisionEventCount);
        _collisionEventCount = 0;
        _rawContactCount = 0;
    }

    private void SendTrigger(TriggerEventKind kind, Collider self, Collider other)
    {
        GameObject own = self.gameObject;
        SendTrigger(own, kind, other);
        // The owner is read at send time, so a body removed by an earlier callback gets nothing;
        // the reference check stops an object holding both collider and body from being told
        // twice.
        if (self.owner?.gameObject is { } bodyObject && !ReferenceEquals(bodyObject, own))
        {
            SendTrigger(bodyObject, kind, other);
        }
    }

    private void SendTrigger(GameObject target, TriggerEventKind kind, Collider other)
    {
        IReadOnlyList<Component> components = target.components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            // Tested right before each call, because an earlier callback may have disabled or
            // destroyed this component.
            if ((c.hooks & HookMask.Triggers) == 0 || !c.enabledInFrame || c.destroyed)
            {
                continue;
            }
            // The try wraps a single call, so an exception the host swallows does not keep the
            // event from the remaining components.
            try
            {
                switch (kind)
                {
                    case TriggerEventKind.Enter:
                        c.CallOnTriggerEnter(other);
                        break;
                    case TriggerEventKind.Stay:
                        c.CallOnTriggerStay(other);
                        break;
                    default:
                        c.CallOnTriggerExit(other);
                        break;
                }
            }
            catch (Exception ex) when (_host.Swallow(ex, c, HookName(kind)))
            {
            }
        }
    }

    private static string HookName(TriggerEventKind kind) => kind switch
    {
        TriggerEventKind.Enter => "OnTriggerEnter",
        TriggerEventKind.Stay => "OnTriggerStay",
        _ => "OnTriggerExit",
    };

    private void SendCollision(in CollisionEvent e, bool fromA)
    {
        Collider self = fromA ? e.a : e.b;
        Collider other = fromA ? e.b : e.a;
        // With a moving at (10,0,0) and b at rest, the stored value is (-10,0,0): a receives that,
        // b receives (10,0,0).
        _collision.Begin(other, fromA ? e.velocityOfBRelativeToA : -e.velocityOfBRelativeToA);
        for (int i = 0; i < e.contactCount; i++)
        {
            ref RawContact raw = ref _rawContacts[e.firstContact + i];
            // Stored normals point toward a, so b's side flips them; separation is the same from
            // both sides.
            _collision.Add(new ContactPoint(raw.point, fromA ? raw.normal : -raw.normal, raw.separation, self, other));
        }
        try
        {
            GameObject own = self.gameObject;
            SendCollision(own);
            if (self.owner?.gameObject is { } bodyObject && !ReferenceEquals(bodyObject, own))
            {
                SendCollision(bodyObject);
            }
        }
        finally
        {
            // Runs even when the host declines to swallow an exception and it propagates.
            _collision.Clear();
        }
    }

    private void SendCollision(GameObject target)
    {
        IReadOnlyList<Component> components = target.components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if ((c.hooks & HookMask.Collisions) == 0 || !c.enabledInFrame || c.destroyed)
            {
                continue;
            }
            try
            {
                c.CallOnCollisionEnter(_collision);
            }
            catch (Exception ex) when (_host.Swallow(ex, c, "OnCollisionEnter"))
            {
            }
        }
    }
}
