using System.Collections;
using System.Globalization;
using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Physics;
using CityCab.Engine.Preferences;
using CityCab.Engine.UI;
using CityCab.Game.Analytics;
using CityCab.Platform.MiniMap;
using CityCab.Platform.Pooling;
using CityCab.Platform.Traffic;
using CityCab.Platform.Vehicles;
using Microsoft.Extensions.Logging;

namespace CityCab.Game.Session;

/// <summary>
/// The player's taxi's game rules: trip distance and time while a passenger is aboard, the live
/// distance and fare labels, the station, signal, drop place and traffic-car contacts, crash wear,
/// and the drop sequence that ends in the win. Lives on every taxi template. Main thread only.
/// </summary>
/// <remarks>
/// After the win (<see cref="PlayArea.won"/>) the taxi's contacts no longer reach the session: a
/// fuel or repair station opens no panel and does not halt, a traffic signal neither fines nor
/// rewards, a traffic car costs no fine, and crash wear still lowers the life bar but no longer
/// opens the worn-out repair panel. The taxi may still roll into any of these under the win panel,
/// and a panel opened there could resume a session that has already been paid (its buttons clear
/// the halt). Boarding and the drop are gated by the halt itself.
/// </remarks>
public sealed partial class CarDrive : Behaviour, IVehicleCrashListener, ILoadingOwner
{
    /// <summary>Distance counts per kilometre on the live label (the win panel uses 10000).</summary>
    public const float LiveDistancePerKm = 9000f;

    /// <summary>How much of a whole life one crash takes.</summary>
    public const float CrashWear = 0.15f;

    /// <summary>Below this life the taxi is worn out.</summary>
    public const float WornOut = 0.05f;

    /// <summary>Load bar fill per second of game time, for boarding and for the drop.</summary>
    public const float LoadRate = 0.3f;

    /// <summary>The stored mode value of free mode, where traffic fines and bonuses do not apply.</summary>
    public const int FreeMode = 1;

    /// <summary>The on-screen driving menu (the object named "Menu"); hidden while a bar fills.</summary>
    public GameObject? PlayMenu;

    /// <summary>The boarding and alighting progress bar (the image on "LoadBar"); its parent is the bar's frame.</summary>
    public Image? LoadBar;

#pragma warning disable IDE1006 // named as the game describes it
    private VehicleController? CarCtrl;
    private PlayArea? PA;
    private bool Charac;
    private bool TrafficLight = true;
#pragma warning restore IDE1006

    /// <summary>Trip distance count (speed x seconds x 4) while a passenger is aboard.</summary>
    public float distance;

    /// <summary>The taxi's life: the same image as the scene controller's life bar.</summary>
    public Image? LifeBar;

#pragma warning disable IDE1006 // named as the game describes it
    private bool trigger = true;
#pragma warning restore IDE1006

    /// <summary>How far back and how high the follow camera sits while the passenger gets out.</summary>
    public const float DropCameraDistance = 8f;

    /// <summary>True once the passenger is aboard.</summary>
    public bool passengerAboard => Charac;

    /// <summary>Set-up: the controller, the scene's controller and its life bar, the load bar (frame hidden) and the driving menu.</summary>
    protected override void Start()
    {
        CarCtrl = GetComponent<VehicleController>();
        PA = FindObjectOfType<PlayArea>();
        LifeBar = PA?.LifeBar;
        LoadBar = FindGameObject("LoadBar")?.GetComponent<Image>();
        PlayMenu = FindGameObject("Menu");
        Frame(LoadBar)?.SetActive(false);
    }

    /// <summary>Trip counting while a passenger is aboard: distance, the live labels while moving, and trip time while the session runs.</summary>
    protected override void Update()
    {
        if (!Charac || CarCtrl is null)
        {
            return;
        }
        float speed = CarCtrl.speed;
        float dt = Time.deltaTime;
        if (speed > 0.5f)
        {
            distance += dt * MathF.Truncate(speed) * 4f;
        }
        if (speed > 0.1f && PA is not null)
        {
            CultureInfo culture = Host.culture;
            WriteLive(PA.PlayAreaKmTxt, distance / LiveDistancePerKm, culture);
            WriteLive(PA.PlayAreaPayTxt, distance / PlayArea.DistancePerDollar, culture);
        }
        if (PA is { GameOver: false })
        {
            PA.Timer += dt;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Character"))
        {
            BoardingComplete(other);
        }
        else if (other.CompareTag("FuelHere"))
        {
            if (NewStationVisit(other) && PA is { won: false })
            {
                PA.FuelStationsAlert?.SetActive(true);
                Halt();
            }
        }
        else if (other.CompareTag("RepairHere"))
        {
            if (NewStationVisit(other) && PA is { won: false })
            {
                PA.CarRepairAlert?.SetActive(true);
                Halt();
            }
        }
        else if (other.CompareTag("Signal"))
        {
            CheckSignal(other);
        }
    }

    /// <summary>
    /// The drop place: a stop (speed below 1) inside it starts the drop sequence; staying in any
    /// other volume re-arms it. Not while the session is halted: a taxi left standing in the drop
    /// place and another volume after the win would re-arm it every step and bring the bar and the
    /// raised camera back under the win panel.
    /// </summary>
    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag("ParkingPlace"))
        {
            trigger = true;
            if (ReferenceEquals(other, _station))
            {
                _stationTouched = Host.time.timeAsDouble;
            }
            return;
        }
        if (trigger && CarCtrl is not null && CarCtrl.speed < 1f && PA is { GameOver: false })
        {
            StartCoroutine(nameof(Loading));
            trigger = false;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("TrafficLight"))
        {
            TrafficLight = true;
        }
    }

    /// <summary>A collision with a traffic car costs the crash fine in career mode; wear is the vehicle's separate report.</summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        bool trafficCar = collision.collider.CompareTag("TrafficCar")
            || (collision.rigidbody is { } body && body.CompareTag("TrafficCar"));
        // Just after a recovery set the taxi down, touching traffic is the game's doing, not the driver's.
        if (!trafficCar || PA is not { won: false } || ReadMode() == FreeMode)
        {
            return;
        }
        if (TrafficGrace.ExcusesTrafficContact(gameObject))
        {
            Log.LogDebug("Touched a traffic car just after a recovery: no fine");
            return;
        }
        if (_fined.IsSameBump(collision.rigidbody ?? (object)collision.collider, Host.time.timeAsDouble))
        {
            return;
        }
        Log.LogInformation("Touched a traffic car at {Speed:0.0} m/s: fined", collision.relativeVelocity.Length());
        PA.MsgPrint(2);
    }

    /// <summary>How long the taxi must have been clear of a station's volume before driving in again is a new visit.</summary>
    public const float StationVisitGap = 1f;

    // The station volume last visited and when a collider of the taxi last touched it. The body,
    // the cabin and the door each enter a volume on their own, and a taxi rocking at the edge
    // leaves and enters again: one visit offers the station once.
    private Collider? _station;
    private double _stationTouched;

    /// <summary>True when entering <paramref name="volume"/> starts a visit rather than continuing the one under way.</summary>
    private bool NewStationVisit(Collider volume)
    {
        double now = Host.time.timeAsDouble;
        bool continuing = ReferenceEquals(volume, _station) && now - _stationTouched < StationVisitGap;
        _station = volume;
        _stationTouched = now;
        return !continuing;
    }

    /// <summary>How long after a fine the same traffic car beginning a collision again is still that bump.</summary>
    public const float SameBumpSeconds = 0.5f;

    // The taxi's body and its cabin are separate colliders, so one bump that strikes both begins
    // two collisions with the same car.
    private readonly RecentBumps _fined = new(SameBumpSeconds);

    /// <summary>
    /// Crash wear, called by the taxi's vehicle controller once per crash: the life bar loses 0.15
    /// (kept in 0..1); below 0.05 the taxi is worn out, the session halts and the repair panel opens.
    /// </summary>
    public void LowLife()
    {
        if (LifeBar is null || TrafficGrace.ExcusesCrash(gameObject))
        {
            return;
        }
        LifeBar.fillAmount = Math.Clamp(LifeBar.fillAmount - CrashWear, 0f, 1f);
        if (LifeBar.fillAmount >= WornOut || PA is not { won: false })
        {
            return;
        }
        if (CarCtrl is not null)
        {
            CarCtrl.canControl = false;
        }
        PA.CarRepairAlert?.SetActive(true);
        StopDead();
        PA.GameOver = true;
        AnalyticsManager.LogFireBaseEvent(AnalyticEventParamNames.TaxiCrashedLifeOver, true);
    }

    /// <summary>The drop sequence, started and stopped by its name: fills the bar and pays the trip when it is full, unless the session halts first.</summary>
    private IEnumerator Loading() => LoadingSequence.Run(Host, this, DropCameraDistance, this);

    // A station panel, an empty tank or a worn-out taxi halts the session and ends the drop without a win.
    bool ILoadingOwner.halted => PA is null || PA.GameOver;

    void ILoadingOwner.Filled(VehicleCamera? camera)
    {
        GetComponent<VehicleCameraConfig>()?.SetCameraSettings(camera);
        PA?.GameWin();
    }

    private void BoardingComplete(Collider other)
    {
        // One passenger per session: a second arrival would make a second drop place.
        if (Charac)
        {
            return;
        }
        VehicleCamera? camera = FindObjectOfType<VehicleCamera>();
        if (camera is not null)
        {
            camera.tpsHeightDamping = 5f;
        }
        other.GetComponentInParent<Char_Walk>()?.Stop();
        GetComponent<VehicleCameraConfig>()?.SetCameraSettings(camera);
        ReturnPassenger(other);
        Frame(LoadBar)?.SetActive(false);
        if (LoadBar is not null)
        {
            LoadBar.fillAmount = 0f;
        }
        PlayMenu?.SetActive(true);
        PA?.DropPassenger();
        MiniMapIconItem.FindActive(Host, MiniMapIconKind.Passenger)?.Hide();
        Charac = true;
    }

    private void ReturnPassenger(Collider other)
    {
        if (FindObjectOfType<ObjectPool>() is not { } pool)
        {
            return;
        }
        // The passenger's root is the collider object's parent; a root-level collider is the root itself.
        Transform? root = other.transform.parent;
        if (root is not null && pool.IsSpawned(root))
        {
            pool.Despawn(root);
        }
        else if (pool.IsSpawned(other.transform))
        {
            pool.Despawn(other.transform);
        }
    }

    // A signal's volume faces the way its approach's traffic goes. A taxi cutting across it the other
    // way (a wide turn, a turn-round in the junction) is not running that light: it neither pays nor
    // uses up the check. The way the taxi goes is its motion, or its heading while it barely moves.
    private bool CrossesTheWayOf(Transform signal)
    {
        Vector3 travel = GetComponent<Rigidbody>() is { } body && body.velocity.LengthSquared() > 0.25f
            ? body.velocity
            : transform.forward;
        Vector3 approach = signal.forward;
        return (travel.X * approach.X) + (travel.Z * approach.Z) > 0f;
    }

    private void CheckSignal(Collider other)
    {
        if (!TrafficLight || PA is not { won: false } || ReadMode() == FreeMode || !CrossesTheWayOf(other.transform))
        {
            return;
        }
        TrafficSignal? signal = other.GetComponent<TrafficSignal>() ?? other.GetComponentInParent<TrafficSignal>();
        SignalColor? lit = signal?.current?.color;
        if (lit == SignalColor.Red)
        {
            Log.LogInformation("Drove through a red light: fined");
            PA.MsgPrint(0);
        }
        else if (lit == SignalColor.Green)
        {
            PA.MsgPrint(1);
        }
        TrafficLight = false;
    }

    private void Halt()
    {
        if (PA is not null)
        {
            PA.GameOver = true;
        }
        if (CarCtrl is not null)
        {
            CarCtrl.canControl = false;
        }
        StopDead();
    }

    private void StopDead()
    {
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.velocity = Vector3.Zero;
        }
    }

    private int ReadMode() => Host.GetService<PreferenceStore>()?.GetInt(SavedState.Mode) ?? 0;

    private static GameObject? Frame(Image? bar) => bar?.transform.parent?.gameObject;

    // Formats into a stack buffer and hands the label the characters, so the live labels allocate
    // nothing however often they change.
    private static void WriteLive(Text? label, float value, CultureInfo culture)
    {
        if (label is null)
        {
            return;
        }
        Span<char> buffer = stackalloc char[32];
        if (!value.TryFormat(buffer, out int written, "00.00", culture))
        {
            label.text = value.ToString("00.00", culture);
            return;
        }
        // Set as characters: the label makes no string of them, so driving allocates nothing.
        label.SetText(buffer[..written]);
    }
}
