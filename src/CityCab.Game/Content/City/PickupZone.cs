using System.Numerics;
using CityCab.Platform.Traffic;

namespace CityCab.Game.Content.City;

/// <summary>
/// Where a waiting passenger is picked up: a stretch of carriageway beside the passenger, on the
/// nearest lane that is not inside a junction, kept clear of the ends of its run of lanes so that a
/// taxi stopped there does not block a junction. A run is the lane with the lanes that carry it
/// straight on through joints that are no real junction (a ramp's curve is many short lanes). The passenger's pick-up volume is a box of <see cref="size"/>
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
            if (l.insideJunction || Score(feet, l.PointAt(Vector3.Dot(feet - l.start, l.direction))) >= best)
            {
                // The lane's own nearest point is as close as any clamped point on it gets: this one cannot win.
                continue;
            }
            // Where the lane lies in its run, and the run's length.
            float behind = RunLength(lanes, l, forward: false), ahead = RunLength(lanes, l, forward: true);
            float run = behind + l.length + ahead;
            if (run < 2f * EndMargin)
            {
                continue;
            }
            float atRun = Math.Clamp(behind + Vector3.Dot(feet - l.start, l.direction), EndMargin, run - EndMargin);
            // The clamped point belongs to one lane of the run: the others leave it to that one.
            float along = atRun - behind;
            if (along < 0f || along > l.length)
            {
                continue;
            }
            Vector3 p = l.PointAt(along);
            float score = Score(feet, p);
            if (score < best)
            {
                best = score;
                lane = l;
                centre = p + new Vector3(0f, size.Y * 0.5f, 0f);
            }
        }
        return lane is not null;
    }

    // A lane on another deck is a worse match than one further away on the passenger's level.
    private static float Score(Vector3 feet, Vector3 p)
    {
        Vector3 d = feet - p;
        return (d.X * d.X) + (d.Z * d.Z) + (9f * d.Y * d.Y);
    }

    // How far the run of lanes carrying straight on from lane l reaches beyond it, ahead or behind.
    // Only as far as a pick-up volume's margin needs to know; allocation-free.
    private static float RunLength(IReadOnlyList<Lane> lanes, Lane l, bool forward)
    {
        float total = 0f;
        Lane current = l;
        for (int step = 0; step < 64 && total < 2f * EndMargin; step++)
        {
            Lane? link = forward ? StraightNext(lanes, current) : StraightPrevious(lanes, current);
            if (link is null)
            {
                break;
            }
            total += link.length;
            current = link;
        }
        return total;
    }

    // The one lane that lane l leads into, when that carries straight on and is no junction's.
    private static Lane? StraightNext(IReadOnlyList<Lane> lanes, Lane l)
    {
        if (l.next.Count != 1 || l.next[0] < 0 || l.next[0] >= lanes.Count)
        {
            return null;
        }
        Lane n = lanes[l.next[0]];
        return !n.insideJunction && Straight(l, n) ? n : null;
    }

    // The one lane leading into lane l, when it carries straight on into it and leads nowhere else.
    private static Lane? StraightPrevious(IReadOnlyList<Lane> lanes, Lane l)
    {
        Lane? found = null;
        for (int i = 0; i < lanes.Count; i++)
        {
            Lane p = lanes[i];
            if (!p.next.Contains(l.index))
            {
                continue;
            }
            if (found is not null || p.insideJunction || p.next.Count != 1 || !Straight(p, l))
            {
                return null;
            }
            found = p;
        }
        return found;
    }

    // Two lanes carry straight on when their ground directions agree (a ramp's lanes differ in slope only).
    private static bool Straight(Lane a, Lane b)
    {
        Vector2 da = new(a.direction.X, a.direction.Z), db = new(b.direction.X, b.direction.Z);
        return da.LengthSquared() > 1e-6f && db.LengthSquared() > 1e-6f && Vector2.Dot(Vector2.Normalize(da), Vector2.Normalize(db)) > 0.995f;
    }
}
