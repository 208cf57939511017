/*
 * Tests how GoogleMobileAdsDemoScript asks for a rewarded video and what the player gets from it.
 * A RewardedVideoWorld supplies the services and a menu, game or empty scene; a test loads a
 * scene, calls Show_R or a panel button, and then watches the overlay to its end or closes it
 * early. Rewards depend on the loaded scene and its open panels, so both are set before the video
 * is asked for. The tests also cover the cases where no video appears, and check that time scale
 * and audio return to normal.
 */
using CityCab.Engine.Audio;
using CityCab.Game.Services;
using CityCab.Game.Session;
using CityCab.Game.Tests.Analytics;
using CityCab.Platform.Ads;
using CityCab.Platform.Network;
using Microsoft.Extensions.Logging;

namespace CityCab.Game.Tests.Services;

[Collection(ProcessWideAnalytics.Name)]
public sealed class RewardedVideoTests
{
    private const string NotAvailable = "Video is Not Available Please Try After Some Time";

    [Fact]
    public void Set_up_enables_client_callbacks_and_uses_the_advertiser_id_as_the_user_id_masked_in_the_log()
    {
        using var w = new RewardedVideoWorld();
        Assert.True(w.ads.clientSideCallbacks);
        Assert.Equal(w.ads.GetAdvertiserId(), w.ads.userId);
        List<string> lines = w.log.Messages(nameof(GoogleMobileAdsDemoScript));
        // The positions of the three lines are compared to prove their order. A missing line gives
        // -1, which fails one of the comparisons below.
        int id = lines.FindIndex(l => l.StartsWith("Advertiser id: ", StringComparison.Ordinal));
        int validating = lines.IndexOf("Validating the ad integration");
        int version = lines.FindIndex(l => l.StartsWith("Engine version: ", StringComparison.Ordinal));
        Assert.True(id >= 0 && id < validating && validating < version, string.Join(" | ", lines));
        // The id identifies the player to ad networks: the log shows it masked only.
        Assert.DoesNotContain(w.log.Messages(""), l => l.Contains(w.ads.GetAdvertiserId(), StringComparison.Ordinal));
    }

    /// <summary>
    /// The reward is 500 coins: 100 becomes 600. In the second row the sum would pass the largest
    /// int, so the balance stops at int.MaxValue instead of wrapping to a negative number.
    /// </summary>
    [Theory]
    [InlineData(100, 600)]
    [InlineData(int.MaxValue - 100, int.MaxValue)]
    public void A_menu_reward_at_counter_0_leaves_it_at_minus_1_and_the_coins_500_higher(int money, int after)
    {
        using var w = new RewardedVideoWorld();
        w.Load(RewardedVideoWorld.MenuScene);
        w.store.SetInt(SavedState.Counter, 0);
        w.store.SetInt(SavedState.TotalMoney, money);

        GoogleMobileAdsDemoScript.Instance!.Show_R();
        w.host.StepFrames(1);
        // The game is frozen while the video plays.
        Assert.Equal(0f, w.host.time.timeScale);
        Assert.True(w.host.audio.pause);
        w.WatchToTheEnd();

        // The reward also takes one from the counter, and it does not stop at 0.
        Assert.Equal(-1, w.store.GetInt(SavedState.Counter));
        Assert.Equal(after, w.store.GetInt(SavedState.TotalMoney));
        Assert.Equal(1f, w.host.time.timeScale);
        Assert.False(w.host.audio.pause);
        Assert.False(w.menu!.MessageAlert!.activeSelf);
    }

    /// <summary>
    /// Which of the two game panels are open when the video is asked for, since that choice directs
    /// the reward.
    /// </summary>
    public enum Panels
    {
        Neither,
        FuelOver,
        Repair,
        Both,
    }

    /// <summary>
    /// The starting values are 42 fuel and 0.4 life. A fuel reward sets fuel to 150 and leaves life
    /// alone; a repair reward sets life to 1 and leaves fuel alone. With both panels open only the
    /// repair is given, so the fuel-over panel stays open.
    /// </summary>
    [Theory]
    [InlineData(Panels.FuelOver, 150f, 0.4f, false, false)]
    [InlineData(Panels.Repair, 42f, 1f, false, false)]
    [InlineData(Panels.Both, 42f, 1f, true, false)]
    [InlineData(Panels.Neither, 42f, 0.4f, false, false)]
    public void A_game_reward_goes_to_the_repair_panel_first_then_the_fuel_over_panel_else_nowhere(
        Panels shown, float fuel, float life, bool fuelPanelAfter, bool repairPanelAfter)
    {
        using var w = new RewardedVideoWorld();
        w.Load(RewardedVideoWorld.GameScene);
        PlayArea game = w.game!;
        PlayArea.TimerCounter = 42f;
        game.FuelOverAlert!.SetActive(shown is Panels.FuelOver or Panels.Both);
        game.CarRepairAlert!.SetActive(shown is Panels.Repair or Panels.Both);
        // Read before the video so that the test can show a game reward adds no coins, unlike a
        // menu reward.
        int money = w.store.GetInt(SavedState.TotalMoney);

        GoogleMobileAdsDemoScript.Instance!.Show_R();
        w.WatchToTheEnd();

        Assert.Equal(fuel, PlayArea.TimerCounter);
        Assert.Equal(life, game.LifeBar!.fillAmount);
        Assert.Equal(fuelPanelAfter, game.FuelOverAlert.activeSelf);
        Assert.Equal(repairPanelAfter, game.CarRepairAlert.activeSelf);
        Assert.Equal(money, w.store.GetInt(SavedState.TotalMoney));
        Assert.Equal(1f, w.host.time.timeScale);
        string? success = shown switch
        {
            Panels.FuelOver => "screen_button_tap(refuel=RewardVideoSuccess)",
            Panels.Repair or Panels.Both => "screen_button_tap(repair=RepairVideoSuccess)",
            _ => null,
        };
        // Only records containing "Success" are compared, so at most one reward may be reported,
        // and none when neither panel was open.
        Assert.Equal(success is null ? [] : [success], w.Records().Where(r => r.Contains("Success", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The time scale ends at 1 whatever it was before the video. It is not restored: both 0 and 2
    /// become 1.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void A_video_closed_early_gives_nothing_and_puts_the_time_scale_back_to_1(float before)
    {
        using var w = new RewardedVideoWorld();
        w.Load(RewardedVideoWorld.GameScene);
        w.game!.FuelOverAlert!.SetActive(true);
        PlayArea.TimerCounter = 0f;
        w.host.time.timeScale = before;

        GoogleMobileAdsDemoScript.Instance!.Show_R();
        w.host.StepFrames(1);
        Assert.Equal(0f, w.host.time.timeScale);
        // This taps the corner button one second into a two-second video, before the reward is
        // earned.
        w.CloseEarly();

        Assert.Equal(1f, w.host.time.timeScale);
        Assert.False(w.host.audio.pause);
        // The tank is still empty and the panel still open, so the player can ask again.
        Assert.Equal(0f, PlayArea.TimerCounter);
        Assert.True(w.game.FuelOverAlert.activeSelf);
    }

    [Theory]
    [InlineData(RewardedVideoWorld.MenuScene)]
    [InlineData(RewardedVideoWorld.GameScene)]
    [InlineData(RewardedVideoWorld.EmptyScene)]
    public void Without_a_video_the_asking_scene_says_so_and_between_scenes_nothing_happens(string scene)
    {
        using var w = new RewardedVideoWorld(new AdSettings { Available = false });
        w.Load(scene);
        GoogleMobileAdsDemoScript.Instance!.Show_R();
        w.host.StepFrames(2);

        Assert.False(w.overlay.isShowing);
        Assert.Equal(1f, w.host.time.timeScale);
        (Engine.UI.Text? text, Engine.Core.GameObject? panel) = scene switch
        {
            RewardedVideoWorld.MenuScene => (w.menu!.MsgTxt, w.menu.MessageAlert),
            RewardedVideoWorld.GameScene => (w.game!.MsgTxt, w.game.MessageAlert),
            _ => (null, null),
        };
        // The menu and the game each show the text on their own message panel. The empty scene has
        // neither, so the test only confirms that no controller exists to show it.
        if (panel is not null)
        {
            Assert.Equal(NotAvailable, text!.text);
            Assert.True(panel.activeSelf);
        }
        else
        {
            Assert.Null(PlayArea.instance);
            Assert.Null(Game.FrontEnd.Splash.instance);
        }
    }

    [Fact]
    public void A_failed_show_is_only_logged_and_leaves_time_and_audio_alone()
    {
        // The code and description are arbitrary inputs that must come back unchanged in the log
        // line.
        using var w = new RewardedVideoWorld(new AdSettings { ShowFailCode = 1022, ShowFailDescription = "No fill" });
        w.Load(RewardedVideoWorld.GameScene);
        w.game!.FuelOverAlert!.SetActive(true);
        GoogleMobileAdsDemoScript.Instance!.Show_R();
        w.host.StepFrames(2);

        Assert.True(w.log.Has(LogLevel.Debug, "RewardedVideoAdShowFailedEvent: code 1022, description No fill"));
        // A failed show differs from an unavailable video: the player gets no message, and the
        // fuel-over panel stays open for another try.
        Assert.False(w.game.MessageAlert!.activeSelf);
        Assert.Equal(1f, w.host.time.timeScale);
        Assert.True(w.game.FuelOverAlert.activeSelf);
    }

    [Theory]
    [InlineData(ReachabilityMode.Online, true)]
    [InlineData(ReachabilityMode.Offline, false)]
    public void The_video_buttons_ask_for_a_video_only_with_a_network(ReachabilityMode network, bool asked)
    {
        using var w = new RewardedVideoWorld(network: network);
        w.Load(RewardedVideoWorld.GameScene);
        PlayArea game = w.game!;
        game.FuelOverAlert!.SetActive(true);
        game.CarRepairAlert!.SetActive(true);

        game.WatchVideoRefuelClick();
        Assert.Equal(asked, w.overlay.isShowing);
        // Closes the first video so that the next check sees only what the repair button started.
        w.overlay.Close();
        w.host.StepFrames(1);
        game.WatchVideoRePairClick();
        Assert.Equal(asked, w.overlay.isShowing);

        // Online, the message text is still empty because neither click wrote to it. Offline, both
        // clicks end in the same message.
        Assert.Equal(asked ? "" : "No Internet Connection !", game.MsgTxt!.text);
        Assert.Equal(!asked, game.MessageAlert!.activeSelf);
        // The tap is reported only when a video is really asked for, so offline clicks leave no
        // record.
        Assert.Equal(
            asked ? ["screen_button_tap(refuel=RewardVideo)", "screen_button_tap(repair=RewardVideo)"] : [],
            w.Records().Where(r => r.StartsWith("screen_button_tap", StringComparison.Ordinal)));
        // The panels stay open until a reward comes.
        Assert.True(game.FuelOverAlert.activeSelf && game.CarRepairAlert.activeSelf);
    }

    [Fact]
    public void A_pause_of_the_app_holds_the_video()
    {
        using var w = new RewardedVideoWorld();
        w.Load(RewardedVideoWorld.MenuScene);
        GoogleMobileAdsDemoScript.Instance!.Show_R();
        w.host.StepSeconds(0.5f);
        w.host.SetApplicationPaused(true);
        Assert.True(w.overlay.paused);
        // Five seconds would finish the two-second video if the pause did not hold it, so the
        // Playing phase shows that its clock stood still.
        w.host.StepSeconds(5f);
        Assert.Equal(HouseAdClipPhase.Playing, w.overlay.phase);
        w.host.SetApplicationPaused(false);
        Assert.False(w.overlay.paused);
        Assert.True(w.log.Has(LogLevel.Debug, "OnApplicationPause: True"));
    }
}
