using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Physics;

namespace CityCab.Platform.Vehicles;

/// <summary>
/// An arcade car on the <see cref="Rigidbody"/> of its object: four (or any number of) raycast
/// wheels with a spring and damper each, lateral grip, drive and brake forces limited by the
/// tyre's load, and steering that narrows with speed. It takes a <see cref="DriverInput"/> from
/// its <see cref="driver"/> at the top of every fixed tick: the player's
/// <see cref="VehiclePlayerInput"/> (keys, pad, on-screen controls) or code such as the
/// <see cref="VehicleAutopilot"/>. Without a driver, code sets <see cref="gasInput"/>,
/// <see cref="brakeInput"/> and <see cref="steerInput"/> itself.
/// <para>Handling comes from <see cref="Rigidbody.mass"/>, <see cref="engineTorque"/>,
/// <see cref="maxSpeed"/> and the tyre settings; the defaults give a 1250 kg taxi 0-60 km/h in
/// about 4 s, a top speed near 130 km/h and a stop from 60 km/h in under 2 s.</para>
/// <para>Each fixed tick, in this order: the driver's input, the gear choice, the steering, then
/// the suspension, anti-roll and tyre steps. Update only turns the wheel visuals and tunes the
/// hum. Main thread only; nothing here allocates in steady driving (a gear change starts a timed
/// sequence, a crash a sound).</para>
/// </summary>
public sealed partial class VehicleController : Behaviour
{
    /// <summary>Metres per second to kilometres per hour.</summary>
    public const float KmhPerMs = 3.6f;

    private Rigidbody? _body;
    private VehicleWheel[] _wheels = [];

    /// <summary>The wheels; set at build time (see <see cref="SetWheels"/>). Each step walks them in order.</summary>
    public VehicleWheel[] wheels
    {
        get => _wheels;
        set
        {
            _wheels = value ?? [];
            wheelbase = MeasureWheelbase(_wheels);
        }
    }

    /// <summary>The distance between the steered and the other wheels along the car, metres (2.7 until wheels are set).</summary>
    public float wheelbase { get; private set; } = DefaultWheelbase;

    /// <summary>The body this controller pushes (the rigid body on its object), once awake.</summary>
    public Rigidbody? rigid => _body;

    // ---- Flags the game sets ----

    /// <summary>False: the player's input no longer drives the car (its pedals and steering read 0). True by default.</summary>
    public bool canControl { get; set; } = true;

    /// <summary>Whether the engine runs when the car wakes; true by default.</summary>
    public bool runEngineAtAwake { get; set; } = true;

    /// <summary>True while the engine runs; only a running engine drives the wheels and hums.</summary>
    public bool engineRunning { get; private set; }

    // ---- Pedals and steering, 0..1 and -1..1 ----

    private float _gas;
    private float _brake;
    private float _steer;

    /// <summary>
    /// The throttle in use, 0 to 1: the driver's, as taken at the top of the last tick. Code may
    /// set it (to 0 after a halt); with a driver in charge the next tick takes the driver's again.
    /// </summary>
    public float gasInput
    {
        get => _gas;
        set => _gas = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }

    /// <summary>The brake pedal, 0 to 1; written as <see cref="gasInput"/> is.</summary>
    public float brakeInput
    {
        get => _brake;
        set => _brake = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }

    /// <summary>Steering, -1 (full left) to 1 (full right); written as <see cref="gasInput"/> is.</summary>
    public float steerInput
    {
        get => _steer;
        set => _steer = Math.Clamp(float.IsFinite(value) ? value : 0f, -1f, 1f);
    }

    // ---- Tuning ----

    /// <summary>Engine torque in newton-metres at the crank; with <see cref="finalDriveRatio"/> and the wheel radius it gives the push.</summary>
    public float engineTorque { get; set; } = 420f;

    /// <summary>Overall gearing from the crank to the driven wheels.</summary>
    public float finalDriveRatio { get; set; } = 5.0f;

    /// <summary>The speed the engine's push fades out at, in km/h.</summary>
    public float maxSpeed { get; set; } = 130f;

    /// <summary>The top speed in reverse, in km/h.</summary>
    public float maxReverseSpeed { get; set; } = 30f;

    /// <summary>Brake torque at each wheel, newton-metres; the tyre's grip caps what reaches the road.</summary>
    public float brakeTorque { get; set; } = 2400f;

    /// <summary>Wheel radius in metres.</summary>
    public float wheelRadius { get; set; } = 0.34f;

    /// <summary>Suspension travel in metres: how far a wheel hangs below its mount when unloaded.</summary>
    public float suspensionDistance { get; set; } = 0.3f;

    /// <summary>The suspension's natural frequency in hertz; the spring rate follows from the mass each wheel carries.</summary>
    public float suspensionFrequency { get; set; } = 1.8f;

    /// <summary>Damping as a fraction of critical (1 = no bounce).</summary>
    public float suspensionDampingRatio { get; set; } = 0.65f;

    /// <summary>Tyre friction: the most a tyre pushes, as a multiple of its load.</summary>
    public float tyreGrip { get; set; } = 1.1f;

    /// <summary>How much of a wheel's sideways slip is taken away per step, 0 to 1 (1 = on rails until the grip runs out).</summary>
    public float lateralStiffness { get; set; } = 0.85f;

    /// <summary>Steering lock at low speed, in degrees (see <see cref="SteerLock"/>).</summary>
    public float maxSteerAngle { get; set; } = 45f;

    /// <summary>
    /// The share of the tyres' grip that a turn at full lock asks for once speed narrows the lock,
    /// 0 to 1: below 1, a held full lock is a turn the tyres hold rather than a slide.
    /// </summary>
    public float steerGripShare { get; set; } = 0.8f;

    /// <summary>How fast the front wheels turn out toward the wanted angle, degrees per second.</summary>
    public float steerSpeed { get; set; } = 180f;

    /// <summary>How fast the front wheels come back toward straight, degrees per second; quicker than <see cref="steerSpeed"/>, as a self-centring wheel is.</summary>
    public float steerReturnSpeed { get; set; } = 420f;

    /// <summary>Air drag: newtons per (m/s)².</summary>
    public float airDrag { get; set; } = 0.45f;

    /// <summary>Rolling resistance as a fraction of each tyre's load.</summary>
    public float rollingResistance { get; set; } = 0.015f;

    /// <summary>Anti-roll: newtons per metre of compression difference across an axle.</summary>
    public float antiRoll { get; set; } = 9000f;

    /// <summary>Layers the wheels stand on.</summary>
    public int groundLayers { get; set; } = PhysicsSystem.AllLayers;

    /// <summary>Awake: the rigid body it drives, interpolated, with the engine started when asked.</summary>
    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        if (_body is not null)
        {
            _body.interpolation = RigidbodyInterpolation.Interpolate;
        }
        _registry ??= VehicleRegistry.For(Host);
        if (runEngineAtAwake)
        {
            engineRunning = true;
        }
        BuildGears();
    }

    /// <summary>
    /// Puts four wheels at the corners: front axle at <paramref name="frontZ"/>, rear at
    /// <paramref name="rearZ"/>, <paramref name="halfTrack"/> either side, mounts at
    /// <paramref name="mountY"/> (all local). The front wheels steer; the rear ones are driven.
    /// Visuals may be given in the order front-left, front-right, rear-left, rear-right. Build time; allocates.
    /// </summary>
    public void SetWheels(float frontZ, float rearZ, float halfTrack, float mountY, params Transform?[] visuals)
    {
        var list = new VehicleWheel[4];
        for (int i = 0; i < 4; i++)
        {
            bool front = i < 2;
            list[i] = new VehicleWheel
            {
                localPosition = new Vector3((i % 2 == 0) ? -halfTrack : halfTrack, mountY, front ? frontZ : rearZ),
                steered = front,
                driven = !front,
                visual = i < visuals.Length ? visuals[i] : null,
            };
        }
        wheels = list;
    }

    /// <summary>Starts the engine if it is off, or stops it if it runs.</summary>
    public void ToggleEngine()
    {
        if (engineRunning)
        {
            KillEngine();
        }
        else
        {
            StartEngine();
        }
    }

    /// <summary>Starts the engine.</summary>
    public void StartEngine() => engineRunning = true;

    /// <summary>Stops the engine: the wheels roll free until braked.</summary>
    public void KillEngine() => engineRunning = false;

    /// <summary>
    /// The current speed in km/h: the length of the body's velocity, never negative (a car
    /// reversing at 10 km/h reads 10). 0 without a body.
    /// </summary>
    public float speed => _body is null ? 0f : _body.velocity.Length() * KmhPerMs;

    /// <summary>The speed along the car's nose in km/h: negative while it rolls backwards.</summary>
    public float forwardSpeed => _body is null ? 0f : Vector3.Dot(_body.velocity, transform.forward) * KmhPerMs;

    /// <summary>Where the front wheels point now, in degrees (positive to the right).</summary>
    public float steerAngle { get; private set; }

    /// <summary>Update: the sound and the wheel visuals.</summary>
    protected override void Update()
    {
        UpdateSound();
        UpdateWheelVisuals();
    }

    /// <summary>FixedUpdate: the driver's input for this tick, the gear choice, then the forces.</summary>
    protected override void FixedUpdate()
    {
        TakeInput();
        ChooseGear();
        Simulate(Time.fixedDeltaTime);
    }

    /// <summary>OnDisable: the engine hum stops with the car, and it leaves the host's list of vehicles.</summary>
    protected override void OnDisable()
    {
        EndGearRoutineWithObject();
        _engineSource?.Stop();
        _registry?.Remove(this);
    }
}
