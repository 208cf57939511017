using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Physics;

namespace CityCab.Platform.Traffic;

/// <summary>
/// Something traffic must never drive into (the player's taxi): an upright box footprint that
/// follows <see cref="transform"/>. Cars brake for it on their lane, on the lanes they will take
/// through a junction and on the lane they turn into, and do not pull over a stop line while it
/// stands in their way through the junction. An inactive or destroyed object is ignored.
/// </summary>
public sealed class TrafficObstacle
{
    public TrafficObstacle(Transform transform, float halfWidth, float halfLength)
    {
        this.transform = transform ?? throw new ArgumentNullException(nameof(transform));
        this.halfWidth = halfWidth;
        this.halfLength = halfLength;
    }

    public Transform transform { get; }

    /// <summary>Half the footprint across the object's own X axis.</summary>
    public float halfWidth { get; }

    /// <summary>Half the footprint along the object's own Z axis.</summary>
    public float halfLength { get; }

    /// <summary>True while the object is alive and active.</summary>
    public bool present => EngineObject.IsAlive(transform) && transform.gameObject.activeInHierarchy;

    /// <summary>
    /// The obstacle of <paramref name="obj"/>, its footprint the extent of the solid box colliders on
    /// it and below it (a car-sized default when it has none). Call once, not per frame: it allocates.
    /// </summary>
    public static TrafficObstacle Of(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        float halfWidth = 0f, halfLength = 0f;
        Transform root = obj.transform;
        foreach (BoxCollider box in obj.GetComponentsInChildren<BoxCollider>(includeInactive: true))
        {
            if (box.isTrigger)
            {
                continue;
            }
            // The box in the root's space: its centre moved by any child offset, its size by the scale.
            Vector3 centre = root.InverseTransformPoint(box.transform.TransformPoint(box.center));
            Vector3 half = box.size * 0.5f * box.transform.lossyScale;
            halfWidth = MathF.Max(halfWidth, MathF.Abs(centre.X) + MathF.Abs(half.X));
            halfLength = MathF.Max(halfLength, MathF.Abs(centre.Z) + MathF.Abs(half.Z));
        }
        return halfWidth > 0f && halfLength > 0f ? new TrafficObstacle(root, halfWidth, halfLength) : new TrafficObstacle(root, 1f, 2.4f);
    }
}
