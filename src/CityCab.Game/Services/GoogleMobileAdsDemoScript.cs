using CityCab.Engine.Core;
using CityCab.Engine.Preferences;
using CityCab.Game.Session;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace CityCab.Game.Services;

/// <summary>
/// The app's service singleton. It comes with the intro scene and survives every scene change;
/// a later copy destroys its own object at creation and writes nothing. At creation it writes the
/// first-install defaults. It owns the analytics readiness gate (the flag and the deferred list),
/// the per-run counters the analytics facade reports, and the start-up bookkeeping
/// <see cref="DoAfterFirebaseInit"/>.
/// </summary>
/// <remarks>
/// The statics are process-wide and none is stored: every run starts at 0, false and empty.
/// Everything runs on the main thread except the analytics start-up's completion, which may set
/// <see cref="IsFirebaseInitied"/> from a worker, and the deferred list's add and remove, which
/// are atomic against each other.
/// </remarks>
public sealed partial class GoogleMobileAdsDemoScript : Behaviour
{
    private static GoogleMobileAdsDemoScript? _instance;
    private static ILogger _log = NullLogger.Instance;
    private static bool _isFirebaseInitied;

    /// <summary>Start-up sessions counted in this run.</summary>
    public static int SessionCount { get; internal set; }

    /// <summary>
    /// The readiness flag: false until the analytics service has reported its dependencies
    /// available, then true for the rest of the run. Written once, possibly from a worker; read
    /// on the main thread. Reads and writes are volatile, so the main thread sees the write on
    /// its next read.
    /// </summary>
    public static bool IsFirebaseInitied
    {
        get => Volatile.Read(ref _isFirebaseInitied);
        internal set => Volatile.Write(ref _isFirebaseInitied, value);
    }

    /// <summary>Install-day events counted in this run.</summary>
    public static int InstallDays { get; internal set; }

    /// <summary>Gameplay events counted in this run.</summary>
    public static int GameplayCount { get; internal set; }

    /// <summary>Raised by a launch on the day after the last play day.</summary>
    public static int ConsecutiveDaysPlayed { get; private set; }

    /// <summary>The gap in days of the last launch that came two or more days after the last play day.</summary>
    public static int DaysSinceLastPlay { get; private set; }

    /// <summary>The live singleton; null before the intro scene creates it and once it is destroyed.</summary>
    public static GoogleMobileAdsDemoScript? Instance => Alive(_instance);

    protected override void Awake()
    {
        if (Instance is { } first && first != this)
        {
            Destroy(gameObject);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(gameObject);
        _log = Log;
        ReadLinkSettings();
        if (Host.GetService<PreferenceStore>() is { } store)
        {
            SavedState.WriteFirstInstallDefaults(store, Clock, Host.culture);
        }
        else
        {
            _log.LogError("No preference store is registered; the first-install defaults were not written");
        }
    }

    /// <summary>
    /// Releases the deferred list on the first frame that sees the readiness flag set, here on the
    /// main thread, so the released steps find the flag set and go straight through. Costs a
    /// volatile read per frame otherwise; allocates nothing.
    /// </summary>
    protected override void Update()
    {
        if (_instance != this || !IsFirebaseInitied)
        {
            return;
        }
        // A step can only be deferred before the flag is seen, and that is before this frame; a
        // non-empty list later means someone deferred by hand, and it goes out the same way.
        if (_released && deferredCount == 0)
        {
            return;
        }
        _released = true;
        FireFireBaseInitedAction();
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _log = NullLogger.Instance;
        }
        UnsubscribeRewardedVideo();
    }

    /// <summary>Puts every static back to its start-of-run value (tests only: a run never resets them).</summary>
    internal static void ResetForTests()
    {
        _instance = null;
        _log = NullLogger.Instance;
        IsFirebaseInitied = false;
        SessionCount = 0;
        InstallDays = 0;
        GameplayCount = 0;
        ConsecutiveDaysPlayed = 0;
        DaysSinceLastPlay = 0;
        _released = false;
        Volatile.Write(ref _deferred, []);
    }
}
