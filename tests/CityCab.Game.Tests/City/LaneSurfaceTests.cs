using System.Numerics;
using CityCab.Engine.Physics;
using CityCab.Game.Content.City;
using CityCab.Platform.Traffic;

namespace CityCab.Game.Tests.City;

/// <summary>
/// Every lane, and the path a car takes through every junction, runs on road surface at the lane's
/// own height across a car's width: no lip, no open edge, nothing solid and no station forecourt
/// in the way.
/// </summary>
public sealed class LaneSurfaceTests(CityFixture city) : IClassFixture<CityFixture>
{
    // Half a car's width either side of the lane line, and how far the surface may sit from it.
    private const float HalfCar = 1f, Tolerance = 0.2f;

    private PhysicsSystem physics => city.host.physics;

    [Fact]
    public void Each_lane_runs_on_road_at_its_own_height()
    {
        var faults = new List<string>();
        foreach (Lane lane in city.builder.lanes.graph.lanes)
        {
            string? fault = LaneFault(lane);
            if (fault is not null)
            {
                faults.Add(fault);
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(40)) + $"\n({faults.Count} lanes)");
    }

    [Fact]
    public void No_station_volume_reaches_into_a_lane()
    {
        // Cast up from inside the road slab, seeing station volumes only.
        var filter = new RaycastFilter
        {
            triggers = QueryTriggerInteraction.Collide,
            predicate = c => c.gameObject.CompareTag("FuelHere") || c.gameObject.CompareTag("RepairHere"),
        };
        var faults = new List<string>();
        foreach (Lane lane in city.builder.lanes.graph.lanes)
        {
            Vector3 right = CityLanes.RightOf(lane.direction);
            for (float s = 0f; s <= lane.length; s += 1f)
            {
                foreach (float side in new[] { -HalfCar, 0f, HalfCar })
                {
                    Vector3 p = lane.PointAt(s) + right * side;
                    if (physics.Raycast(p - new Vector3(0, 0.2f, 0), Vector3.UnitY, out RaycastHit hit, 3f, filter))
                    {
                        faults.Add($"lane {lane.index} at {p}: {hit.collider.gameObject.tag}");
                    }
                }
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct().Take(20)));
    }

    private string? LaneFault(Lane lane)
    {
        Vector3 right = CityLanes.RightOf(lane.direction);
        // A link through a junction is a chord that cuts across any change of slope there.
        float tolerance = lane.insideJunction ? 0.6f : Tolerance;
        foreach (float side in new[] { -HalfCar, 0f, HalfCar })
        {
            float last = float.NaN;
            for (float s = 0f; s <= lane.length; s += 0.5f)
            {
                Vector3 p = lane.PointAt(s) + right * side;
                // From a car's roof height down: the first thing met must be road, at the lane's height.
                if (!physics.Raycast(p + new Vector3(0, 2.5f, 0), -Vector3.UnitY, out RaycastHit hit, 3.5f))
                {
                    return $"lane {lane.index} ({lane.start} -> {lane.end}) at {p}: nothing under it";
                }
                if (!hit.collider.gameObject.CompareTag(CityBuilder.RoadTag))
                {
                    return $"lane {lane.index} ({lane.start} -> {lane.end}) at {p}: {hit.collider.gameObject.name} in the way";
                }
                float off = hit.point.Y - p.Y;
                if (MathF.Abs(off) > tolerance)
                {
                    return $"lane {lane.index} ({lane.start} -> {lane.end}) at {p}: {hit.collider.gameObject.name} {off:+0.00;-0.00} from the lane";
                }
                // A lip or a drop: the surface jumps between two points half a metre apart.
                if (MathF.Abs(hit.point.Y - last) > 0.3f)
                {
                    return $"lane {lane.index} ({lane.start} -> {lane.end}) at {p}: {hit.collider.gameObject.name} steps {hit.point.Y - last:+0.00;-0.00}";
                }
                last = hit.point.Y;
            }
        }
        return null;
    }
}
