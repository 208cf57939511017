/*
 * Drives a taxi through trigger volumes and solid bodies in a SessionWorld, and checks what each
 * contact does to the session. MoveTaxi places the taxi, HoldSpeed sets the speed it reads, and
 * stepped frames let physics and coroutines react; a check made without frames in between would
 * see the old state. Results are read from the panels, the loading bar, the stored coins and the
 * recorded analytics. Most tests let the taxi hover and place their own volumes, so one contact
 * can be studied at a time.
 */
using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Game.Session;
using CityCab.Game.Tests.Analytics;
using CityCab.Platform.Pooling;
using CityCab.Platform.Traffic;

namespace CityCab.Game.Tests.Session;

/// <summary>The taxi's contacts played through the physics world: boarding, the trip, stations, signals, the drop, traffic cars and crash wear.</summary>
[Collection(ProcessWideAnalytics.Name)]
public sealed class ContactTests
{
    // Beside the passenger, who stands at the origin, inside the pick-up volume; the door faces the passenger.
    private static readonly Vector3 PickupSpot = new(3f, 0.1f, 0f);

    /// <summary>
    /// The limit is strict: 0.99 boards, while exactly 1 does not.
    /// </summary>
    [Theory]
    [InlineData(0.99f, true)]
    [InlineData(1f, false)]
    [InlineData(5f, false)]
    public void Boarding_starts_only_once_the_taxi_reads_below_1(float kmh, bool boards)
    {
        using SessionWorld world = new SessionWorld(hover: true).Begin();
        Char_Trigger pickup = world.play.CharacterObj!.GetComponentInChildren<Char_Trigger>()!;
        world.MoveTaxi(PickupSpot);
        world.HoldSpeed(kmh);
        world.host.StepFrames(3);
        Assert.Equal(boards, pickup.boardingStarted);
        Assert.Equal(boards, world.loadBar.transform.parent!.gameObject.activeSelf);
        // The menu and the loading bar's frame trade places: one is hidden while the other shows.
        Assert.Equal(!boards, world.menu.activeSelf);
    }

    [Fact]
    public void A_trip_runs_from_the_stop_at_the_passenger_to_the_payout()
    {
        using SessionWorld world = new SessionWorld(hover: true).Begin();
        PlayArea play = world.play;
        Transform passenger = play.CharacterObj!;
        Char_Trigger pickup = passenger.GetComponentInChildren<Char_Trigger>()!;
        Char_Walk walker = passenger.GetComponent<Char_Walk>()!;
        GameObject frame = world.loadBar.transform.parent!.gameObject;

        // Before boarding, driving counts nothing.
        world.HoldSpeed(30f);
        world.host.StepSeconds(1f);
        Assert.Equal(0f, world.drive.distance);
        Assert.Equal(0f, play.Timer);
        Assert.Equal("", play.PlayAreaKmTxt!.text);

        world.MoveTaxi(PickupSpot);
        world.HoldSpeed(0f);
        world.host.StepFrames(2);
        Assert.True(pickup.boardingStarted);
        Assert.Equal(10f, world.camera.tpsDistance);
        world.host.StepSeconds(2f);
        // The bar fills by about 0.3 a second, so two seconds give about 0.6 and a full bar takes
        // a little over three seconds.
        Assert.InRange(world.loadBar.fillAmount, 0.55f, 0.65f);
        Assert.True(frame.activeSelf);
        Assert.Null(walker.walkTarget);

        // Stopping again in the volume starts nothing new.
        world.HoldSpeed(0.5f);
        world.host.StepFrames(2);
        world.HoldSpeed(0f);
        world.host.StepSeconds(1.5f);
        Assert.NotNull(walker.walkTarget);
        Assert.False(frame.activeSelf);
        Assert.False(pickup.Plane!.activeSelf);

        // The passenger walks into the taxi and is taken aboard.
        world.host.StepSeconds(3f);
        Assert.True(world.drive.passengerAboard);
        Assert.False(passenger.gameObject.activeInHierarchy);
        Assert.False(world.host.FindObjectOfType<ObjectPool>()!.IsSpawned(passenger));
        Assert.Equal(0f, world.loadBar.fillAmount);
        Assert.True(world.menu.activeSelf);
        Assert.Equal(5f, world.camera.tpsHeightDamping);
        // Assert.Single also proves that exactly one drop place is present at this point.
        GameObject drop = Assert.Single(world.host.FindGameObjectsWithTag("ParkingPlace"));
        Assert.Equal(play.DropPos[0], drop.transform.position);

        // Ten seconds at 30: 10 x 30 x 4 = 1200, shown live as 00.13 km and 08.00 fare.
        world.MoveTaxi(new Vector3(20f, 0.1f, -60f));
        // The timer may already have run since boarding, so the ten seconds are measured from this
        // value.
        float timer = play.Timer;
        world.HoldSpeed(30f);
        // 600 frames make ten seconds at 60 frames a second.
        world.host.StepFrames(600);
        Assert.Equal(1200f, world.drive.distance, 1);
        Assert.Equal("00.13", play.PlayAreaKmTxt.text);
        Assert.Equal("08.00", play.PlayAreaPayTxt!.text);
        Assert.Equal(10f, play.Timer - timer, 2);

        // Through the drop place at speed: no drop. Stopped inside it: the bar fills and the trip pays.
        world.MoveTaxi(play.DropPos[0] + new Vector3(0f, 0.1f, -4f));
        // The taxi still holds 30 here, so these frames test that passing through at speed does
        // not start the drop.
        world.host.StepFrames(10);
        Assert.False(frame.activeSelf);
        world.HoldSpeed(0f);
        world.host.StepFrames(2);
        Assert.True(frame.activeSelf);
        Assert.False(world.menu.activeSelf);
        Assert.Equal(8f, world.camera.tpsDistance);
        Assert.False(play.MissionAlert!.activeSelf);
        // Longer than the roughly 3.3 seconds the bar needs, so the payout has happened by the
        // next check.
        world.host.StepSeconds(3.5f);
        Assert.True(play.MissionAlert.activeSelf);
        Assert.False(frame.activeSelf);
        Assert.Equal("00.12", play.KmTxt!.text);
        Assert.Equal("$ 08.13", play.PayTxt!.text); // 1220: ten more frames at 30 rolled into the drop place
        // Only the whole part of the 8.13 fare is added to the stored coins: 100 + 8 = 108.
        Assert.Equal(108, world.store.GetInt(SavedState.TotalMoney));
        Assert.Equal(1, world.store.GetInt(SavedState.PassengerDrop));
    }

    /// <summary>
    /// Starting and stopping a coroutine by string depends on the method's name, so renaming either
    /// sequence would break these calls without a compile error.
    /// </summary>
    [Theory]
    [InlineData("boarding")]
    [InlineData("drop")]
    public void Both_bar_sequences_answer_to_the_name_Loading(string which)
    {
        using SessionWorld world = new SessionWorld(hover: true).Begin();
        Char_Trigger pickup = world.play.CharacterObj!.GetComponentInChildren<Char_Trigger>()!;
        world.HoldSpeed(0f);
        Engine.Core.Behaviour owner;
        if (which == "boarding")
        {
            world.MoveTaxi(PickupSpot);
            owner = pickup;
        }
        else
        {
            owner = world.drive;
            // The drop sequence is started directly by name, without a passenger or a drop place.
            owner.StartCoroutine("Loading");
        }
        world.host.StepFrames(2);
        // The camera distance tells which sequence is running: 10 for boarding, 8 for the drop.
        Assert.Equal(which == "boarding" ? 10f : 8f, world.camera.tpsDistance);
        world.host.StepSeconds(1f);
        owner.StopCoroutine("Loading");
        float stopped = world.loadBar.fillAmount;
        Assert.InRange(stopped, 0.25f, 0.35f);
        // Four more seconds would fill the bar if the coroutine were still alive. An unchanged
        // fill, no win panel and no walking passenger show that it stopped completely.
        world.host.StepSeconds(4f);
        Assert.Equal(stopped, world.loadBar.fillAmount);
        Assert.False(world.play.MissionAlert!.activeSelf);
        Assert.Null(world.play.CharacterObj.GetComponent<Char_Walk>()!.walkTarget);
    }

    [Fact]
    public void A_halt_during_the_drop_ends_it_without_a_win()
    {
        using SessionWorld world = new SessionWorld(hover: true).Begin();
        // Away from the passenger at the origin, so that boarding cannot use the same loading bar.
        world.MoveTaxi(new Vector3(0f, 0.1f, 40f));
        world.play.DropPassenger();
        world.host.StepFrames(3);
        Assert.True(world.loadBar.transform.parent!.gameObject.activeSelf);
        world.host.StepSeconds(1f);
        // GameOver is set for only two frames and then cleared. The sequence must end at the halt,
        // not wait and carry on, so five more seconds change nothing.
        world.play.GameOver = true;
        world.host.StepFrames(2);
        float stopped = world.loadBar.fillAmount;
        world.play.GameOver = false;
        world.host.StepSeconds(5f);
        Assert.False(world.play.MissionAlert!.activeSelf);
        Assert.Equal(stopped, world.loadBar.fillAmount);
        Assert.True(world.loadBar.transform.parent!.gameObject.activeSelf, "the frame stays where the halt left it");
        Assert.False(world.menu.activeSelf);
    }

    [Theory]
    [InlineData("FuelHere")]
    [InlineData("RepairHere")]
    public void Stations_open_their_panel_and_halt_the_taxi(string tag)
    {
        using SessionWorld world = new SessionWorld(hover: true).Begin();
        world.Volume("Station", tag, new Vector3(30f, 1f, 0f), new Vector3(6f, 4f, 8f));
        world.MoveTaxi(new Vector3(30f, 0.1f, 0f));
        world.HoldSpeed(0f);
        world.host.StepFrames(2);
        // Each tag has its own panel, but both halt the game in the same way.
        GameObject panel = tag == "FuelHere" ? world.play.FuelStationsAlert! : world.play.CarRepairAlert!;
        Assert.True(panel.activeSelf);
        Assert.True(world.play.GameOver);
        Assert.False(world.taxi.canControl);
    }

    /// <summary>
    /// In mode 0 the red light costs 10, so 100 becomes 90. The green light in the same junction
    /// then changes nothing, because the check is used up. After leaving and coming back, green
    /// pays 50 and gives 140. In mode 1 the coins never change.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 90, 90, 140 })]
    [InlineData(1, new[] { 100, 100, 100 })]
    public void A_signal_counts_once_until_the_taxi_leaves_the_lights_volume(int mode, int[] money)
    {
        using SessionWorld world = new SessionWorld(hover: true, prefs: s => s.SetInt(SavedState.Mode, mode)).Begin();
        // This volume surrounds both signals, so moving from x = 50 to x = 70 stays within one
        // junction.
        world.Volume("Junction", "TrafficLight", new Vector3(60f, 1f, 0f), new Vector3(30f, 4f, 10f));
        Signal(world, "Red Signal", new Vector3(50f, 1f, 0f), SignalColor.Red);
        Signal(world, "Green Signal", new Vector3(70f, 1f, 0f), SignalColor.Green);
        world.HoldSpeed(0f);

        world.MoveTaxi(new Vector3(50f, 0.1f, 0f));
        world.host.StepFrames(2);
        Assert.Equal(money[0], world.store.GetInt(SavedState.TotalMoney));

        world.MoveTaxi(new Vector3(70f, 0.1f, 0f));
        world.host.StepFrames(2);
        Assert.Equal(money[1], world.store.GetInt(SavedState.TotalMoney));

        // At z = 40 the taxi is outside the junction volume, and leaving it makes the signals
        // count again.
        world.MoveTaxi(new Vector3(60f, 0.1f, 40f));
        world.host.StepFrames(2);
        world.MoveTaxi(new Vector3(70f, 0.1f, 0f));
        world.host.StepFrames(2);
        Assert.Equal(money[2], world.store.GetInt(SavedState.TotalMoney));
    }

    /// <summary>
    /// Heading 0 follows the signal's traffic and is fined 10. Headings 180 and 120 cross the line
    /// against it and cost nothing.
    /// </summary>
    [Theory]
    [InlineData(0f, 90)]
    [InlineData(180f, 100)]
    [InlineData(120f, 100)]
    public void A_red_light_fines_only_a_taxi_crossing_its_stop_line_the_way_its_traffic_goes(float heading, int money)
    {
        // A wide turn or a turn-round in the junction cuts across another approach's stop line
        // backwards: that is not running its light.
        using SessionWorld world = new SessionWorld(hover: true).Begin();
        Signal(world, "Red Signal", new Vector3(50f, 1f, 0f), SignalColor.Red);
        world.HoldSpeed(0f);
        // The body and the player object are both turned so that they agree on the heading, and a
        // frame passes before the taxi enters the signal.
        world.body.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathF.PI / 180f);
        world.play.PlayerObj!.rotation = world.body.rotation;
        world.host.StepFrames(1);
        world.MoveTaxi(new Vector3(50f, 0.1f, 0f));
        world.host.StepFrames(2);
        Assert.Equal(money, world.store.GetInt(SavedState.TotalMoney));
    }

    [Fact]
    public void A_yellow_light_gives_no_message_but_uses_the_check()
    {
        using SessionWorld world = new SessionWorld(hover: true).Begin();
        Signal(world, "Yellow Signal", new Vector3(50f, 1f, 0f), SignalColor.Yellow);
        // The red light would normally cost 10. The balance stays at 100 because the yellow light
        // has already used the check, and there is no junction volume here whose exit would renew
        // it.
        Signal(world, "Red Signal", new Vector3(70f, 1f, 0f), SignalColor.Red);
        world.HoldSpeed(0f);
        world.MoveTaxi(new Vector3(50f, 0.1f, 0f));
        world.host.StepFrames(2);
        world.MoveTaxi(new Vector3(70f, 0.1f, 0f));
        world.host.StepFrames(2);
        Assert.Equal(100, world.store.GetInt(SavedState.TotalMoney));
        Assert.All(world.play.Msg, m => Assert.False(m.isPlaying));
    }

    /// <summary>
    /// A hit costs 20 coins in mode 0 and nothing in mode 1.
    /// </summary>
    [Theory]
    [InlineData(0, 80)]
    [InlineData(1, 100)]
    public void Hitting_a_traffic_car_costs_the_crash_fine_in_career_mode(int mode, int money)
    {
        using SessionWorld world = new SessionWorld(hover: true, prefs: s => s.SetInt(SavedState.Mode, mode)).Begin();
        // Made solid instead of a trigger, so that the taxi really collides with it.
        world.Volume("Traffic Car", "TrafficCar", new Vector3(0f, 1f, -34f), new Vector3(2f, 2f, 2f), trigger: false);
        world.HoldSpeed(8f);
        world.host.StepSeconds(2.5f);
        Assert.Equal(money, world.store.GetInt(SavedState.TotalMoney));
        // At this low speed the hit causes no wear in either mode.
        Assert.Equal(1f, world.play.LifeBar!.fillAmount);
    }

    /// <summary>
    /// Each crash takes 0.15 of the bar: six leave 0.1, and the seventh would give -0.05 but stops
    /// at 0. LowLife is called directly, so no real collision is needed.
    /// </summary>
    [Fact]
    public void Seven_crashes_wear_the_taxi_out()
    {
        using SessionWorld world = new SessionWorld().Begin();
        PlayArea play = world.play;
        for (int i = 1; i <= 6; i++)
        {
            world.drive.LowLife();
            Assert.Equal(1f - (0.15f * i), play.LifeBar!.fillAmount, 4);
        }
        Assert.True(world.taxi.canControl);
        Assert.False(play.CarRepairAlert!.activeSelf);
        Assert.False(play.GameOver);

        world.drive.LowLife();
        Assert.Equal(0f, play.LifeBar!.fillAmount);
        Assert.False(world.taxi.canControl);
        Assert.True(play.CarRepairAlert.activeSelf);
        Assert.True(play.GameOver);
        Assert.Contains("taxi_Life_over(life_over=over)", world.records);

        // Another crash on a worn-out taxi keeps the bar at 0.
        world.drive.LowLife();
        Assert.Equal(0f, play.LifeBar.fillAmount);
    }

    [Fact]
    public void After_the_win_stations_signals_traffic_cars_and_wear_reopen_nothing()
    {
        using SessionWorld world = new SessionWorld(hover: true).Begin();
        world.play.GameWin();
        // Read after the win, so that anything the win itself pays does not count as a change.
        int money = world.store.GetInt(SavedState.TotalMoney);
        world.Volume("Fuel Station", "FuelHere", new Vector3(30f, 1f, 0f), new Vector3(6f, 4f, 8f));
        world.Volume("Repair Station", "RepairHere", new Vector3(-30f, 1f, 0f), new Vector3(6f, 4f, 8f));
        Signal(world, "Green Signal", new Vector3(50f, 1f, 0f), SignalColor.Green);
        Signal(world, "Red Signal", new Vector3(-50f, 1f, 0f), SignalColor.Red);
        world.Volume("Traffic Car", "TrafficCar", new Vector3(90f, 1f, 6f), new Vector3(2f, 2f, 2f), trigger: false);
        world.HoldSpeed(0f);
        // Visits the two stations and the two signals in turn, with frames at each stop so that
        // its trigger can fire.
        foreach (float x in new[] { 30f, -30f, 50f, -50f })
        {
            world.MoveTaxi(new Vector3(x, 0.1f, 0f));
            world.host.StepFrames(2);
        }
        world.MoveTaxi(new Vector3(90f, 0.1f, 0f));
        world.HoldSpeed(8f);
        world.host.StepSeconds(2.5f);
        // Seven crashes would normally wear the taxi out, open the repair panel and record the
        // event.
        for (int i = 0; i < 7; i++)
        {
            world.drive.LowLife();
        }

        Assert.False(world.play.FuelStationsAlert!.activeSelf);
        Assert.False(world.play.CarRepairAlert!.activeSelf);
        Assert.Equal(money, world.store.GetInt(SavedState.TotalMoney));
        Assert.All(world.play.Msg, m => Assert.False(m.isPlaying));
        Assert.True(world.play.MissionAlert!.activeSelf);
        Assert.True(world.play.GameOver);
        Assert.False(world.taxi.canControl);
        Assert.DoesNotContain("taxi_Life_over(life_over=over)", world.records);
    }

    [Fact]
    public void A_walking_passenger_covers_its_speed_per_second_of_game_time()
    {
        using SessionWorld world = new SessionWorld(hover: true).Begin();
        Transform passenger = world.play.CharacterObj!;
        Char_Walk walker = passenger.GetComponent<Char_Walk>()!;
        // The taxi stands 30 units away, so the passenger cannot reach it during the measured
        // second.
        world.MoveTaxi(new Vector3(0f, 0.1f, 30f));
        world.HoldSpeed(0f);
        world.host.StepFrames(2);
        // Called directly to skip boarding and its bar, leaving only the walk to measure.
        walker.Walk();
        Assert.NotNull(walker.walkTarget);
        Vector3 start = passenger.position;
        world.host.StepFrames(60);
        // Sixty frames are one second, so the walking speed is 1 unit a second.
        Assert.Equal(1f, Vector3.Distance(start, passenger.position), 2);

        // With time scale 0 the frames still run but no game time passes, so movement tied to the
        // frame count would show here.
        world.host.time.timeScale = 0f;
        Vector3 paused = passenger.position;
        world.host.StepFrames(60);
        Assert.Equal(paused, passenger.position);

        // Time runs again before the last check, so it is Stop and not the frozen clock that keeps
        // the passenger still.
        world.host.time.timeScale = 1f;
        walker.Stop();
        world.host.StepFrames(30);
        Assert.Equal(paused, passenger.position);
    }

    /// <summary>
    /// Builds a signal that stays on one colour: its only light is the current one and lasts 1000
    /// seconds, longer than these tests run. The colour comes from the light, so the name is only a
    /// label for the object.
    /// </summary>
    private static TrafficSignal Signal(SessionWorld world, string name, Vector3 centre, SignalColor color)
    {
        GameObject volume = world.Volume(name, "Signal", centre, new Vector3(4f, 4f, 4f));
        var signal = volume.AddComponent<TrafficSignal>();
        signal.lights = [new SignalLight { color = color, duration = 1000f }];
        signal.currentLight = 0;
        return signal;
    }
}
