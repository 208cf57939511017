/*
 * Tests how PlayArea sells fuel and repairs, refuses a sale, handles a decline, applies video
 * rewards and leaves for another scene. The table-driven tests name a handler as a string and call
 * it by reflection, after setting fuel, life, money and the matching panel by hand. The open panel
 * is the precondition they share: a handler whose panel is hidden must change nothing. Fuel lives
 * in a static counter, life in the fill of a bar, and money in the saved state, so the asserts
 * read all three places. Scene changes are only queued by a click and take place on the next
 * stepped frame.
 */
using CityCab.Engine.Audio;
using CityCab.Engine.Core;
using CityCab.Game.Session;
using CityCab.Game.Tests.Analytics;

namespace CityCab.Game.Tests.Session;

/// <summary>The refuel and repair offers: the price list and its refusals, the declines, the video rewards, and leaving the scene.</summary>
[Collection(ProcessWideAnalytics.Name)]
public sealed class OfferTests
{
    /// <summary>
    /// The sold rows fit 75 fuel for 20 and 150 for 40, capped at 360: -3 becomes 72, 100 becomes
    /// 250, and 269 + 150 = 419 is cut to 360. The small fill is refused as full from 300 and the
    /// large one from 270, while a repair is refused at a life of 0.9 and sold at 0.85. The price
    /// itself is enough money, as the rows ending at 0 show.
    /// </summary>
    public static TheoryData<string, float, float, int, string?, float, float, int> PurchaseCases => new()
    {
        // offer, fuel, life, money -> message (null: sold), fuel after, life after, money after
        { "Fuel_20_Click", 299.9f, 1f, 20, null, 360f, 1f, 0 },
        { "Fuel_20_Click", 300f, 1f, 500, "Your Fuel is Full !", 300f, 1f, 500 },
        { "Fuel_20_Click", 100f, 1f, 19, "There is Not Enough Money !", 100f, 1f, 19 },
        { "Fuel_20_Over_Click", -3f, 1f, 25, null, 72f, 1f, 5 },
        { "Fuel_20_Over_Click", 310f, 1f, 25, "Your Fuel is Full !", 310f, 1f, 25 },
        { "Fuel_40_Click", 100f, 1f, 40, null, 250f, 1f, 0 },
        { "Fuel_40_Click", 269f, 1f, 40, null, 360f, 1f, 0 },
        { "Fuel_40_Click", 270f, 1f, 40, "Your Fuel is Full !", 270f, 1f, 40 },
        { "Fuel_40_Click", 10f, 1f, 39, "There is Not Enough Money !", 10f, 1f, 39 },
        { "Repair_60_Click", 100f, 0.85f, 60, null, 100f, 1f, 0 },
        { "Repair_60_Click", 100f, 0f, 61, null, 100f, 1f, 1 },
        { "Repair_60_Click", 100f, 0.9f, 600, "Your Life is Full !", 100f, 0.9f, 600 },
        { "Repair_60_Click", 100f, 0.5f, 59, "There is Not Enough Money !", 100f, 0.5f, 59 },
    };

    [Theory]
    [MemberData(nameof(PurchaseCases))]
    public void Offers_sell_by_the_price_list_or_say_why_not(string offer, float fuel, float life, int money, string? message, float fuelAfter, float lifeAfter, int moneyAfter)
    {
        using SessionWorld world = new SessionWorld(prefs: s => s.SetInt(SavedState.TotalMoney, money)).Begin();
        PlayArea play = world.play;
        // Each offer works only on its own panel, so the panel that belongs to the handler must be
        // the one opened.
        GameObject panel = offer switch
        {
            "Fuel_20_Over_Click" => play.FuelOverAlert!,
            "Repair_60_Click" => play.CarRepairAlert!,
            _ => play.FuelStationsAlert!,
        };
        PlayArea.TimerCounter = fuel;
        play.LifeBar!.fillAmount = life;
        panel.SetActive(true);
        play.GameOver = true;
        world.taxi.canControl = false;
        // The gas is pressed down so that a sale can be seen to release it.
        world.taxi.gasInput = 1f;

        // The string must match the name of a public PlayArea method exactly. GetMethod returns
        // null for an unknown name, and the test would then fail with a null reference.
        typeof(PlayArea).GetMethod(offer)!.Invoke(play, null);

        // Fuel and life are compared to four decimals because float arithmetic need not land on
        // the exact value.
        Assert.Equal(fuelAfter, PlayArea.TimerCounter, 4);
        Assert.Equal(lifeAfter, play.LifeBar.fillAmount, 4);
        Assert.Equal(moneyAfter, world.store.GetInt(SavedState.TotalMoney));
        Assert.Equal($"$ {moneyAfter}", play.Total_Moneytxt!.text);
        if (message is null)
        {
            Assert.False(panel.activeSelf);
            Assert.False(play.MessageAlert!.activeSelf);
            Assert.False(play.GameOver);
            Assert.True(world.taxi.canControl);
            Assert.Equal(0f, world.taxi.gasInput);
            // Both 20 offers report the same value, Fuel_20. The others just lose their suffix, so
            // Fuel_40_Click is reported as Fuel_40.
            string value = offer.StartsWith("Fuel_20", StringComparison.Ordinal) ? "Fuel_20" : offer[..^"_Click".Length];
            string entry = offer.StartsWith("Repair", StringComparison.Ordinal) ? "repair" : "refuel";
            Assert.Contains($"screen_button_tap({entry}={value})", world.records);

            // A second tap lands on a closed panel: nothing more is sold.
            typeof(PlayArea).GetMethod(offer)!.Invoke(play, null);
            Assert.Equal(moneyAfter, world.store.GetInt(SavedState.TotalMoney));
            Assert.Equal(fuelAfter, PlayArea.TimerCounter, 4);
        }
        else
        {
            Assert.True(panel.activeSelf, "a refusal leaves the panel open");
            Assert.True(play.MessageAlert!.activeSelf);
            Assert.Equal(message, play.MsgTxt!.text);
            Assert.True(play.GameOver, "and the session halted");
            Assert.False(world.taxi.canControl);
            play.CancleClick();
            Assert.False(play.MessageAlert.activeSelf);
        }
    }

    [Fact]
    public void Offers_on_hidden_panels_do_nothing()
    {
        using SessionWorld world = new SessionWorld(prefs: s => s.SetInt(SavedState.TotalMoney, 1000)).Begin();
        PlayArea play = world.play;
        world.drive.distance = 1500f;
        play.GameWin();
        // With an empty tank, no life and plenty of money, no sale could be refused as full or too
        // dear, so only the hidden panels can explain why nothing happens.
        PlayArea.TimerCounter = 0f;
        play.LifeBar!.fillAmount = 0f;
        // The total is read after GameWin, so that a change made by the win itself is not mistaken
        // for a sale.
        int money = world.store.GetInt(SavedState.TotalMoney);

        play.Fuel_20_Click();
        play.Fuel_20_Over_Click();
        play.Fuel_40_Click();
        play.Repair_60_Click();
        play.FuelCancleClick();
        play.RepairCancleClick();
        play.VideoRefuelSuccess();
        play.VideoRepairSuccess();
        play.ResumeClick();
        play.RateUsClick();

        Assert.Equal(money, world.store.GetInt(SavedState.TotalMoney));
        Assert.Equal(0f, PlayArea.TimerCounter);
        Assert.Equal(0f, play.LifeBar.fillAmount);
        Assert.True(play.GameOver, "the won session stays halted");
        Assert.Equal(0f, world.host.audio.volume);
        // Both declines ran with nothing left, which on an open panel would have queued a scene.
        Assert.Null(world.host.sceneManager.pendingScene);
        Assert.False(world.store.HasKey(SavedState.RateClick));
    }

    /// <summary>
    /// Any fuel above zero is enough to drive on, but life must be at least 0.1: 0.099 leaves and
    /// 0.1 resumes. Without fuel the target is Splash, while a wrecked car restarts PlayArea.
    /// </summary>
    public static TheoryData<string, float, float, string?, string?> DeclineCases => new()
    {
        // decline, fuel, life -> scene left for (null: driving resumes), analytics
        { "FuelCancleClick", 0f, 1f, "Splash", "screen_button_tap(refuel=Restart)" },
        { "FuelCancleClick", -5f, 1f, "Splash", "screen_button_tap(refuel=Restart)" },
        { "FuelCancleClick", 0.01f, 1f, null, null },
        { "RepairCancleClick", 50f, 0f, "PlayArea", "screen_button_tap(repair=Restart)" },
        { "RepairCancleClick", 50f, 0.099f, "PlayArea", "screen_button_tap(repair=Restart)" },
        { "RepairCancleClick", 50f, 0.1f, null, null },
    };

    [Theory]
    [MemberData(nameof(DeclineCases))]
    public void Declining_resumes_while_something_is_left_and_leaves_otherwise(string decline, float fuel, float life, string? leavesFor, string? logged)
    {
        using SessionWorld world = new SessionWorld(withLoadingScene: true).Begin();
        PlayArea play = world.play;
        GameObject panel = decline == "FuelCancleClick" ? play.FuelStationsAlert! : play.CarRepairAlert!;
        panel.SetActive(true);
        play.GameOver = true;
        world.taxi.canControl = false;
        PlayArea.TimerCounter = fuel;
        play.LifeBar!.fillAmount = life;
        // Time is stopped and the sound muted so that leaving can be seen to restore both;
        // otherwise the next scene would start frozen and silent.
        world.host.time.timeScale = 0f;
        world.host.audio.volume = 0f;

        typeof(PlayArea).GetMethod(decline)!.Invoke(play, null);

        if (leavesFor is null)
        {
            Assert.False(panel.activeSelf);
            Assert.False(play.GameOver);
            Assert.True(world.taxi.canControl);
            Assert.Null(world.host.sceneManager.pendingScene);
            return;
        }
        Assert.Equal(leavesFor, world.store.GetString(SavedState.SceneName));
        // Two places hold the route: the pending scene is the loading scene, and the saved scene
        // name holds the final target.
        Assert.Equal(PlayArea.LoadingScene, world.host.sceneManager.pendingScene);
        Assert.Equal(1f, world.host.time.timeScale);
        Assert.Equal(1f, world.host.audio.volume);
        Assert.Contains(logged!, world.records);
        world.host.StepFrames(1);
        Assert.Null(PlayArea.instance);
    }

    [Fact]
    public void Six_crashes_leave_a_life_that_declining_the_repair_drives_on_with()
    {
        using SessionWorld world = new SessionWorld().Begin();
        // Six calls to LowLife must leave at least the 0.1 that a decline needs. Falling short of
        // it, even by float rounding, would queue a scene and fail the test.
        for (int i = 0; i < 6; i++)
        {
            world.drive.LowLife();
        }
        world.play.CarRepairAlert!.SetActive(true);
        world.play.RepairCancleClick();
        Assert.Null(world.host.sceneManager.pendingScene);
        Assert.False(world.play.CarRepairAlert.activeSelf);
    }

    [Fact]
    public void Without_a_loading_scene_leaving_opens_the_target_directly()
    {
        using SessionWorld world = new SessionWorld().Begin();
        PlayArea first = world.play;
        // Begin has already stored level 4 for this session, which is the baseline for the 5
        // expected after the restart.
        Assert.Equal(4, world.store.GetInt(SavedState.Level));
        first.PauseClick();
        first.RestartClick();
        Assert.Equal("PlayArea", world.store.GetString(SavedState.SceneName));
        Assert.Equal("PlayArea", world.host.sceneManager.pendingScene);
        Assert.Equal(1f, world.host.time.timeScale);

        // The new session plays the next level with time running.
        world.host.StepFrames(1);
        Assert.NotNull(PlayArea.instance);
        Assert.NotSame(first, PlayArea.instance);
        // One frame brings in the new PlayArea instance; a few more pass before its level and
        // player script are checked.
        world.host.StepFrames(6);
        Assert.Equal(5, world.store.GetInt(SavedState.Level));
        Assert.NotNull(PlayArea.instance!.PlayerScrpt);
        Assert.Equal(1f, world.host.time.timeScale);
    }

    [Fact]
    public void Going_home_in_a_build_without_the_menu_opens_the_first_scene_rather_than_nothing()
    {
        using SessionWorld world = new SessionWorld(withMenuScene: false).Begin();
        // The fallback needs a registered scene to open. The saved name still says the menu, so
        // only the pending scene shows that the fallback was taken.
        world.host.sceneManager.Register(Scenes.GameScenes.FirstScene, _ => { });
        world.play.PauseClick();
        world.play.HomeClick();
        Assert.Equal(PlayArea.MenuScene, world.store.GetString(SavedState.SceneName));
        Assert.Equal(Scenes.GameScenes.FirstScene, world.host.sceneManager.pendingScene);
        Assert.Equal(1f, world.host.time.timeScale);
    }

    [Theory]
    [InlineData("video")]
    [InlineData("buy")]
    public void A_dry_tank_stalls_the_engine_until_a_refill_lets_the_taxi_drive_again(string refill)
    {
        using SessionWorld world = new SessionWorld(prefs: s => s.SetInt(SavedState.TotalMoney, 100)).Begin();
        PlayArea play = world.play;
        Assert.True(world.taxi.engineRunning);
        PlayArea.TimerCounter = 0f;
        play.FuelOver();
        // The engine is checked after half a second of simulation, not right after FuelOver,
        // because its state follows as the taxi runs.
        world.host.StepSeconds(0.5f);
        Assert.False(world.taxi.engineRunning, "the engine hums on under the fuel-over panel");

        if (refill == "video")
        {
            play.VideoRefuelSuccess();
        }
        else
        {
            play.Fuel_20_Over_Click();
        }
        // Two frames let the taxi pick up the new fuel and start its engine again.
        world.host.StepFrames(2);
        Assert.False(play.FuelOverAlert!.activeSelf);
        Assert.True(world.taxi.engineRunning);
    }

    [Fact]
    public void Video_rewards_apply_only_to_the_panel_they_belong_to()
    {
        using SessionWorld world = new SessionWorld().Begin();
        PlayArea play = world.play;
        PlayArea.TimerCounter = 0f;
        play.FuelOver();
        // Only the fuel-over panel is open at this point, so this reward has no panel to act on
        // and must not end the halt.
        play.VideoRepairSuccess();
        Assert.True(play.FuelOverAlert!.activeSelf, "a repair reward with no repair panel is ignored");
        Assert.True(play.GameOver);

        play.VideoRefuelSuccess();
        Assert.Equal(PlayArea.VideoFuel, PlayArea.TimerCounter);
        Assert.False(play.FuelOverAlert.activeSelf);
        Assert.False(play.GameOver);
        Assert.True(world.taxi.canControl);
        Assert.Contains("screen_button_tap(refuel=RewardVideoSuccess)", world.records);

        // Fuel is set to a value of its own so that the repair reward can be shown to leave it
        // alone.
        PlayArea.TimerCounter = 300f;
        play.LifeBar!.fillAmount = 0f;
        play.CarRepairAlert!.SetActive(true);
        play.GameOver = true;
        play.VideoRepairSuccess();
        Assert.Equal(1f, play.LifeBar.fillAmount);
        Assert.False(play.CarRepairAlert.activeSelf);
        Assert.False(play.GameOver);
        Assert.Equal(300f, PlayArea.TimerCounter);
        Assert.Contains("screen_button_tap(repair=RepairVideoSuccess)", world.records);
    }
}
