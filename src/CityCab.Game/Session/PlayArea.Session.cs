using System.Globalization;
using System.Numerics;
using CityCab.Engine.Animations;
using CityCab.Engine.Audio;
using CityCab.Engine.Physics;
using CityCab.Engine.Preferences;
using CityCab.Game.Analytics;
using CityCab.Game.FrontEnd;
using CityCab.Platform.Vehicles;
using Microsoft.Extensions.Logging;

namespace CityCab.Game.Session;

public sealed partial class PlayArea
{
    /// <summary>Name of the sound object carried over from the menu.</summary>
    public const string SoundObjectName = "forSound";

    /// <summary>Fuel burns only while the taxi is faster than this.</summary>
    public const float FuelBurnSpeed = 2f;

    /// <summary>Distance counts per displayed kilometre on the win panel.</summary>
    public const float WinDistancePerKm = 10000f;

    /// <summary>Distance counts per dollar of fare.</summary>
    public const float DistancePerDollar = 150f;

    /// <summary>The red-light fine, taken only when the money covers it.</summary>
    public const int RedLightFine = 10;

    /// <summary>The green-light bonus.</summary>
    public const int GreenLightBonus = 50;

    /// <summary>The fine for hitting a traffic car, taken only when the money covers it.</summary>
    public const int CrashFine = 20;

    // The taxi's own rules component, cached at placement: the countdown reads its load bar each frame.
    private CarDrive? _taxiDrive;

    // Set when the tank ran dry with the engine running; the engine starts again after a refill.
    private bool _stalledDry;

    // Set by the win: the taxi may still roll into stations and signals, which must not reopen play.
    private bool _won;

    /// <summary>True once this session has been won; nothing reopens it afterwards.</summary>
    public bool won => _won;

    protected override void Awake() => _instance = this;

    protected override void OnEnable() => SetTaxi();

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    /// <summary>Session start: panels hidden, money shown, the sound object's listener and music handed over, the session running.</summary>
    protected override void Start()
    {
        FuelOverAlert?.SetActive(false);
        MissionAlert?.SetActive(false);
        PauseMenu?.SetActive(false);
        FuelStationsAlert?.SetActive(false);
        CarRepairAlert?.SetActive(false);
        RefreshMoney();

        var sound = FindGameObject(SoundObjectName);
        if (sound is not null && FindObjectOfType<VehicleCamera>() is { } camera)
        {
            // The scene is heard from the camera while it runs; leaving hands the listener back.
            Destroy(sound.GetComponent<AudioListener>());
            if (camera.GetComponent<AudioListener>() is null)
            {
                camera.gameObject.AddComponent<AudioListener>();
            }
        }

        ShowQualityHighlight(GetInt(SavedState.Quality));

        sound?.GetComponent<BGSound>()?.Stop_BG_Sound();
        GameOver = false;
    }

    /// <summary>The gear indicator follows the taxi's gear; then the fuel countdown: burns game time while the placed taxi is faster than 2 and the session runs.</summary>
    protected override void Update()
    {
        ShowSelectedGear();
        RestartEngineAfterRefuel();
        if (Alive(PlayerScrpt) is not { } taxi || GameOver || !(taxi.speed > FuelBurnSpeed))
        {
            return;
        }
        TimerCounter -= Time.deltaTime;
        // A running boarding or drop bar holds the end off until it drops back below 0.1.
        if (TimerCounter <= 0f && LoadFill() < 0.1f)
        {
            FuelOver();
        }
    }

    /// <summary>
    /// Ends the session for lack of fuel: halts and stops the taxi, stalls its engine and opens the
    /// fuel-over panel; or, when that panel would offer nothing the player can take, gives this
    /// game's one emergency fill instead (see <see cref="TryEmergencyFuel"/>). The dry run is
    /// reported either way.
    /// </summary>
    public void FuelOver()
    {
        GameOver = true;
        if (Alive(PlayerScrpt) is { } taxi)
        {
            taxi.canControl = false;
            // A dry tank stalls the engine, so it is silent under the fuel-over panel.
            _stalledDry = taxi.engineRunning;
            taxi.KillEngine();
        }
        StopTaxiDead();
        if (!TryEmergencyFuel())
        {
            FuelOverAlert?.SetActive(true);
        }
        AnalyticsManager.LogFireBaseEvent(AnalyticEventParamNames.FuelOver, true);
    }

    /// <summary>
    /// Pays the trip and shows the win panel: distance, trip time and fare, the fare truncated into
    /// the stored money, the drop count and perhaps the rate prompt, and one "game_win" event.
    /// Ignored while the session is halted, so a second call does nothing. Main thread; a few
    /// store writes and label texts.
    /// </summary>
    public void GameWin()
    {
        if (GameOver)
        {
            return;
        }
        if (Alive(PlayerScrpt) is { } taxi)
        {
            taxi.canControl = false;
        }
        Host.audio.volume = 0f;
        PlayAreaMenu?.SetActive(false);

        CultureInfo culture = Host.culture;
        float distance = _taxiDrive?.distance ?? 0f;
        float km = distance / WinDistancePerKm;
        SetText(KmTxt, km.ToString("00.00", culture));

        string time = FormatTripTime(Timer, culture);
        SetText(TimerTxt, time);

        float fare = distance / DistancePerDollar;
        string fareText = fare.ToString("00.00", culture);
        SetText(PayTxt, "$ " + fareText);

        MissionAlert?.SetActive(true);

        // A balance left negative by an older build stays as it is: the fare is added to it.
        int balance = wallet.Earn(Wallet.WholeDollars(fare));
        RefreshMoney();
        SetText(BalanceTxt, MoneyText(balance));
        GameOver = true;
        _won = true;

        bool counted = HasKey(SavedState.PassengerDrop);
        int drops = GetInt(SavedState.PassengerDrop);
        if (counted && drops % 2 == 0 && GetInt(SavedState.RateClick) == 0)
        {
            RateUsAlert?.SetActive(true);
        }
        int newDrops = drops == int.MaxValue ? drops : drops + 1;
        SetInt(SavedState.PassengerDrop, newDrops);

        AnalyticsManager.LogFireBaseEvent(AnalyticEventParamNames.GameWinDropPassenger, newDrops.ToString(CultureInfo.InvariantCulture), false);
        AnalyticsManager.LogFireBaseEvent(AnalyticEventParamNames.GameWinEarnMoney, fareText, false);
        AnalyticsManager.LogFireBaseEvent(AnalyticEventParamNames.GameWinDropTotalTime, time, false);
        AnalyticsManager.LogFireBaseEvent(AnalyticEventParamNames.GameWinTotalKm, km.ToString(culture), true);
    }

    /// <summary>
    /// The win panel's trip time: the seconds as a time span rounded to the millisecond, shown as its
    /// minutes and seconds components ("00:00"); hours are not shown (3725 s reads 02:05).
    /// </summary>
    public static string FormatTripTime(float seconds, CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        double ms = Math.Round((double)seconds * 1000.0, MidpointRounding.AwayFromZero);
        // Out-of-range or broken times read as zero rather than throwing at the payout.
        var span = double.IsFinite(ms) && Math.Abs(ms) < TimeSpan.MaxValue.TotalMilliseconds ? TimeSpan.FromMilliseconds(ms) : TimeSpan.Zero;
        return span.Minutes.ToString("00", culture) + ":" + span.Seconds.ToString("00", culture);
    }

    /// <summary>
    /// Plays road message <paramref name="No"/> (0 red-light fine, 1 green-light bonus, 2 crash fine),
    /// hiding any other still showing, and applies its money rule: the fines only when the money covers them, so money never
    /// drops below 0. Any other number only refreshes the money label.
    /// </summary>
#pragma warning disable IDE1006 // named as the game describes it
    public void MsgPrint(int No)
#pragma warning restore IDE1006
    {
        if (No >= 0 && No < Msg.Length && Msg[No] is { } message)
        {
            // The messages pop up in one place: a new one takes over from one still showing
            // (the money label keeps the sum of both) rather than being drawn across it.
            foreach (Animation other in Msg)
            {
                if (other is not null && other != message && other.isPlaying)
                {
                    other.Stop();
                    other.transform.localScale = Vector3.Zero;
                }
            }
            message.Play();
        }
        // A fine the money does not cover is simply not taken.
        switch (No)
        {
            case 0:
                wallet.Spend(RedLightFine);
                break;
            case 1:
                wallet.Earn(GreenLightBonus);
                break;
            case 2:
                wallet.Spend(CrashFine);
                break;
            default:
                break;
        }
        RefreshMoney();
    }

    /// <summary>The button sound: the sound object's click, or nothing when the menu's sound object is absent.</summary>
    public void BTPlay() => FindGameObject(SoundObjectName)?.GetComponent<BGSound>()?.BT_Sound_Effect();

    // Whichever way the tank was filled again, an engine that stalled dry runs again once driving resumes.
    private void RestartEngineAfterRefuel()
    {
        if (_stalledDry && !GameOver && TimerCounter > 0f && Alive(PlayerScrpt) is { } taxi)
        {
            _stalledDry = false;
            taxi.StartEngine();
        }
    }

    private float LoadFill() => Alive(_taxiDrive)?.LoadBar is { } bar ? bar.fillAmount : 0f;

    private void StopTaxiDead()
    {
        if (Alive(PlayerObj)?.GetComponent<Rigidbody>() is { } body)
        {
            body.velocity = Vector3.Zero;
        }
    }

    private void RefreshMoney() => SetText(Total_Moneytxt, MoneyText(wallet.balance));

    /// <summary>Money as the game shows it: "$ " and the whole dollars in decimal.</summary>
    public static string MoneyText(int money) => "$ " + money.ToString(CultureInfo.InvariantCulture);

    /// <summary>The player's money: every change of it in this scene goes through here.</summary>
    public Wallet wallet => new(Store);

    private static void SetText(Engine.UI.Text? label, string value)
    {
        if (label is not null)
        {
            label.text = value;
        }
    }

    private PreferenceStore? Store
    {
        get
        {
            PreferenceStore? store = Host.GetService<PreferenceStore>();
            if (store is null && !_warnedNoStore)
            {
                _warnedNoStore = true;
                Log.LogError("No preference store is registered; the session's money and progress are not kept");
            }
            return store;
        }
    }

    private bool _warnedNoStore;

    private int GetInt(string key) => Store?.GetInt(key) ?? 0;

    private void SetInt(string key, int value) => Store?.SetInt(key, value);

    private bool HasKey(string key) => Store?.HasKey(key) ?? false;
}
