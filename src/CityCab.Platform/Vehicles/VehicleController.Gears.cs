using System.Collections;
using CityCab.Engine.Sequences;

namespace CityCab.Platform.Vehicles;

// Gears: -1 reverse, 0 .. gearCount-1 forward. Forward gears shift by themselves with speed;
// the direction is picked by the brake at a standstill, or, with the semi-automatic gear, only
// by the gear-change routine (the game's gear button). The choice is made on the physics tick,
// from the pedals the driver gave it.
public sealed partial class VehicleController
{
    private float[] _gearTops = [];
    private WaitForSeconds? _shiftWait;
    private float _shiftWaitFor = -1f;
    private Coroutine? _gearRoutine;
    // The automatic shift within the forward gears happens every few seconds of driving, so it
    // runs on this clutch timer rather than a new timed sequence each time: same clutch, same delay.
    private const int NoShift = int.MinValue;
    private int _shiftTarget = NoShift;
    private float _shiftLeft;
    private int _routineTarget = NoShift;

    /// <summary>The number of forward gears (at least 1); 5 by default. Read at Awake.</summary>
    public int gearCount { get; set; } = 5;

    /// <summary>The gear in use: -1 reverse, 0 the first forward gear.</summary>
    public int currentGear { get; private set; }

    /// <summary>
    /// The gear chosen: the one a change under way is going to, else <see cref="currentGear"/>.
    /// Everything that shows or toggles the gear reads this, so a tap in the middle of a change
    /// toggles from what the last tap chose, and the gear shows the moment it is chosen.
    /// </summary>
    public int selectedGear
    {
        get
        {
            int target = _routineTarget != NoShift ? _routineTarget : _shiftTarget;
            return target != NoShift ? ClampGear(target) : currentGear;
        }
    }

    /// <summary>
    /// True: the direction (forward or reverse) changes only through <see cref="ChangeGear"/>;
    /// the brake pedal only brakes. False (the default): holding the brake at a standstill selects
    /// reverse, and the gas at a standstill in reverse selects the first gear again.
    /// </summary>
    public bool semiAutomaticGear { get; set; }

    /// <summary>
    /// Below this speed (km/h), a car still rolling against the direction of its chosen gear (a tap
    /// to reverse while it creeps forward) brakes itself to a stop while no pedal drives it, so the
    /// new gear does what was asked instead of letting it roll on; 12 by default, 0 for never.
    /// Faster, it coasts as before until it is this slow.
    /// </summary>
    public float directionChangeStopSpeed { get; set; } = 12f;

    /// <summary>True while the car brakes itself after a change of direction (see <see cref="directionChangeStopSpeed"/>).</summary>
    public bool stoppingForGear { get; private set; }

    /// <summary>True: the engine is out of gear and drives nothing.</summary>
    public bool neutralGear { get; set; }

    /// <summary>True while a gear change is under way; the engine drives nothing meanwhile.</summary>
    public bool changingGear { get; private set; }

    /// <summary>How long a gear change takes, seconds of game time.</summary>
    public float gearShiftingDelay { get; set; } = 0.15f;

    /// <summary>The engine's turn in revolutions per minute, from the wheel speed in the current gear (idle when out of gear).</summary>
    public float engineRpm { get; private set; }

    /// <summary>Idle and top engine revolutions per minute.</summary>
    public float minEngineRpm { get; set; } = 800f;

    /// <summary>The revolutions at which a forward gear runs out.</summary>
    public float maxEngineRpm { get; set; } = 6500f;

    /// <summary>
    /// Starts the gear-change routine toward <paramref name="gear"/> (-1 reverse, 0 first
    /// forward; higher values up to <see cref="gearCount"/> - 1), stopping one that runs.
    /// Allocates the timed sequence. (The car's own shifts between forward gears use an
    /// allocation-free clutch timer with the same delay; the routine cancels one under way.)
    /// </summary>
    public void ChangeGear(int gear)
    {
        if (_gearRoutine is not null)
        {
            StopCoroutine(_gearRoutine);
            changingGear = false;
            _routineTarget = NoShift;
        }
        _gearRoutine = StartCoroutine(ChangingGear(gear));
    }

    /// <summary>The automatic shift: the clutch opens now and closes on <paramref name="gear"/> after <see cref="gearShiftingDelay"/>.</summary>
    private void Shift(int gear)
    {
        changingGear = true;
        _shiftTarget = gear;
        _shiftLeft = gearShiftingDelay;
    }

    private void TickShift()
    {
        if (_shiftTarget == NoShift)
        {
            return;
        }
        _shiftLeft -= Time.deltaTime;
        if (_shiftLeft <= 0f)
        {
            currentGear = ClampGear(_shiftTarget);
            changingGear = false;
            _shiftTarget = NoShift;
        }
    }

    /// <summary>
    /// The gear-change routine, a timed sequence: the clutch opens (nothing is driven), after
    /// <see cref="gearShiftingDelay"/> seconds of game time the target gear is in, and the clutch
    /// closes. Run it with StartCoroutine or through <see cref="ChangeGear"/>.
    /// </summary>
    public IEnumerator ChangingGear(int gear)
    {
        // Takes over from an automatic shift under way, however the routine was started.
        _shiftTarget = NoShift;
        _routineTarget = gear;
        changingGear = true;
        if (_shiftWait is null || _shiftWaitFor != gearShiftingDelay)
        {
            _shiftWait = new WaitForSeconds(gearShiftingDelay);
            _shiftWaitFor = gearShiftingDelay;
        }
        yield return _shiftWait;
        currentGear = ClampGear(gear);
        changingGear = false;
        _routineTarget = NoShift;
        _gearRoutine = null;
    }

    // Deactivating the object ends its timed sequences: a change under way then lands at once
    // rather than leaving the clutch open for good.
    private void EndGearRoutineWithObject()
    {
        if (_gearRoutine is null || gameObject.activeInHierarchy)
        {
            return;
        }
        if (_routineTarget != NoShift)
        {
            currentGear = ClampGear(_routineTarget);
        }
        _routineTarget = NoShift;
        _gearRoutine = null;
        changingGear = false;
    }

    private int ClampGear(int gear) => Math.Clamp(gear, -1, Math.Max(1, gearCount) - 1);

    private void BuildGears()
    {
        int n = Math.Max(1, gearCount);
        _gearTops = new float[n];
        for (int i = 0; i < n; i++)
        {
            // Lower gears are shorter: 1st tops out at a quarter of the car's top speed with 5 gears.
            float share = (i + 1f) / n;
            _gearTops[i] = maxSpeed * MathF.Pow(share, 0.85f);
        }
    }

    private void ChooseGear()
    {
        TickShift();
        float fwd = forwardSpeed;
        if (!changingGear && !neutralGear)
        {
            if (!semiAutomaticGear && canControl)
            {
                if (currentGear >= 0 && _brake > 0.1f && _gas < 0.1f && fwd < 1f)
                {
                    ChangeGear(-1);
                }
                else if (currentGear < 0 && _gas > 0.1f && fwd > -1f)
                {
                    ChangeGear(0);
                }
            }
            if (currentGear >= 0 && _gearTops.Length > 0)
            {
                int top = _gearTops.Length - 1;
                if (currentGear < top && fwd > _gearTops[currentGear] * 0.92f)
                {
                    Shift(currentGear + 1);
                }
                else if (currentGear > 0 && fwd < _gearTops[currentGear - 1] * 0.6f)
                {
                    Shift(currentGear - 1);
                }
            }
        }
        float bandTop = currentGear >= 0 && _gearTops.Length > 0 ? _gearTops[Math.Min(currentGear, _gearTops.Length - 1)] : maxReverseSpeed;
        float inBand = neutralGear || !engineRunning ? _gas : Math.Clamp(MathF.Abs(fwd) / MathF.Max(bandTop, 1f), 0f, 1f);
        engineRpm = engineRunning ? minEngineRpm + ((maxEngineRpm - minEngineRpm) * inBand) : 0f;
    }

    /// <summary>The <see cref="selectedGear"/> as a dashboard shows it: "R", "N", or the forward gear counted from 1.</summary>
    public string gearLabel
    {
        get
        {
            int gear = selectedGear;
            return neutralGear ? "N" : gear < 0 ? "R" : _gearDigits[Math.Min(gear, _gearDigits.Length - 1)];
        }
    }

    private static readonly string[] _gearDigits = ["1", "2", "3", "4", "5", "6", "7", "8", "9"];
}
