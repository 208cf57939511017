using System.Numerics;

namespace CityCab.Platform.Traffic;

/// <summary>
/// The directed lanes that traffic (and route finding) drives on, with the junctions they meet at.
/// Filled once by the scene that builds the roads, then read-only. Main thread.
/// </summary>
public sealed class LaneGraph
{
    private readonly List<Lane> _lanes = [];
    private readonly List<Vector3> _junctions = [];
    private readonly List<float> _junctionRadii = [];

    public IReadOnlyList<Lane> lanes => _lanes;

    /// <summary>Junction centres, by the index lanes refer to.</summary>
    public IReadOnlyList<Vector3> junctions => _junctions;

    /// <summary>Adds a junction whose box a car counts as inside within <paramref name="radius"/>; returns its index.</summary>
    public int AddJunction(Vector3 centre, float radius)
    {
        _junctions.Add(centre);
        _junctionRadii.Add(radius);
        return _junctions.Count - 1;
    }

    public float JunctionRadius(int junction) => _junctionRadii[junction];

    /// <summary>Adds a lane and returns it; <paramref name="junction"/> is the one it ends at or lies in, or -1.</summary>
    public Lane AddLane(Vector3 start, Vector3 end, int junction = -1, bool insideJunction = false)
    {
        var lane = new Lane(_lanes.Count, start, end, junction, insideJunction);
        _lanes.Add(lane);
        return lane;
    }

    /// <summary>Lets cars go from lane <paramref name="from"/> onto lane <paramref name="to"/>.</summary>
    public void Connect(Lane from, Lane to)
    {
        if (!from.next.Contains(to.index))
        {
            from.next.Add(to.index);
        }
        if (from.insideJunction && !to.insideJunction)
        {
            to.fromJunction = from.junction;
        }
    }

    /// <summary>
    /// The lane nearest to <paramref name="point"/> whose direction is within about 35 degrees of
    /// <paramref name="heading"/> (horizontal), ignoring lanes inside junctions; null when none lies
    /// within <paramref name="maxDistance"/>. Also returns the distance along the lane. O(lanes).
    /// </summary>
    public Lane? NearestLane(Vector3 point, Vector3 heading, float maxDistance, out float along, out float distance)
    {
        Lane? best = null;
        along = 0f;
        distance = maxDistance;
        Vector3 h = Flat(heading);
        bool anyHeading = h.LengthSquared() < 1e-6f;
        if (!anyHeading)
        {
            h = Vector3.Normalize(h);
        }
        foreach (Lane lane in _lanes)
        {
            if (lane.insideJunction)
            {
                continue;
            }
            if (!anyHeading && Vector3.Dot(Vector3.Normalize(Flat(lane.direction) + new Vector3(0, 1e-6f, 0)), h) < 0.82f)
            {
                continue;
            }
            float t = Math.Clamp(Vector3.Dot(point - lane.start, lane.direction), 0f, lane.length);
            float d = Vector3.Distance(lane.PointAt(t), point);
            if (d < distance)
            {
                distance = d;
                along = t;
                best = lane;
            }
        }
        return best;
    }

    /// <summary>
    /// The shortest chain of lanes from <paramref name="from"/> to <paramref name="to"/> (both
    /// included) by driven length, written into <paramref name="route"/>; false when none exists.
    /// Dijkstra over the lanes; allocates its work arrays, so not for per-frame use.
    /// </summary>
    public bool FindRoute(Lane from, Lane to, List<Lane> route)
    {
        route.Clear();
        var cost = new float[_lanes.Count];
        var previous = new int[_lanes.Count];
        Array.Fill(cost, float.PositiveInfinity);
        Array.Fill(previous, -1);
        var queue = new PriorityQueue<int, float>();
        cost[from.index] = 0f;
        queue.Enqueue(from.index, 0f);
        while (queue.TryDequeue(out int lane, out float c))
        {
            if (c > cost[lane])
            {
                continue;
            }
            if (lane == to.index)
            {
                break;
            }
            foreach (int n in _lanes[lane].next)
            {
                float nc = c + _lanes[n].length;
                if (nc < cost[n])
                {
                    cost[n] = nc;
                    previous[n] = lane;
                    queue.Enqueue(n, nc);
                }
            }
        }
        if (float.IsPositiveInfinity(cost[to.index]))
        {
            return false;
        }
        for (int at = to.index; at != -1; at = previous[at])
        {
            route.Add(_lanes[at]);
        }
        route.Reverse();
        return true;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
