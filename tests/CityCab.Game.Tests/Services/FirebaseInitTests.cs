/*
 * Loads the intro scene with an analytics service that works, one that is unavailable for one of
 * three reasons, or none at all, and checks the readiness flag, the deferred actions and the log.
 * Stepping the host starts the dependency check, which finishes on a worker thread. Events logged
 * before then wait in the deferred list, and a later frame releases them only if the flag went up.
 */
using CityCab.Game.Analytics;
using CityCab.Game.Scenes;
using CityCab.Game.Services;
using CityCab.Game.Tests.Analytics;
using CityCab.Platform.AnalyticsService;
using Microsoft.Extensions.Logging;

namespace CityCab.Game.Tests.Services;

[Collection(ProcessWideAnalytics.Name)]
public sealed class FirebaseInitTests
{
    [Fact]
    public void The_check_completes_on_a_worker_and_the_next_frame_releases_what_waited()
    {
        using var world = new AnalyticsTestWorld();
        world.host.sceneManager.Register(new IntroScene());
        world.host.sceneManager.LoadSceneImmediately(IntroScene.SceneName);
        // Logged before any frame has run, so the flag is still down and the event has to be
        // deferred.
        AnalyticsManager.LogFireBaseEvent(AnalyticEventParamNames.ScreenButtonTapSplash, "Start", true);

        world.host.StepFrames(1);
        // This thread steps the host and now only waits: the flag can only come from a worker.
        Assert.True(SpinWait.SpinUntil(() => GoogleMobileAdsDemoScript.IsFirebaseInitied, TimeSpan.FromSeconds(10)), "the readiness flag was never set");
        // The flag is up but nothing has been sent: the worker only sets the flag, and the release
        // waits for the next host frame.
        Assert.Empty(world.Records());
        Assert.Equal(1, GoogleMobileAdsDemoScript.deferredCount);

        world.host.StepFrames(1);

        Assert.Equal(["screen_button_tap(splash=Start)"], world.Records());
        Assert.Equal(0, GoogleMobileAdsDemoScript.deferredCount);
        Assert.True(world.log.Has(LogLevel.Debug, "Starting the analytics service"));
        Assert.True(world.log.Has(LogLevel.Debug, "dependencies are available"));
    }

    /// <summary>
    /// The first string selects the setup and must match the text tested in the method below; the
    /// second is the status expected in the error log.
    /// </summary>
    public static TheoryData<string, string> Unavailable => new()
    {
        { "analytics folder is a file", "FolderNotWritable" },
        { "analytics switched off", "Disabled" },
        { "plain http to another machine", "InvalidSettings" },
    };

    [Theory]
    [MemberData(nameof(Unavailable))]
    public async Task An_unavailable_service_logs_its_status_keeps_the_flag_down_and_play_goes_on(string situation, string status)
    {
        AnalyticsSettings settings = situation switch
        {
            "analytics switched off" => new AnalyticsSettings { Enabled = false },
            "plain http to another machine" => new AnalyticsSettings { CollectorUrl = "http://collector.example.com/v1" },
            _ => new AnalyticsSettings(),
        };
        using var world = new AnalyticsTestWorld(settings: settings);
        if (situation == "analytics folder is a file")
        {
            // A file now occupies the path where the analytics folder belongs. It has to be
            // written before the scene loads, so that the check meets it.
            File.WriteAllText(Path.Combine(world.folder.FullName, AnalyticsLogFormat.FolderName), "not a folder");
        }
        world.host.sceneManager.Register(new IntroScene());
        world.host.sceneManager.LoadSceneImmediately(IntroScene.SceneName);
        world.host.StepFrames(1);
        FirebaseInit init = world.host.FindObjectOfType<FirebaseInit>()!;
        // Awaiting would rethrow a failure, so the task must complete normally even when the
        // service is unavailable. The time limit turns a hang into a test failure.
        await init.initialization!.WaitAsync(TimeSpan.FromSeconds(10));

        AnalyticsManager.SendGameplayCount();
        GoogleMobileAdsDemoScript.Instance!.DoAfterFirebaseInit();
        // Thirty frames give a mistaken release ample chance to happen; the five deferred actions
        // must still be waiting afterwards.
        world.host.StepFrames(30);

        Assert.False(GoogleMobileAdsDemoScript.IsFirebaseInitied);
        Assert.True(world.log.Has(LogLevel.Error, "Could not resolve all analytics dependencies: " + status), situation);
        Assert.Equal(5, GoogleMobileAdsDemoScript.deferredCount);
        Assert.Empty(world.Records());
    }

    [Fact]
    public void Without_a_service_the_start_up_logs_an_error_and_the_flag_stays_down()
    {
        using var world = new AnalyticsTestWorld(withService: false);
        world.host.sceneManager.Register(new IntroScene());
        world.host.sceneManager.LoadSceneImmediately(IntroScene.SceneName);
        // There is no initialization task to await here: the error must be logged within these two
        // frames.
        world.host.StepFrames(2);

        Assert.False(GoogleMobileAdsDemoScript.IsFirebaseInitied);
        Assert.True(world.log.Has(LogLevel.Error, "no analytics service is registered"));
    }
}
