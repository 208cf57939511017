/*
 * Checks StartupVideo.Show when it is called right after the services scene loads, before any
 * frame has run. The ad mediation must be registered before WithServices, and the frames stepped
 * after Show let the freeze take hold. One test closes the video by either button and expects time
 * and audio to resume; the other has no video available and expects the game never to be held.
 */
using System.Numerics;
using CityCab.Engine.Audio;
using CityCab.Engine.Core;
using CityCab.Engine.Input;
using CityCab.Game.Services;
using CityCab.Game.Tests.Analytics;
using CityCab.Platform.Ads;

namespace CityCab.Game.Tests.Services;

/// <summary>A video asked for as the app starts, before the service singleton has had a frame: the game is held still and silent under it.</summary>
[Collection(ProcessWideAnalytics.Name)]
public sealed class StartupVideoTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_scene_is_frozen_and_silent_until_the_video_closes(bool closeEarly)
    {
        var world = new AnalyticsTestWorld();
        try
        {
            world.host.screen.Set(800, 600, 96f);
            var ads = new AdMediation(new AdSettings { VideoSeconds = 2 }, world.folder.FullName, world.host);
            world.host.SetService(ads);
            // As the app does: the first scene (here the singleton's) is loaded, and the video asked for before its first frame.
            world.WithServices();
            StartupVideo.Show(world.host, ads);
            world.host.StepFrames(2);
            Assert.True(ads.clip.isShowing);
            Assert.True(world.host.audio.pause, "the audio plays under the video");
            Assert.Equal(0f, world.host.time.timeScale);

            if (!closeEarly)
            {
                // Runs just past the two-second video, to reach the end state in which closeButton
                // is used. The early case skips this and uses closeCorner while the clip still
                // plays.
                world.host.StepSeconds(2.2f);
            }
            // Audio stays paused after the video has ended; only closing the overlay releases it.
            Assert.True(world.host.audio.pause);
            Rect close = closeEarly ? ads.clip.closeCorner : ads.clip.closeButton;
            var at = new Vector2(close.x + close.width / 2, close.y + close.height / 2);
            // Press and release are fed in separate frames to make one tap, and the extra frame
            // lets the closing take effect.
            world.host.input.FeedPointer(at, true, Vector2.Zero);
            world.host.StepFrames(1);
            world.host.input.FeedPointer(at, false, Vector2.Zero);
            world.host.StepFrames(2);
            Assert.False(ads.clip.isShowing);
            Assert.False(world.host.audio.pause);
            Assert.Equal(1f, world.host.time.timeScale);
        }
        finally
        {
            world.Dispose();
        }
    }

    [Fact]
    public void A_video_that_cannot_show_leaves_the_game_running()
    {
        using var world = new AnalyticsTestWorld();
        // With no video available there is no closing event to undo a freeze, so the freeze must
        // not be applied in the first place.
        var ads = new AdMediation(new AdSettings { Available = false }, world.folder.FullName, world.host);
        world.host.SetService(ads);
        world.WithServices();
        StartupVideo.Show(world.host, ads);
        world.host.StepFrames(2);
        Assert.False(ads.clip.isShowing);
        Assert.False(world.host.audio.pause);
        Assert.Equal(1f, world.host.time.timeScale);
    }
}
