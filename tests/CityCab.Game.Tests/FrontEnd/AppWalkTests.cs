/*
 * Plays one session through real scene changes: the first launch, buying a taxi, choosing a mode,
 * winning a trip and returning to the menu. MenuWorld presses the buttons and steps the host,
 * while the stored values link the scenes, since each step leaves there what the next one reads.
 * The steps depend on each other, so their order cannot be changed.
 */
using CityCab.Game.Content.Guidance;
using CityCab.Game.FrontEnd;
using CityCab.Game.Session;
using CityCab.Game.Tests.Analytics;

namespace CityCab.Game.Tests.FrontEnd;

/// <summary>The whole app, headless, the way a player goes through it, with the stored keys checked at each step.</summary>
[Collection(ProcessWideAnalytics.Name)]
public sealed class AppWalkTests
{
    [Fact]
    public void Intro_menu_garage_buy_mode_map_career_game_win_home_and_menu_again()
    {
        using var w = new MenuWorld(withGame: true);
        TripGuide.Install(w.host, autopilot: true);

        // Intro: the first-install values, then the menu.
        Splash menu = w.Launch();
        Assert.Equal(100, w.store.GetInt(SavedState.TotalMoney));
        Assert.Equal(1, w.store.GetInt(SavedState.TaxiKey(0)));
        Assert.Equal(15000, w.store.GetInt(SavedState.TaxiPriceKey(1)));
        // A fresh install cannot buy; the walk is given the money to.
        w.store.SetInt(SavedState.TotalMoney, 20000);

        w.Press("Start", 1.3f);
        Assert.Equal(0, w.store.GetInt(SavedState.UserTaxi));
        w.Press("Right", 0.1f);
        Assert.Equal(1, w.store.GetInt(SavedState.UserTaxi));
        w.Press("Buy", 0.1f);
        // The second taxi costs 15000, so 20000 - 15000 = 5000 remains. The fare is later measured
        // against this balance.
        Assert.Equal(5000, w.store.GetInt(SavedState.TotalMoney));
        Assert.Equal(1, w.store.GetInt(SavedState.TaxiKey(1)));

        w.Press("Select");
        Assert.Equal("Header Mode", w.HeaderName);
        w.Press("Career Mode", 0.05f);
        Assert.Equal(0, w.store.GetInt(SavedState.Mode));
        Assert.Equal("PlayArea", w.store.GetString(SavedState.SceneName));
        Assert.Equal("Loading", w.host.sceneManager.activeScene.name);

        // The loading scene holds for 2 s before it opens the stored scene, so a shorter step
        // would still find it active.
        w.host.StepSeconds(2.1f);
        Assert.Equal("PlayArea", w.host.sceneManager.activeScene.name);
        Assert.Null(Splash.instance);
        PlayArea game = PlayArea.instance!;
        w.host.StepSeconds(0.3f);
        int level = w.store.GetInt(SavedState.Level);
        Assert.Equal(1, level); // placement took level 0 and moved on
        Assert.False(BGSound.Instance!.BG_Sound!.isPlaying); // the game stopped the menu's music

        // Steps one frame at a time so that the loop stops as soon as the trip is won. The limit
        // is 14,400 frames, four minutes at 60 frames a second, which keeps a stuck autopilot from
        // hanging the test.
        for (int f = 0; f < 60 * 240 && !game.MissionAlert!.activeSelf; f++)
        {
            w.host.StepFrames(1);
        }
        Assert.True(game.MissionAlert!.activeSelf, "the autopilot did not win the trip");
        int paid = w.store.GetInt(SavedState.TotalMoney);
        Assert.True(paid > 5000, "the fare was not paid");
        Assert.Equal(1, w.store.GetInt(SavedState.PassengerDrop));

        game.HomeClick();
        w.host.StepFrames(1);
        Assert.Equal("Splash", w.store.GetString(SavedState.SceneName));
        w.host.StepSeconds(2.2f);

        // Fetched again because the first menu went away with its scene; Splash.instance was null
        // during the game.
        menu = w.menu;
        Assert.Equal("Splash", w.host.sceneManager.activeScene.name);
        Assert.Equal("$ " + paid, menu.MoneyText!.text);
        // The new menu starts on taxi 0, although taxi 1 was bought and chosen earlier in the
        // walk.
        Assert.Equal(0, menu.currentTaxi);
        Assert.True(BGSound.Instance.BG_Sound.isPlaying);
        Assert.Equal("Header Title", w.HeaderName);
    }
}
