/*
 * Runs the trip guide in a small session world on hand-built lanes and checks its phase, the route
 * drawn on the mini map, the autopilot's driving, when it plans again, and recovery by holding R.
 * Start gives the guide its lane graph before the session begins, then steps two frames so that a
 * phase and a route exist by the time a test reads them. The caller owns the world it gets back
 * and disposes it. Everything advances only when the test steps the host, so times are counted in
 * simulated frames.
 */
using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Input;
using CityCab.Game.Content.Guidance;
using CityCab.Game.Session;
using CityCab.Game.Tests.Analytics;
using CityCab.Game.Tests.Session;
using CityCab.Platform.Traffic;

namespace CityCab.Game.Tests.Guidance;

/// <summary>
/// The trip guide on the small game scene, with one straight lane through the waiting passenger
/// (at the origin) to the drop place (40 ahead): the route points at the passenger until boarding,
/// then at the drop place, and in autopilot mode the taxi drives the whole trip through the game's
/// own rules to the win. Taxi recovery puts a flipped taxi back on the lane and changes nothing else.
/// </summary>
[Collection(ProcessWideAnalytics.Name)]
public sealed class TripGuideTests
{
    private static LaneGraph StraightLane()
    {
        var graph = new LaneGraph();
        // The lane runs on to Z 90, well past both goals, so a route that ends at 0 or 40 was cut
        // at its goal and not merely followed to the lane's end.
        graph.AddLane(new Vector3(0f, 0f, -60f), new Vector3(0f, 0f, 90f));
        return graph;
    }

    private static (SessionWorld world, TripGuide guide) Start(bool autopilot)
    {
        var world = new SessionWorld();
        TripGuide guide = TripGuide.Install(world.host, autopilot);
        guide.graph = StraightLane();
        world.Begin();
        world.host.StepFrames(2);
        return (world, guide);
    }

    [Fact]
    public void AutopilotPlaysTheTripToTheWinAndTheRouteSwitchesAtBoarding()
    {
        (SessionWorld world, TripGuide guide) = Start(autopilot: true);
        using SessionWorld _ = world;
        Assert.Equal(TripPhase.Pickup, guide.phase);
        Assert.Equal(0f, guide.goal.Z, 1);
        Assert.True(world.miniMap.route.Count >= 2);
        Assert.Equal(0f, world.miniMap.route[^1].Z, 1);

        // Negative means not boarded yet, which lets the block in the loop run only once, on the
        // first frame seen in the drop phase.
        float boardedAt = -1f;
        // Allows 90 simulated seconds at 60 frames each, 5400 passes, and stops as soon as the win
        // panel shows. A taxi that gets stuck therefore fails the assertions below instead of
        // looping forever.
        for (int f = 0; f < 60 * 90 && !world.play.MissionAlert!.activeSelf; f++)
        {
            world.host.StepFrames(1);
            if (boardedAt < 0f && guide.phase == TripPhase.Drop)
            {
                boardedAt = f / 60f;
                Assert.False(world.play.CharacterObj!.gameObject.activeInHierarchy);
                // The map is read one frame after the phase change, to give the new route time to
                // reach it.
                world.host.StepFrames(1);
                Assert.Equal(40f, world.miniMap.route[^1].Z, 1);
            }
        }
        Assert.True(boardedAt > 0f, "the passenger never boarded");
        Assert.True(world.play.MissionAlert!.activeSelf, $"no win; taxi at {world.play.PlayerObj!.position}, {world.taxi.speed:0.0} km/h");
        world.host.StepFrames(1);
        Assert.Equal(TripPhase.Done, guide.phase);
        Vector3 at = world.play.PlayerObj!.position;
        Assert.InRange(at.Z, 40f - 5f, 40f + 5f);
        Assert.True(world.drive.distance > 0f);
    }

    [Fact]
    public void APassengerBehindTheTaxiOnATwoWayStreetIsReachedByTurningRound()
    {
        // Set up by hand instead of through Start, because the two-lane graph and the template's
        // half turn must both be in place before Begin.
        var world = new SessionWorld();
        using SessionWorld _ = world;
        TripGuide guide = TripGuide.Install(world.host, autopilot: false);
        // Two lanes the opposite ways, unjoined: the taxi faces away from the passenger, along the lane that never reaches it.
        var graph = new LaneGraph();
        graph.AddLane(new Vector3(2f, 0f, -60f), new Vector3(2f, 0f, 90f));
        graph.AddLane(new Vector3(-2f, 0f, 90f), new Vector3(-2f, 0f, -60f));
        guide.graph = graph;
        world.taxiTemplate.transform.rotation = EulerAngles.ToQuaternion(0f, 180f, 0f);
        world.Begin();
        world.host.StepFrames(2);
        Assert.Equal(TripPhase.Pickup, guide.phase);
        Assert.True(guide.routeGuide!.route.turnsAround);
        Assert.True(world.miniMap.route.Count >= 2);
        Assert.Equal(0f, world.miniMap.route[^1].Z, 1);
    }

    [Fact]
    public void WithoutAutopilotOnlyTheRouteIsShown()
    {
        (SessionWorld world, TripGuide guide) = Start(autopilot: false);
        using SessionWorld _ = world;
        world.host.StepSeconds(3f);
        Assert.Null(guide.pilot);
        Assert.Equal(TripPhase.Pickup, guide.phase);
        // Precision 0 rounds both values to whole units, so slight settling on the suspension
        // passes but driving off does not.
        Assert.Equal(SessionWorld.TaxiStart.Z, world.play.PlayerObj!.position.Z, 0);
        Assert.True(world.miniMap.route.Count >= 2);

        // Standing still on the route plans nothing more; straying far from it plans again from there.
        int plans = guide.routeGuide!.planCount;
        world.host.StepSeconds(2f);
        Assert.Equal(plans, guide.routeGuide.planCount);
        // Moves the taxi 25 units sideways off the lane at X 0. Exactly one new plan is expected
        // in the following second, so the guide must not plan again on each frame it is off the
        // route, and the new route starts level with the taxi at Z -20.
        world.MoveTaxi(new Vector3(25f, 0.1f, -20f));
        world.host.StepSeconds(1f);
        Assert.Equal(plans + 1, guide.routeGuide.planCount);
        Assert.Equal(-20f, world.miniMap.route[0].Z, 0);
    }

    /// <summary>
    /// A hold of 1.1 seconds recovers the taxi and 0.5 does not. The last row holds for longer
    /// still, but with time scale 0, so a stopped clock must not count towards the hold.
    /// </summary>
    [Theory]
    [InlineData(1.1f, 1f, true)]
    [InlineData(0.5f, 1f, false)]
    [InlineData(1.5f, 0f, false)]
    public void HoldingRRecoversAFlippedTaxiOntoTheLane(float holdSeconds, float timeScale, bool recovered)
    {
        (SessionWorld world, TripGuide guide) = Start(autopilot: false);
        using SessionWorld _ = world;
        TaxiRecovery recovery = guide.GetComponent<TaxiRecovery>()!;
        // The recovery component has a graph reference of its own, which has to be set separately
        // from the guide's.
        recovery.graph = guide.graph;
        world.MoveTaxi(new Vector3(6f, 1.5f, 10f));
        world.body.rotation = EulerAngles.ToQuaternion(0f, 70f, 180f);
        // Lets the overturned taxi drop and settle first, so that any damage or cost from the
        // landing is already in the values recorded next.
        world.host.StepSeconds(1f);
        float fuel = PlayArea.TimerCounter, life = world.play.LifeBar!.fillAmount;
        int money = world.store.GetInt(SavedState.TotalMoney);

        world.host.time.timeScale = timeScale;
        world.host.input.FeedKey(KeyCode.R, true);
        world.host.StepSeconds(holdSeconds);
        world.host.input.FeedKey(KeyCode.R, false);
        world.host.StepFrames(1);
        world.host.time.timeScale = 1f;

        Assert.Equal(recovered ? 1 : 0, recovery.recoveries);
        if (recovered)
        {
            world.host.StepFrames(2);
            Transform taxi = world.play.PlayerObj!;
            Assert.True(taxi.up.Y > 0.98f, $"not upright: {taxi.up} at {taxi.position}, body {world.body.rotation}");
            Assert.Equal(0f, taxi.position.X, 0);
            // The lane points along +Z, and 0.98 allows about 11 degrees off it. The taxi was left
            // at a yaw of 70 degrees, where the forward Z would be about 0.34, so recovery has to
            // turn it to the lane as well as right it.
            Assert.True(taxi.forward.Z > 0.98f);
            Assert.True(new Vector2(world.body.velocity.X, world.body.velocity.Z).Length() < 0.3f, $"moving: {world.body.velocity}");
        }
        // Checked in all three cases: neither a recovery nor a failed hold may change these
        // values.
        Assert.Equal(fuel, PlayArea.TimerCounter);
        Assert.Equal(life, world.play.LifeBar.fillAmount);
        Assert.Equal(money, world.store.GetInt(SavedState.TotalMoney));
    }
}
