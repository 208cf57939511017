using CityCab.Engine.Audio;
using CityCab.Engine.Preferences;
using CityCab.Game.FrontEnd;
using CityCab.Game.Session;
using CityCab.Platform.Ads;
using Microsoft.Extensions.Logging;

namespace CityCab.Game.Services;

public sealed partial class GoogleMobileAdsDemoScript
{
    private const string VideoNotAvailableMessage = "Video is Not Available Please Try After Some Time";
    private const int FreeCoins = 500;

    private AdMediation? _ads;

    /// <summary>
    /// Sets the ad-mediation service up, once, on the singleton's first frame: client-side callbacks
    /// on, the advertiser id as the user id (after the integration check), the engine version
    /// logged, then the eight handlers subscribed. A host without the service logs a warning and
    /// every later request finds no video.
    /// </summary>
    protected override void Start()
    {
        if (_instance != this)
        {
            return;
        }
        AdMediation? ads = Host.GetService<AdMediation>();
        if (ads is null)
        {
            Log.LogWarning("No ad-mediation service is registered; rewarded videos are not available in this run");
            return;
        }
        _ads = ads;
        ads.SetClientSideCallbacks(true);
        string advertiserId = ads.GetAdvertiserId();
        Log.LogDebug("Advertiser id: {AdvertiserId}", AdSettings.Mask(advertiserId));
        Log.LogDebug("Validating the ad integration");
        ads.ValidateIntegration();
        ads.SetUserId(advertiserId);
        Log.LogDebug("Engine version: {Version}", typeof(Engine.Hosting.EngineHost).Assembly.GetName().Version);
        ads.RewardedVideoAdOpened += RewardedVideoAdOpenedEvent;
        ads.RewardedVideoAdClosed += RewardedVideoAdClosedEvent;
        ads.RewardedVideoAvailabilityChanged += RewardedVideoAvailabilityChangedEvent;
        ads.RewardedVideoAdStarted += RewardedVideoAdStartedEvent;
        ads.RewardedVideoAdEnded += RewardedVideoAdEndedEvent;
        ads.RewardedVideoAdRewarded += RewardedVideoAdRewardedEvent;
        ads.RewardedVideoAdShowFailed += RewardedVideoAdShowFailedEvent;
        ads.RewardedVideoAdClicked += RewardedVideoAdClickedEvent;
    }

    /// <summary>
    /// Asks for a rewarded video: shows one when the service has one ready; otherwise tells the
    /// player on the live controller's message box (the menu's first, else the game's), or does
    /// nothing while neither scene is loaded. Main thread.
    /// </summary>
    public void Show_R()
    {
        if (CanShowRewardedVideo())
        {
            _ads!.ShowRewardedVideo();
            return;
        }
        if (Splash.instance is { } menu)
        {
            ShowMessage(menu.MsgTxt, menu.MessageAlert);
        }
        else if (PlayArea.instance is { } game)
        {
            ShowMessage(game.MsgTxt, game.MessageAlert);
        }
    }

    /// <summary>True when <see cref="Show_R"/> would show a video now (the service is set up and has one ready). Memory only.</summary>
    public bool CanShowRewardedVideo() => _ads is { } ads && ads.IsRewardedVideoAvailable();

    private static void ShowMessage(Engine.UI.Text? text, Engine.Core.GameObject? panel)
    {
        if (text is not null)
        {
            text.text = VideoNotAvailableMessage;
        }
        panel?.SetActive(true);
    }

    /// <summary>The video is over the game: it freezes (audio paused, time scale 0) until it closes.</summary>
    public void RewardedVideoAdOpenedEvent()
    {
        Log.LogDebug("RewardedVideoAdOpenedEvent");
        Host.audio.pause = true;
        Time.timeScale = 0f;
    }

    /// <summary>The video has closed, watched or not: audio and time go on (time scale 1, whatever it was before).</summary>
    public void RewardedVideoAdClosedEvent()
    {
        Log.LogDebug("RewardedVideoAdClosedEvent");
        Host.audio.pause = false;
        Time.timeScale = 1f;
    }

    public void RewardedVideoAvailabilityChangedEvent(bool canShowAd) =>
        Log.LogDebug("RewardedVideoAvailabilityChangedEvent: {Available}", canShowAd);

    public void RewardedVideoAdStartedEvent() => Log.LogDebug("RewardedVideoAdStartedEvent");

    public void RewardedVideoAdEndedEvent() => Log.LogDebug("RewardedVideoAdEndedEvent");

    /// <summary>The player is not told of a failed show; it is only logged.</summary>
    public void RewardedVideoAdShowFailedEvent(AdError error) =>
        Log.LogDebug("RewardedVideoAdShowFailedEvent: code {Code}, description {Description}", error.Code, error.Description);

    public void RewardedVideoAdClickedEvent(AdPlacement placement) =>
        Log.LogDebug("RewardedVideoAdClickedEvent: {RewardName}", placement.RewardName);

    /// <summary>
    /// Routes the reward to the scene that asked: on the menu, 500 free coins from the day's
    /// allowance ("Counter" down by one, "Total_Money" up by 500); in the game, the repair when
    /// its panel shows, else the fuel when the fuel-over panel shows, else nothing. A reward that
    /// arrives while neither scene is loaded is dropped. The amount the network reports is not used.
    /// </summary>
    public void RewardedVideoAdRewardedEvent(AdPlacement placement)
    {
        Log.LogDebug("RewardedVideoAdRewardedEvent: amount {Amount}, name {RewardName}", placement.RewardAmount, placement.RewardName);
        if (Splash.instance is not null)
        {
            if (Host.GetService<PreferenceStore>() is { } store)
            {
                store.SetInt(SavedState.Counter, store.GetInt(SavedState.Counter) - 1);
                new Wallet(store).Earn(FreeCoins);
            }
            else
            {
                Log.LogError("No preference store is registered; the free coins were not stored");
            }
            return;
        }
        if (PlayArea.instance is { } game)
        {
            if (game.CarRepairAlert is { activeSelf: true })
            {
                game.VideoRepairSuccess();
            }
            else if (game.FuelOverAlert is { activeSelf: true })
            {
                game.VideoRefuelSuccess();
            }
        }
    }

    /// <summary>The app was paused or resumed: the service hears of it (a showing video holds its place).</summary>
    protected override void OnApplicationPause(bool pause)
    {
        Log.LogDebug("OnApplicationPause: {Paused}", pause);
        _ads?.OnApplicationPause(pause);
    }

    private void UnsubscribeRewardedVideo()
    {
        if (_ads is not { } ads)
        {
            return;
        }
        _ads = null;
        ads.RewardedVideoAdOpened -= RewardedVideoAdOpenedEvent;
        ads.RewardedVideoAdClosed -= RewardedVideoAdClosedEvent;
        ads.RewardedVideoAvailabilityChanged -= RewardedVideoAvailabilityChangedEvent;
        ads.RewardedVideoAdStarted -= RewardedVideoAdStartedEvent;
        ads.RewardedVideoAdEnded -= RewardedVideoAdEndedEvent;
        ads.RewardedVideoAdRewarded -= RewardedVideoAdRewardedEvent;
        ads.RewardedVideoAdShowFailed -= RewardedVideoAdShowFailedEvent;
        ads.RewardedVideoAdClicked -= RewardedVideoAdClickedEvent;
    }
}
