using System.Numerics;
using CityCab.Platform.Traffic;

namespace CityCab.Game.Content.City;

/// <summary>
/// Where a waiting passenger is picked up: a stretch of carriageway beside the passenger, on the
/// nearest lane that is not inside a junction, kept clear of the lane's ends so that a taxi stopped
/// there does not block a junction. The passenger's pick-up volume is a box of <see cref="size"/>
/// centred on <see cref="Locate"/>'s point and turned along the lane.
/// </summary>
public static class PickupZone
{
    /// <summary>The pick-up volume's size: across the lane, high, and along the lane.</summary>
    public static readonly Vector3 size = new(9f, 4f, 12f);

    /// <summary>How far the volume's centre stays from either end of its lane.</summary>
    public const float EndMargin = 7f;

    /// <summary>
    /// The centre of the pick-up volume for a passenger standing at <paramref name="feet"/> (on the
    /// road surface, half the volume's height up) and the lane it lies on. Walks every lane once;
    /// allocation-free. Returns false only for a graph without a usable lane.
    /// </summary>
    public static bool Locate(LaneGraph graph, Vector3 feet, out Vector3 centre, out Lane? lane)
    {
        ArgumentNullException.ThrowIfNull(graph);
        centre = feet;
        lane = null;
        float best = float.MaxValue;
        IReadOnlyList<Lane> lanes = graph.lanes;
        for (int i = 0; i < lanes.Count; i++)
        {
            Lane l = lanes[i];
            if (l.insideJunction || l.length < 2f * EndMargin)
            {
                continue;
            }
            float along = Math.Clamp(Vector3.Dot(feet - l.start, l.direction), EndMargin, l.length - EndMargin);
            Vector3 p = l.PointAt(along);
            Vector3 d = feet - p;
            // A lane on another deck is a worse match than one further away on the passenger's level.
            float score = (d.X * d.X) + (d.Z * d.Z) + (9f * d.Y * d.Y);
            if (score < best)
            {
                best = score;
                lane = l;
                centre = p + new Vector3(0f, size.Y * 0.5f, 0f);
            }
        }
        return lane is not null;
    }
}
