using System.Numerics;
using CityCab.Platform.Traffic;

namespace CityCab.Game.Content.City;

/// <summary>
/// Turns the road description into the junctions and the lane graph that traffic and route finding
/// use. Each road gets its lanes (keep right), trimmed back to the stop line at real junctions; at
/// a junction every lane in connects to every lane out of another road, and a dead end turns round.
/// Allocating; run once while a scene is built.
/// </summary>
public sealed class CityLanes
{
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
                j.graphJunction = graph.AddJunction(j.position, j.clearance);
                j.signalised = j.roads.Count >= 4 && j.roads.TrueForAll(r => roads[r].isFlat);
            }
        }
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
                    link.speedLimit = 7f;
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
        for (int k = 0; k < road.lanes; k++)
        {
            float offset = road.laneOffset + k * road.laneSpacing;
            Vector3 start = a + right * offset + dir * MathF.Min(from.clearance, length * 0.4f);
            Vector3 end = b + right * offset - dir * MathF.Min(to.clearance, length * 0.4f);
            Lane lane = graph.AddLane(start, end, to.graphJunction);
            lane.speedLimit = road.isFlat ? 12f : 9f;
            Add(outgoing, from, lane, index);
            Add(approaches, to, lane, index);
        }
    }

    private static void Add(Dictionary<CityJunction, List<(Lane, int)>> map, CityJunction j, Lane lane, int road)
    {
        if (!map.TryGetValue(j, out var list))
        {
            map[j] = list = [];
        }
        list.Add((lane, road));
    }
}
