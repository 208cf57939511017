/*
 * Checks that GoogleMobileAdsDemoScript keeps one live instance for the process, even when a
 * second host loads the scene that creates it. The first copy stays in Instance and survives scene
 * changes in its own host, while a later copy removes its object before writing any defaults.
 */
using CityCab.Engine.Core;
using CityCab.Game.Services;
using CityCab.Game.Session;
using CityCab.Game.Tests.Analytics;

namespace CityCab.Game.Tests.Services;

[Collection(ProcessWideAnalytics.Name)]
public sealed class ServiceSingletonTests
{
    [Fact]
    public void A_later_copy_destroys_its_own_object_and_writes_no_defaults()
    {
        using var world = new AnalyticsTestWorld().WithServices();
        GoogleMobileAdsDemoScript first = GoogleMobileAdsDemoScript.Instance!;

        // A second host with an empty store: the copy it creates must leave that store alone.
        using var other = new AnalyticsTestWorld(resetState: false);
        // Loading the scene creates the second copy, and the frame after it gives that copy's
        // start-up and removal time to run before the checks.
        other.host.sceneManager.LoadSceneImmediately(AnalyticsTestWorld.ScenesName);
        other.host.StepFrames(1);

        Assert.Same(first, GoogleMobileAdsDemoScript.Instance);
        Assert.False(other.store.HasKey(SavedState.FirstTimeInstall));
        Assert.False(other.store.HasKey(SavedState.MoreGameAds));
        Assert.DoesNotContain(other.host.sceneManager.persistentScene.rootObjects, o => o.GetComponent<GoogleMobileAdsDemoScript>() is not null);

        // Scene changes in its own host keep it.
        world.host.sceneManager.LoadSceneImmediately(AnalyticsTestWorld.ScenesName);
        world.host.StepFrames(1);
        Assert.Same(first, GoogleMobileAdsDemoScript.Instance);
        Assert.True(EngineObject.IsAlive(first));
    }
}
