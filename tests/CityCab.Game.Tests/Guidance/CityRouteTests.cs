using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Rendering;
using CityCab.Game.Content.City;
using CityCab.Game.Content.DropPlace;
using CityCab.Game.Content.Guidance;
using CityCab.Game.Session;
using CityCab.Game.Tests.City;
using CityCab.Platform.Traffic;

namespace CityCab.Game.Tests.Guidance;

/// <summary>
/// The route line on the real city, planned as the trip guide plans it: from every level's start to
/// its passenger, and on from there to the taxi rank, it is a chain of connected lanes that keeps
/// off the stations' forecourts and ends in the pick-up volume or the drop place, it is not much
/// longer than the straight line, and moving or turning the taxi a little changes it by about as much.
/// </summary>
public sealed class CityRouteTests(CityFixture city) : IClassFixture<CityFixture>
{
    public static TheoryData<int> Levels => new(Enumerable.Range(0, PlayArea.Levels.Count));

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_route_to_the_passenger_and_on_to_the_rank_is_sound_and_close_to_the_straight_line(int level)
    {
        LaneGraph graph = city.builder.lanes.graph;
        PlayArea.LevelPose pose = PlayArea.Levels[level];
        Vector3 heading = Heading(pose.taxiRotation.Y);
        Assert.True(PickupZone.Locate(graph, pose.passengerPosition, out Vector3 pickup, out Lane? pickupLane));

        LaneRoute route = Route();
        Assert.True(route.Plan(graph, pose.taxiPosition, heading, pickup), $"level {level}: no route to the passenger");
        AssertSound(route, pose.taxiPosition, $"level {level}, to the passenger");
        Vector3 local = Vector3.Transform(route.points[^1] + new Vector3(0f, PickupZone.size.Y * 0.5f, 0f) - pickup,
            Quaternion.Inverse(CityBuilder.Facing(Flat(pickupLane!.direction))));
        Assert.True(MathF.Abs(local.X) < PickupZone.size.X * 0.5f && MathF.Abs(local.Z) < PickupZone.size.Z * 0.5f,
            $"level {level}: the route ends {local} from the pick-up volume's centre");
        AssertNearTheStraightLine(route, pose.taxiPosition, pickup, $"level {level}, to the passenger");

        // The taxi stands at the pick-up facing the way it came.
        Vector3 arrived = route.lanes[^1].direction;
        LaneRoute drop = Route();
        Assert.True(drop.Plan(graph, pickup, arrived, CityRoads.dropPosition), $"level {level}: no route to the rank");
        AssertSound(drop, pickup, $"level {level}, to the rank");
        Vector3 end = drop.points[^1] - CityRoads.dropPosition;
        Assert.True(MathF.Abs(end.X) < DropPlaceTemplate.volumeSize.X * 0.5f && MathF.Abs(end.Z) < DropPlaceTemplate.volumeSize.Z * 0.5f,
            $"level {level}: the route ends {end} from the rank");
        AssertNearTheStraightLine(drop, pickup, CityRoads.dropPosition, $"level {level}, to the rank");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Moving_or_turning_the_taxi_a_little_changes_the_distance_by_about_as_much(int level)
    {
        LaneGraph graph = city.builder.lanes.graph;
        PlayArea.LevelPose pose = PlayArea.Levels[level];
        PickupZone.Locate(graph, pose.passengerPosition, out Vector3 pickup, out _);
        LaneRoute route = Route();
        Vector3 heading = Heading(pose.taxiRotation.Y);
        Assert.True(route.Plan(graph, pose.taxiPosition, heading, pickup));
        float before = Remaining(route, pose.taxiPosition);
        foreach (float move in (float[])[-2f, -1f, 1f, 2f])
        {
            Vector3 at = pose.taxiPosition + (heading * move);
            Assert.True(route.Plan(graph, at, heading, pickup));
            float now = Remaining(route, at);
            // A fresh plan may flip to another way of nearly the same cost (the guide keeps its route
            // through such small moves); either reads within a few metres of the other.
            Assert.True(MathF.Abs(now - before) <= MathF.Abs(move) + 10f,
                $"level {level}: {move} m along the lane the distance went from {before:0.0} to {now:0.0} m");
        }
        foreach (float turn in (float[])[-12f, 12f])
        {
            Assert.True(route.Plan(graph, pose.taxiPosition, Heading(pose.taxiRotation.Y + turn), pickup));
            float now = Remaining(route, pose.taxiPosition);
            Assert.True(MathF.Abs(now - before) <= 10f, $"level {level}: turned {turn} degrees the distance went from {before:0.0} to {now:0.0} m");
        }
    }

    [Fact]
    public void A_target_across_a_two_way_street_is_reached_by_pulling_over_not_by_going_round_the_block()
    {
        LaneGraph graph = city.builder.lanes.graph;
        // Eastbound on the main street, 60 m short of the rank, which lies on the westbound side.
        Vector3 taxi = CityRoads.dropPosition + new Vector3(-60f, 0.6f, -3.64f);
        LaneRoute route = Route();
        Assert.True(route.Plan(graph, taxi, Vector3.UnitX, CityRoads.dropPosition));
        Assert.False(route.turnsAround);
        Assert.InRange(route.length, 55f, 70f);
        Assert.Equal(CityRoads.dropPosition.Z, route.points[^1].Z, 1);

        // The autopilot's planner keeps to the lane itself, and goes round.
        var lanesOnly = new LaneRoute { turnAroundCost = 300f };
        Assert.True(lanesOnly.Plan(graph, taxi, Vector3.UnitX, CityRoads.dropPosition));
        Assert.True(lanesOnly.length > 150f, $"{lanesOnly.length}");
    }

    [Fact]
    public void A_taxi_facing_away_on_a_two_way_street_turns_round_when_that_saves_the_loop()
    {
        LaneGraph graph = city.builder.lanes.graph;
        // Westbound on the main street, 30 m past the rank: behind it on its own lane.
        Vector3 taxi = CityRoads.dropPosition + new Vector3(-30f, 0.6f, 0f);
        LaneRoute route = Route();
        Assert.True(route.Plan(graph, taxi, -Vector3.UnitX, CityRoads.dropPosition));
        Assert.True(route.turnsAround, string.Join(" ", route.points) + $" {route.cost}");
        Assert.True(Remaining(route, taxi) < 45f, $"{Remaining(route, taxi)}");
        // Sideways in the street (mid-turn) it already reads about the same, not a jump to a loop.
        Assert.True(route.Plan(graph, taxi, Vector3.UnitZ, CityRoads.dropPosition));
        Assert.True(Remaining(route, taxi) < 45f, $"{Remaining(route, taxi)}");
    }

    private static LaneRoute Route()
    {
        var route = new LaneRoute();
        TripGuide.PlanLikeAPlayer(route);
        return route;
    }

    private void AssertSound(LaneRoute route, Vector3 from, string what)
    {
        Assert.True(Flat(route.points[0] - from).Length() < TripGuide.StartRadius, $"{what}: begins {route.points[0]}, far from {from}");
        for (int i = 1; i < route.lanes.Count; i++)
        {
            Assert.True(route.lanes[i - 1].next.Contains(route.lanes[i].index), $"{what}: lane {route.lanes[i - 1].index} does not lead to {route.lanes[i].index}");
        }
        List<Bounds> stations = [.. city.builder.fuelVolumes.Concat(city.builder.repairVolumes).Select(static v => v.bounds)];
        foreach (Vector3 p in route.points)
        {
            Assert.DoesNotContain(stations, b => p.X > b.min.X && p.X < b.max.X && p.Z > b.min.Z && p.Z < b.max.Z && MathF.Abs(p.Y - b.center.Y) < 3f);
        }
        for (int i = 1; i < route.points.Count; i++)
        {
            // Consecutive waypoints lie on one lane or across a joint: no leap between roads.
            Assert.True(Vector3.Distance(route.points[i - 1], route.points[i]) <= Math.Max(route.pointLanes[i]!.length, TripGuide.GoalReach) + 0.5f,
                $"{what}: a leap from {route.points[i - 1]} to {route.points[i]}");
        }
    }

    private static void AssertNearTheStraightLine(LaneRoute route, Vector3 from, Vector3 to, string what)
    {
        float straight = Flat(to - from).Length();
        float shown = Remaining(route, from);
        Assert.True(shown <= (2f * straight) + 40f, $"{what}: {shown:0} m along the route for {straight:0} m in a straight line");
    }

    /// <summary>What the HUD shows before the first waypoint is passed: straight to it, then along the route.</summary>
    private static float Remaining(LaneRoute route, Vector3 taxi) => Flat(route.points[0] - taxi).Length() + route.length;

    private static Vector3 Heading(float yaw) => Vector3.Transform(Vector3.UnitZ, EulerAngles.ToQuaternion(0f, yaw, 0f));

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
