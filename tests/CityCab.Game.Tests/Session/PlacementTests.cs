/*
 * Checks what a scene looks like on its first frame, once the taxi and passenger are placed, and
 * after the stored level has moved on. A test builds a SessionWorld, which fills the preference
 * store and then loads the scene, so stored values must be handed to its constructor. Begin then
 * steps six frames, enough for Start and for the placement 0.05 s later; PlayerObj and
 * CharacterObj are read only after it. PlayArea keeps process-wide state, so the class joins a
 * shared xUnit collection, whose tests do not run in parallel with each other.
 */
using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Game.Session;
using CityCab.Game.Tests.Analytics;

namespace CityCab.Game.Tests.Session;

/// <summary>Session start and level placement: what the scene shows when it starts, where the taxi and passenger stand, and how the level moves on.</summary>
[Collection(ProcessWideAnalytics.Name)]
public sealed class PlacementTests
{
    [Fact]
    public void Scene_start_hides_the_panels_shows_the_money_and_runs_the_session_after_placement()
    {
        // SessionWorld stores 100 as the money before it runs this callback, so 345 replaces that
        // default, and the scene loads only afterwards.
        using var world = new SessionWorld(s =>
        {
            s.SetInt(SavedState.TotalMoney, 345);
            s.SetInt(SavedState.Quality, 1);
            s.SetInt(SavedState.Controller, 2);
        });
        PlayArea play = world.play;
        Assert.Same(play, PlayArea.instance);
        Assert.True(play.GameOver, "halted until the scene starts");

        // One frame is 1/60 s: long enough to run Start, but short of the 0.05 s wait before
        // placement. That is why PlayerScrpt must still be null at the end of this block.
        world.host.StepFrames(1);
        Assert.False(play.GameOver);
        Assert.False(play.FuelOverAlert!.activeSelf);
        Assert.False(play.MissionAlert!.activeSelf);
        Assert.False(play.PauseMenu!.activeSelf);
        Assert.False(play.FuelStationsAlert!.activeSelf);
        Assert.False(play.CarRepairAlert!.activeSelf);
        Assert.Equal("$ 345", play.Total_Moneytxt!.text);
        Assert.Equal([false, true, false], play.Quality.Select(q => q.enabled));
        Assert.Null(play.PlayerScrpt);

        world.Begin();
        // The placed taxi must be a separate object, because the template stays in the scene as an
        // inactive source.
        Assert.NotSame(world.taxiTemplate, play.PlayerObj!.gameObject);
        Assert.True(play.PlayerObj.gameObject.activeSelf);
        Assert.Same(play.PlayerObj.gameObject, world.camera.playerCar);
        Assert.Same(play.PlayerObj, world.miniMap.target);
        Assert.True(play.TrafficSpawner!.activeSelf);
        Assert.True(world.controls.useAccelerometer, "the stored controller choice is applied to the placed taxi");
        Assert.NotNull(play.CharacterObj);
        Assert.True(play.CharacterObj!.gameObject.activeSelf);
        Assert.NotSame(world.passengerTemplate.transform, play.CharacterObj);

        // The taxi's own set-up found the scene's bar, menu and life bar, and hid the bar's frame.
        Assert.Same(world.loadBar, world.drive.LoadBar);
        Assert.Same(world.menu, world.drive.PlayMenu);
        Assert.Same(play.LifeBar, world.drive.LifeBar);
        Assert.False(world.loadBar.transform.parent!.gameObject.activeSelf);

        // Placement runs once even if the controller is enabled again.
        play.enabled = false;
        // No frame runs between the two switches, and the 0.2 s that follow are four times the
        // placement delay, so a second placement would have had time to happen. The inactive
        // template also carries a CarDrive but is not counted, so a single result means one placed
        // taxi.
        play.enabled = true;
        world.host.StepSeconds(0.2f);
        Assert.Single(world.host.FindObjectsOfType<CarDrive>());
    }

    /// <summary>
    /// The table has rows 0 to 20, and only a stored level in that range poses anything. Below 20
    /// the next level is one higher, even for a negative value: -3 becomes -2. From 20 upwards it
    /// goes back to 4, so 20 still poses row 20 and then stores 4, while 25 poses nothing and
    /// stores 4. An absent level acts as 0.
    /// </summary>
    public static TheoryData<int?, int?, int> LevelCases => new()
    {
        // stored level (null: absent), level posed (null: none), level stored afterwards
        { null, 0, 1 },
        { 0, 0, 1 },
        { 7, 7, 8 },
        { 19, 19, 20 },
        { 20, 20, 4 },
        { 25, null, 4 },
        { -3, null, -2 },
    };

    [Theory]
    [MemberData(nameof(LevelCases))]
    public void Placement_poses_the_stored_level_and_advances_it(int? stored, int? posed, int next)
    {
        using var world = new SessionWorld(level: stored);
        // Read before Begin, since placement may move the template.
        Vector3 templateStart = world.taxiTemplate.transform.position;
        world.Begin();

        Assert.Equal(next, world.store.GetInt(SavedState.Level));
        if (posed is { } level)
        {
            PlayArea.LevelPose row = PlayArea.Levels[level];
            // The pose is checked on the template, not on the placed taxi, whose body is subject
            // to gravity during the stepped frames. The passenger's body is kinematic, so the
            // placed copy can be checked directly.
            AssertNear(row.taxiPosition, world.taxiTemplate.transform.position);
            AssertNear(EulerAngles.ToQuaternion(row.taxiRotation), world.taxiTemplate.transform.rotation);
            AssertNear(row.passengerPosition, world.play.CharacterObj!.position);
            AssertNear(EulerAngles.ToQuaternion(row.passengerRotation), world.play.CharacterObj.rotation);
        }
        else
        {
            Assert.Equal(templateStart, world.taxiTemplate.transform.position);
            Assert.Equal(Vector3.Zero, world.play.CharacterObj!.position);
        }
    }

    [Fact]
    public void The_level_table_keeps_its_rows_as_given()
    {
        Assert.Equal(21, PlayArea.Levels.Count);
        Assert.Equal(new Vector3(53.86f, -49.88f, -67.37f), PlayArea.Levels[0].taxiPosition);
        Assert.Equal(new Vector3(-5.005f, 0f, 2.519f), PlayArea.Levels[5].passengerRotation);
        Assert.Equal(new Vector3(0.376f, -4.594f, 0f), PlayArea.Levels[9].passengerRotation);
        // Levels 12 and 15 differ only in the taxi's height; 11 and 16 share the passenger pose.
        Assert.Equal(-50.05f, PlayArea.Levels[12].taxiPosition.Y);
        // The with expression copies row 12 and swaps in row 15's taxi position, so equality
        // proves that the remaining values of the two rows match.
        Assert.Equal(PlayArea.Levels[12] with { taxiPosition = PlayArea.Levels[15].taxiPosition }, PlayArea.Levels[15]);
        Assert.Equal(PlayArea.Levels[11].passengerPosition, PlayArea.Levels[16].passengerPosition);
        Assert.Equal(new Vector3(112.2f, -50.78f, 98.43f), PlayArea.Levels[20].passengerPosition);
    }

    [Fact]
    public void Each_drop_place_call_creates_one_at_the_first_drop_position()
    {
        using SessionWorld world = new SessionWorld().Begin();
        // The second position is a decoy: a place at 99 would show that the calls walk through the
        // array.
        world.play.DropPos = [new Vector3(5f, 0f, 6f), new Vector3(99f, 0f, 99f)];
        world.play.DropPassenger();
        world.play.DropPassenger();
        world.host.StepFrames(1);
        GameObject[] places = world.host.FindGameObjectsWithTag("ParkingPlace");
        Assert.Equal(2, places.Length);
        Assert.All(places, p => Assert.Equal(new Vector3(5f, 0f, 6f), p.transform.position));
        Assert.All(places, p => Assert.Equal(Quaternion.Identity, p.transform.rotation));
    }

    [Fact]
    public void A_stored_taxi_the_scene_lacks_places_the_first_one_and_says_so()
    {
        // The scene offers a single taxi, at index 0, so index 3 is out of range.
        using var world = new SessionWorld(s => s.SetInt(SavedState.UserTaxi, 3));
        world.Begin();
        Assert.NotNull(world.play.PlayerObj);
        Assert.True(world.log.Has(Microsoft.Extensions.Logging.LogLevel.Error, "Stored taxi 3"));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negation describe the same rotation, hence the absolute value. A dot
    /// product of 0.99999 allows about half a degree of difference.
    /// </summary>
    private static void AssertNear(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");
}
