using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Physics;
using CityCab.Engine.Rendering;
using CityCab.Platform.Traffic;

namespace CityCab.Game.Content.City;

public sealed partial class CityBuilder
{
    public const string SignalTag = "Signal";

    // How far past the stop line a "Signal" volume reaches into the junction: short enough that a
    // car crossing on the other road (straight on or turning right) passes clear of it, so a run
    // over a green light is never fined for the crossing road's red.
    private const float SignalDepth = 1f;
    public const string TrafficLightTag = "TrafficLight";
    public const string FuelTag = "FuelHere";
    public const string RepairTag = "RepairHere";

    /// <summary>Green, yellow and red times of a signal; crossing approaches run half a cycle apart.</summary>
    private const float Green = 9f, Yellow = 2.5f, Red = 11.5f;

    /// <summary>
    /// One signal per road into each signalised junction: a "Signal" trigger just past the stop line
    /// on the approach side carries the <see cref="TrafficSignal"/>, inside a larger "TrafficLight"
    /// trigger that covers the approach and the crossing. The lamps stand on a post at the stop line.
    /// </summary>
    private void BuildSignals()
    {
        int index = 0;
        foreach (CityJunction j in lanes.junctions)
        {
            if (!j.signalised || !lanes.approaches.TryGetValue(j, out var ins))
            {
                continue;
            }
            Vector3 axis = Vector3.Zero;
            var byRoad = new Dictionary<int, List<Lane>>();
            foreach (var (lane, road) in ins)
            {
                if (!byRoad.TryGetValue(road, out var list))
                {
                    byRoad[road] = list = [];
                }
                list.Add(lane);
            }
            foreach (var (road, roadLanes) in byRoad)
            {
                Vector3 dir = Vector3.Normalize(Flat(roadLanes[0].direction));
                if (axis == Vector3.Zero)
                {
                    axis = dir;
                }
                // Approaches along the first road's line share a phase; the crossing ones start half a cycle on.
                bool crossing = MathF.Abs(Vector3.Dot(dir, axis)) < 0.7f;
                TrafficSignal signal = Signal(j, CityRoads.roads[road], dir, crossing ? (Green + Yellow) : 0f, index++);
                foreach (Lane lane in roadLanes)
                {
                    lane.signal = signal;
                }
            }
        }
    }

    private TrafficSignal Signal(CityJunction j, RoadSpec road, Vector3 dir, float offset, int index)
    {
        Vector3 right = CityLanes.RightOf(dir);
        Quaternion rot = Facing(dir);
        float hw = road.halfWidth;
        Vector3 stop = j.position - dir * j.clearance;

        // Triggers are not static: the signal's own volume carries a behaviour that runs every frame.
        GameObject outer = _scene.CreateGameObject($"TrafficLight{index}", _root);
        outer.tag = TrafficLightTag;
        const float outerLength = 26f;
        outer.transform.SetPositionAndRotation(stop - dir * (outerLength * 0.5f - j.clearance) + new Vector3(0, 2f, 0), rot);
        var outerBox = outer.AddComponent<BoxCollider>();
        outerBox.isTrigger = true;
        outerBox.size = new Vector3(hw * 2f + 2f, 5f, outerLength + j.clearance);

        GameObject volume = _scene.CreateGameObject($"Signal{index}", outer.transform);
        volume.tag = SignalTag;
        // Just past the stop line, over the approach half only: a taxi that stops at the line never
        // enters it, one that crosses the line does, at whatever the light shows then.
        volume.transform.SetPositionAndRotation(stop + dir * (SignalDepth * 0.5f) + right * (hw * 0.5f) + new Vector3(0, 1.5f, 0), rot);
        var box = volume.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(hw, 3f, SignalDepth);
        var signal = volume.AddComponent<TrafficSignal>();
        signal.startOffset = offset;

        // The post on the right-hand kerb, its head facing the oncoming traffic.
        Vector3 foot = stop + right * (hw + 1.2f) + new Vector3(0, CityRoads.Kerb, 0);
        Box("SignalPost", CityPalette.metal, foot + new Vector3(0, 1.9f, 0), Quaternion.Identity, new Vector3(0.2f, 3.8f, 0.2f), null,
            CityMeshes.post);
        Quaternion back = Facing(-dir);
        Box("SignalHead", CityPalette.metal, foot + new Vector3(0, 4.4f, 0), back, new Vector3(0.5f, 1.5f, 0.35f), null);
        (SignalColor color, float duration, float y)[] lamps = [(SignalColor.Green, Green, 3.95f), (SignalColor.Yellow, Yellow, 4.4f), (SignalColor.Red, Red, 4.85f)];
        foreach (var (color, duration, y) in lamps)
        {
            GameObject lamp = _scene.CreateGameObject("Lamp", volume.transform);
            lamp.transform.SetPositionAndRotation(foot + new Vector3(0, y, 0) - dir * 0.2f, back);
            lamp.transform.localScale = new Vector3(0.32f, 0.32f, 0.12f);
            var renderer = lamp.AddComponent<MeshRenderer>();
            renderer.mesh = CityMeshes.blob;
            renderer.material = CityPalette.metal;
            signal.lights.Add(new SignalLight { color = color, duration = duration, lamp = renderer });
        }
        // The stop line across the approach half of the road.
        Box("StopLine", CityPalette.marking, stop - dir * 0.4f + right * (hw * 0.5f) + new Vector3(0, 0.012f, 0), rot,
            new Vector3(hw - 0.3f, 0.02f, 0.45f), null, CityMeshes.decal);
        signals.Add(signal);
        return signal;
    }

    private void BuildStations()
    {
        foreach (Vector3 p in CityRoads.fuelStations)
        {
            fuelVolumes.Add(Station(p, FuelTag, CityPalette.fuelRed));
        }
        foreach (Vector3 p in CityRoads.repairStations)
        {
            repairVolumes.Add(Station(p, RepairTag, CityPalette.repairBlue));
        }
    }

    /// <summary>
    /// A forecourt flush with the sidewalk behind it, a paved driveway across the sidewalk from the
    /// street to the south, a canopy on four posts and the station's trigger volume (over
    /// the forecourt only, so that passing traffic never enters it).
    /// </summary>
    private BoxCollider Station(Vector3 p, string tag, Material brand)
    {
        const float sx = 14f, sz = CityRoads.ForecourtDepth;
        Box("Forecourt", CityPalette.concrete, p + new Vector3(0, CityRoads.Kerb + 0.005f - 0.25f, 0), Quaternion.Identity,
            new Vector3(sx, 0.5f, sz), RoadTag);
        // The driveway: the forecourt's paving carried across the sidewalk to the kerb (the kerb is low enough to drive over).
        Box("Driveway", CityPalette.concrete, p + new Vector3(0, CityRoads.Kerb + 0.012f, -(sz + SidewalkWidth) * 0.5f - 0.15f),
            Quaternion.Identity, new Vector3(sx - 3f, 0.02f, SidewalkWidth + 0.3f), null, CityMeshes.decal);
        foreach (float ox in new[] { -sx * 0.4f, sx * 0.4f })
        {
            foreach (float oz in new[] { -sz * 0.35f, sz * 0.35f })
            {
                Box("CanopyPost", CityPalette.canopy, p + new Vector3(ox, 2.6f, oz), Quaternion.Identity, new Vector3(0.35f, 5f, 0.35f), "");
            }
        }
        Box("Canopy", CityPalette.canopy, p + new Vector3(0, 5.3f, 0), Quaternion.Identity, new Vector3(sx + 1f, 0.6f, sz + 1f), null);
        Box("CanopyBand", brand, p + new Vector3(0, 5.3f, 0), Quaternion.Identity, new Vector3(sx + 1.1f, 0.3f, sz + 1.1f), null);
        Box("Pump", brand, p + new Vector3(-2.5f, 0.9f, 0), Quaternion.Identity, new Vector3(0.8f, 1.5f, 0.6f), "");
        Box("Pump", brand, p + new Vector3(2.5f, 0.9f, 0), Quaternion.Identity, new Vector3(0.8f, 1.5f, 0.6f), "");

        GameObject volume = _scene.CreateGameObject(tag, _root);
        volume.tag = tag;
        volume.transform.position = p + new Vector3(0, 1.5f, 0);
        var box = volume.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(sx, 3f, sz);
        return box;
    }

    /// <summary>The taxi rank: a yellow-edged bay on the lane at the drop position and a sign on the kerb.</summary>
    private void BuildRank()
    {
        Vector3 p = CityRoads.dropPosition;
        GameObject pad = Box("TaxiRank", CityPalette.rankYellow, p + new Vector3(0, 0.012f, 0), Quaternion.Identity,
            new Vector3(12f, 0.02f, 3.2f), null);
        rank = pad;
        Box("TaxiRankInner", CityPalette.asphalt, p + new Vector3(0, 0.016f, 0), Quaternion.Identity, new Vector3(11.4f, 0.02f, 2.6f), null);
        // The sign stands on the kerb to the lane's right.
        Vector3 sign = p + new Vector3(0, CityRoads.Kerb, 0) + (CityLanes.RightOf(CityRoads.dropHeading) * 3.4f);
        Box("RankPost", CityPalette.metal, sign + new Vector3(0, 1.4f, 0), Quaternion.Identity, new Vector3(0.15f, 2.8f, 0.15f), null,
            CityMeshes.post);
        Box("RankSign", CityPalette.taxi, sign + new Vector3(0, 2.9f, 0), Quaternion.Identity, new Vector3(1.6f, 0.8f, 0.12f), null);
    }
}
