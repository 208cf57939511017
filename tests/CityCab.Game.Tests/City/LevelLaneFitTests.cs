/*
 * Checks a table of level positions against the lane graph that CityLanes builds from the road
 * list, with no scene, host or physics involved. For each row the test finds the lane under the
 * taxi, the one nearest the passenger and the one at the drop position, then asks for a route over
 * the two legs in turn. The rows are literals, so a position changed in the game's own data is not
 * picked up here.
 */
using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Game.Content.City;
using CityCab.Platform.Traffic;

namespace CityCab.Game.Tests.City;

/// <summary>Every taxi start of the level table lies on a lane, facing along it, and routes reach the passenger and the rank.</summary>
public sealed class LevelLaneFitTests
{
    /// <summary>
    /// Columns are the level, the taxi's x, y, z, its yaw in degrees, then the passenger's x, y, z;
    /// they bind to the test's parameters by position.
    /// </summary>
    public static TheoryData<int, float, float, float, float, float, float, float> Levels => new()
    {
        { 0, 53.86f, -49.88f, -67.37f, 0f, -3.94f, -55.48f, -9.09f },
        { 1, 79.113f, -50.05f, 38.45f, 90f, 167.96f, -50.56f, -9.08f },
        { 2, -15.13f, -54.99f, 90f, 180f, 1.4f, -55.1f, -27.15f },
        { 3, -58.64f, -54.91f, 90f, 0f, 18.16f, -55.1f, 143.85f },
        { 4, -144.4f, -54.92f, -38f, 0f, -116.09f, -55.52f, 3.53f },
        { 5, -230.29f, -54.91f, 88f, 0f, -193.49f, -49.33f, 209.22f },
        { 6, 203.28f, -50.09f, 81.43f, 180f, 146.5f, -50.56f, 43.49f },
        { 7, 144.7f, -49.97f, -111.7f, 180f, 0.64f, -55.6f, -142.69f },
        { 8, -0.81f, -69.97f, -17.56f, 180f, -74.13f, -51.18f, -206.77f },
        { 9, -117.6f, -54.91f, 6.58f, 90f, -42.87f, -55.52f, 33.84f },
        { 10, 207.25f, -50.01f, -107.5f, 0f, 175.8f, -50.67f, 108.38f },
        { 11, 148.86f, -49.97f, -174.9f, 180f, 56.85f, -50.63f, -71.2f },
        { 12, 77.8f, -50.05f, -82.92f, 270f, 45.6f, -55.2f, -206.45f },
        { 13, -185.4f, -54.93f, 148.39f, 90f, -18.17f, -55.52f, -67.14f },
        { 14, -8.32f, -54.98f, 80.32f, 0f, -141.42f, -55.52f, -30.5f },
        { 15, 77.8f, -50.03f, -82.92f, 270f, 45.6f, -55.2f, -206.45f },
        { 16, 117.1f, -50.44f, 101.29f, 90f, 56.85f, -50.63f, -71.2f },
        { 17, 139.4f, -33.51f, 195.12f, 270f, 72f, -50.64f, -80.15f },
        { 18, -173.7f, -54.92f, 10.22f, 270f, 3.4f, -55.39f, 143.88f },
        { 19, 68.8f, -50.03f, 41.5f, 270f, 26.08f, -39.83f, 207.65f },
        { 20, -121.92f, -54.98f, -56.38f, 90f, 112.2f, -50.78f, 98.43f },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void TaxiStartIsOnALaneAndRoutesReachPassengerAndRank(int level, float tx, float ty, float tz, float yaw, float px, float py, float pz)
    {
        var city = new CityLanes(CityRoads.roads);
        var taxi = new Vector3(tx, ty, tz);
        Vector3 heading = Vector3.Transform(Vector3.UnitZ, EulerAngles.ToQuaternion(0f, yaw, 0f));
        Lane? start = city.graph.NearestLane(taxi, heading, 3f, out _, out float off);
        Assert.True(start is not null, $"level {level}: no lane under the taxi");
        // Projecting the taxi onto the lane's direction gives its distance from the lane's start,
        // so on a slope the height is compared at the taxi's own spot and not at an end.
        Vector3 onLane = start!.PointAt(Vector3.Dot(taxi - start.start, start.direction));
        float below = ty - onLane.Y;
        Assert.InRange(below, 0f, 1.5f);
        // The height gap is taken out of the reported distance before the limit applies: off 2.0
        // with below 0.5 leaves 1.5, which passes.
        Assert.True(off - below < 1.8f, $"level {level}: {off} off the lane centre");

        // A passenger has no driving direction, hence the zero heading, and waits beside the road,
        // hence a reach of 16 where the taxi gets 3.
        Lane? pick = city.graph.NearestLane(new Vector3(px, py, pz), Vector3.Zero, 16f, out _, out _);
        Assert.True(pick is not null, $"level {level}: no lane within 16 of the passenger");
        var route = new List<Lane>();
        Assert.True(city.graph.FindRoute(start, pick!, route), $"level {level}: no route to the passenger");
        Lane? rank = city.graph.NearestLane(CityRoads.dropPosition, CityRoads.dropHeading, 2f, out _, out _);
        Assert.NotNull(rank);
        // The second leg starts on the lane where the first one ended, so together they prove the
        // whole trip can be driven.
        Assert.True(city.graph.FindRoute(pick!, rank!, route), $"level {level}: no route to the rank");
    }
}
