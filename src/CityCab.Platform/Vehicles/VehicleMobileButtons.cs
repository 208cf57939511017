using CityCab.Engine.Audio;
using CityCab.Engine.Core;
using CityCab.Engine.Input;

namespace CityCab.Platform.Vehicles;

/// <summary>
/// The on-screen driving controls of a phone game: gas and brake pedals, left and right arrows,
/// a steering wheel to drag, and steering by tilting (the input model's
/// <c>acceleration.x</c>; on the desktop a pad's left stick, or the mouse moved off the window's
/// centre while its right button is held). Which way steers is picked by <see cref="ChangeController"/>; the
/// keyboard and a pad always work beside it. The controls hold the engine's virtual buttons of
/// <see cref="VehicleInputNames"/>; the car reads those and <see cref="analogSteer"/>.
/// Main thread; nothing allocates per frame.
/// </summary>
public sealed class VehicleMobileButtons : Behaviour
{
    private bool _useSteeringWheel;
    private bool _useAccelerometer;

    public VehicleHoldButton? gasButton { get; set; }
    public VehicleHoldButton? brakeButton { get; set; }
    public VehicleHoldButton? leftButton { get; set; }
    public VehicleHoldButton? rightButton { get; set; }
    public VehicleSteeringWheel? steeringWheel { get; set; }

    /// <summary>Shown while tilting steers: tells a desktop player how to tilt. Null for none.</summary>
    public GameObject? tiltHint { get; set; }

    /// <summary>Tilt that gives full lock, as a share of a full sideways tilt (0.5: half way over is full lock).</summary>
    public float tiltSensitivity { get; set; } = 0.5f;

    /// <summary>True: the steering wheel steers and is shown; the arrows are hidden.</summary>
    public bool useSteeringWheel
    {
        get => _useSteeringWheel;
        set
        {
            _useSteeringWheel = value;
            ShowSteeringControls();
        }
    }

    /// <summary>True: tilting steers; the arrows and the wheel are hidden.</summary>
    public bool useAccelerometer
    {
        get => _useAccelerometer;
        set
        {
            _useAccelerometer = value;
            ShowSteeringControls();
        }
    }

    /// <summary>
    /// The analog steer of this frame, -1 to 1: the wheel while it is in use, the tilt while that
    /// is, else 0 (the arrows steer through their virtual buttons).
    /// </summary>
    public float analogSteer
    {
        get
        {
            if (_useSteeringWheel && steeringWheel is not null)
            {
                return steeringWheel.input;
            }
            if (_useAccelerometer)
            {
                float tilt = Host.input.acceleration.X / MathF.Max(tiltSensitivity, 0.01f);
                return Math.Clamp(tilt, -1f, 1f);
            }
            return 0f;
        }
    }

    /// <summary>
    /// The controller choice, in this order: hides the scene controller's pause panel (the
    /// <see cref="IVehicleSceneController"/> found in the scene, if any); sets the time scale and
    /// the global audio volume to 1; then by <paramref name="No"/>: 0 steering wheel on and tilt
    /// off, 1 both off (the arrows steer), 2 tilt on and the wheel off; any other value changes
    /// nothing more. Stores nothing. Searches the scene once; call it when a car is placed.
    /// </summary>
#pragma warning disable IDE1006 // the parameter keeps the name the game's description gives it
    public void ChangeController(int No)
#pragma warning restore IDE1006
    {
        Host.FindObjectOfType<IVehicleSceneController>()?.HidePauseMenu();
        Time.timeScale = 1f;
        Host.audio.volume = 1f;
        switch (No)
        {
            case 0:
                _useSteeringWheel = true;
                _useAccelerometer = false;
                break;
            case 1:
                _useSteeringWheel = false;
                _useAccelerometer = false;
                break;
            case 2:
                _useAccelerometer = true;
                _useSteeringWheel = false;
                break;
            default:
                return;
        }
        ShowSteeringControls();
    }

    /// <summary>
    /// Lets go of every held on-screen input: the pedals, the arrows, the wheel (centred) and
    /// any other on-screen hold of the engine's virtual buttons. Keys and pad buttons still held
    /// keep working. Call it when a panel opens over the controls or closes again.
    /// </summary>
    public void ReleaseAll()
    {
        gasButton?.Release();
        brakeButton?.Release();
        leftButton?.Release();
        rightButton?.Release();
        steeringWheel?.ResetWheel();
        Host.input.buttons.ReleaseAll();
    }

    /// <summary>OnEnable: becomes the controls the host's cars read.</summary>
    protected override void OnEnable()
    {
        VehicleRegistry.For(Host).mobileButtons = this;
        ShowSteeringControls();
    }

    /// <summary>OnDisable: nothing stays held, the mouse stops tilting, and the cars stop reading these controls.</summary>
    protected override void OnDisable()
    {
        ReleaseAll();
        Host.input.tiltByMouse = false;
        VehicleRegistry registry = VehicleRegistry.For(Host);
        if (ReferenceEquals(registry.mobileButtons, this))
        {
            registry.mobileButtons = null;
        }
    }

    private void ShowSteeringControls()
    {
        bool arrows = !_useSteeringWheel && !_useAccelerometer;
        SetShown(leftButton, arrows);
        SetShown(rightButton, arrows);
        SetShown(steeringWheel, _useSteeringWheel);
        SetShown(tiltHint, _useAccelerometer);
        if (isActiveAndEnabled)
        {
            // The desktop's tilt: the mouse, while its right button is held (see the input model).
            Host.input.tiltByMouse = _useAccelerometer;
        }
    }

    private static void SetShown(Component? control, bool shown) => SetShown(control?.gameObject, shown);

    private static void SetShown(GameObject? control, bool shown)
    {
        if (control is not null && EngineObject.IsAlive(control) && control.activeSelf != shown)
        {
            control.SetActive(shown);
        }
    }
}
