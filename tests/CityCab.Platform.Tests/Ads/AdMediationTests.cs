using System.Numerics;
using CityCab.Engine.Input;
using CityCab.Platform.Ads;
using Microsoft.Extensions.Logging;

namespace CityCab.Platform.Tests.Ads;

public sealed class AdMediationTests
{
    public enum Ending
    {
        WatchedThenCloseButton,
        WatchedThenCorner,
        WatchedThenReturn,
        CornerEarly,
        EscapeEarly,
    }

    [Theory]
    [InlineData(Ending.WatchedThenCloseButton, "opened,started,ended,rewarded Virtual Item x1,closed")]
    [InlineData(Ending.WatchedThenCorner, "opened,started,ended,rewarded Virtual Item x1,closed")]
    [InlineData(Ending.WatchedThenReturn, "opened,started,ended,rewarded Virtual Item x1,closed")]
    [InlineData(Ending.CornerEarly, "opened,started,closed")]
    [InlineData(Ending.EscapeEarly, "opened,started,closed")]
    public void A_shown_video_raises_its_callbacks_in_order_and_rewards_only_when_watched_to_the_end(Ending ending, string expected)
    {
        using var w = new AdWorld(new AdSettings { VideoSeconds = 2 });
        w.ads.SetClientSideCallbacks(true);
        w.host.StepFrames(1);
        Assert.True(w.ads.IsRewardedVideoAvailable());

        w.ads.ShowRewardedVideo();
        Assert.Empty(w.calls); // delivered at a frame's start, never inside the call
        Assert.True(w.ads.clip.isShowing);
        // The game freezes while a video plays: the clip must run on real time regardless.
        w.host.time.timeScale = 0f;
        w.host.StepSeconds(1f);
        Assert.Equal(["opened", "started"], w.calls);
        Assert.False(w.ads.IsRewardedVideoAvailable());

        if (ending is Ending.CornerEarly)
        {
            w.Tap(w.CloseCorner());
        }
        else if (ending is Ending.EscapeEarly)
        {
            PressKey(w, KeyCode.Escape);
        }
        else
        {
            // Return does nothing while the clip plays.
            PressKey(w, KeyCode.Return);
            Assert.True(w.ads.clip.isShowing);
            w.host.StepSeconds(1.1f);
            Assert.Equal(HouseAdClipPhase.Finished, w.ads.clip.phase);
            // Finished, it waits for the player with the reward already given.
            w.host.StepSeconds(3f);
            Assert.True(w.ads.clip.isShowing);
            Assert.Equal("ended", w.calls[^2]);
            switch (ending)
            {
                case Ending.WatchedThenCloseButton:
                    w.Tap(w.CloseButton());
                    break;
                case Ending.WatchedThenCorner:
                    w.Tap(w.CloseCorner());
                    break;
                default:
                    PressKey(w, KeyCode.Return);
                    break;
            }
        }
        w.host.StepFrames(1);

        Assert.Equal(expected, string.Join(',', w.calls));
        Assert.False(w.ads.clip.isShowing);
        Assert.True(w.ads.IsRewardedVideoAvailable());
    }

    [Fact]
    public void A_show_that_cannot_open_raises_show_failed_alone_and_opens_nothing()
    {
        using (var w = new AdWorld(new AdSettings { ShowFailCode = 1023, ShowFailDescription = "Network timeout" }))
        {
            w.ads.SetClientSideCallbacks(true);
            w.ads.ShowRewardedVideo();
            w.host.StepSeconds(1f);
            Assert.Equal(["failed 1023 Network timeout"], w.calls);
            Assert.False(w.ads.clip.isShowing);
        }
        using (var w = new AdWorld(new AdSettings { Available = false }))
        {
            w.ads.ShowRewardedVideo();
            w.host.StepSeconds(1f);
            Assert.Equal([$"failed {AdError.NoAdsToShow} No ads to show"], w.calls);
            Assert.Empty(w.availability);
            Assert.False(w.ads.IsRewardedVideoAvailable());
        }
        using (var w = new AdWorld())
        {
            // A second show while one plays fails without disturbing the first.
            w.ads.ShowRewardedVideo();
            w.ads.ShowRewardedVideo();
            w.host.StepFrames(2);
            Assert.Equal(["opened", $"failed {AdError.AlreadyShowing} A rewarded video is already showing", "started"], w.calls);
            Assert.True(w.ads.clip.isShowing);
        }
    }

    [Fact]
    public void Without_client_side_callbacks_a_watched_video_gives_no_reward_in_the_app()
    {
        using var w = new AdWorld(new AdSettings { VideoSeconds = 1 });
        w.ads.ShowRewardedVideo();
        w.host.StepSeconds(1.5f);
        w.Tap(w.CloseButton());
        Assert.Equal("opened,started,ended,closed", string.Join(',', w.calls));
        Assert.True(w.log.Has(LogLevel.Warning, "client-side callbacks are off"));
    }

    [Fact]
    public void A_delayed_video_becomes_available_after_its_delay_of_real_time()
    {
        using var w = new AdWorld(new AdSettings { AvailableAfterSeconds = 2 });
        w.host.time.timeScale = 0f;
        w.host.StepSeconds(1.5f);
        Assert.False(w.ads.IsRewardedVideoAvailable());
        Assert.Empty(w.availability);
        w.ads.ShowRewardedVideo();
        w.host.StepFrames(1);
        Assert.Equal([$"failed {AdError.NoAdsToShow} No ads to show"], w.calls);

        w.host.StepSeconds(0.6f);
        Assert.True(w.ads.IsRewardedVideoAvailable());
        Assert.Equal([true], w.availability);
        w.ads.ShowRewardedVideo();
        w.host.StepFrames(1);
        Assert.Equal("opened", w.calls[^2]);
    }

    [Fact]
    public void A_paused_app_holds_the_clip_and_a_tap_on_the_clip_is_a_click()
    {
        using var w = new AdWorld(new AdSettings { VideoSeconds = 2 });
        w.ads.ShowRewardedVideo();
        w.host.StepSeconds(0.5f);
        w.ads.OnApplicationPause(true);
        w.host.StepSeconds(5f);
        Assert.Equal(HouseAdClipPhase.Playing, w.ads.clip.phase);
        Assert.Equal(2, w.ads.clip.secondsLeft);
        w.ads.OnApplicationPause(false);

        w.Tap(new Vector2(400, 300));
        Assert.Equal("opened,started,clicked DefaultRewardedVideo", string.Join(',', w.calls));
        w.host.StepSeconds(1.6f);
        Assert.Equal(HouseAdClipPhase.Finished, w.ads.clip.phase);
    }

    [Fact]
    public void The_advertiser_id_is_made_once_even_when_prepared_on_a_worker_and_kept_in_the_data_folder()
    {
        string folder = Directory.CreateTempSubdirectory("citycab-ads-id-").FullName;
        try
        {
            string first;
            using (var w = new AdWorld(dataFolder: folder))
            {
                // Made on a worker at start-up; the first call waits for that one, it makes no second.
                w.ads.PrepareAdvertiserId();
                first = w.ads.GetAdvertiserId();
                Assert.True(Guid.TryParseExact(first, "D", out _));
                Assert.Same(first, w.ads.GetAdvertiserId());
            }
            string file = Path.Combine(folder, "ads", "advertiser-id");
            Assert.Equal(first, File.ReadAllText(file).Trim());
            using (var w = new AdWorld(dataFolder: folder))
            {
                Assert.Equal(first, w.ads.GetAdvertiserId());
            }

            // A damaged file is replaced by a fresh id, which then holds.
            File.WriteAllText(file, "not an id");
            string fresh;
            using (var w = new AdWorld(dataFolder: folder))
            {
                fresh = w.ads.GetAdvertiserId();
            }
            Assert.NotEqual(first, fresh);
            Assert.Equal(fresh, File.ReadAllText(file).Trim());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(null, "none")]
    [InlineData("short-key", "********")]
    [InlineData("85460dcd-app-key-0123", "85********23")]
    public void The_app_key_is_masked_in_the_integration_check(string? key, string shown)
    {
        using var w = new AdWorld(new AdSettings { AppKey = key });
        w.ads.ValidateIntegration();
        Assert.True(w.log.Has(LogLevel.Information, "AppKey = " + shown));
        if (key is not null)
        {
            Assert.DoesNotContain(w.log.lines, l => l.message.Contains(key, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Settings_out_of_range_fall_back_to_the_defaults_with_a_warning()
    {
        using var w = new AdWorld(new AdSettings { VideoSeconds = 0, AppKey = "85460dcd-app-key-0123" });
        Assert.Equal(5, w.ads.Settings.VideoSeconds);
        Assert.Equal("85460dcd-app-key-0123", w.ads.Settings.AppKey);
        Assert.True(w.log.Has(LogLevel.Warning, "video length"));
    }

    private static void PressKey(AdWorld w, KeyCode key)
    {
        w.host.input.FeedKey(key, true);
        w.host.StepFrames(1);
        w.host.input.FeedKey(key, false);
        w.host.StepFrames(1);
    }
}
