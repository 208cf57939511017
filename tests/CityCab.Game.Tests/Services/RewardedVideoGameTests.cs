/*
 * Plays one refuel from start to end in a headless SessionWorld, using the real ad mediation and
 * network probe. Holding the gas pedal burns the last fuel until the fuel-over panel opens, the
 * panel's button starts the video, and a tap on the overlay's close button brings the reward. The
 * ad services must be set before Begin and the video must be finished before the tap, since the
 * close button used here belongs to a finished clip.
 */
using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Input;
using CityCab.Game.Session;
using CityCab.Game.Tests.Analytics;
using CityCab.Game.Tests.Session;
using CityCab.Platform.Ads;
using CityCab.Platform.Network;
using CityCab.Platform.Vehicles;
using Microsoft.Extensions.Logging.Abstractions;

namespace CityCab.Game.Tests.Services;

/// <summary>A game played headless: the tank runs dry on the road, the refuel video is watched, and the taxi drives on.</summary>
[Collection(ProcessWideAnalytics.Name)]
public sealed class RewardedVideoGameTests
{
    [Fact]
    public void Running_dry_then_watching_the_refuel_video_drives_on_with_fuel_150()
    {
        // The folder is created outside the try so that the finally block has a path to delete.
        string adsFolder = Directory.CreateTempSubdirectory("citycab-ads-game").FullName;
        try
        {
            using var world = new SessionWorld();
            world.host.screen.Set(800, 600, 96f);
            world.host.SetService(new AdMediation(new AdSettings { VideoSeconds = 3 }, adsFolder, world.host));
            world.host.SetService(new NetworkReachabilityProbe(new ReachabilitySettings { Mode = ReachabilityMode.Online }, NullLogger.Instance));
            world.Begin();
            PlayArea play = world.play;
            VirtualButton gas = world.host.input.buttons.Get(VehicleInputNames.Gas);

            // Drive on the on-screen pedal until the tank is empty.
            PlayArea.TimerCounter = 1.5f;
            gas.Press();
            // At about 60 frames a second, 600 frames is ten seconds, far more than 1.5 units of
            // fuel last. The limit stops the test from hanging if the panel never opens.
            for (int i = 0; i < 600 && !play.FuelOverAlert!.activeSelf; i++)
            {
                world.host.StepFrames(1);
            }
            Assert.True(play.FuelOverAlert!.activeSelf, "the fuel-over panel did not open");
            Assert.True(play.GameOver);
            Assert.False(world.taxi.canControl);

            // The panel's video button; the game freezes under the video.
            play.WatchVideoRefuelClick();
            world.host.StepFrames(1);
            HouseAdClip overlay = world.host.GetService<AdMediation>()!.clip;
            Assert.True(overlay.isShowing);
            Assert.Equal(0f, world.host.time.timeScale);
            // Slightly longer than the 3-second video. The clip must advance even though timeScale
            // is 0, or it could not reach Finished.
            world.host.StepSeconds(3.2f);
            Assert.Equal(HouseAdClipPhase.Finished, overlay.phase);
            Rect close = overlay.closeButton;
            var at = new Vector2(close.x + close.width / 2, close.y + close.height / 2);
            // A tap is a press and a release with a frame between them, so that the overlay sees
            // both states.
            world.host.input.FeedPointer(at, true, Vector2.Zero);
            world.host.StepFrames(1);
            world.host.input.FeedPointer(at, false, Vector2.Zero);
            world.host.StepFrames(1);

            Assert.False(overlay.isShowing);
            Assert.Equal(1f, world.host.time.timeScale);
            Assert.False(play.FuelOverAlert.activeSelf);
            Assert.False(play.GameOver);
            Assert.True(world.taxi.canControl);
            Assert.Equal(PlayArea.VideoFuel, PlayArea.TimerCounter);
            // The reward let go of the held pedal.
            Assert.False(gas.pressedOnScreen);
            Assert.Contains("screen_button_tap(refuel=RewardVideoSuccess)", world.records);

            // Driving resumes, burning the new tank.
            gas.Press();
            world.host.StepSeconds(2f);
            Assert.True(world.taxi.speed > 2f, $"the taxi does not move ({world.taxi.speed} km/h)");
            // Two seconds of driving must burn some of the 150, but no more than one unit a
            // second.
            Assert.InRange(PlayArea.TimerCounter, 148f, 149.99f);
        }
        finally
        {
            Directory.Delete(adsFolder, recursive: true);
        }
    }
}
