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
/// Gets a flipped, stuck or lost taxi going again: holding R (or the on-screen button named
/// <see cref="ButtonName"/>) for <see cref="holdSeconds"/> of game time puts the taxi upright on a
/// lane, facing along it, standing still, on a stretch no traffic car occupies. A taxi that has
/// fallen below the city (<see cref="CityBounds.Floor"/>) or got outside its barrier is put back at
/// once, unasked, on the last road it stood on. After each recovery a <see cref="TrafficGrace"/>
/// keeps contacts with traffic from costing anything for <see cref="TrafficGrace.Seconds"/>.
/// Nothing else of the session changes: fuel, life, money, the trip's distance and time and the
/// passenger are left as they are. One recovery per hold. While the game is paused (time scale 0)
/// the hold does not count. A recovery that finds no place is logged and told to the player.
/// Main thread; steady frames allocate nothing (a recovery itself does).
/// </summary>
public sealed class TaxiRecovery : Behaviour
{
    /// <summary>The virtual button an on-screen control may hold instead of the key.</summary>
    public const string ButtonName = "TaxiRecover";

    /// <summary>What the player is told when no place could be found.</summary>
    public const string FailedMessage = "The taxi could not be put back on a road !";

    /// <summary>How far from every traffic car a recovered taxi is set down, centre to centre.</summary>
    public const float Clearance = 9f;

    /// <summary>How far back along its lane no moving car may come from, so it has room to brake.</summary>
    private const float ClearBehind = 22f;

    /// <summary>How often the taxi's place on the road is noted, seconds.</summary>
    private const float NoteEvery = 0.25f;

    /// <summary>How near a lane the taxi must stand for its place to count as on the road.</summary>
    private const float OnRoad = 4f;

    /// <summary>The height gap, metres, up to which a lane counts as on the taxi's own level (ramps, kerbs).</summary>
    private const float LevelTolerance = 2f;

    /// <summary>What each metre of height gap beyond <see cref="LevelTolerance"/> counts as in ground distance.</summary>
    private const float LevelPenalty = 4f;

    private readonly List<(Lane lane, float distance)> _candidates = [];
    private VirtualButton? _button;
    private float _held;
    private bool _fired;
    private float _noteWait;
    private float _lostWait;
    private bool _lostTold;
    private bool _announce = true;
    private Transform? _noted;
    private Lane? _lastLane;
    private float _lastAlong;

    /// <summary>How long the key must be held, seconds of game time.</summary>
    public float holdSeconds = 1f;

    /// <summary>The taxi; null takes the game scene's placed taxi.</summary>
    public Transform? taxi;

    /// <summary>The lanes; null takes those of the game scene's traffic.</summary>
    public LaneGraph? graph;

    /// <summary>The traffic to keep clear of; null takes the game scene's.</summary>
    public TrafficSpawner? traffic;

    /// <summary>How many recoveries have been made (for tests and the log).</summary>
    public int recoveries { get; private set; }

    /// <summary>How far the current hold has gone, 0 (not held) to 1 (recovered).</summary>
    public float holdProgress => holdSeconds > 0f ? Math.Clamp(_held / holdSeconds, 0f, 1f) : 0f;

    /// <summary>The last lane the taxi was seen standing on, upright inside the city; null before that.</summary>
    public Lane? lastRoadLane => _lastLane;

    protected override void Awake() => _button = Host.input.buttons.Get(ButtonName);

    protected override void Update()
    {
        Transform? car = Taxi();
        if (car is not null)
        {
            if (!CityBounds.Contains(car.position))
            {
                // Fallen off the world or out over the barrier: nothing the player can drive out of.
                // A failed try is told once, then tried again now and then.
                _lostWait -= Time.deltaTime;
                if (_lostWait <= 0f)
                {
                    _announce = !_lostTold;
                    bool placed = Recover();
                    _announce = true;
                    _lostTold = !placed;
                    _lostWait = placed ? 0f : 2f;
                }
            }
            else
            {
                _lostTold = false;
                NotePlace(car);
            }
        }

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
            _held = holdSeconds;
            _fired = true;
            Recover();
        }
    }

    /// <summary>
    /// Puts the taxi back on the road now: on the nearest lane at any distance (the last one it stood
    /// on when it is outside the city), at the nearest spot along it clear of traffic, else on the
    /// next nearest lane. False (logged, and told to the player) when there is no taxi, no lane or no
    /// clear spot anywhere. Allocates; not for per-frame use.
    /// </summary>
    public bool Recover()
    {
        PlayArea? area = PlayArea.instance;
        Transform? car = Taxi();
        if (car is null)
        {
            // Nothing to recover (no game running, or the taxi is not placed yet): not a failure the player sees.
            return false;
        }
        LaneGraph? lanes = graph ?? TripGuide.GraphOf(area);
        TrafficSpawner? cars = Traffic(area);
        Vector3 at = car.position;
        if (lanes is null || lanes.lanes.Count == 0)
        {
            return Fail(area, car, "there are no lanes");
        }
        Rank(lanes, car, !CityBounds.Contains(at));
        for (int i = 0; i < _candidates.Count; i++)
        {
            (Lane lane, _) = _candidates[i];
            if (FreeSpot(lane, AlongNearest(lane, i, at), cars?.cars, out float along))
            {
                Place(car, lane, along, at);
                return true;
            }
        }
        return Fail(area, car, "every lane is taken by traffic");
    }

    private Transform? Taxi()
    {
        Transform? car = taxi ?? PlayArea.instance?.PlayerObj;
        return car is not null && EngineObject.IsAlive(car) && car.gameObject.activeInHierarchy ? car : null;
    }

    private TrafficSpawner? Traffic(PlayArea? area) =>
        traffic ?? (area?.TrafficSpawner is { } obj && EngineObject.IsAlive(obj) ? obj.GetComponent<TrafficSpawner>() : null);

    /// <summary>Notes the lane the taxi stands on, now and then, while it is upright inside the city.</summary>
    private void NotePlace(Transform car)
    {
        if (car != _noted)
        {
            _noted = car;
            _lastLane = null;
        }
        _noteWait -= Time.deltaTime;
        if (_noteWait > 0f)
        {
            return;
        }
        _noteWait = NoteEvery;
        LaneGraph? lanes = graph ?? TripGuide.GraphOf(PlayArea.instance);
        if (lanes is null || car.up.Y < 0.8f)
        {
            return;
        }
        if (lanes.NearestLane(car.position, Vector3.Zero, OnRoad, out float along, out _) is { } lane)
        {
            _lastLane = lane;
            _lastAlong = along;
        }
    }

    /// <summary>
    /// Fills the candidates, nearest lane first: lanes facing the taxi's way ahead of the rest at
    /// about the same distance, and the last lane it stood on first of all when it is lost.
    /// </summary>
    private void Rank(LaneGraph lanes, Transform car, bool lost)
    {
        _candidates.Clear();
        Vector3 at = car.position;
        Vector3 heading = Flat(car.forward);
        heading = heading.LengthSquared() > 1e-4f ? Vector3.Normalize(heading) : Vector3.Zero;
        IReadOnlyList<Lane> all = lanes.lanes;
        for (int i = 0; i < all.Count; i++)
        {
            Lane lane = all[i];
            if (lane.insideJunction || lane.length < 4f)
            {
                continue;
            }
            float t = Math.Clamp(Vector3.Dot(at - lane.start, lane.direction), 0f, lane.length);
            Vector3 nearest = lane.PointAt(t);
            float d = Vector3.Distance(nearest, at);
            // A lane on another level (a tunnel below, a bridge above) is another road, however close:
            // a taxi lost in a block belongs on the streets around it, not in the tunnel under them.
            d += MathF.Max(0f, MathF.Abs(nearest.Y - at.Y) - LevelTolerance) * LevelPenalty;
            // Facing the other way costs a few metres: a taxi by a two-way street keeps its heading.
            d += heading == Vector3.Zero ? 0f : (1f - Vector3.Dot(Vector3.Normalize(Flat(lane.direction) + new Vector3(0f, 1e-6f, 0f)), heading)) * 3f;
            _candidates.Add((lane, d));
        }
        _candidates.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        if (lost && _lastLane is not null)
        {
            int index = _candidates.FindIndex(c => c.lane == _lastLane);
            if (index > 0)
            {
                (Lane, float) last = _candidates[index];
                _candidates.RemoveAt(index);
                _candidates.Insert(0, last);
            }
        }
    }

    /// <summary>Where along the candidate lane the search starts: the point nearest the taxi, or the noted one.</summary>
    private float AlongNearest(Lane lane, int rank, Vector3 at) =>
        rank == 0 && lane == _lastLane && !CityBounds.Contains(at)
            ? _lastAlong
            : Math.Clamp(Vector3.Dot(at - lane.start, lane.direction), 0f, lane.length);

    /// <summary>
    /// The spot nearest <paramref name="from"/> along <paramref name="lane"/>, off its very ends (where a
    /// junction or a bend begins), that no traffic car occupies or is about to reach.
    /// </summary>
    private static bool FreeSpot(Lane lane, float from, IReadOnlyList<TrafficCar>? cars, out float along)
    {
        float margin = MathF.Min(3.5f, lane.length * 0.5f);
        float lo = margin, hi = lane.length - margin;
        for (int k = 0; k < 40; k++)
        {
            // 0, +3, -3, +6, -6, ... metres from the nearest point.
            float offset = (k + 1) / 2 * 3f * (k % 2 == 1 ? 1f : -1f);
            along = Math.Clamp(from + offset, lo, hi);
            if (k > 0 && (from + offset < lo || from + offset > hi))
            {
                continue;
            }
            if (Clear(lane, along, cars))
            {
                return true;
            }
        }
        along = 0f;
        return false;
    }

    private static bool Clear(Lane lane, float along, IReadOnlyList<TrafficCar>? cars)
    {
        if (cars is null)
        {
            return true;
        }
        Vector3 spot = lane.PointAt(along);
        for (int i = 0; i < cars.Count; i++)
        {
            TrafficCar car = cars[i];
            Vector3 d = car.transform.position - spot;
            if (MathF.Abs(d.Y) < 4f && Flat(d).LengthSquared() < Clearance * Clearance)
            {
                return false;
            }
            // A car coming up the same lane must have room to stop behind the taxi.
            if (car.lane == lane && car.distance < along && along - car.distance < ClearBehind && car.speed > 0.5f)
            {
                return false;
            }
        }
        return true;
    }

    private void Place(Transform car, Lane lane, float along, Vector3 from)
    {
        Vector3 spot = lane.PointAt(along) + new Vector3(0f, 0.05f, 0f);
        // Upright on the road, pitched only as the lane climbs.
        Quaternion facing = CityBuilder.Facing(lane.direction);
        if (car.GetComponent<Rigidbody>() is { } body)
        {
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
            body.position = spot;
            body.rotation = facing;
        }
        car.SetPositionAndRotation(spot, facing);
        (car.GetComponent<TrafficGrace>() ?? car.gameObject.AddComponent<TrafficGrace>()).Begin(Traffic(PlayArea.instance));
        recoveries++;
        _held = 0f;
        Log.LogInformation("Taxi recovered from {From} onto lane {Lane} at {Spot}", from, lane.index, spot);
    }

    /// <summary>Logs and tells a failed recovery; the retries of a lost taxi stay quiet after the first.</summary>
    private bool Fail(PlayArea? area, Transform car, string why)
    {
        if (_announce)
        {
            Log.LogWarning("Taxi recovery from {At} found no place: {Why}", car.position, why);
            area?.ShowMessage(FailedMessage);
        }
        return false;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
