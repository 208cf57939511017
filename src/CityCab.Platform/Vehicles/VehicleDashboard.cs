using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Rendering;
using CityCab.Engine.UI;

namespace CityCab.Platform.Vehicles;

/// <summary>
/// The dashboard of the player's car: a speedometer needle and reading, a gear display, a fuel
/// needle and an engine-start button that shows whether the engine runs, with a hint that comes up
/// when the gas is pressed while it is stopped. Its gauges refresh each frame while its vehicle is
/// present, player-controllable and not AI-driven. The fuel comes from the scene's controller
/// (<see cref="sceneController"/>, set by the scene). Main thread; steady refreshes allocate
/// nothing (the speed reading is rewritten only when its whole number changes).
/// </summary>
public sealed class VehicleDashboard : Behaviour
{
    private static readonly string[] _numbers = BuildNumbers(400);
    private int _shownSpeed = -1;
    private string? _shownGear;
    private int _shownEngine = -1;
    private float _hintLeft;
    private float _blockedFor;
    private string? _shownHint;

    /// <summary>The scene's controller, set by the scene; null for none (no fuel reading, and the engine button only toggles engines).</summary>
    public IVehicleSceneController? sceneController { get; set; }

    /// <summary>The car shown; when null or gone, the host's player car (see <see cref="VehicleRegistry.playerVehicle"/>).</summary>
    public VehicleController? vehicle { get; set; }

    /// <summary>The speedometer needle (a pivot turned about z), or null.</summary>
    public RectTransform? speedNeedle { get; set; }

    /// <summary>The speed in km/h as digits, or null.</summary>
    public Text? speedText { get; set; }

    /// <summary>The gear ("R", "N", "1".."5"), or null.</summary>
    public Text? gearText { get; set; }

    /// <summary>The fuel needle, or null.</summary>
    public RectTransform? fuelNeedle { get; set; }

    /// <summary>The engine button's caption while the engine runs.</summary>
    public const string EngineOnText = "ENGINE\nON";

    /// <summary>The engine button's caption while the engine is stopped.</summary>
    public const string EngineOffText = "ENGINE\nOFF";

    /// <summary>What the hint says when the player presses the gas with the engine stopped.</summary>
    public const string EngineOffHint = "The engine is off: press ENGINE (or E) to start it";

    /// <summary>What the hint says when the gas has been held for a while and the taxi goes nowhere.</summary>
    public const string BlockedHint = "Stuck? Press G (or the gear button) to reverse";

    /// <summary>How long the gas must push a standing car in a forward gear before <see cref="BlockedHint"/> shows, seconds of game time.</summary>
    public const float BlockedSeconds = 1.5f;

    /// <summary>The engine button's colour while the engine runs.</summary>
    public static readonly Color engineOnColor = new(0.2f, 0.62f, 0.3f, 0.95f);

    /// <summary>The engine button's colour while the engine is stopped.</summary>
    public static readonly Color engineOffColor = new(0.72f, 0.16f, 0.14f, 0.95f);

    /// <summary>The engine button; the scene's keys press it. Null for none.</summary>
    public Button? engineButton { get; set; }

    /// <summary>The engine button's face, coloured by the engine's state, or null.</summary>
    public Image? engineImage { get; set; }

    /// <summary>The engine button's caption (<see cref="EngineOnText"/> or <see cref="EngineOffText"/>), or null.</summary>
    public Text? engineText { get; set; }

    /// <summary>Shown for <see cref="engineHintSeconds"/> when the gas is pressed while the engine is stopped; null for none.</summary>
    public GameObject? engineHint { get; set; }

    /// <summary>The hint's text, which says <see cref="EngineOffHint"/> or <see cref="BlockedHint"/>; null leaves the text as built.</summary>
    public Text? engineHintText { get; set; }

    /// <summary>How long the engine hint stays up after the gas was last pressed with the engine off, seconds of real time.</summary>
    public float engineHintSeconds { get; set; } = 2.5f;

    /// <summary>The speed at the end of the speedometer's scale, km/h.</summary>
    public float speedometerMax { get; set; } = 160f;

    /// <summary>The speedometer needle's turn at 0 and at <see cref="speedometerMax"/>, degrees (counter-clockwise positive).</summary>
    public float speedNeedleZeroAngle { get; set; } = 120f;
    public float speedNeedleFullAngle { get; set; } = -120f;

    /// <summary>The vehicle the gauges show now, or null.</summary>
    public VehicleController? shownVehicle
    {
        get
        {
            VehicleController? v = vehicle is not null && EngineObject.IsAlive(vehicle) ? vehicle : VehicleRegistry.For(Host).playerVehicle;
            return v is not null && v.playerControllable && !v.aiDriven ? v : null;
        }
    }

    /// <summary>The fuel needle's angle for a fuel value: fuel ÷ 3 + 80 degrees (the needle is turned to minus this).</summary>
    public static float FuelNeedleAngle(float fuel) => (fuel / 3f) + 80f;

    /// <summary>Update: the gauges, while there is a car to show.</summary>
    protected override void Update()
    {
        VehicleController? v = shownVehicle;
        if (v is null)
        {
            ShowEngineHint(false);
            return;
        }
        ShowEngine(v);
        float kmh = v.speed;
        if (speedNeedle is not null)
        {
            float t = Math.Clamp(kmh / MathF.Max(speedometerMax, 1f), 0f, 1f);
            speedNeedle.localEulerAngles = new Vector3(0f, 0f, speedNeedleZeroAngle + ((speedNeedleFullAngle - speedNeedleZeroAngle) * t));
        }
        if (speedText is not null)
        {
            int whole = Math.Clamp((int)kmh, 0, _numbers.Length - 1);
            if (whole != _shownSpeed)
            {
                _shownSpeed = whole;
                speedText.text = _numbers[whole];
            }
        }
        if (gearText is not null)
        {
            string gear = v.gearLabel;
            if (!ReferenceEquals(gear, _shownGear))
            {
                _shownGear = gear;
                gearText.text = gear;
            }
        }
        if (fuelNeedle is not null && sceneController is not null)
        {
            float angle = FuelNeedleAngle(sceneController.fuel);
            Vector3 world = fuelNeedle.eulerAngles;
            fuelNeedle.localEulerAngles = new Vector3(world.X, world.Y, -angle);
        }
    }

    /// <summary>
    /// The engine-start button: for each vehicle of the scene, calls the scene controller's
    /// StartGame, then toggles that vehicle's engine when it is player-controllable and not
    /// AI-driven. Bind a button's click to it.
    /// </summary>
    public void EngineStartClick()
    {
        IReadOnlyList<VehicleController> vehicles = VehicleRegistry.For(Host).vehicles;
        for (int i = 0; i < vehicles.Count; i++)
        {
            VehicleController v = vehicles[i];
            sceneController?.StartGame();
            if (v.playerControllable && !v.aiDriven)
            {
                v.ToggleEngine();
            }
        }
    }

    private void ShowEngine(VehicleController v)
    {
        int running = v.engineRunning ? 1 : 0;
        if (running != _shownEngine)
        {
            _shownEngine = running;
            if (engineImage is not null)
            {
                engineImage.color = v.engineRunning ? engineOnColor : engineOffColor;
            }
            if (engineText is not null)
            {
                engineText.text = v.engineRunning ? EngineOnText : EngineOffText;
            }
        }
        // A stopped engine explains itself when the player asks it to drive.
        if (!v.engineRunning && v.gasInput > 0.1f)
        {
            _hintLeft = engineHintSeconds;
            SetHintText(EngineOffHint);
        }
        else if (Blocked(v))
        {
            // Nose against a wall or a car: the gas only pushes, and reverse is a gear, not the brake.
            _hintLeft = engineHintSeconds;
            SetHintText(BlockedHint);
        }
        else if (v.engineRunning && _shownHint != BlockedHint)
        {
            _hintLeft = 0f;
        }
        else
        {
            _hintLeft -= Time.unscaledDeltaTime;
        }
        ShowEngineHint(_hintLeft > 0f);
    }

    // True once the gas has pushed a standing car in a forward gear for BlockedSeconds.
    private bool Blocked(VehicleController v)
    {
        bool pushing = v.engineRunning && v.canControl && v.selectedGear >= 0 && v.gasInput > 0.5f && v.speed < 1f;
        _blockedFor = pushing ? _blockedFor + Time.deltaTime : 0f;
        return _blockedFor >= BlockedSeconds;
    }

    private void SetHintText(string text)
    {
        if (_shownHint == text)
        {
            return;
        }
        _shownHint = text;
        if (engineHintText is not null)
        {
            engineHintText.text = text;
        }
    }

    private void ShowEngineHint(bool shown)
    {
        if (engineHint is not null && EngineObject.IsAlive(engineHint) && engineHint.activeSelf != shown)
        {
            engineHint.SetActive(shown);
        }
    }

    private static string[] BuildNumbers(int count)
    {
        var numbers = new string[count];
        for (int i = 0; i < count; i++)
        {
            numbers[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return numbers;
    }
}
