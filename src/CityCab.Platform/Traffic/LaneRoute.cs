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
    /// point or none leads there.
    /// <para>Where the route may start: with <see cref="startRadius"/> 0, on the lane the car is on
    /// (the nearest within about 35 degrees of its heading) and, with a finite
    /// <see cref="turnAroundCost"/>, on the nearest lane the other way for that many metres more.
    /// With a radius, on any lane within it, each at <see cref="sideStepCost"/> metres per metre of
    /// distance from the car plus a share of <see cref="turnAroundCost"/> that grows with how far the
    /// car must turn to face along it; so the route's length changes smoothly as the car moves and
    /// turns, and the choice between ways flips only where they cost the same.</para>
    /// <para>Where it may end: on the lane nearest the goal, or with <see cref="goalReach"/> on any
    /// lane alongside it within that distance (the far side of a two-way street), at
    /// <see cref="sideStepCost"/> per metre across, with a last leg over to the goal's lane.</para>
    /// One multi-source search, O(lanes log lanes); allocation-free after the first plans on a graph.
    /// </summary>
    public bool Plan(LaneGraph graph, Vector3 from, Vector3 heading, Vector3 to)
    {
        ArgumentNullException.ThrowIfNull(graph);
        Clear();
        goal = to;
        turnsAround = false;
        _sources.Clear();
        _targets.Clear();
        Lane? end = NearestGoalLane(graph, to, out float endAlong);
        if (end is null)
        {
            return false;
        }
        _targets.Add(new Endpoint(end, endAlong, 0f));
        if (goalReach > 0f)
        {
            GoalsAlongside(graph, end, endAlong);
        }
        Vector3 h = Flat(heading);
        h = h.LengthSquared() > 1e-6f ? Vector3.Normalize(h) : Vector3.Zero;
        if (startRadius > 0f)
        {
            StartsAround(graph, from, h);
        }
        if (_sources.Count == 0)
        {
            Lane? start = StartLane(graph, from, h, out float startAlong) ?? StartLane(graph, from, Vector3.Zero, out startAlong);
            if (start is null)
            {
                return false;
            }
            _sources.Add(new Endpoint(start, startAlong, 0f));
            if (turnAroundCost < float.PositiveInfinity && h != Vector3.Zero
                && StartLane(graph, from, -h, out float backAlong) is { } back && back != start)
            {
                _sources.Add(new Endpoint(back, backAlong, turnAroundCost));
            }
        }
        if (!Search(graph, out int source, out int target, out float total))
        {
            return false;
        }
        cost = total;
        Endpoint s = _sources[source], t = _targets[target];
        turnsAround = h != Vector3.Zero && Vector3.Dot(Flat(s.lane.direction), h) < 0f;
        BuildPoints(s.along, t.along);
        if (t.lane != end)
        {
            // Ending across the street: the last leg pulls over to the goal's own lane.
            Add(end.PointAt(endAlong), end);
        }
        return true;
    }

    /// <summary>
    /// What turning round on the spot counts as, in metres of driving: a route that starts on the
    /// lane the other way is taken when it is shorter by more than this. Infinity never turns round.
    /// </summary>
    public float turnAroundCost { get; set; } = float.PositiveInfinity;

    /// <summary>
    /// How far from the car the lanes lie that a route may start on (see <see cref="Plan"/>); 0
    /// starts on the lane the car is on. When none lies within it, the lane the car is on is taken.
    /// </summary>
    public float startRadius { get; set; }

    /// <summary>How far across from the goal's lane a route may end, on a lane alongside it; 0 ends on the goal's lane only.</summary>
    public float goalReach { get; set; }

    /// <summary>Metres of driving that a metre of stepping across to a lane counts as, at either end of a route.</summary>
    public float sideStepCost { get; set; } = 2f;

    /// <summary>True when the route starts on the lane the other way (the car must turn round first).</summary>
    public bool turnsAround { get; private set; }

    /// <summary>
    /// What the route was chosen by: its driving from the car's point on its first lane, plus what
    /// getting onto that lane and off the last one counts as. It changes smoothly with the car's
    /// place and heading, where <see cref="length"/> jumps when the way flips (to turning round, say).
    /// </summary>
    public float cost { get; private set; }

    /// <summary>A place a route may start or end: a lane, the distance along it, and what using it costs beyond the driving.</summary>
    private readonly record struct Endpoint(Lane lane, float along, float cost);

    private readonly List<Endpoint> _sources = [];
    private readonly List<Endpoint> _targets = [];
    private int[] _sourceOf = [];

    /// <summary>The cosine of the half-angle within which a lane counts as going the car's way.</summary>
    private const float HeadingCone = 0.82f;

    /// <summary>Every lane within <see cref="startRadius"/> of <paramref name="from"/> as a start, priced by distance and by the turn onto it.</summary>
    private void StartsAround(LaneGraph graph, Vector3 from, Vector3 heading)
    {
        IReadOnlyList<Lane> all = graph.lanes;
        for (int i = 0; i < all.Count; i++)
        {
            Lane lane = all[i];
            float t = Math.Clamp(Vector3.Dot(from - lane.start, lane.direction), 0f, lane.length);
            Vector3 d = from - lane.PointAt(t);
            // A difference in height beyond a car's own counts eightfold, so a deck 3 above or below is
            // out of reach; a place behind the car counts thrice, as backing or turning round to it would.
            float dy = 8f * MathF.Max(0f, MathF.Abs(d.Y) - 1f);
            float flat = (d.X * d.X) + (d.Z * d.Z);
            float behind = (d.X * heading.X) + (d.Z * heading.Z);
            if (behind > 0f)
            {
                flat += 8f * behind * behind;
            }
            float distance = MathF.Sqrt(flat + (dy * dy));
            Vector3 direction = Flat(lane.direction);
            if (distance >= startRadius || direction.LengthSquared() < 1e-6f)
            {
                continue;
            }
            float turn = 0f;
            if (heading != Vector3.Zero)
            {
                // Nothing within the lane-finding cone; beyond it a growing share of a full turn round.
                float dot = Vector3.Dot(Vector3.Normalize(direction), heading);
                turn = Math.Clamp((HeadingCone - dot) / (HeadingCone + 1f), 0f, 1f);
                if (turn > 0f && float.IsPositiveInfinity(turnAroundCost))
                {
                    continue;
                }
            }
            // About the side-step cost per metre near the car, rising without bound toward the radius:
            // a lane leaves the choice only once it costs more than any way could save, so the
            // cheapest way never changes by a jump as the car moves.
            float reach = sideStepCost * distance * startRadius / (startRadius - distance);
            _sources.Add(new Endpoint(lane, t, reach + (turn > 0f ? turnAroundCost * turn : 0f)));
        }
    }

    /// <summary>The lanes alongside the goal's lane (either way) within <see cref="goalReach"/> of its point, as further ends.</summary>
    private void GoalsAlongside(LaneGraph graph, Lane end, float endAlong)
    {
        Vector3 at = end.PointAt(endAlong);
        Vector3 along = Unit(end.direction);
        IReadOnlyList<Lane> all = graph.lanes;
        for (int i = 0; i < all.Count; i++)
        {
            Lane lane = all[i];
            if (lane == end || lane.insideJunction || MathF.Abs(Vector3.Dot(Unit(lane.direction), along)) < 0.95f)
            {
                continue;
            }
            float t = Math.Clamp(Vector3.Dot(at - lane.start, lane.direction), 0f, lane.length);
            Vector3 d = at - lane.PointAt(t);
            float across = new Vector2(d.X, d.Z).Length();
            if (MathF.Abs(d.Y) < 1.5f && across <= goalReach)
            {
                _targets.Add(new Endpoint(lane, t, sideStepCost * across));
            }
        }
    }

    private static Vector3 Unit(Vector3 v)
    {
        Vector3 f = Flat(v);
        return f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : Vector3.UnitZ;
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

    /// <summary>
    /// Dijkstra over the lanes from every start at once, by the distance driven to each lane's start;
    /// the cheapest start and end pair (start cost, driving, end cost) wins. Fills the route's lanes.
    /// </summary>
    private bool Search(LaneGraph graph, out int bestSource, out int bestTarget, out float best)
    {
        bestSource = bestTarget = -1;
        best = float.PositiveInfinity;
        // A goal ahead on the lane the car is on is reached straight along it.
        for (int si = 0; si < _sources.Count; si++)
        {
            for (int ti = 0; ti < _targets.Count; ti++)
            {
                Endpoint s = _sources[si], t = _targets[ti];
                float total = s.cost + (t.along - s.along) + t.cost;
                if (s.lane == t.lane && t.along >= s.along && total < best)
                {
                    best = total;
                    bestSource = si;
                    bestTarget = ti;
                }
            }
        }
        int n = graph.lanes.Count;
        if (_cost.Length < n)
        {
            _cost = new float[n];
            _previous = new int[n];
            _sourceOf = new int[n];
        }
        Array.Fill(_cost, float.PositiveInfinity, 0, n);
        Array.Fill(_previous, -1, 0, n);
        _queue.Clear();
        // Start from the lanes after each start lane, so that a goal behind the car on its own lane
        // is reached by going round rather than by driving backwards.
        for (int si = 0; si < _sources.Count; si++)
        {
            Endpoint s = _sources[si];
            float c = s.cost + (s.lane.length - s.along);
            List<int> first = s.lane.next;
            for (int k = 0; k < first.Count; k++)
            {
                int next = first[k];
                if (c < _cost[next])
                {
                    _cost[next] = c;
                    _previous[next] = -1;
                    _sourceOf[next] = si;
                    _queue.Enqueue(next, c);
                }
            }
        }
        int reached = -1;
        while (_queue.TryDequeue(out int lane, out float c))
        {
            if (c > _cost[lane])
            {
                continue;
            }
            if (c >= best)
            {
                break;
            }
            for (int ti = 0; ti < _targets.Count; ti++)
            {
                Endpoint t = _targets[ti];
                float total = c + t.along + t.cost + (Cost(t.lane) - t.lane.length);
                if (t.lane.index == lane && total < best)
                {
                    best = total;
                    bestTarget = ti;
                    bestSource = _sourceOf[lane];
                    reached = lane;
                }
            }
            List<int> next = graph.lanes[lane].next;
            float through = c + Cost(graph.lanes[lane]);
            for (int k = 0; k < next.Count; k++)
            {
                int m = next[k];
                if (through < _cost[m])
                {
                    _cost[m] = through;
                    _previous[m] = lane;
                    _sourceOf[m] = _sourceOf[lane];
                    _queue.Enqueue(m, through);
                }
            }
        }
        _queue.Clear();
        if (bestTarget < 0)
        {
            return false;
        }
        if (reached >= 0)
        {
            for (int at = reached; at >= 0; at = _previous[at])
            {
                _lanes.Add(graph.lanes[at]);
            }
        }
        _lanes.Add(_sources[bestSource].lane);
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
