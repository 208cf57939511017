using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Input;
using CityCab.Engine.Physics;
using CityCab.Game.Content.City;
using CityCab.Game.Content.Guidance;
using CityCab.Platform.Traffic;
using Microsoft.Extensions.Logging;

namespace CityCab.Game.Tests.GameScene;

/// <summary>
/// The game scene's city has an edge the taxi cannot cross: driven flat out at it anywhere, the taxi
/// stays inside (or is back inside within a second), and a taxi that got below or beyond the city
/// anyway is put back on a road at once, unasked, with a log line.
/// </summary>
[Collection(PlayAreaCollection.Name)]
public sealed class CityEdgeTests
{
    public enum Edge { West, East, North, South }

    [Theory]
    [InlineData(Edge.West)]
    [InlineData(Edge.East)]
    [InlineData(Edge.North)]
    [InlineData(Edge.South)]
    public void A_taxi_driven_flat_out_at_the_edge_is_stopped_by_the_barrier(Edge edge)
    {
        using var world = new PlayAreaWorld(level: 5);
        world.Place();
        TaxiRecovery recovery = world.host.CreateGameObject("Recovery").AddComponent<TaxiRecovery>();
        Rigidbody body = world.controller.PlayerObj!.GetComponent<Rigidbody>()!;
        List<Vector3> starts = OpenGroundNear(world, edge);
        Assert.True(starts.Count >= 3, $"{edge}: only {starts.Count} open spots by the edge");

        Vector3 outward = edge switch
        {
            Edge.West => -Vector3.UnitX,
            Edge.East => Vector3.UnitX,
            Edge.North => Vector3.UnitZ,
            _ => -Vector3.UnitZ,
        };
        world.host.input.FeedKey(KeyCode.UpArrow, true);
        foreach (Vector3 start in starts)
        {
            body.position = start + new Vector3(0f, 0.6f, 0f);
            body.rotation = CityBuilder.Facing(outward);
            body.velocity = outward * 25f;
            body.angularVelocity = Vector3.Zero;
            float outside = 0f;
            for (int f = 0; f < 4 * 60; f++)
            {
                world.host.StepFrames(1);
                outside = CityBounds.Contains(body.position) ? 0f : outside + 1f / 60f;
                Assert.True(outside < 1f, $"{edge}: from {start} the taxi has been outside the city for a second, at {body.position}");
            }
            Assert.True(CityBounds.Contains(body.position), $"{edge}: from {start} the taxi ended at {body.position}");
            // The barrier stopped it: nothing had to be put back.
            Assert.True(recovery.recoveries == 0, $"{edge}: from {start} the taxi got over the barrier and was put back");
        }
    }

    [Theory]
    [InlineData(-230f, CityBounds.Floor - 20f, 88f)]
    [InlineData(-260f, CityRoads.LowRoad, 88f)]
    [InlineData(0f, CityBounds.Floor - 400f, 0f)]
    public void A_taxi_below_or_beyond_the_city_is_put_back_on_its_last_road_at_once(float x, float y, float z)
    {
        using var world = new PlayAreaWorld(level: 5);
        world.Place();
        TaxiRecovery recovery = world.host.CreateGameObject("Recovery").AddComponent<TaxiRecovery>();
        Rigidbody body = world.controller.PlayerObj!.GetComponent<Rigidbody>()!;
        world.host.StepSeconds(1f);
        Lane last = recovery.lastRoadLane!;
        Assert.NotNull(last);

        body.position = new Vector3(x, y, z);
        body.rotation = EulerAngles.ToQuaternion(40f, 0f, 130f);
        body.velocity = new Vector3(0f, -60f, 0f);
        world.host.StepFrames(2);

        Assert.Equal(1, recovery.recoveries);
        Transform taxi = world.controller.PlayerObj!;
        Assert.True(CityBounds.Contains(taxi.position), $"put at {taxi.position}");
        Assert.True(taxi.up.Y > 0.95f, $"not upright: {taxi.up}");
        Assert.True(Vector3.Distance(taxi.position, last.PointAt(Math.Clamp(Vector3.Dot(taxi.position - last.start, last.direction), 0f, last.length))) < 1f,
            $"put at {taxi.position}, not on lane {last.index} it last stood on");
        Assert.True(world.log.Has(LogLevel.Information, "Taxi recovered"), "no log line for the recovery");
    }

    [Fact]
    public void From_the_western_edge_start_the_right_lane_leads_straight_up_the_terrace_ramp()
    {
        // The street narrows onto the ramp; a parapet's end in the lane's line stopped the taxi dead.
        using var world = new PlayAreaWorld(level: 5);
        world.Place();
        // The road's shape is what is tried here: a car crossing at the foot of the ramp is another matter.
        world.controller.TrafficSpawner!.SetActive(false);
        Rigidbody body = world.controller.PlayerObj!.GetComponent<Rigidbody>()!;
        world.host.input.FeedKey(KeyCode.UpArrow, true);
        world.host.StepSeconds(7.5f);
        Assert.True(body.position.Z > 175f && body.position.Y > CityRoads.LowRoad + 2f, $"the taxi got only to {body.position}");
    }

    /// <summary>Spots on open ground (road, pavement or grass, no roof) 14 m inside the edge, spread along it.</summary>
    private static List<Vector3> OpenGroundNear(PlayAreaWorld world, Edge edge)
    {
        var spots = new List<Vector3>();
        const float inset = 14f;
        bool alongZ = edge is Edge.West or Edge.East;
        float from = alongZ ? CityBounds.MinZ : CityBounds.MinX, to = alongZ ? CityBounds.MaxZ : CityBounds.MaxX;
        for (float s = from + 20f; s < to - 20f; s += 7f)
        {
            Vector3 top = edge switch
            {
                Edge.West => new Vector3(CityBounds.MinX + inset, 0f, s),
                Edge.East => new Vector3(CityBounds.MaxX - inset, 0f, s),
                Edge.North => new Vector3(s, 0f, CityBounds.MaxZ - inset),
                _ => new Vector3(s, 0f, CityBounds.MinZ + inset),
            };
            // Clear of buildings for a car's width either side and all the way to the edge.
            if (OpenGround(world, top, out Vector3 ground) && OpenGround(world, Side(top, alongZ, 1.5f), out _)
                && OpenGround(world, Side(top, alongZ, -1.5f), out _) && OpenGround(world, Toward(top, edge, inset - 3f), out _))
            {
                spots.Add(ground);
            }
        }
        // A few, spread along the edge.
        return spots.Count <= 4 ? spots : [spots[0], spots[spots.Count / 3], spots[2 * spots.Count / 3], spots[^1]];
    }

    private static Vector3 Side(Vector3 p, bool alongZ, float by) => alongZ ? p + new Vector3(0f, 0f, by) : p + new Vector3(by, 0f, 0f);

    private static Vector3 Toward(Vector3 p, Edge edge, float by) => edge switch
    {
        Edge.West => p - new Vector3(by, 0f, 0f),
        Edge.East => p + new Vector3(by, 0f, 0f),
        Edge.North => p + new Vector3(0f, 0f, by),
        _ => p - new Vector3(0f, 0f, by),
    };

    private static bool OpenGround(PlayAreaWorld world, Vector3 above, out Vector3 ground)
    {
        ground = default;
        if (!world.host.physics.Raycast(above + new Vector3(0f, 40f, 0f), -Vector3.UnitY, out RaycastHit hit, 200f))
        {
            return false;
        }
        ground = hit.point;
        // Road level is about -55.5 below and -49.5 on the highest terrace; a roof stands far higher.
        return hit.point.Y < -48.5f && hit.collider.attachedRigidbody is null;
    }
}
