using CityCab.Engine.Input;
using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Engine.Preferences;
using CityCab.Engine.UI;
using CityCab.Game.FrontEnd;
using CityCab.Game.Scenes;
using CityCab.Game.Scenes.Loading;
using CityCab.Game.Scenes.Menu;
using CityCab.Game.Services;
using CityCab.Game.Session;
using CityCab.Game.Tests.Analytics;
using CityCab.Platform.Ads;
using CityCab.Platform.Links;
using CityCab.Platform.Network;
using Microsoft.Extensions.Logging;

namespace CityCab.Game.Tests.FrontEnd;

/// <summary>
/// The real front end, headless: a real preference store and analytics service in a temporary
/// folder (see <see cref="AnalyticsTestWorld"/>), the intro, the menu and the loading scene as the
/// app registers them, and the house ads. <see cref="Launch"/> plays the intro into the menu, as
/// a start of the app does; buttons are pressed as a tap presses them.
/// </summary>
internal sealed class MenuWorld : IDisposable
{
    private readonly AnalyticsTestWorld _world;

    public MenuWorld(DateTime? now = null, bool analyticsReady = true, bool withGame = false, ReachabilityMode network = ReachabilityMode.Online,
        StoreLinks? links = null, bool withAnalytics = true)
    {
        PlayArea.ResetForTests();
        Splash.ResetForTests();
        BGSound.ResetForTests();
        _world = new AnalyticsTestWorld(now: now, withService: withAnalytics);
        host.screen.Set(1280, 720, 96f);
        ads = new AdMediation(new AdSettings { VideoSeconds = 1 }, _world.folder.FullName, host);
        host.SetService(ads);
        host.SetService(new NetworkReachabilityProbe(new ReachabilitySettings { Mode = network }, host.loggerFactory.CreateLogger<NetworkReachabilityProbe>()));
        host.SetService(links ?? new StoreLinks());
        opened = [];
        host.SetService(new LinkOpener(host.loggerFactory.CreateLogger<LinkOpener>(), info =>
        {
            opened.Add(info.ArgumentList[^1]);
            return true;
        }));
        host.sceneManager.Register(new IntroScene());
        host.sceneManager.Register(new MenuScene());
        host.sceneManager.Register(new LoadingScene());
        if (withGame)
        {
            host.sceneManager.Register(new Scenes.PlayArea.PlayAreaScene());
        }
        if (analyticsReady && withAnalytics)
        {
            _world.MakeReady();
        }
    }

    public HeadlessHost host => _world.host;
    public PreferenceStore store => _world.store;
    public Testing.CapturingLoggerProvider log => _world.log;
    public Engine.Timing.ManualClock clock => _world.clock;
    public AdMediation ads { get; }

    /// <summary>Links the link opener was asked to open (nothing is started).</summary>
    public List<string> opened { get; }

    public Splash menu => Splash.instance ?? throw new InvalidOperationException("the menu is not up");

    public List<string> Records() => _world.Records();

    /// <summary>The intro, then the menu once its three dots have passed; returns the menu a frame after its start.</summary>
    public Splash Launch()
    {
        host.sceneManager.LoadSceneImmediately(IntroScene.SceneName);
        host.StepSeconds(1.7f);
        Assert.Equal(MenuScene.SceneName, host.sceneManager.activeScene.name);
        return menu;
    }

    /// <summary>Opens the menu again, as a return from the game does.</summary>
    public Splash Reopen()
    {
        host.sceneManager.LoadSceneImmediately(MenuScene.SceneName);
        host.StepFrames(2);
        return menu;
    }

    public GameObject Find(string name) => host.FindGameObject(name) ?? throw new InvalidOperationException($"no active object '{name}'");

    /// <summary>Presses the named button as a tap does (only a shown, interactable one), then lets the clips run.</summary>
    public void Press(string name, float settle = 0.6f)
    {
        Button button = Find(name).GetComponent<Button>() ?? throw new InvalidOperationException($"'{name}' is no button");
        Assert.True(button.isActiveAndEnabled && button.interactable, $"'{name}' cannot be pressed now");
        button.Press();
        host.StepSeconds(settle);
    }

    /// <summary>
    /// A real tap (pointer down and up) at the middle of the named object as it lies on the screen
    /// now; whatever is on top there takes it, as it would a player's. Nothing when it is not active
    /// or off the screen.
    /// </summary>
    public void Tap(string name)
    {
        if (host.FindGameObject(name)?.transform is not RectTransform rect)
        {
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var at = new Vector2((corners[0].X + corners[2].X) / 2, host.screen.height - ((corners[0].Y + corners[2].Y) / 2));
        if (at.X < 0 || at.Y < 0 || at.X >= host.screen.width || at.Y >= host.screen.height)
        {
            // Off the screen: no finger can get there.
            return;
        }
        host.input.FeedPointer(at, true, Vector2.Zero);
        host.StepFrames(1);
        host.input.FeedPointer(at, false, Vector2.Zero);
        host.StepFrames(1);
    }

    /// <summary>Whether the named button is there to be pressed.</summary>
    public bool CanPress(string name) =>
        host.FindGameObject(name)?.GetComponent<Button>() is { isActiveAndEnabled: true, interactable: true } b && b.GetComponent<Graphic>()!.isActiveAndEnabled;

    /// <summary>The named panel's place on the screen: its offset from the canvas centre, summed over its containers.</summary>
    public Vector2 Offset(string panel)
    {
        var offset = Vector2.Zero;
        for (Transform? t = Find(panel).transform; t is RectTransform r && t.parent is not null; t = t.parent)
        {
            offset += r.anchoredPosition;
        }
        return offset;
    }

    /// <summary>Plays the rewarded video that is up to its end and taps its close button.</summary>
    public void WatchToTheEnd()
    {
        HouseAdClip clip = ads.clip;
        Assert.True(clip.isShowing, "no video is showing");
        host.StepSeconds((float)clip.duration + 0.2f);
        Rect r = clip.closeButton;
        var at = new Vector2(r.x + (r.width / 2), r.y + (r.height / 2));
        host.input.FeedPointer(at, true, Vector2.Zero);
        host.StepFrames(1);
        host.input.FeedPointer(at, false, Vector2.Zero);
        host.StepFrames(2);
        Assert.False(clip.isShowing);
    }

    public string HeaderName => menu.HeaderImg!.texture!.name;

    public string Text(string label) => Find(label).GetComponent<Text>()!.text;

    public void Dispose()
    {
        _world.Dispose();
        PlayArea.ResetForTests();
        Splash.ResetForTests();
        BGSound.ResetForTests();
    }
}
