using Jitter2.Collision;

namespace CityCab.Engine.Physics;

/// <summary>
/// Keeps trigger shapes and pairs of layers that ignore each other out of Jitter's narrow phase
/// and solver. Triggers are found by the physics system's own overlap pass instead. Read-only, so
/// safe however Jitter calls it.
/// </summary>
internal sealed class ContactFilter(PhysicsSystem system) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b)
        {
            return true;
        }
        Collider ca = a.collider, cb = b.collider;
        if (ca.isTrigger || cb.isTrigger)
        {
            return false;
        }
        return system.LayersCollide(ca.gameObject.layer, cb.gameObject.layer);
    }
}
