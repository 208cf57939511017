using System.Runtime.InteropServices;
using CityCab.Engine.Core;
using CityCab.Game.DesignData;
using CityCab.Game.Services;
using CityCab.Platform.AnalyticsService;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using static CityCab.Game.Analytics.AnalyticEventParamNames;

namespace CityCab.Game.Analytics;

/// <summary>
/// The one way the game talks to the analytics service: events built from catalogue entries,
/// user properties, and the start-up counters. Parameters collect in one pending list and leave
/// together with the next call that fires. Until the service is ready
/// (<see cref="GoogleMobileAdsDemoScript.IsFirebaseInitied"/>) a gated call is not sent but
/// appended to <see cref="GoogleMobileAdsDemoScript.OnFirebaseInitedAction"/>, and runs later
/// with what it captured. The component is a singleton kept across scenes; a later copy
/// destroys its own object.
/// </summary>
/// <remarks>
/// Every operation is static and main-thread only, and a step that runs at once runs on the
/// caller's thread; the pending list is not synchronised, so deferred steps are released on
/// the main thread too. Nothing here throws for the service's sake and nothing is retried:
/// the service's own failures are its business. Each send costs one small file write.
/// </remarks>
public sealed class AnalyticsManager : Behaviour
{
    private static readonly List<AnalyticsParameter> _listOfParams = [];
    private static AnalyticsManager? _instance;
    private static AnalyticsService? _service;
    private static ILogger _log = NullLogger.Instance;

    /// <summary>The live facade; null before the first is created and once it is destroyed.</summary>
    public static AnalyticsManager? instance => Alive(_instance);

    /// <summary>The name of the event being sent; the empty text at all other times.</summary>
    public static string currentEvent { get; private set; } = "";

    /// <summary>The pending parameters, in the order added; they leave with the next event that fires.</summary>
    public static IReadOnlyList<AnalyticsParameter> listOfParams => _listOfParams;

    /// <summary>
    /// The cross-promotion game list the menu's poster reads: the content asset, loaded when the
    /// facade is created, unless the scene assigned one. Bound to this facade (its host's random
    /// generator) at creation and again when the facade starts.
    /// </summary>
    public GameURL? gameURL;

    protected override void Awake()
    {
        if (instance is { } first && first != this)
        {
            Destroy(gameObject);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(gameObject);
        // The cross-promotion list ships with the game; a scene may hand the facade one of its own.
        gameURL ??= GameURLAsset.Load(GameURLAsset.DefaultPath, Log);
        gameURL.Bind(this);
        // The SDK is process-wide for the game: the facade that stays binds it for every static call.
        _service = Host.GetService<AnalyticsService>();
        _log = Log;
        if (_service is null)
        {
            _log.LogWarning("No analytics service is registered; analytics events go nowhere in this run");
        }
    }

    protected override void Start()
    {
        // A list the scene assigned after creation is bound here, before the menu's first frame.
        gameURL?.Bind(this);
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _service = null;
            _log = NullLogger.Instance;
        }
    }

    /// <summary>Gated: adds 1 to the session counter, writes it into <see cref="AnalyticEventParamNames.SessionCount"/> and holds it as a parameter.</summary>
    public static void SendSessionCount() => Gate(static () =>
    {
        GoogleMobileAdsDemoScript.SessionCount++;
        AnalyticEventParamNames.SessionCount.Value = GoogleMobileAdsDemoScript.SessionCount;
        LogFireBaseEvent(AnalyticEventParamNames.SessionCount, false);
    });

    /// <summary>Not gated: logs the service's predefined app-open event at once, without parameters.</summary>
    public static void SendAppOpen()
    {
        if (_service is null)
        {
            _log.LogDebug("App open not reported: no analytics service");
            return;
        }
        _service.LogEvent(AnalyticsLogFormat.AppOpenEvent);
    }

    /// <summary>Gated: adds 1 to the install-day counter, writes it into <see cref="AnalyticEventParamNames.InstallDays"/> and fires.</summary>
    public static void SendInstallDays() => Gate(static () =>
    {
        GoogleMobileAdsDemoScript.InstallDays++;
        AnalyticEventParamNames.InstallDays.Value = GoogleMobileAdsDemoScript.InstallDays;
        LogFireBaseEvent(AnalyticEventParamNames.InstallDays, true);
    });

    /// <summary>Gated: adds 1 to the gameplay counter, writes it into <see cref="AnalyticEventParamNames.GameplayCount"/> and fires.</summary>
    public static void SendGameplayCount() => Gate(static () =>
    {
        GoogleMobileAdsDemoScript.GameplayCount++;
        AnalyticEventParamNames.GameplayCount.Value = GoogleMobileAdsDemoScript.GameplayCount;
        LogFireBaseEvent(AnalyticEventParamNames.GameplayCount, true);
    });

    /// <summary>Gated: writes "off" (not reachable) or "on" (either reachable state) into <see cref="Internet"/> and fires.</summary>
    public static void OnInternetStatusChanged(NetworkReachability networkReachability) => Gate(() =>
    {
        Internet.Value = networkReachability == NetworkReachability.NotReachable ? "off" : "on";
        LogFireBaseEvent(Internet, true);
    });

    /// <summary>Gated: sets the user property <paramref name="name"/> to <paramref name="property"/> on the service.</summary>
    public static void SetUserProperty(string name, string property)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Gate(() =>
        {
            if (_service is null)
            {
                _log.LogDebug("User property {Name} not set: no analytics service", name);
                return;
            }
            _service.SetUserProperty(name, property);
        });
    }

    /// <summary>At once formats <paramref name="property"/> in decimal (a minus sign for negatives) and calls the gated text form.</summary>
    public static void SetUserProperty(string name, int property) =>
        SetUserProperty(name, property.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Gated: turns the entry into one parameter of its kind (integer, text, float), appends it to
    /// the pending list and, when <paramref name="fireImmediate"/> is set, sends one event under the
    /// entry's event name with every pending parameter, then empties the list. The entry's value is
    /// read when the step runs, not when it is deferred.
    /// </summary>
    public static void LogFireBaseEvent(EventParams eventParams, bool fireImmediate)
    {
        ArgumentNullException.ThrowIfNull(eventParams);
        Gate(() => LogStep(eventParams, fireImmediate));
    }

    /// <summary>Writes <paramref name="value"/> into the integer entry now, then logs it (gated). An entry of another kind is not touched, deferred or sent.</summary>
    public static void LogFireBaseEvent(EventParams eventParams, int value, bool fireImmediate)
    {
        if (eventParams is not EventParamsInt entry)
        {
            KindMismatch(eventParams, "an integer");
            return;
        }
        entry.Value = value;
        LogFireBaseEvent(entry, fireImmediate);
    }

    /// <summary>Writes <paramref name="value"/> into the text entry now, then logs it (gated). An entry of another kind is not touched, deferred or sent.</summary>
    public static void LogFireBaseEvent(EventParams eventParams, string value, bool fireImmediate)
    {
        if (eventParams is not EventParamsString entry)
        {
            KindMismatch(eventParams, "a text");
            return;
        }
        entry.Value = value;
        LogFireBaseEvent(entry, fireImmediate);
    }

    /// <summary>Writes <paramref name="value"/> into the float entry now, then logs it (gated). An entry of another kind is not touched, deferred or sent.</summary>
    public static void LogFireBaseEvent(EventParams eventParams, float value, bool fireImmediate)
    {
        if (eventParams is not EventParamsFloat entry)
        {
            KindMismatch(eventParams, "a float");
            return;
        }
        entry.Value = value;
        LogFireBaseEvent(entry, fireImmediate);
    }

    private static void Gate(Action step)
    {
        if (GoogleMobileAdsDemoScript.IsFirebaseInitied)
        {
            step();
        }
        else
        {
            GoogleMobileAdsDemoScript.OnFirebaseInitedAction += step;
        }
    }

    private static void LogStep(EventParams eventParams, bool fireImmediate)
    {
        switch (eventParams)
        {
            case EventParamsInt integer:
                _listOfParams.Add(new AnalyticsParameter(integer.ParameterName, (long)integer.Value));
                break;
            case EventParamsString text:
                _listOfParams.Add(new AnalyticsParameter(text.ParameterName, text.Value));
                break;
            case EventParamsFloat number:
                _listOfParams.Add(new AnalyticsParameter(number.ParameterName, (double)number.Value));
                break;
            default:
                _log.LogDebug("Unknown event type");
                break;
        }
        if (!fireImmediate)
        {
            return;
        }
        currentEvent = eventParams.EventName;
        if (_service is null)
        {
            _log.LogDebug("Event {Event} not sent: no analytics service", currentEvent);
        }
        else
        {
            _service.LogEvent(currentEvent, CollectionsMarshal.AsSpan(_listOfParams));
        }
        currentEvent = "";
        _listOfParams.Clear();
    }

    private static void KindMismatch(EventParams? eventParams, string kind)
    {
        ArgumentNullException.ThrowIfNull(eventParams);
        _log.LogWarning("LogFireBaseEvent was given {Kind} value for the entry {Event}/{Parameter} of another kind; nothing is sent",
            kind, eventParams.EventName, eventParams.ParameterName);
    }

    /// <summary>Forgets the facade, the pending list and the current event (tests only: the game keeps them for the process).</summary>
    internal static void ResetForTests()
    {
        _instance = null;
        _service = null;
        _log = NullLogger.Instance;
        _listOfParams.Clear();
        currentEvent = "";
    }
}
