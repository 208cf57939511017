using System.Numerics;
using CityCab.Engine.Rendering;

namespace CityCab.Platform.Traffic;

/// <summary>
/// A drivable route over a <see cref="LaneGraph"/> from a car's place to a goal point, kept as the
/// chain of lanes and as a polyline of waypoints (the car's point on its first lane, the lane ends
/// and joints, and the goal's point on its lane), with the distance driven up to each waypoint.
/// Planning reuses its buffers: after the first plans on a graph it allocates nothing. Main thread.
/// </summary>
public sealed class LaneRoute
{
    private readonly List<Lane> _lanes = [];
    private readonly List<Vector3> _points = [];
    private readonly List<float> _distances = [];
    private readonly List<Lane?> _pointLane = [];
    private readonly PriorityQueue<int, float> _queue = new();
    private float[] _cost = [];
    private int[] _previous = [];

    /// <summary>How far from the car its first lane may lie; farther and planning fails.</summary>
    public float maxStartDistance { get; set; } = 40f;

    /// <summary>How far from the goal its lane may lie; farther and planning fails.</summary>
    public float maxGoalDistance { get; set; } = 40f;

    /// <summary>
    /// Boxes a route keeps out of where it can (a station's forecourt, say): a lane that passes
    /// within a car's half width of one costs <see cref="avoidPenalty"/> metres more. Read at each plan.
    /// </summary>
    public List<Bounds> avoid { get; } = [];

    /// <summary>The extra length, in metres, of a lane through an <see cref="avoid"/> box.</summary>
    public float avoidPenalty { get; set; } = 2000f;

    /// <summary>The lanes of the route in driving order; empty when there is none.</summary>
    public IReadOnlyList<Lane> lanes => _lanes;

    /// <summary>The waypoints, from the car's point on its first lane to the goal's point on its lane.</summary>
    public IReadOnlyList<Vector3> points => _points;

    /// <summary>The distance along the route at each waypoint (0 at the first).</summary>
    public IReadOnlyList<float> distances => _distances;

    /// <summary>The lane a waypoint ends (the lane driven to reach it); null for the first.</summary>
    public IReadOnlyList<Lane?> pointLanes => _pointLane;

    /// <summary>The whole route's length; 0 without one.</summary>
    public float length => _distances.Count > 0 ? _distances[^1] : 0f;

    /// <summary>True after a successful <see cref="Plan"/> until <see cref="Clear"/>.</summary>
    public bool isValid => _points.Count >= 2;

    /// <summary>The goal point the route was planned to (as given).</summary>
    public Vector3 goal { get; private set; }

    /// <summary>Forgets the route.</summary>
    public void Clear()
    {
        _lanes.Clear();
        _points.Clear();
        _distances.Clear();
        _pointLane.Clear();
    }

    /// <summary>
    /// Plans the shortest route by driven length from <paramref name="from"/> (a car heading along
    /// <paramref name="heading"/>; a zero heading takes the nearest lane either way) to the lane
    /// nearest <paramref name="to"/>. False, with the route cleared, when no lane lies near either
    /// point or none leads there. With a finite <see cref="turnAroundCost"/> it also tries starting on
    /// the lane the other way and keeps that route when it is shorter by more than the cost
    /// (<see cref="turnsAround"/>). O(lanes log lanes) per search, up to three searches.
    /// </summary>
    public bool Plan(LaneGraph graph, Vector3 from, Vector3 heading, Vector3 to)
    {
        ArgumentNullException.ThrowIfNull(graph);
        Clear();
        goal = to;
        turnsAround = false;
        Lane? start = StartLane(graph, from, heading, out float startAlong) ?? StartLane(graph, from, Vector3.Zero, out startAlong);
        Lane? end = NearestGoalLane(graph, to, out float endAlong);
        if (start is null || end is null)
        {
            return false;
        }
        bool ahead = PlanFrom(graph, start, startAlong, end, endAlong);
        float aheadLength = ahead ? length : float.PositiveInfinity;
        if (turnAroundCost < float.PositiveInfinity && Flat(heading).LengthSquared() > 1e-6f
            && StartLane(graph, from, -heading, out float backAlong) is { } back && back != start
            && PlanFrom(graph, back, backAlong, end, endAlong) && length + turnAroundCost < aheadLength)
        {
            turnsAround = true;
            return true;
        }
        return ahead && PlanFrom(graph, start, startAlong, end, endAlong);
    }

    /// <summary>
    /// What turning round on the spot counts as, in metres of driving: a route that starts on the
    /// lane the other way is taken when it is shorter by more than this. Infinity never turns round.
    /// </summary>
    public float turnAroundCost { get; set; } = float.PositiveInfinity;

    /// <summary>True when the route starts on the lane the other way (the car must turn round first).</summary>
    public bool turnsAround { get; private set; }

    private bool PlanFrom(LaneGraph graph, Lane start, float startAlong, Lane end, float endAlong)
    {
        Clear();
        if (start == end && endAlong >= startAlong)
        {
            _lanes.Add(start);
        }
        else if (!Search(graph, start, end))
        {
            return false;
        }
        BuildPoints(startAlong, endAlong);
        return true;
    }

    /// <summary>
    /// Where <paramref name="position"/> lies along the route, searched from segment
    /// <paramref name="segment"/> (updated: the segment it is on). Returns the distance along the
    /// route; <paramref name="offset"/> is the horizontal distance from the route. Allocation-free.
    /// </summary>
    public float Locate(Vector3 position, ref int segment, out float offset)
    {
        offset = float.PositiveInfinity;
        if (_points.Count < 2)
        {
            segment = 0;
            return 0f;
        }
        segment = Math.Clamp(segment, 0, _points.Count - 2);
        float bestAlong = 0f;
        int bestSegment = segment;
        // Look a few segments either side: far enough for a car that cut a corner, near enough
        // that a route passing the same place twice does not jump ahead.
        int first = Math.Max(0, segment - 2), last = Math.Min(_points.Count - 2, segment + 4);
        for (int i = first; i <= last; i++)
        {
            Vector3 a = Flat(_points[i]), b = Flat(_points[i + 1]);
            Vector3 ab = b - a;
            float len = ab.Length();
            float t = len > 1e-4f ? Math.Clamp(Vector3.Dot(Flat(position) - a, ab) / len, 0f, len) : 0f;
            Vector3 p = len > 1e-4f ? a + (ab * (t / len)) : a;
            float d = Vector3.Distance(p, Flat(position));
            // Prefer the later segment on ties, so the car moves on at a joint.
            if (d < offset - 0.05f || (MathF.Abs(d - offset) <= 0.05f && i > bestSegment))
            {
                offset = d;
                bestSegment = i;
                bestAlong = _distances[i] + t;
            }
        }
        segment = bestSegment;
        return bestAlong;
    }

    /// <summary>The point at <paramref name="distance"/> along the route (clamped to its ends), from segment <paramref name="segment"/> on.</summary>
    public Vector3 PointAt(float distance, int segment)
    {
        if (_points.Count == 0)
        {
            return goal;
        }
        if (distance <= 0f)
        {
            return _points[0];
        }
        for (int i = Math.Max(0, segment); i < _points.Count - 1; i++)
        {
            if (distance <= _distances[i + 1])
            {
                float span = _distances[i + 1] - _distances[i];
                float t = span > 1e-4f ? (distance - _distances[i]) / span : 1f;
                return Vector3.Lerp(_points[i], _points[i + 1], t);
            }
        }
        return _points[^1];
    }

    /// <summary>
    /// The lane a car at <paramref name="from"/> is on: the nearest one within about 35 degrees of
    /// its heading (any, for a zero heading) and within 3 of its height, where a difference in height
    /// counts five times, so that a car under a bridge or beside a ramp is not put on the deck above it.
    /// </summary>
    private Lane? StartLane(LaneGraph graph, Vector3 from, Vector3 heading, out float along)
    {
        Lane? best = null;
        along = 0f;
        float bestScore = maxStartDistance * maxStartDistance;
        Vector3 h = Flat(heading);
        bool anyHeading = h.LengthSquared() < 1e-6f;
        if (!anyHeading)
        {
            h = Vector3.Normalize(h);
        }
        IReadOnlyList<Lane> all = graph.lanes;
        for (int i = 0; i < all.Count; i++)
        {
            Lane lane = all[i];
            if (lane.insideJunction)
            {
                continue;
            }
            Vector3 flatDirection = Flat(lane.direction);
            if (!anyHeading && (flatDirection.LengthSquared() < 1e-6f || Vector3.Dot(Vector3.Normalize(flatDirection), h) < 0.82f))
            {
                continue;
            }
            float t = Math.Clamp(Vector3.Dot(from - lane.start, lane.direction), 0f, lane.length);
            Vector3 d = from - lane.PointAt(t);
            if (MathF.Abs(d.Y) > 3f)
            {
                // A deck above or a road below: not the lane the car is on, however near.
                continue;
            }
            float dy = MathF.Max(0f, MathF.Abs(d.Y) - 1f);
            float score = (d.X * d.X) + (d.Z * d.Z) + (25f * dy * dy);
            if (score < bestScore)
            {
                bestScore = score;
                best = lane;
                along = t;
            }
        }
        return best;
    }

    private Lane? NearestGoalLane(LaneGraph graph, Vector3 to, out float along)
    {
        // Like the graph's own search, but the height counts three times: a goal on a deck is
        // not on the road passing under it.
        Lane? best = null;
        along = 0f;
        float bestScore = float.PositiveInfinity;
        IReadOnlyList<Lane> all = graph.lanes;
        for (int i = 0; i < all.Count; i++)
        {
            Lane lane = all[i];
            if (lane.insideJunction)
            {
                continue;
            }
            float t = Math.Clamp(Vector3.Dot(to - lane.start, lane.direction), 0f, lane.length);
            Vector3 d = to - lane.PointAt(t);
            float score = (d.X * d.X) + (d.Z * d.Z) + (9f * d.Y * d.Y);
            if (score < bestScore)
            {
                bestScore = score;
                best = lane;
                along = t;
            }
        }
        return best is not null && Vector3.Distance(best.PointAt(along), to) <= maxGoalDistance ? best : null;
    }

    private bool Search(LaneGraph graph, Lane from, Lane to)
    {
        int n = graph.lanes.Count;
        if (_cost.Length < n)
        {
            _cost = new float[n];
            _previous = new int[n];
        }
        Array.Fill(_cost, float.PositiveInfinity, 0, n);
        Array.Fill(_previous, -1, 0, n);
        _queue.Clear();
        // Start from the lanes after the first one, so that a goal behind the car on its own lane
        // is reached by going round rather than by driving backwards.
        foreach (int next in from.next)
        {
            float c = Cost(graph.lanes[next]);
            if (c < _cost[next])
            {
                _cost[next] = c;
                _previous[next] = -2;
                _queue.Enqueue(next, c);
            }
        }
        while (_queue.TryDequeue(out int lane, out float c))
        {
            if (c > _cost[lane])
            {
                continue;
            }
            if (lane == to.index)
            {
                break;
            }
            List<int> next = graph.lanes[lane].next;
            for (int k = 0; k < next.Count; k++)
            {
                int m = next[k];
                float nc = c + Cost(graph.lanes[m]);
                if (nc < _cost[m])
                {
                    _cost[m] = nc;
                    _previous[m] = lane;
                    _queue.Enqueue(m, nc);
                }
            }
        }
        _queue.Clear();
        if (float.IsPositiveInfinity(_cost[to.index]))
        {
            return false;
        }
        for (int at = to.index; at >= 0; at = _previous[at])
        {
            _lanes.Add(graph.lanes[at]);
        }
        _lanes.Add(from);
        _lanes.Reverse();
        return true;
    }

    private float Cost(Lane lane)
    {
        for (int i = 0; i < avoid.Count; i++)
        {
            if (Crosses(lane, avoid[i]))
            {
                return lane.length + avoidPenalty;
            }
        }
        return lane.length;
    }

    /// <summary>Whether the lane passes through the box grown by a car's half width (a slab test over x and z, and a height check).</summary>
    private static bool Crosses(Lane lane, Bounds box)
    {
        const float grow = 1.2f;
        Vector3 a = lane.start, d = lane.end - lane.start;
        if (MathF.Max(a.Y, lane.end.Y) < box.min.Y - 3f || MathF.Min(a.Y, lane.end.Y) > box.max.Y + 3f)
        {
            return false;
        }
        float t0 = 0f, t1 = 1f;
        return Slab(a.X, d.X, box.min.X - grow, box.max.X + grow, ref t0, ref t1)
            && Slab(a.Z, d.Z, box.min.Z - grow, box.max.Z + grow, ref t0, ref t1);
    }

    private static bool Slab(float origin, float delta, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(delta) < 1e-6f)
        {
            return origin >= lo && origin <= hi;
        }
        float ta = (lo - origin) / delta, tb = (hi - origin) / delta;
        t0 = MathF.Max(t0, MathF.Min(ta, tb));
        t1 = MathF.Min(t1, MathF.Max(ta, tb));
        return t0 <= t1;
    }

    private void BuildPoints(float startAlong, float endAlong)
    {
        int last = _lanes.Count - 1;
        for (int i = 0; i <= last; i++)
        {
            Lane lane = _lanes[i];
            Vector3 a = i == 0 ? lane.PointAt(startAlong) : lane.start;
            Vector3 b = i == last ? lane.PointAt(endAlong) : lane.end;
            if (i > 0 && !lane.insideJunction && !_lanes[i - 1].insideJunction && _points.Count > 1
                && Corner(_lanes[i - 1], lane, out Vector3 corner))
            {
                // Where two lanes meet on the inside of a bend their offset ends overlap, and the
                // joint between them would double back: the route turns where their lines cross.
                _points.RemoveAt(_points.Count - 1);
                _distances.RemoveAt(_distances.Count - 1);
                _pointLane.RemoveAt(_pointLane.Count - 1);
                Add(corner, _lanes[i - 1]);
            }
            else
            {
                Add(a, lane);
            }
            Add(b, lane);
        }
        if (_points.Count == 1)
        {
            // Already at the goal: a route of one point still needs a segment.
            Add(_points[0] + (_lanes[0].direction * 0.01f), _lanes[0], force: true);
        }
    }

    /// <summary>Where the lines of <paramref name="a"/> and <paramref name="b"/> cross (horizontally), when they bend by more than a few degrees and the crossing lies near the joint.</summary>
    private static bool Corner(Lane a, Lane b, out Vector3 corner)
    {
        corner = a.end;
        Vector3 da = Flat(a.direction), db = Flat(b.direction);
        float cross = (da.X * db.Z) - (da.Z * db.X);
        if (MathF.Abs(cross) < 0.1f || Vector3.DistanceSquared(a.end, b.start) < 0.04f)
        {
            return false;
        }
        Vector3 w = Flat(b.start - a.end);
        float t = ((w.X * db.Z) - (w.Z * db.X)) / cross;
        // Only the inside of a bend: outside it the crossing lies beyond both lanes' ends, off the
        // roads' surfaces, and the straight joint between the ends is the better line.
        if (t > 0f || t < -12f)
        {
            return false;
        }
        corner = a.end + (a.direction * t);
        corner.Y = (a.end.Y + b.start.Y) * 0.5f;
        return true;
    }

    private void Add(Vector3 point, Lane lane, bool force = false)
    {
        if (_points.Count > 0 && !force && Vector3.DistanceSquared(_points[^1], point) < 0.04f)
        {
            return;
        }
        float d = _points.Count == 0 ? 0f : _distances[^1] + Vector3.Distance(_points[^1], point);
        _points.Add(point);
        _distances.Add(d);
        _pointLane.Add(_points.Count == 1 ? null : lane);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
