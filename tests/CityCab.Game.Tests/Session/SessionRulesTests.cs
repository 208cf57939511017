/*
 * Covers how fuel burns and runs out, what a win shows and pays, when the rating prompt appears,
 * and how road messages change the money. Each test starts a SessionWorld with Begin, sets speed,
 * fuel, distance or stored values directly, then steps frames or calls GameWin, FuelOver or
 * MsgPrint and compares the panels, the store and the recorded analytics events. Tests that need
 * an exact speed ask for a hovering taxi, because HoldSpeed refuses any other. TimerCounter, the
 * fuel, is static and outlives a session, so these tests share a collection with others that touch
 * process-wide state.
 */
using CityCab.Engine.Audio;
using CityCab.Game.Session;
using CityCab.Game.Tests.Analytics;

namespace CityCab.Game.Tests.Session;

/// <summary>The session's fuel, its two endings, and the road messages' money.</summary>
[Collection(ProcessWideAnalytics.Name)]
public sealed class SessionRulesTests
{
    [Theory]
    [InlineData(0f, false)]
    [InlineData(1.5f, false)]
    [InlineData(2f, false)]
    [InlineData(2.01f, true)]
    [InlineData(40f, true)]
    public void Fuel_burns_game_time_only_while_the_taxi_is_faster_than_2(float kmh, bool burns)
    {
        using SessionWorld world = new SessionWorld(hover: true).Begin();
        world.HoldSpeed(kmh);
        // This frame lets the held speed take effect before the starting fuel is read.
        world.host.StepFrames(1);
        float before = PlayArea.TimerCounter;
        world.host.StepFrames(60);
        Assert.Equal(kmh, world.taxi.speed);
        if (burns)
        {
            // Sixty frames make one second of game time, so the fuel drops by 1. Three decimals
            // absorb the rounding of sixty small subtractions; the idle case below is compared
            // exactly.
            Assert.Equal(before - 1f, PlayArea.TimerCounter, 3);
        }
        else
        {
            Assert.Equal(before, PlayArea.TimerCounter);
        }

        // Halted or frozen, nothing burns whatever the speed.
        world.HoldSpeed(40f);
        world.play.GameOver = true;
        world.host.StepFrames(30);
        world.play.GameOver = false;
        world.host.time.timeScale = 0f;
        // Read after the 30 halted frames and before the 30 frozen ones: the next check covers the
        // frozen stretch, and the last one shows that the halted stretch cost nothing either.
        float halted = PlayArea.TimerCounter;
        world.host.StepFrames(30);
        Assert.Equal(halted, PlayArea.TimerCounter);
        Assert.Equal(before - (burns ? 1f : 0f), halted, 3);
    }

    /// <summary>
    /// The session ends only when the fuel is at or below zero, the bar is under 0.1 and the taxi
    /// is faster than 2. The third row is held off by a bar at exactly 0.1, the fourth by fuel: one
    /// frame burns about 0.017 of its 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(-12f, 0.05f, true)]
    [InlineData(0f, 0.1f, false)]
    [InlineData(0.5f, 0f, false)]
    public void A_new_session_on_an_empty_tank_ends_at_the_first_fast_frame_unless_a_bar_is_running(float fuel, float bar, bool ends)
    {
        // Fuel is process-wide: the last session ran dry and nothing refilled it.
        using SessionWorld world = new SessionWorld(hover: true).Begin();
        // Set after Begin, because building the SessionWorld resets PlayArea's static state.
        PlayArea.TimerCounter = fuel;
        world.loadBar.fillAmount = bar;
        world.HoldSpeed(2f);
        world.host.StepFrames(10);
        Assert.False(world.play.FuelOverAlert!.activeSelf, "no burn at exactly 2");

        world.HoldSpeed(3f);
        world.host.StepFrames(1);
        Assert.Equal(ends, world.play.FuelOverAlert.activeSelf);
        Assert.Equal(ends, world.play.GameOver);
        Assert.Equal(!ends, world.taxi.canControl);
        if (ends)
        {
            Assert.Contains("fuel_over(fuelempty=empty)", world.records);
            Assert.Equal(0f, world.taxi.speed);
        }
        else if (fuel <= 0f)
        {
            // The bar holds the end off only while it is at 0.1 or more.
            world.loadBar.fillAmount = 0.09f;
            world.host.StepFrames(1);
            Assert.True(world.play.FuelOverAlert.activeSelf);
        }
    }

    /// <summary>
    /// Kilometres are distance / 10000 and the fare is distance / 150: 12345 gives 1.2345, shown as
    /// 01.23, and 82.30, of which 82 is paid. The time label drops whole hours, so 3725 s (1 h 2
    /// min 5 s) reads 02:05, and 59.9996 s rounds up to 01:00 instead of showing 00:59.
    /// </summary>
    public static TheoryData<string, float, float, string, string, string, int> WinCases => new()
    {
        // culture, distance, trip seconds, km label, time label, fare label, money added
        { "en-US", 1499f, 10f, "00.15", "00:10", "$ 09.99", 9 },
        { "en-US", 12345f, 59.9996f, "01.23", "01:00", "$ 82.30", 82 },
        { "en-US", 0f, 3725f, "00.00", "02:05", "$ 00.00", 0 },
        { "en-US", 1500000f, 61.4994f, "150.00", "01:01", "$ 10000.00", 10000 },
        { "de-DE", 12345f, 0.4f, "01,23", "00:00", "$ 82,30", 82 },
    };

    [Theory]
    [MemberData(nameof(WinCases))]
    public void The_win_shows_distance_time_and_fare_and_pays_the_fare_truncated(string culture, float distance, float seconds, string km, string time, string fare, int added)
    {
        using SessionWorld world = new SessionWorld(culture: culture, prefs: s => s.SetInt(SavedState.TotalMoney, 50)).Begin();
        world.drive.distance = distance;
        world.play.Timer = seconds;
        world.play.GameWin();

        Assert.Equal(km, world.play.KmTxt!.text);
        Assert.Equal(time, world.play.TimerTxt!.text);
        Assert.Equal(fare, world.play.PayTxt!.text);
        Assert.Equal(50 + added, world.store.GetInt(SavedState.TotalMoney));
        Assert.Equal($"$ {50 + added}", world.play.Total_Moneytxt!.text);
        Assert.True(world.play.MissionAlert!.activeSelf);
        Assert.False(world.play.PlayAreaMenu!.activeSelf);
        Assert.True(world.play.GameOver);
        Assert.False(world.taxi.canControl);
        Assert.Equal(0f, world.host.audio.volume);
        // The event carries the unrounded kilometres in the culture's default number format,
        // unlike the label: 1499 is recorded as 0.1499 but shown as 00.15. The fare is sent
        // without its leading dollar sign and space.
        string kmDefault = (distance / 10000f).ToString(System.Globalization.CultureInfo.GetCultureInfo(culture));
        Assert.Equal(
            $"game_win(totaldroppassenger=1, earnmoney={fare[2..]}, dropTotalTime={time}, dropKm={kmDefault})",
            Assert.Single(world.records, r => r.StartsWith("game_win", StringComparison.Ordinal)));

        // A second win, or one after the session has halted, changes nothing.
        world.drive.distance = 99999f;
        world.play.GameWin();
        Assert.Equal(50 + added, world.store.GetInt(SavedState.TotalMoney));
        Assert.Equal(km, world.play.KmTxt.text);
        Assert.Single(world.records, r => r.StartsWith("game_win", StringComparison.Ordinal));
        Assert.Equal(1, world.store.GetInt(SavedState.PassengerDrop));
    }

    [Fact]
    public void A_win_while_a_panel_halts_the_session_is_refused()
    {
        using SessionWorld world = new SessionWorld().Begin();
        world.drive.distance = 3000f;
        // FuelOver halts the session first, so the win must leave the default 100 untouched and
        // not even create the drop counter.
        world.play.FuelOver();
        world.play.GameWin();
        Assert.False(world.play.MissionAlert!.activeSelf);
        Assert.Equal(100, world.store.GetInt(SavedState.TotalMoney));
        Assert.False(world.store.HasKey(SavedState.PassengerDrop));
    }

    /// <summary>
    /// The sum stops at int.MaxValue instead of wrapping: a distance of 1e9 earns over six million,
    /// far more than the 5 left. A negative balance is simply added to, so -100 plus a fare of 9
    /// gives -91.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 5, 1e9f, int.MaxValue)]
    [InlineData(-100, 1499f, -91)]
    [InlineData(-100, 0f, -100)]
    public void The_fare_is_added_to_the_stored_money_whatever_it_holds_and_the_win_panel_shows_the_balance(int before, float distance, int after)
    {
        using SessionWorld world = new SessionWorld(prefs: s => s.SetInt(SavedState.TotalMoney, before)).Begin();
        world.drive.distance = distance;
        world.play.GameWin();
        Assert.Equal(after, world.store.GetInt(SavedState.TotalMoney));
        Assert.Equal($"$ {after}", world.play.Total_Moneytxt!.text);
        Assert.Equal($"$ {after}", world.play.BalanceTxt!.text);
        world.play.MsgPrint(1);
        // Message 1 adds 50 under the same ceiling; the expected value is computed as a long so
        // that the test itself cannot overflow.
        Assert.Equal((int)Math.Min((long)after + 50, int.MaxValue), world.store.GetInt(SavedState.TotalMoney));
    }

    /// <summary>
    /// The prompt needs a drop count that is already stored and even, so the new count is odd, and
    /// a rate answer other than 1. The first win is recognised by the missing key, not by the
    /// number: an absent count gives no prompt, yet a stored 0 does, though both end at 1.
    /// </summary>
    public static TheoryData<int?, int?, bool, int> RateCases => new()
    {
        // stored drops (null: absent), stored rate answer (null: absent), prompt shown, drops stored
        { null, null, false, 1 },
        { 0, null, true, 1 },
        { 1, 0, false, 2 },
        { 2, 0, true, 3 },
        { 2, null, true, 3 },
        { 4, 1, false, 5 },
        { 7, 0, false, 8 },
    };

    [Theory]
    [MemberData(nameof(RateCases))]
    public void The_rate_prompt_comes_on_odd_wins_after_the_first_until_the_player_rates(int? drops, int? rated, bool prompt, int stored)
    {
        using SessionWorld world = new SessionWorld(prefs: s =>
        {
            if (drops is { } d)
            {
                s.SetInt(SavedState.PassengerDrop, d);
            }
            if (rated is { } r)
            {
                s.SetInt(SavedState.RateClick, r);
            }
        }).Begin();
        world.play.GameWin();
        Assert.Equal(prompt, world.play.RateUsAlert!.activeSelf);
        Assert.Equal(stored, world.store.GetInt(SavedState.PassengerDrop));
    }

    /// <summary>
    /// Message 0 costs 10 and message 2 costs 20, charged only if the money covers it in full: 20
    /// becomes 0, but 19 stays 19. Message 1 adds 50. Numbers outside the three messages, such as
    /// -1 and 3, play nothing and change no money.
    /// </summary>
    [Theory]
    [InlineData(0, 9, 9)]
    [InlineData(0, 10, 0)]
    [InlineData(0, 5, 5)]
    [InlineData(1, 0, 50)]
    [InlineData(2, 20, 0)]
    [InlineData(2, 19, 19)]
    [InlineData(2, 100, 80)]
    [InlineData(3, 7, 7)]
    [InlineData(-1, 7, 7)]
    public void Road_messages_play_and_change_money_only_when_it_covers_the_fine(int no, int before, int after)
    {
        using SessionWorld world = new SessionWorld(prefs: s => s.SetInt(SavedState.TotalMoney, before)).Begin();
        // The placeholder text proves that the label is rewritten on each call, even when the
        // amount stays the same or the number is out of range.
        world.play.Total_Moneytxt!.text = "stale";
        world.play.MsgPrint(no);
        Assert.Equal(after, world.store.GetInt(SavedState.TotalMoney));
        Assert.Equal($"$ {after}", world.play.Total_Moneytxt.text);
        for (int i = 0; i < world.play.Msg.Length; i++)
        {
            Assert.Equal(i == no, world.play.Msg[i].isPlaying);
        }
    }
}
