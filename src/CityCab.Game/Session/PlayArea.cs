using System.Numerics;
using CityCab.Engine.Animations;
using CityCab.Engine.Core;
using CityCab.Engine.UI;
using CityCab.Platform.Vehicles;

namespace CityCab.Game.Session;

/// <summary>
/// The game scene's controller: its panels, labels and templates, the session's fuel, trip time and
/// halted state, and the operations the scene's buttons, the taxi and the services call. One lives in
/// the game scene; <see cref="instance"/> reads absent once that scene is gone. Main thread only.
/// </summary>
/// <remarks>
/// The operations are split by concern into partial files: the session (start, fuel, win, road
/// messages), placement, the refuel and repair offers, and the in-game menus.
/// </remarks>
public sealed partial class PlayArea : Behaviour, IVehicleSceneController
{
    private static PlayArea? _instance;

    /// <summary>The fuel, in seconds of driving. Process-wide: 100 at start, kept across game scenes.</summary>
    public static float TimerCounter = StartFuel;

    /// <summary>The fuel a run of the program starts with.</summary>
    public const float StartFuel = 100f;

    /// <summary>The most fuel a purchase fills to.</summary>
    public const float FullTank = 360f;

    /// <summary>The fuel a rewarded video sets.</summary>
    public const float VideoFuel = 150f;

    /// <summary>The live controller, or null once its scene has been unloaded.</summary>
    public static PlayArea? instance => Alive(_instance);

    public GameObject? PlayAreaMenu;
    public GameObject? PauseMenu;
    public GameObject? FuelOverAlert;
    public GameObject? MissionAlert;
    public GameObject? FuelStationsAlert;
    public GameObject? CarRepairAlert;
    public GameObject? MessageAlert;
    public GameObject? RateUsAlert;
    public Text? PlayAreaKmTxt;
    public Text? PlayAreaPayTxt;
    public Text? MsgTxt;
    public Text? KmTxt;
    public Text? TimerTxt;
    public Text? PayTxt;
    public GameObject[] Taxi = [];
    public GameObject[] Characters = [];
    public GameObject? DropPlace;

    /// <summary>The placed taxi's vehicle controller; null until placement.</summary>
    public VehicleController? PlayerScrpt;

    /// <summary>The placed taxi's root; null until placement.</summary>
    public Transform? PlayerObj;

    /// <summary>The spawned passenger; null until placement.</summary>
    public Transform? CharacterObj;

    public RawImage? GearImg;

    /// <summary>Trip time in seconds of game time, counted while a passenger is aboard.</summary>
    public float Timer;

    /// <summary>The session's halt flag: true from construction until the scene starts.</summary>
    public bool GameOver = true;

    public Text? Total_Moneytxt;
    public Vector3[] DropPos = [];
    public RawImage[] Controllers = [];
    public RawImage[] Quality = [];
    public Image? LifeBar;
    public GameObject? TrafficSpawner;
    public Animation[] Msg = [];

    /// <summary>Win panel: the money after the fare has been paid in, shown as the money label shows it. Optional.</summary>
    public Text? BalanceTxt;

    /// <inheritdoc/>
    public float fuel => TimerCounter;

    /// <summary>The dashboard's engine button: the session runs again.</summary>
    public void StartGame() => GameOver = false;

    /// <inheritdoc/>
    public void HidePauseMenu() => PauseMenu?.SetActive(false);

    /// <summary>Puts the process-wide values back to their start-of-run state (tests only).</summary>
    internal static void ResetForTests()
    {
        _instance = null;
        TimerCounter = StartFuel;
    }
}
