/*
 * Drives the menu on a headless host and checks what a player would see, what is stored and what
 * is reported. Each test builds its own MenuWorld, plays the intro with Launch, then presses
 * buttons by name or calls the Splash methods directly. The host moves only when stepped, so a
 * check made before a step sees a clip still playing and one made after it sees the settled
 * screen. Start leads from the title to the garage, and Select from there to the mode map. Reopen
 * returns the Splash to use from then on. The collection keeps these tests from running in
 * parallel with others that use the same process-wide state.
 */
using CityCab.Engine.Rendering;
using CityCab.Game.FrontEnd;
using CityCab.Game.Session;
using CityCab.Game.Tests.Analytics;

namespace CityCab.Game.Tests.FrontEnd;

/// <summary>The menu played headless through its own buttons: start, settings, garage, mode map and the stored keys.</summary>
[Collection(ProcessWideAnalytics.Name)]
public sealed class MenuTests
{
    /// <summary>
    /// Pins the defaults of an empty store: 100 in money, taxi 0, the third quality option and the
    /// first control option.
    /// </summary>
    [Fact]
    public void A_fresh_install_highlights_the_first_install_options_and_shows_the_starting_money()
    {
        using var w = new MenuWorld();
        Splash menu = w.Launch();
        w.host.StepFrames(1);

        Assert.Equal("$ 100", menu.MoneyText!.text);
        // The chosen quality option is marked by enabling its image, the chosen control option by
        // tinting it green, so the two rows are checked in different ways.
        Assert.Equal([false, false, true], menu.Quality.Select(q => q.enabled));
        Assert.Equal(new Engine.Rendering.Color(0f, 1f, 0f, 1f), menu.Controllers[0].color);
        Assert.All(menu.Controllers.Skip(1), c => Assert.Equal(Engine.Rendering.Color.white, c.color));
        Assert.Equal("Header Title", w.HeaderName);
        Assert.True(w.CanPress("Exit") && w.CanPress("More Games") && !w.CanPress("Back"));
        Assert.False(menu.posterObj!.activeSelf);
        Assert.Equal(0, w.store.GetInt(SavedState.UserTaxi));
    }

    /// <summary>
    /// The world's clock stands on day 15 of the month, so a stored 15 is the same day and 14 is a
    /// new one. The new allowance replaces the old counter and is not added to it: 3 becomes 5, not
    /// 8.
    /// </summary>
    [Theory]
    [InlineData(15, -1, -1, false)] // the same day: the allowance is spent, the offer stays hidden
    [InlineData(14, -1, 5, true)] // a new day of the month: five videos again, decided before the offer
    [InlineData(14, 3, 5, true)]
    public void A_new_day_restores_the_free_coin_allowance_before_the_offer_is_decided(int storedDay, int counter, int expected, bool offered)
    {
        using var w = new MenuWorld();
        w.Launch();
        // The keys are set after the first start because the day is compared when the menu starts;
        // the second start, through Reopen, is the one being tested.
        w.store.SetInt(SavedState.CurrentDate, storedDay);
        w.store.SetInt(SavedState.Counter, counter);
        Splash menu = w.Reopen();

        Assert.Equal(15, w.store.GetInt(SavedState.CurrentDate));
        Assert.Equal(expected, w.store.GetInt(SavedState.Counter));
        Assert.Equal(offered, menu.FreeCoin!.activeSelf);
    }

    [Fact]
    public void The_money_label_follows_a_change_made_while_the_menu_is_open_within_a_frame()
    {
        using var w = new MenuWorld();
        Splash menu = w.Launch();
        // This wallet is separate from the menu and shares only the store with it, so the label
        // can reach 100 + 500 = 600 only by following the stored value.
        new Wallet(w.store).Earn(500);
        w.host.StepFrames(1);
        Assert.Equal("$ 600", menu.MoneyText!.text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Back_from_the_garage_closes_the_shop_only_when_it_is_open(bool shopOpen)
    {
        using var w = new MenuWorld();
        Splash menu = w.Launch();
        // Moving between the title and the garage takes longer than the default settle of 0.6
        // seconds, hence 1.3.
        w.Press("Start", 1.3f);
        Assert.Equal("Header Garage", w.HeaderName);
        // The last argument is a tolerance: the panel may lie up to one unit from the centre.
        Assert.Equal(0f, w.Offset("Garage").X, 1f);
        if (shopOpen)
        {
            w.Press("Shop");
            Assert.True(menu.ShopAnim!.transform.localScale.X > 0.5f);
        }

        menu.BackClick();
        // Both clips are checked before any time is stepped, while they are still running. With
        // the shop shut, ShopClose must not play at all.
        Assert.Equal(shopOpen, menu.ShopAnim!.IsPlaying("ShopClose"));
        Assert.True(menu.SplashAnim!.IsPlaying("GarageClose"));
        w.host.StepSeconds(1.3f);

        Assert.Equal("Header Title", w.HeaderName);
        Assert.Equal(0f, w.Offset("Main").X, 1f);
        Assert.True(w.Offset("Garage").X > 1000f);
        Assert.True(menu.ShopAnim.transform.localScale.X < 0.01f);
        Assert.True(w.CanPress("Exit") && !w.CanPress("Back"));
        // The camera came back to the main view.
        Assert.Equal(Scenes.Menu.MenuShowroom.mainEye.Z, w.Find(Scenes.Menu.MenuScene.CameraName).transform.localPosition.Z, 1);
    }

    /// <summary>
    /// Tilt, option 2, is stored and highlighted like the others but sends no record.
    /// </summary>
    [Theory]
    [InlineData(0, "Steering")]
    [InlineData(1, "Arrow")]
    [InlineData(2, null)]
    public void A_control_option_is_stored_highlighted_and_reported_except_tilt(int option, string? reported)
    {
        using var w = new MenuWorld();
        Splash menu = w.Launch();
        // Records holds everything sent since the world was built, so those already there are
        // counted and skipped below, which leaves only what this click sent.
        int before = w.Records().Count(r => r.Contains("controller=", StringComparison.Ordinal));

        menu.ControllerClick(option);

        Assert.Equal(option, w.store.GetInt(SavedState.Controller));
        for (int i = 0; i < menu.Controllers.Length; i++)
        {
            Assert.Equal(i == option ? new Engine.Rendering.Color(0f, 1f, 0f, 1f) : Engine.Rendering.Color.white, menu.Controllers[i].color);
        }
        List<string> sent = [.. w.Records().Where(r => r.Contains("controller=", StringComparison.Ordinal)).Skip(before)];
        if (reported is null)
        {
            Assert.Empty(sent);
        }
        else
        {
            Assert.Contains(reported, Assert.Single(sent), StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The option is an index into the three buttons, the level is the engine's own number: 0, 1
    /// and 2 map to 1, 2 and 5. The option goes to the store and the level to the report.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 5)]
    public void A_quality_option_sets_the_engine_level_and_reports_the_level_not_the_option(int option, int level)
    {
        using var w = new MenuWorld();
        Splash menu = w.Launch();
        // Level 3 belongs to none of the options, so a click that left the engine untouched would
        // fail every row.
        w.host.quality.level = 3;

        menu.QualityClick(option);

        Assert.Equal(level, w.host.quality.level);
        Assert.Equal(option, w.store.GetInt(SavedState.Quality));
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == option), menu.Quality.Select(q => q.enabled));
        // The closing bracket ends the number, so a level of 1 cannot be matched by a longer
        // number that starts with 1.
        Assert.Contains(w.Records(), r => r.Contains("quality=" + level + ")", StringComparison.Ordinal));
    }

    /// <summary>
    /// The highlight goes to the nearest valid option, while the warning quotes the stored number
    /// as it was found.
    /// </summary>
    [Theory]
    [InlineData(9)]
    [InlineData(-3)]
    public void A_damaged_stored_option_is_clamped_for_display_with_a_warning(int stored)
    {
        using var w = new MenuWorld();
        w.Launch();
        w.store.SetInt(SavedState.Quality, stored);
        w.store.SetInt(SavedState.Controller, stored);
        Splash menu = w.Reopen();

        // With three options the valid range is 0 to 2, so 9 shows as 2 and -3 as 0.
        int shown = stored < 0 ? 0 : 2;
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == shown), menu.Quality.Select(q => q.enabled));
        Assert.Equal(new Engine.Rendering.Color(0f, 1f, 0f, 1f), menu.Controllers[shown].color);
        Assert.True(w.log.Has(Microsoft.Extensions.Logging.LogLevel.Warning, "Quality option " + stored));
        Assert.True(w.log.Has(Microsoft.Extensions.Logging.LogLevel.Warning, "Controller option " + stored));
    }

    /// <summary>
    /// Browsing alone writes UserTaxi, even for a taxi that has not been bought. Buy and Select
    /// stand in for each other, depending on whether the taxi shown is owned.
    /// </summary>
    [Fact]
    public void The_garage_wraps_round_both_ways_and_every_taxi_shown_becomes_the_stored_taxi()
    {
        using var w = new MenuWorld();
        Splash menu = w.Launch();
        w.Press("Start", 1.3f);

        (string press, int taxi, string price, bool buy)[] steps =
        [
            ("Left", 2, "$ 25000", true),
            ("Left", 1, "$ 15000", true),
            ("Left", 0, "Purchased", false),
            ("Left", 2, "$ 25000", true),
            ("Right", 0, "Purchased", false),
        ];
        // Each step starts from the taxi the last one left. From taxi 0 the order is 2, 1, 0, 2,
        // 0, which crosses the end of the list twice to the left and once to the right.
        foreach (var (press, taxi, price, buy) in steps)
        {
            w.Press(press, 0.1f);
            Assert.Equal(taxi, menu.currentTaxi);
            Assert.Equal(taxi, w.store.GetInt(SavedState.UserTaxi));
            Assert.Equal(price, menu.Price_Taxi!.text);
            Assert.Equal(buy, w.CanPress("Buy"));
            Assert.Equal(!buy, w.CanPress("Select"));
            Assert.True(menu.Taxi[taxi].activeSelf);
            Assert.Single(menu.Taxi, t => t.activeSelf);
            Assert.Equal(Content.Taxis.TaxiTemplates.stats[taxi].torqueNm + " Nm", menu.TorqueTxt!.text);
            Assert.Equal(Content.Taxis.TaxiTemplates.stats[taxi].name, w.Text("Taxi Name"));
        }
    }

    /// <summary>
    /// The rows sit on both sides of the price: 15000 - 15000 leaves 0, and one short is refused
    /// with the money untouched.
    /// </summary>
    [Theory]
    [InlineData(15000, true, 0)]
    [InlineData(14999, false, 14999)]
    public void Buying_takes_exactly_the_price_or_refuses_with_the_message(int money, bool bought, int left)
    {
        using var w = new MenuWorld();
        Splash menu = w.Launch();
        w.store.SetInt(SavedState.TotalMoney, money);
        w.Press("Start", 1.3f);
        // One step right from taxi 0 shows taxi 1, the one priced at 15000.
        w.Press("Right", 0.1f);

        w.Press("Buy", 0.1f);

        Assert.Equal(left, w.store.GetInt(SavedState.TotalMoney));
        Assert.Equal(bought ? 1 : 0, w.store.GetInt(SavedState.TaxiKey(1)));
        Assert.Equal(!bought, menu.MessageAlert!.activeSelf);
        Assert.Equal(bought, w.CanPress("Select"));
        // The label keeps the price until the taxi is shown again.
        Assert.Equal("$ 15000", menu.Price_Taxi!.text);
        if (bought)
        {
            // Going to a neighbour and back shows taxi 1 afresh, which is when its label is
            // written again.
            w.Press("Left", 0.1f);
            w.Press("Right", 0.1f);
            Assert.Equal("Purchased", menu.Price_Taxi.text);
        }
        else
        {
            Assert.Equal(Splash.NotEnoughMoneyMessage, menu.MsgTxt!.text);
            w.Press("Message OK", 0.1f);
            Assert.False(menu.MessageAlert.activeSelf);
        }
    }

    /// <summary>
    /// Free mode costs 4000, so 4500 leaves 500. The first tap only unlocks it and stays in the
    /// menu; the second finds it owned and loads the game.
    /// </summary>
    [Fact]
    public void Free_mode_is_bought_on_the_first_tap_and_started_on_the_second()
    {
        using var w = new MenuWorld();
        Splash menu = w.Launch();
        w.store.SetInt(SavedState.TotalMoney, 4500);
        w.Press("Start", 1.3f);
        w.Press("Select");
        Assert.Equal("Header Mode", w.HeaderName);
        Assert.True(menu.PriceFreeMode!.activeSelf);

        w.Press("Free Mode", 0.1f);
        Assert.Equal(500, w.store.GetInt(SavedState.TotalMoney));
        Assert.Equal(1, w.store.GetInt(SavedState.FreeMode));
        Assert.False(menu.PriceFreeMode.activeSelf);
        Assert.Equal("Splash", w.host.sceneManager.activeScene.name);

        // Only a moment is stepped, so the loading scene is still the active one when it is
        // checked.
        w.Press("Free Mode", 0.05f);
        Assert.Equal(1, w.store.GetInt(SavedState.Mode));
        Assert.Equal("PlayArea", w.store.GetString(SavedState.SceneName));
        Assert.Equal("Loading", w.host.sceneManager.activeScene.name);
    }

    /// <summary>
    /// The starting 100 does not cover free mode, yet the tap still stores mode 1. A career start
    /// must therefore write 0 itself, or the refused choice would carry over into the game.
    /// </summary>
    [Fact]
    public void A_failed_free_mode_purchase_leaves_mode_1_stored_and_a_career_start_stores_0()
    {
        using var w = new MenuWorld();
        Splash menu = w.Launch();
        w.Press("Start", 1.3f);
        w.Press("Select");

        w.Press("Free Mode", 0.1f);
        Assert.Equal(1, w.store.GetInt(SavedState.Mode));
        Assert.Equal(100, w.store.GetInt(SavedState.TotalMoney));
        Assert.True(menu.MessageAlert!.activeSelf);
        w.Press("Message OK", 0.1f);

        w.Press("Career Mode", 0.05f);
        Assert.Equal(0, w.store.GetInt(SavedState.Mode));
        Assert.Equal("Loading", w.host.sceneManager.activeScene.name);
    }

    /// <summary>
    /// Back goes up one screen at a time. The garage has a Back button too, so it stays, and Exit
    /// belongs to the title only.
    /// </summary>
    [Fact]
    public void Back_from_the_mode_map_returns_to_the_garage_and_keeps_back_shown()
    {
        using var w = new MenuWorld();
        Splash menu = w.Launch();
        w.Press("Start", 1.3f);
        w.Press("Select");
        Assert.Equal(0f, w.Offset("Map").X, 1f);

        w.Press("Back");

        Assert.Equal("Header Garage", w.HeaderName);
        Assert.Equal(0f, w.Offset("Garage").X, 1f);
        Assert.True(w.CanPress("Back") && !w.CanPress("Exit"));
    }

    /// <summary>
    /// Calls GoBack directly instead of feeding a key or pad button. Each call may undo one thing
    /// only: first settings, then the message, the shop and the garage in turn.
    /// </summary>
    [Fact]
    public void Escape_and_pad_B_close_the_topmost_prompt_then_step_back_screen_by_screen()
    {
        using var w = new MenuWorld();
        Splash menu = w.Launch();
        var keys = w.Find("Splash Canvas").GetComponent<MenuBackKeys>()!;
        w.Press("Settings Button");
        Assert.Equal(0f, w.Offset("Settings").Y, 1f);
        keys.GoBack();
        w.host.StepSeconds(0.6f);
        Assert.True(w.Offset("Settings").Y < -1000f);

        w.Press("Start", 1.3f);
        w.Press("Shop");
        // Puts a message over the open shop, so that two things could be closed and the order
        // matters: the first GoBack takes the message, the second the shop.
        menu.ShowMessageForTests("x");
        keys.GoBack();
        Assert.False(menu.MessageAlert!.activeSelf);
        w.host.StepSeconds(0.1f);
        keys.GoBack();
        w.host.StepSeconds(0.6f);
        Assert.True(menu.ShopAnim!.transform.localScale.X < 0.01f);
        Assert.Equal("Header Garage", w.HeaderName);
        keys.GoBack();
        w.host.StepSeconds(1.3f);
        Assert.Equal("Header Title", w.HeaderName);
        // On the bare title there is nothing left to close; the call must neither change the
        // screen nor quit the app.
        keys.GoBack();
        w.host.StepSeconds(0.2f);
        Assert.Equal("Header Title", w.HeaderName);
        Assert.False(w.host.quitRequested);
    }

    [Fact]
    public void Exit_quits()
    {
        using var w = new MenuWorld();
        w.Launch();
        // No settling time is given, so the request to quit has to come from the press itself and
        // not from a clip that ends later.
        w.Press("Exit", 0f);
        Assert.True(w.host.quitRequested);
    }

    /// <summary>
    /// Pressing a pack credits nothing: the money stays at the starting 100 and the only trace is
    /// the record with the pack's text.
    /// </summary>
    [Fact]
    public void A_shop_pack_only_reports_its_text()
    {
        using var w = new MenuWorld();
        Splash menu = w.Launch();
        w.Press("Start", 1.3f);
        w.Press("Shop");
        w.Press("Pack 2", 0.1f);

        Assert.Equal(100, w.store.GetInt(SavedState.TotalMoney));
        Assert.Contains(w.Records(), r => r.Contains("shop=20000 COINS", StringComparison.Ordinal));
    }

    /// <summary>
    /// The seeds are fixed so that a failing run of taps can be repeated. The button list leaves
    /// out Exit and the mode buttons, which is why the menu must still be the active scene
    /// afterwards.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(11)]
    [InlineData(23)]
    public void Rapid_taps_across_the_menu_always_leave_a_way_on(int seed)
    {
        using var w = new MenuWorld();
        Splash menu = w.Launch();
        // Enough for both priced taxis, 15000 + 25000 = 40000, so taps on Buy can go through.
        w.store.SetInt(SavedState.TotalMoney, 100000);
        var random = new Random(seed);
        string[] buttons = ["Start", "Back", "Shop", "Shop Close", "Select", "Buy", "Left", "Right", "Settings Button", "Settings Back", "Message OK"];
        for (int i = 0; i < 300; i++)
        {
            string name = buttons[random.Next(buttons.Length)];
            // Tap is used and not Press, because a button may be hidden, covered or off the screen
            // at this point; Press would fail the test there, while Tap does what a finger would.
            w.Tap(name);
            // Zero to four frames pass, since the upper bound is exclusive, so many taps land
            // while a clip is still moving the panels.
            w.host.StepFrames(random.Next(0, 5));
        }
        // Longer than the 1.3 seconds a change of screen is given elsewhere, so the last clip has
        // ended before positions are read.
        w.host.StepSeconds(1.5f);
        Assert.Equal("Splash", w.host.sceneManager.activeScene.name);

        // Whatever the taps did, the screen on show is whole, and its way on can be pressed.
        string header = w.HeaderName;
        string panel = header switch
        {
            "Header Title" => "Main",
            "Header Garage" => "Garage",
            _ => "Map",
        };
        Assert.Equal(0f, w.Offset(panel).X, 1f);
        // The other two panels must be well away on either side, hence the absolute value; two
        // panels in view would mean that overlapping clips had left the menu torn.
        foreach (string other in new[] { "Main", "Garage", "Map" }.Where(p => p != panel))
        {
            Assert.True(Math.Abs(w.Offset(other).X) > 1000f, other + " is still on screen");
        }
        // The garage's way on is Back and not Select, because Select cannot be pressed while an
        // unbought taxi is shown.
        string wayOn = panel switch
        {
            "Main" => "Start",
            "Garage" => "Back",
            _ => "Career Mode",
        };
        // The taps may rightly end with a message or the settings open. Both are closed first, so
        // that only the screen beneath them is judged.
        if (menu.MessageAlert!.activeSelf)
        {
            w.Press("Message OK", 0.1f);
        }
        if (w.Offset("Settings").Y > -1000f)
        {
            w.Press("Settings Back");
        }
        Assert.True(w.CanPress(wayOn), wayOn + " cannot be pressed on the " + panel + " screen");
    }
}
