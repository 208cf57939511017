using System.Numerics;
using CityCab.Platform.Traffic;

namespace CityCab.Game.Content.City;

/// <summary>
/// Turns the road description into the junctions and the lane graph that traffic and route finding
/// use. Each road gets its lanes (keep right), trimmed back to the stop line at real junctions; at
/// a junction every lane in connects to every lane out of another road, and a dead end turns round.
/// Crossings and dead ends become lane-graph junctions, which traffic passes one approach at a time.
/// Allocating; run once while a scene is built.
/// </summary>
public sealed class CityLanes
{
    /// <summary>Room a road needs between two stop lines to hold a waiting car clear of both crossings.</summary>
    public const float MinStubRoom = 9f;

    /// <summary>How much further back than the lanes out the lanes in stop, where roads meet at a sharp angle.</summary>
    private const float AcuteWaitBack = 4.5f;

    private readonly Dictionary<(int, int, int), int> _junctionIndex = [];

    public CityLanes(IReadOnlyList<RoadSpec> roads)
    {
        this.roads = roads;
        for (int i = 0; i < roads.Count; i++)
        {
            JunctionAt(roads[i].a).roads.Add(i);
            JunctionAt(roads[i].b).roads.Add(i);
        }
        foreach (CityJunction j in junctions)
        {
            if (j.roads.Count >= 3)
            {
                float clear = 0f;
                foreach (int r in j.roads)
                {
                    clear = MathF.Max(clear, roads[r].halfWidth);
                }
                j.clearance = clear + 1f;
                j.signalised = j.roads.Count >= 4 && j.roads.TrueForAll(r => roads[r].isFlat);
            }
        }
        AssignGraphJunctions();
        BuildLanes();
    }

    public IReadOnlyList<RoadSpec> roads { get; }
    public List<CityJunction> junctions { get; } = [];
    public LaneGraph graph { get; } = new();

    /// <summary>Lanes that end at each junction (approaches), by junction index in <see cref="junctions"/>.</summary>
    public Dictionary<CityJunction, List<(Lane lane, int road)>> approaches { get; } = [];

    public CityJunction JunctionAt(Vector3 p)
    {
        var key = ((int)MathF.Round(p.X * 10f), (int)MathF.Round(p.Y * 10f), (int)MathF.Round(p.Z * 10f));
        if (!_junctionIndex.TryGetValue(key, out int index))
        {
            index = junctions.Count;
            junctions.Add(new CityJunction(p));
            _junctionIndex[key] = index;
        }
        return junctions[index];
    }

    /// <summary>The unit vector to the right of a horizontal heading (left-handed, +Y up).</summary>
    public static Vector3 RightOf(Vector3 direction)
    {
        var flat = new Vector3(direction.Z, 0f, -direction.X);
        return flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : Vector3.UnitX;
    }

    /// <summary>
    /// How far from the centre of <paramref name="j"/> the lanes of <paramref name="road"/> stop:
    /// the junction's clearance, or more where the road meets another at a sharp angle, since such
    /// roads run side by side well beyond their widths. For roads at angle t with traffic
    /// half-widths w1 (this one) and w2, a car on this road is clear of the other from
    /// (w2 + w1 cos t) / sin t on; at a right angle or wider the junction's clearance does. 0 where
    /// lanes simply join.
    /// </summary>
    public float ClearanceFor(CityJunction j, int road)
    {
        if (j.clearance <= 0f)
        {
            return 0f;
        }
        float clear = j.clearance;
        Vector3 u1 = Outward(j, road);
        float w1 = TrafficHalfWidth(roads[road]);
        foreach (int other in j.roads)
        {
            if (other == road)
            {
                continue;
            }
            float cos = Vector3.Dot(u1, Outward(j, other));
            if (cos > 0f)
            {
                float w2 = TrafficHalfWidth(roads[other]);
                clear = MathF.Max(clear, (w2 + w1 * cos) / MathF.Max(MathF.Sqrt(1f - cos * cos), 0.05f));
            }
        }
        return clear;
    }

    /// <summary>Unit vector in the ground plane from the junction along the road.</summary>
    private Vector3 Outward(CityJunction j, int road)
    {
        RoadSpec r = roads[road];
        Vector3 other = Vector3.DistanceSquared(r.a, j.position) < 1e-4f ? r.b : r.a;
        var flat = new Vector3(other.X - j.position.X, 0f, other.Z - j.position.Z);
        return Vector3.Normalize(flat);
    }

    /// <summary>From a road's centre line to the outer side of a car in its outermost lane.</summary>
    private static float TrafficHalfWidth(RoadSpec road) => road.laneOffset + (road.lanes - 1) * road.laneSpacing + 1f;

    /// <summary>
    /// Gives every crossing and every dead end (where cars turn round, possibly from several lanes
    /// onto one) a lane-graph junction that traffic takes turns through. Crossings joined by a road
    /// too short to hold a car between their stop lines share one junction: a car waiting on such a
    /// stub would stand in both boxes at once, and two of them facing each other would lock up.
    /// </summary>
    private void AssignGraphJunctions()
    {
        var group = new int[junctions.Count];
        for (int i = 0; i < group.Length; i++)
        {
            group[i] = i;
        }
        int Root(int i) => group[i] == i ? i : group[i] = Root(group[i]);
        for (int r = 0; r < roads.Count; r++)
        {
            if (IsStub(r))
            {
                group[Root(Index(roads[r].a))] = Root(Index(roads[r].b));
            }
        }
        var byRoot = new Dictionary<int, int>();
        for (int i = 0; i < junctions.Count; i++)
        {
            CityJunction j = junctions[i];
            if (j.clearance <= 0f && j.roads.Count != 1)
            {
                continue;
            }
            int root = Root(i);
            if (!byRoot.TryGetValue(root, out int graphIndex))
            {
                graphIndex = graph.AddJunction(j.position, j.clearance);
                byRoot[root] = graphIndex;
            }
            j.graphJunction = graphIndex;
        }
    }

    /// <summary>True for a road between two crossings with less than <see cref="MinStubRoom"/> between their stop lines.</summary>
    public bool IsStub(int road)
    {
        CityJunction a = JunctionAt(roads[road].a), b = JunctionAt(roads[road].b);
        return a.clearance > 0f && b.clearance > 0f
            && Vector3.Distance(roads[road].a, roads[road].b) - ClearanceFor(a, road) - ClearanceFor(b, road) < MinStubRoom;
    }

    private int Index(Vector3 p) => junctions.IndexOf(JunctionAt(p));

    private void BuildLanes()
    {
        var outgoing = new Dictionary<CityJunction, List<(Lane lane, int road)>>();
        for (int i = 0; i < roads.Count; i++)
        {
            RoadSpec road = roads[i];
            AddDirection(i, road, JunctionAt(road.a), JunctionAt(road.b), road.a, road.b, outgoing);
            AddDirection(i, road, JunctionAt(road.b), JunctionAt(road.a), road.b, road.a, outgoing);
        }
        foreach (CityJunction j in junctions)
        {
            approaches.TryGetValue(j, out var ins);
            outgoing.TryGetValue(j, out var outs);
            if (ins is null || outs is null)
            {
                continue;
            }
            bool deadEnd = j.roads.Count == 1;
            foreach (var (inLane, inRoad) in ins)
            {
                foreach (var (outLane, outRoad) in outs)
                {
                    if (outRoad == inRoad && !deadEnd)
                    {
                        continue;
                    }
                    if (j.graphJunction < 0 && !deadEnd)
                    {
                        graph.Connect(inLane, outLane);
                        continue;
                    }
                    Lane link = graph.AddLane(inLane.end, outLane.start, j.graphJunction, insideJunction: true);
                    // Turns are taken slowly; straight across, traffic keeps the street's pace.
                    bool straight = Vector3.Dot(Vector3.Normalize(Flat(inLane.direction)), Vector3.Normalize(Flat(outLane.direction))) > 0.95f;
                    link.speedLimit = straight ? MathF.Min(inLane.speedLimit, outLane.speedLimit) : 7f;
                    graph.Connect(inLane, link);
                    graph.Connect(link, outLane);
                }
            }
        }
    }

    private void AddDirection(int index, RoadSpec road, CityJunction from, CityJunction to, Vector3 a, Vector3 b,
        Dictionary<CityJunction, List<(Lane, int)>> outgoing)
    {
        Vector3 dir = Vector3.Normalize(b - a);
        Vector3 right = RightOf(dir);
        float length = Vector3.Distance(a, b);
        // Lanes stop the full clearance short of a crossing, so that a car waiting at the line stands
        // clear of the cars crossing in front of it, however short the road. Only a stub between two
        // crossings (inside their shared junction) is too short for both and keeps a little of itself.
        float fromClear = ClearanceFor(from, index), toClear = ClearanceFor(to, index);
        if (toClear > to.clearance)
        {
            // At a sharp angle, turning traffic cuts in to the start of the lane beside this one:
            // wait a car's length further back than that start.
            toClear += AcuteWaitBack;
        }
        float trim = fromClear + toClear;
        float scale = trim > length - 0.5f ? MathF.Max(0f, length - 0.5f) / trim : 1f;
        for (int k = 0; k < road.lanes; k++)
        {
            float offset = road.laneOffset + k * road.laneSpacing;
            Vector3 start = a + right * offset + dir * (fromClear * scale);
            Vector3 end = b + right * offset - dir * (toClear * scale);
            if (road.lanes == 1)
            {
                start = BendPoint(from, index, start, dir, arriving: false);
                end = BendPoint(to, index, end, dir, arriving: true);
            }
            // A stub's lanes lie inside the junction its two crossings share.
            bool stub = IsStub(index);
            Lane lane = graph.AddLane(start, end, to.graphJunction, insideJunction: stub);
            lane.speedLimit = road.isFlat ? 12f : 9f;
            Add(outgoing, from, lane, index);
            Add(approaches, to, lane, index);
        }
    }

    /// <summary>
    /// Where a lane meets its continuation at a bend (two roads meeting at an angle): the crossing
    /// point of the two lane lines, so that the inner lane stops short of the corner and the outer one
    /// runs on into it, and one lane ends exactly where the next begins. Anywhere else
    /// <paramref name="point"/> is returned as it is.
    /// </summary>
    private Vector3 BendPoint(CityJunction j, int road, Vector3 point, Vector3 dir, bool arriving)
    {
        if (j.roads.Count != 2 || j.clearance > 0f)
        {
            return point;
        }
        int other = j.roads[0] == road ? j.roads[1] : j.roads[0];
        Vector3 away = Outward(j, other);
        var d1 = new Vector2(dir.X, dir.Z);
        d1 = Vector2.Normalize(d1);
        var d2 = arriving ? new Vector2(away.X, away.Z) : new Vector2(-away.X, -away.Z);
        float cross = (d1.X * d2.Y) - (d1.Y * d2.X);
        if (MathF.Abs(cross) < 0.05f)
        {
            return point; // straight on: a change of slope only
        }
        Vector3 r2 = RightOf(new Vector3(d2.X, 0f, d2.Y));
        var q = new Vector2(j.position.X + r2.X * roads[other].laneOffset, j.position.Z + r2.Z * roads[other].laneOffset);
        var p = new Vector2(point.X, point.Z);
        // p + d1 t = q + d2 u, solved for t.
        Vector2 w = q - p;
        float t = ((w.X * d2.Y) - (w.Y * d2.X)) / cross;
        return new Vector3(p.X + d1.X * t, j.position.Y, p.Y + d1.Y * t);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static void Add(Dictionary<CityJunction, List<(Lane, int)>> map, CityJunction j, Lane lane, int road)
    {
        if (!map.TryGetValue(j, out var list))
        {
            map[j] = list = [];
        }
        list.Add((lane, road));
    }
}
