using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace CityCab.Engine.Physics;

public sealed partial class PhysicsSystem
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private RaycastFilter _rayFilter;

    /// <summary>
    /// Casts a ray and reports the nearest collider it hits within <paramref name="maxDistance"/>,
    /// on the layers in <paramref name="layerMask"/>; triggers only when asked. A collider that the
    /// ray starts inside is not hit. Sees the world as of the last step plus colliders added since.
    /// A zero direction or a distance of 0 or less hits nothing. Allocation-free; cost grows with the
    /// log of the collider count plus the colliders whose bounds the ray crosses.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore) =>
        Raycast(origin, direction, out hit, maxDistance, new RaycastFilter { layerMask = layerMask, triggers = triggers });

    /// <summary>As the other overload, with a full <see cref="RaycastFilter"/> (skip one body, a predicate).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, in RaycastFilter filter)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        hit = default;
        if (!IsFinite(origin) || !IsFinite(direction) || float.IsNaN(maxDistance))
        {
            throw new ArgumentException("a ray needs a finite origin, direction and distance");
        }
        float length = direction.Length();
        if (length < 1e-12f || maxDistance <= 0f)
        {
            return false;
        }
        FlushOrphans();
        JVector o = origin;
        JVector d = direction / length;
        RaycastFilter saved = _rayFilter;
        _rayFilter = filter;
        try
        {
            bool found = float.IsPositiveInfinity(maxDistance)
                ? _world.DynamicTree.RayCast(o, d, _rayPre, _rayPost, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
                : _world.DynamicTree.RayCast(o, d, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
            if (!found || proxy is not IColliderShape shape)
            {
                return false;
            }
            hit = new RaycastHit(origin + (Vector3)d * lambda, normal, lambda, shape.collider);
            return true;
        }
        finally
        {
            _rayFilter = saved;
        }
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape shape)
        {
            return false;
        }
        Collider c = shape.collider;
        if (c.isTrigger && _rayFilter.triggers == QueryTriggerInteraction.Ignore)
        {
            return false;
        }
        if ((_rayFilter.layerMask & (1 << (c.gameObject.layer & 31))) == 0)
        {
            return false;
        }
        if (_rayFilter.ignore is { } ignored && ReferenceEquals(c.owner, ignored))
        {
            return false;
        }
        return _rayFilter.predicate?.Invoke(c) ?? true;
    }

    // Jitter reports a ray that starts inside a shape as a hit at 0 with no normal; skip those.
    private static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Normal != JVector.Zero;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
