using System.Numerics;
using CityCab.Engine.Physics;
using CityCab.Game.Content.City;
using CityCab.Platform.Traffic;

namespace CityCab.Game.Tests.GameScene;

/// <summary>
/// A taxi that drives straight on or turns right through a signalised junction crosses the stop-line
/// volume of its own approach only. Were the crossing road's volume in its way, every run over a
/// green light would be fined for the crossing road's red.
/// </summary>
[Collection(PlayAreaCollection.Name)]
public sealed class SignalPathTests
{
    [Fact]
    public void Straight_on_and_right_turn_paths_meet_only_their_own_signal()
    {
        using var world = new PlayAreaWorld(level: 4);
        world.Place();
        IReadOnlyList<Lane> lanes = world.controller.TrafficSpawner!.GetComponent<TrafficSpawner>()!.graph!.lanes;
        TrafficSignal[] signals = world.host.FindObjectsOfType<TrafficSignal>();
        // Half the taxi's width: its body reaches this far either side of the path.
        const float halfWidth = 0.9f;
        var met = new List<string>();
        int paths = 0;
        foreach (Lane approach in lanes)
        {
            if (approach.insideJunction || approach.signal is not { } own)
            {
                continue;
            }
            foreach (int through in approach.next)
            {
                Lane inside = lanes[through];
                Vector3 way = Vector3.Normalize(inside.end - approach.end with { Y = inside.end.Y });
                bool straight = Vector3.Dot(way, approach.direction) > 0.9f;
                bool right = Vector3.Dot(way, CityLanes.RightOf(approach.direction)) > 0.3f;
                if (!straight && !right)
                {
                    continue;
                }
                paths++;
                for (float d = 0f; d <= inside.length; d += 0.25f)
                {
                    Vector3 p = inside.PointAt(d);
                    foreach (TrafficSignal other in signals)
                    {
                        if (other == own || other.GetComponent<BoxCollider>() is not { } box)
                        {
                            continue;
                        }
                        Vector3 local = other.transform.InverseTransformPoint(p) - box.center;
                        if (MathF.Abs(local.X) < box.size.X * 0.5f + halfWidth && MathF.Abs(local.Z) < box.size.Z * 0.5f + halfWidth
                            && MathF.Abs(local.Y) < box.size.Y * 0.5f + 1f)
                        {
                            met.Add($"{(straight ? "straight" : "right")} from lane {approach.index} at {p}: {other.gameObject.name}");
                        }
                    }
                }
            }
        }
        Assert.True(paths > 20, $"only {paths} paths through signalised junctions");
        Assert.True(met.Count == 0, string.Join("\n", met.Take(10)));
    }
}
