using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Input;
using CityCab.Engine.Physics;
using CityCab.Game.Content.City;
using CityCab.Game.Session;
using CityCab.Platform.Traffic;
using Microsoft.Extensions.Logging;

namespace CityCab.Game.Content.Guidance;

/// <summary>
/// Gets a flipped or stuck taxi going again: holding R (or the on-screen button named
/// <see cref="ButtonName"/>) for <see cref="holdSeconds"/> of game time puts the taxi upright on the
/// nearest lane, facing along it, standing still. Nothing else of the session changes: fuel, life,
/// money, the trip's distance and time and the passenger are left as they are. One recovery per
/// hold. While the game is paused (time scale 0) the hold does not count. Main thread; allocation-free.
/// </summary>
public sealed class TaxiRecovery : Behaviour
{
    /// <summary>The virtual button an on-screen control may hold instead of the key.</summary>
    public const string ButtonName = "TaxiRecover";

    private VirtualButton? _button;
    private float _held;
    private bool _fired;

    /// <summary>How long the key must be held, seconds of game time.</summary>
    public float holdSeconds = 1f;

    /// <summary>The taxi; null takes the game scene's placed taxi.</summary>
    public Transform? taxi;

    /// <summary>The lanes; null takes those of the game scene's traffic.</summary>
    public LaneGraph? graph;

    /// <summary>How many recoveries have been made (for tests and the log).</summary>
    public int recoveries { get; private set; }

    protected override void Awake() => _button = Host.input.buttons.Get(ButtonName);

    protected override void Update()
    {
        bool held = Host.input.GetKey(KeyCode.R) || _button is { isHeld: true };
        if (!held)
        {
            _held = 0f;
            _fired = false;
            return;
        }
        if (_fired)
        {
            return;
        }
        _held += Time.deltaTime;
        if (_held >= holdSeconds)
        {
            _fired = true;
            Recover();
        }
    }

    /// <summary>Puts the taxi on the nearest lane now; false when there is no taxi or no lane within 80 m.</summary>
    public bool Recover()
    {
        PlayArea? area = PlayArea.instance;
        Transform? car = taxi ?? area?.PlayerObj;
        LaneGraph? lanes = graph ?? TripGuide.GraphOf(area);
        if (car is null || !EngineObject.IsAlive(car) || lanes is null)
        {
            return false;
        }
        Vector3 at = car.position;
        Vector3 heading = new(car.forward.X, 0f, car.forward.Z);
        Lane? lane = lanes.NearestLane(at, heading, 80f, out float along, out _) ?? lanes.NearestLane(at, Vector3.Zero, 80f, out along, out _);
        if (lane is null)
        {
            return false;
        }
        // Kept off the lane's very ends, where a junction or a bend begins.
        float margin = MathF.Min(3f, lane.length * 0.5f);
        Vector3 spot = lane.PointAt(Math.Clamp(along, margin, lane.length - margin)) + new Vector3(0f, 0.05f, 0f);
        Quaternion facing = CityBuilder.Facing(new Vector3(lane.direction.X, 0f, lane.direction.Z));
        if (car.GetComponent<Rigidbody>() is { } body)
        {
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
            body.position = spot;
            body.rotation = facing;
        }
        else
        {
            car.SetPositionAndRotation(spot, facing);
        }
        recoveries++;
        Log.LogInformation("Taxi recovered onto lane {Lane} at {Spot}", lane.index, spot);
        return true;
    }
}
