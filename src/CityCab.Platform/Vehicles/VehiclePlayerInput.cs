using CityCab.Engine.Core;
using CityCab.Engine.Input;

namespace CityCab.Platform.Vehicles;

/// <summary>
/// The player's hands on the <see cref="VehicleController"/> of its object: the keys and a pad
/// through the engine's "Horizontal" and "Vertical" axes (Space also brakes), and the on-screen
/// controls through the virtual buttons of <see cref="VehicleInputNames"/> and the analog steer
/// of the <see cref="VehicleMobileButtons"/> in use. Whatever is pushed furthest wins, so two
/// devices never add up. The car reads it at the top of each fixed tick, from the input the frame
/// latched at its start, so a key reaches the wheels in the first tick after it went down.
/// <para>Steering keys (arrows, A and D, the d-pad) and the on-screen arrows are all-or-nothing, so
/// their steer is shaped here, on the fixed tick: it ramps in over <see cref="steerInTime"/> and
/// goes back to straight over the shorter <see cref="steerReturnTime"/>, through straight first
/// when the other direction is pressed. A stick, the on-screen wheel and tilt pass through as
/// they are. The car narrows the lock with speed on top of that.</para>
/// Main thread; allocates nothing.
/// </summary>
public sealed class VehiclePlayerInput : Behaviour, IVehicleDriver
{
    [NonSerialized]
    private VirtualAxis? _horizontal;
    [NonSerialized]
    private VirtualAxis? _vertical;
    [NonSerialized]
    private VirtualButton? _gasButton;
    [NonSerialized]
    private VirtualButton? _brakeButton;
    [NonSerialized]
    private VirtualButton? _leftButton;
    [NonSerialized]
    private VirtualButton? _rightButton;
    [NonSerialized]
    private VehicleRegistry? _registry;
    [NonSerialized]
    private VehicleController? _vehicle;

    [NonSerialized]
    private float _digitalSteer;

    /// <summary>The keyboard and pad steer of the last tick, -1 to 1 (the on-screen wheel shows it while no finger holds the wheel).</summary>
    public float keyboardSteer { get; private set; }

    /// <summary>Seconds a steering key takes from straight to full lock; 0.2 by default.</summary>
    public float steerInTime { get; set; } = 0.2f;

    /// <summary>Seconds a released steering key takes from full lock back to straight; 0.06 by default, quicker than <see cref="steerInTime"/>.</summary>
    public float steerReturnTime { get; set; } = 0.06f;

    protected override void Awake()
    {
        InputState input = Host.input;
        _horizontal = input.GetVirtualAxis(InputState.HorizontalAxis);
        _vertical = input.GetVirtualAxis(InputState.VerticalAxis);
        _gasButton = input.buttons.Get(VehicleInputNames.Gas);
        _brakeButton = input.buttons.Get(VehicleInputNames.Brake);
        _brakeButton.BindKey(KeyCode.Space);
        _leftButton = input.buttons.Get(VehicleInputNames.SteerLeft);
        _rightButton = input.buttons.Get(VehicleInputNames.SteerRight);
        _registry = VehicleRegistry.For(Host);
    }

    protected override void OnEnable()
    {
        _vehicle ??= GetComponent<VehicleController>();
        _vehicle?.AttachDriver(this);
    }

    protected override void OnDisable()
    {
        _vehicle?.DetachDriver(this);
        keyboardSteer = 0f;
        _digitalSteer = 0f;
    }

    /// <summary>The pedals and steering as the devices stand this frame.</summary>
    public DriverInput ReadDriverInput(VehicleController vehicle)
    {
        float vertical = _vertical?.value ?? 0f;
        float gas = MathF.Max(vertical, 0f);
        float brake = MathF.Max(-vertical, 0f);
        if (_gasButton is { isHeld: true })
        {
            gas = 1f;
        }
        if (_brakeButton is { isHeld: true })
        {
            brake = 1f;
        }

        float keys = _horizontal?.digitalRawValue ?? 0f;
        float arrows = (_rightButton is { isHeld: true } ? 1f : 0f) - (_leftButton is { isHeld: true } ? 1f : 0f);
        _digitalSteer = Ramp(_digitalSteer, Furthest(keys, arrows), Time.fixedDeltaTime);
        float steer = Furthest(_digitalSteer, _horizontal?.analogValue ?? 0f);
        keyboardSteer = steer;
        if (_registry?.mobileButtons is { } mobile && mobile.isActiveAndEnabled)
        {
            steer = Furthest(steer, mobile.analogSteer);
        }
        return new DriverInput(gas, brake, steer);
    }

    // Toward a held direction at the ramp-in rate; toward straight (on release, or on the way to
    // the other side) at the quicker return rate.
    private float Ramp(float current, float target, float dt) =>
        SteerRamp.Step(current, target, steerInTime > 0f ? dt / steerInTime : float.MaxValue, steerReturnTime > 0f ? dt / steerReturnTime : float.MaxValue);

    private static float Furthest(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;
}
