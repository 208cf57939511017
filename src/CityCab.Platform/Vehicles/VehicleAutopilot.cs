using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Platform.Traffic;

namespace CityCab.Platform.Vehicles;

/// <summary>
/// Drives the <see cref="VehicleController"/> on its object along the lane route to a point and stops
/// there. It is one of the car's drivers (<see cref="IVehicleDriver"/>): while it has a destination
/// it is in charge, and the car takes its pedals and steering at the top of each fixed tick, as it
/// takes the player's otherwise. It decides in LateUpdate, on the frame's final poses, so the next
/// frame's ticks use what it decided. It follows the route by pure pursuit, slows for bends, brakes for
/// the AI cars ahead and, when <see cref="obeySignals"/>, at red and yellow lights; it backs up and
/// tries again when something blocks it, and plans again when it has left the route.
/// <para>While the controller's <see cref="VehicleController.canControl"/> is false it lets go
/// (and the controller holds the pedals at 0 anyway). Main thread; nothing allocates per frame
/// (a plan reuses its buffers; a gear change starts the controller's timed sequence).</para>
/// </summary>
public sealed partial class VehicleAutopilot : Behaviour, IVehicleDriver
{
    private const float HalfLength = 2.2f;
    private const float Wheelbase = 2.7f;

    private readonly LaneRoute _route = new();
    private VehicleController? _vehicle;
    private bool _hasGoal;
    private Vector3 _goal;
    private float _stopRadius = 2f;
    private int _segment;
    private float _along;
    private float _replanWait;
    private float _gas;
    private float _brake;
    private float _steer;

    /// <summary>The lanes to route on; nothing is driven until it is set.</summary>
    public LaneGraph? graph;

    /// <summary>The AI traffic to brake for; null ignores traffic.</summary>
    public TrafficSpawner? traffic;

    /// <summary>Stop at red and yellow lights (at the stop line of the lane's signal).</summary>
    public bool obeySignals = true;

    /// <summary>The fastest it drives on a straight, in metres per second (about 65 km/h).</summary>
    public float cruiseSpeed = 18f;

    /// <summary>Leaving the route by more than this (metres, sideways) plans a new one.</summary>
    public float replanOffset = 9f;

    /// <summary>The route being driven (empty without a destination).</summary>
    public LaneRoute route => _route;

    /// <summary>True while a destination is set and has not been cleared.</summary>
    public bool hasDestination => _hasGoal;

    /// <summary>The destination given to <see cref="SetDestination"/>.</summary>
    public Vector3 destination => _goal;

    /// <summary>True while the car stands (below 1 km/h) within the stop radius of the destination.</summary>
    public bool arrived { get; private set; }

    /// <summary>Distance still to drive along the route, metres.</summary>
    public float remainingDistance => _route.isValid ? MathF.Max(0f, _route.length - _along) : 0f;

    /// <summary>The speed it is aiming for this frame, metres per second (for overlays and tests).</summary>
    public float targetSpeed { get; private set; }

    /// <summary>How many times it has backed up to get free since the destination was set.</summary>
    public int unstickCount { get; private set; }

    /// <summary>
    /// Drives to <paramref name="point"/> and stops with the car's centre within
    /// <paramref name="stopRadius"/> of the point's place on its lane. Plans at once (O(lanes log
    /// lanes)); a failed plan is tried again each second. Main thread.
    /// </summary>
    public void SetDestination(Vector3 point, float stopRadius)
    {
        _goal = point;
        _stopRadius = MathF.Max(0.5f, stopRadius);
        _hasGoal = true;
        if (isActiveAndEnabled)
        {
            _vehicle?.AttachDriver(this);
        }
        arrived = false;
        unstickCount = 0;
        _unstickLeft = 0f;
        _stuckTime = 0f;
        Replan();
    }

    /// <summary>Forgets the destination, lets go of the pedals and the wheel, and hands the car back to its other driver.</summary>
    public void Clear()
    {
        _hasGoal = false;
        arrived = false;
        _route.Clear();
        LetGo();
        _vehicle?.DetachDriver(this);
    }

    /// <summary>The pedals and steering decided in the last LateUpdate.</summary>
    public DriverInput ReadDriverInput(VehicleController vehicle) => new(_gas, _brake, _steer);

    protected override void Awake()
    {
        _vehicle = GetComponent<VehicleController>();
        // A long way round the block is worse than backing and filling to turn on the street.
        _route.turnAroundCost = 300f;
    }

    protected override void OnEnable()
    {
        _vehicle ??= GetComponent<VehicleController>();
        if (_hasGoal)
        {
            _vehicle?.AttachDriver(this);
        }
    }

    protected override void OnDisable()
    {
        LetGo();
        _vehicle?.DetachDriver(this);
    }

    private void LetGo()
    {
        _gas = 0f;
        _brake = 0f;
        _steer = 0f;
    }

    protected override void LateUpdate()
    {
        VehicleController? car = _vehicle;
        if (!_hasGoal || car is null)
        {
            return;
        }
        if (graph is null)
        {
            LetGo();
            return;
        }
        float dt = Time.deltaTime;
        if (dt <= 0f)
        {
            return;
        }
        if (!car.canControl)
        {
            _stuckTime = 0f;
            LetGo();
            return;
        }
        _replanWait -= dt;
        if (!_route.isValid)
        {
            if (_replanWait <= 0f)
            {
                Replan();
            }
            Hold(car);
            return;
        }

        Vector3 position = transform.position;
        _along = _route.Locate(position, ref _segment, out float offset);
        // Off to the side, or on another level (beside a ramp, under a deck): the route no longer fits.
        bool lost = offset > replanOffset || MathF.Abs(position.Y - _route.PointAt(_along, _segment).Y) > 2.5f;
        if (lost && _replanWait <= 0f)
        {
            if (!Replan())
            {
                Hold(car);
                return;
            }
            _along = _route.Locate(position, ref _segment, out _);
        }
        float speed = car.forwardSpeed / VehicleController.KmhPerMs;
        Vector3 end = _route.points[^1];
        float toEnd = Flat(end - position).Length();
        float remaining = MathF.Max(0f, _route.length - _along);
        arrived = toEnd <= _stopRadius && MathF.Abs(position.Y - end.Y) < 2.5f && MathF.Abs(speed) < 0.25f;

        if (_unstickLeft > 0f)
        {
            BackUp(car, dt);
            return;
        }

        float steer = PursuitSteer(car, position, speed, out float heading);
        if (MathF.Min(toEnd, remaining) <= MathF.Min(_stopRadius, 1f) || (toEnd <= _stopRadius && remaining < 0.8f) || arrived)
        {
            targetSpeed = 0f;
            Pedals(car, 0f, 1f);
            _steer = arrived ? 0f : steer;
            _stuckTime = 0f;
            return;
        }
        // Facing well away from the route (after a spin, or a plan that starts behind): turn in reverse.
        if (MathF.Abs(heading) > 110f && MathF.Abs(speed) < 2f)
        {
            StartBackUp(heading);
            BackUp(car, dt);
            return;
        }

        targetSpeed = WantedSpeed(speed, remaining);
        if (_backOffPending)
        {
            _backOffPending = false;
            StartBackUp(0f, straight: true);
            BackUp(car, dt);
            return;
        }
        // Still turning onto the route (just past a bend): no faster than the turn allows.
        if (MathF.Abs(heading) > 15f)
        {
            targetSpeed = MathF.Min(targetSpeed, 2.5f + (12f * Math.Clamp(1f - ((MathF.Abs(heading) - 15f) / 35f), 0f, 1f)));
        }
        float error = targetSpeed - speed;
        float gas = 0f, brake = 0f;
        if (targetSpeed < 0.05f)
        {
            brake = 1f;
        }
        else if (error > 0f)
        {
            gas = Math.Clamp(0.3f + (error * 0.35f), 0f, 1f);
        }
        else if (error < -0.3f)
        {
            brake = Math.Clamp(-error * 0.8f, 0.15f, 1f);
        }
        if (car.currentGear < 0 && !car.changingGear && gas > 0f)
        {
            car.ChangeGear(0);
        }
        Pedals(car, gas, brake);
        _steer = steer;
        WatchForBlock(gas, speed, heading, dt);
    }

    /// <summary>Plans from where the car is now; true when a route was found.</summary>
    private bool Replan()
    {
        _replanWait = 1f;
        _segment = 0;
        _along = 0f;
        if (graph is null)
        {
            _route.Clear();
            return false;
        }
        return _route.Plan(graph, transform.position, transform.forward, _goal);
    }

    /// <summary>Pure pursuit: the steer that arcs the car onto the route a speed-dependent distance ahead.</summary>
    private float PursuitSteer(VehicleController car, Vector3 position, float speed, out float headingDegrees)
    {
        // Measured a little ahead of the centre, so that the car turns into a bend late enough not to
        // cut across its inside, and early enough to stay on a narrow road round the outside.
        float look = Math.Clamp(1.5f + (0.4f * MathF.Abs(speed)), 3f, 10f);
        Vector3 aim = _route.PointAt(_along + (Wheelbase * 0.25f) + look, _segment);
        Vector3 local = transform.InverseTransformDirection(aim - position);
        float alpha = MathF.Atan2(local.X, local.Z);
        headingDegrees = alpha * (180f / MathF.PI);
        float distance = MathF.Max(new Vector2(local.X, local.Z).Length(), 1f);
        float delta = MathF.Atan(2f * Wheelbase * MathF.Sin(alpha) / distance) * (180f / MathF.PI);
        float kmh = MathF.Abs(speed) * VehicleController.KmhPerMs;
        float lockDeg = car.SteerLock(kmh);
        return Math.Clamp(delta / MathF.Max(lockDeg, 1f), -1f, 1f);
    }

    /// <summary>
    /// Sets the pedals by what they should do: <paramref name="drive"/> pushes the car the way its
    /// gear goes, <paramref name="brake"/> stops it. In reverse the automatic box swaps the pedals
    /// (the brake backs up), so they are swapped back here.
    /// </summary>
    private void Pedals(VehicleController car, float drive, float brake)
    {
        bool swapped = car.currentGear < 0 && !car.semiAutomaticGear;
        _gas = swapped ? brake : drive;
        _brake = swapped ? drive : brake;
    }

    private void Hold(VehicleController car)
    {
        targetSpeed = 0f;
        Pedals(car, 0f, 1f);
        _steer = 0f;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
