using CityCab.Engine.Hosting;
using Microsoft.Extensions.Logging;

namespace CityCab.Platform.Ads;

/// <summary>
/// The ad-mediation service, with one network behind it: the house provider. Its rewarded
/// "video" is a full-window <see cref="HouseAdClip"/> on the host's modal layer, a short clip for CityCab's own
/// garage that plays for <see cref="AdSettings.VideoSeconds"/> of real time and then offers a
/// close button. Availability and failures come from <see cref="AdSettings"/>.
/// </summary>
/// <remarks>
/// <para>Callbacks: a show that opens raises, in order, opened, started, ended, rewarded (only
/// when the clip played to its end, and only with client-side callbacks enabled), closed; closed
/// early it raises opened, started, closed; a show that cannot open raises show-failed alone.
/// Availability changes and taps on the clip (clicked) come between. Every callback waits in a
/// queue and is delivered at the start of a frame on the main thread, never inside the call that
/// caused it, whichever thread that was.</para>
/// <para>Threads: <see cref="ShowRewardedVideo"/> and the set-up calls belong to the main thread;
/// the queue is locked, so nothing breaks if a caller strays. Delivery allocates nothing.</para>
/// </remarks>
public sealed class AdMediation
{
    private const string ClipTitle = "CityCab Premium Garage";
    private const string ClipSubtitle = "Chrome, speed and a full tank. New taxis wait in your garage.";

    private readonly EngineHost _host;
    private readonly HouseAdClip _clip;
    private readonly ILogger _logger;
    private readonly string _dataFolder;
    private readonly Lock _gate = new();
    private readonly List<AdCallback> _queue = [];
    private readonly List<AdCallback> _delivering = [];
    private readonly double _availableAt;
    private readonly AdPlacement _placement;
    private readonly Lazy<string> _advertiserId;
    private bool _reportedAvailable;
    private bool _showing;
    private bool _serverSideWarned;

    /// <summary>
    /// Starts the provider on a host (its set-up, with the app's key from the settings): it takes
    /// the host's modal layer for its clip, and a slot at the frame's start. Settings that do not validate are
    /// reported and the defaults serve instead. Main thread, once per host.
    /// </summary>
    public AdMediation(AdSettings settings, string dataFolder, EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(host);
        _host = host;
        _logger = host.loggerFactory.CreateLogger<AdMediation>();
        if (settings.Validate() is { } problem)
        {
            _logger.LogWarning("Ad settings are not usable ({Problem}); the defaults are used", problem);
            settings = new AdSettings { AppKey = settings.AppKey };
        }
        Settings = settings;
        _dataFolder = Path.GetFullPath(dataFolder);
        _advertiserId = new Lazy<string>(() => AdvertiserIdFile.LoadOrCreate(_dataFolder, _logger), LazyThreadSafetyMode.ExecutionAndPublication);
        _placement = new AdPlacement(settings.PlacementName, settings.RewardName, settings.RewardAmount);
        _availableAt = settings.Available ? host.time.unscaledTimeAsDouble + settings.AvailableAfterSeconds : double.PositiveInfinity;
        _clip = new HouseAdClip(host);
        _clip.Started += OnClipStarted;
        _clip.Ended += OnClipEnded;
        _clip.Clicked += OnClipClicked;
        _clip.Closed += OnClipClosed;
        host.AddSystem(new AdMediationSystem(this));
        _logger.LogInformation("House ads started (app key {Key})", AdSettings.Mask(settings.AppKey));
    }

    public AdSettings Settings { get; }

    /// <summary>The clip a shown video plays: its phase, countdown and close buttons.</summary>
    public HouseAdClip clip => _clip;

    /// <summary>Whether the rewarded callback is delivered in the app; false until enabled (the reward would go to a server otherwise).</summary>
    public bool clientSideCallbacks { get; private set; }

    /// <summary>The user id last set; null until then.</summary>
    public string? userId { get; private set; }

    /// <summary>Raised when a video has opened over the game.</summary>
    public event Action? RewardedVideoAdOpened;

    /// <summary>Raised when the video has closed, watched or not.</summary>
    public event Action? RewardedVideoAdClosed;

    /// <summary>Raised when availability changes; the argument is the new availability.</summary>
    public event Action<bool>? RewardedVideoAvailabilityChanged;

    /// <summary>Raised when the video starts to play.</summary>
    public event Action? RewardedVideoAdStarted;

    /// <summary>Raised when the video has played to its end.</summary>
    public event Action? RewardedVideoAdEnded;

    /// <summary>Raised once per video watched to its end, after ended and before closed.</summary>
    public event Action<AdPlacement>? RewardedVideoAdRewarded;

    /// <summary>Raised instead of everything else when a show cannot open.</summary>
    public event Action<AdError>? RewardedVideoAdShowFailed;

    /// <summary>Raised when the player taps the video itself.</summary>
    public event Action<AdPlacement>? RewardedVideoAdClicked;

    /// <summary>Turns delivery of the rewarded callback in the app on or off. Main thread.</summary>
    public void SetClientSideCallbacks(bool enabled)
    {
        clientSideCallbacks = enabled;
        _logger.LogDebug("Client-side callbacks {State}", enabled ? "enabled" : "disabled");
    }

    /// <summary>
    /// The advertiser id of this install: made once, kept in <c>ads/advertiser-id</c> of the data
    /// folder. The first call reads (or writes) that file, unless <see cref="PrepareAdvertiserId"/>
    /// did already (it then waits for that to finish); later calls return the same text.
    /// </summary>
    public string GetAdvertiserId() => _advertiserId.Value;

    /// <summary>
    /// Reads (or makes and keeps) the advertiser id on a worker thread, so that the first
    /// <see cref="GetAdvertiserId"/> finds it ready: a new id's file is synced to disk, which a
    /// first start would otherwise wait for before its first frame. Returns at once.
    /// </summary>
    public void PrepareAdvertiserId() =>
        ThreadPool.UnsafeQueueUserWorkItem(static id =>
        {
            try
            {
                _ = id.Value;
            }
#pragma warning disable CA1031 // the main thread's call meets the same failure and reports it
            catch (Exception)
#pragma warning restore CA1031
            {
            }
        }, _advertiserId, preferLocal: false);

    /// <summary>Writes the provider's configuration to the log, the key masked. Diagnostic only.</summary>
    public void ValidateIntegration()
    {
        _logger.LogInformation("Ad integration: provider house ads; {Settings}; client-side callbacks {Callbacks}; user id {User}; advertiser id file {Path}; available now {Available}",
            Settings, clientSideCallbacks ? "enabled" : "disabled", userId is null ? "(not set)" : AdSettings.Mask(userId),
            Path.Combine(_dataFolder, AdvertiserIdFile.FolderName, AdvertiserIdFile.FileName), IsRewardedVideoAvailable());
        if (!Settings.Available)
        {
            _logger.LogWarning("Ad integration: rewarded videos are switched off in the settings; no video will show");
        }
        if (Settings.ShowFailCode is { } code)
        {
            _logger.LogWarning("Ad integration: every show is set to fail with code {Code}", code);
        }
    }

    /// <summary>Sets the user id the provider reports under. Main thread.</summary>
    public void SetUserId(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        userId = id;
        _logger.LogDebug("Ad user id set");
    }

    /// <summary>True when a video can be shown now: enabled in the settings, past the start delay, and none showing.</summary>
    public bool IsRewardedVideoAvailable() => IsReady() && !_showing;

    /// <summary>
    /// Shows a rewarded video over the game, or queues show-failed when it cannot (switched off,
    /// not ready yet, set to fail, or one already showing). Main thread. The overlay draws from
    /// this frame on; the callbacks follow from the next frame's start.
    /// </summary>
    public void ShowRewardedVideo()
    {
        if (_showing)
        {
            Fail(new AdError(AdError.AlreadyShowing, "A rewarded video is already showing"));
            return;
        }
        if (!_clip.canOpen)
        {
            Fail(new AdError(AdError.AlreadyShowing, "Another full-window view is showing"));
            return;
        }
        if (Settings.ShowFailCode is { } code)
        {
            Fail(new AdError(code, Settings.ShowFailDescription ?? "The video could not be shown"));
            return;
        }
        if (!IsReady())
        {
            Fail(new AdError(AdError.NoAdsToShow, "No ads to show"));
            return;
        }
        _showing = true;
        _clip.Open(Settings.VideoSeconds, ClipTitle, ClipSubtitle);
        _logger.LogDebug("Rewarded video opened ({Seconds} s)", Settings.VideoSeconds);
        Enqueue(new AdCallback(AdCallbackKind.Opened));
    }

    /// <summary>The app was paused or resumed: a showing video holds its place while paused. Main thread.</summary>
    public void OnApplicationPause(bool paused)
    {
        _clip.paused = paused;
        _logger.LogDebug("App {State}", paused ? "paused" : "resumed");
    }

    private bool IsReady() => _host.time.unscaledTimeAsDouble >= _availableAt;

    private void Fail(AdError error)
    {
        _logger.LogDebug("Rewarded video show failed: {Code} {Description}", error.Code, error.Description);
        Enqueue(new AdCallback(AdCallbackKind.ShowFailed, error: error));
    }

    private void OnClipStarted() => Enqueue(new AdCallback(AdCallbackKind.Started));

    private void OnClipEnded()
    {
        Enqueue(new AdCallback(AdCallbackKind.Ended));
        if (clientSideCallbacks)
        {
            Enqueue(new AdCallback(AdCallbackKind.Rewarded, placement: _placement));
        }
        else if (!_serverSideWarned)
        {
            _serverSideWarned = true;
            _logger.LogWarning("A rewarded video was watched, but client-side callbacks are off; the reward is not delivered in the app");
        }
    }

    private void OnClipClicked() => Enqueue(new AdCallback(AdCallbackKind.Clicked, placement: _placement));

    private void OnClipClosed(bool watched)
    {
        _showing = false;
        _logger.LogDebug("Rewarded video closed ({State})", watched ? "watched" : "early");
        Enqueue(new AdCallback(AdCallbackKind.Closed));
    }

    private void Enqueue(AdCallback callback)
    {
        lock (_gate)
        {
            _queue.Add(callback);
        }
    }

    /// <summary>Frame start, main thread: reports an availability change, then delivers what waits, in order.</summary>
    internal void Deliver()
    {
        bool ready = IsReady();
        if (ready != _reportedAvailable)
        {
            _reportedAvailable = ready;
            Enqueue(new AdCallback(AdCallbackKind.AvailabilityChanged, available: ready));
        }
        lock (_gate)
        {
            if (_queue.Count == 0)
            {
                return;
            }
            _delivering.AddRange(_queue);
            _queue.Clear();
        }
        try
        {
            for (int i = 0; i < _delivering.Count; i++)
            {
                Raise(_delivering[i]);
            }
        }
        finally
        {
            _delivering.Clear();
        }
    }

    private void Raise(in AdCallback c)
    {
        try
        {
            switch (c.kind)
            {
                case AdCallbackKind.Opened:
                    RewardedVideoAdOpened?.Invoke();
                    break;
                case AdCallbackKind.Closed:
                    RewardedVideoAdClosed?.Invoke();
                    break;
                case AdCallbackKind.AvailabilityChanged:
                    RewardedVideoAvailabilityChanged?.Invoke(c.available);
                    break;
                case AdCallbackKind.Started:
                    RewardedVideoAdStarted?.Invoke();
                    break;
                case AdCallbackKind.Ended:
                    RewardedVideoAdEnded?.Invoke();
                    break;
                case AdCallbackKind.Rewarded:
                    RewardedVideoAdRewarded?.Invoke(c.placement!);
                    break;
                case AdCallbackKind.ShowFailed:
                    RewardedVideoAdShowFailed?.Invoke(c.error!);
                    break;
                case AdCallbackKind.Clicked:
                    RewardedVideoAdClicked?.Invoke(c.placement!);
                    break;
            }
        }
        catch (Exception e) when (_host.options.catchExceptions)
        {
            // One failing handler must not swallow the callbacks behind it.
            _logger.LogError(e, "A rewarded-video handler ({Kind}) failed", c.kind);
        }
    }
}
