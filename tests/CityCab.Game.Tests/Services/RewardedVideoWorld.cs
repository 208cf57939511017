using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Input;
using CityCab.Engine.UI;
using CityCab.Game.FrontEnd;
using CityCab.Game.Session;
using CityCab.Game.Tests.Analytics;
using CityCab.Platform.Ads;
using CityCab.Platform.Network;
using Microsoft.Extensions.Logging;

namespace CityCab.Game.Tests.Services;

/// <summary>
/// The services world with the real house-ads provider and the network probe, the service
/// singleton started (its set-up has run), and helpers to load a stand-in menu or game scene and
/// to watch or close a video through the overlay as a player would.
/// </summary>
internal sealed class RewardedVideoWorld : IDisposable
{
    public const string MenuScene = "Splash";
    public const string GameScene = "PlayArea";
    public const string EmptyScene = "Loading";

    public RewardedVideoWorld(AdSettings? ads = null, ReachabilityMode network = ReachabilityMode.Online)
    {
        PlayArea.ResetForTests();
        Splash.ResetForTests();
        world = new AnalyticsTestWorld();
        host.screen.Set(800, 600, 96f);
        this.ads = new AdMediation(ads ?? new AdSettings { VideoSeconds = 2 }, world.folder.FullName, host);
        host.SetService(this.ads);
        host.SetService(new NetworkReachabilityProbe(new ReachabilitySettings { Mode = network }, world.host.loggerFactory.CreateLogger<NetworkReachabilityProbe>()));
        host.sceneManager.Register(MenuScene, scene =>
        {
            menu = scene.CreateGameObject("Splash").AddComponent<Splash>();
            menu.MsgTxt = UiObject.Create<Text>(host, "MsgTxt");
            menu.MessageAlert = scene.CreateGameObject("MessageAlert");
            menu.MessageAlert.SetActive(false);
        });
        host.sceneManager.Register(GameScene, scene =>
        {
            // The controller's object stays asleep: these tests reach only the parts the services use.
            GameObject controller = scene.CreateGameObject("PlayArea");
            controller.SetActive(false);
            game = controller.AddComponent<PlayArea>();
            game.MsgTxt = UiObject.Create<Text>(host, "MsgTxt");
            game.MessageAlert = Panel(scene, "MessageAlert");
            game.FuelOverAlert = Panel(scene, "FuelOverAlert");
            game.CarRepairAlert = Panel(scene, "CarRepairAlert");
            game.LifeBar = UiObject.Create<Image>(host, "LifeBar");
            game.LifeBar.fillAmount = 0.4f;
            PlayArea.PublishForTests(game);
        });
        host.sceneManager.Register(EmptyScene, _ => { });
        world.WithServices();
        world.MakeReady();
        host.StepFrames(1);
    }

    private readonly AnalyticsTestWorld world;

    public Engine.Hosting.HeadlessHost host => world.host;
    public Engine.Preferences.PreferenceStore store => world.store;
    public CapturingLog log => new(world.log);
    public AdMediation ads { get; }
    public HouseAdClip overlay => ads.clip;
    public Splash? menu { get; private set; }
    public PlayArea? game { get; private set; }

    public List<string> Records() => world.Records();

    public void Load(string scene)
    {
        host.sceneManager.LoadSceneImmediately(scene);
        host.StepFrames(1);
    }

    /// <summary>Plays the open video to its end and taps the close button.</summary>
    public void WatchToTheEnd()
    {
        Assert.True(overlay.isShowing, "no video is showing");
        host.StepSeconds((float)overlay.duration + 0.2f);
        Assert.Equal(HouseAdClipPhase.Finished, overlay.phase);
        Tap(overlay.closeButton);
    }

    /// <summary>Taps the corner close button a second into the video.</summary>
    public void CloseEarly()
    {
        host.StepSeconds(1f);
        Tap(overlay.closeCorner);
    }

    private void Tap(Rect r)
    {
        var at = new Vector2(r.x + r.width / 2, r.y + r.height / 2);
        host.input.FeedPointer(at, true, Vector2.Zero);
        host.StepFrames(1);
        host.input.FeedPointer(at, false, Vector2.Zero);
        host.StepFrames(2);
    }

    private static GameObject Panel(Engine.Scenes.Scene scene, string name)
    {
        GameObject panel = scene.CreateGameObject(name);
        panel.SetActive(false);
        return panel;
    }

    public void Dispose()
    {
        world.Dispose();
        PlayArea.ResetForTests();
        Splash.ResetForTests();
    }
}

/// <summary>The captured log of a world, read as lines.</summary>
internal readonly struct CapturingLog(CityCab.Testing.CapturingLoggerProvider provider)
{
    public bool Has(LogLevel level, string contains) => provider.Has(level, contains);

    public List<string> Messages(string category) =>
        [.. provider.lines.Where(l => l.category.EndsWith(category, StringComparison.Ordinal)).Select(l => l.message)];
}
