using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Physics;
using CityCab.Engine.Rendering;

namespace CityCab.Platform.Traffic;

/// <summary>
/// Keeps AI cars driving on a <see cref="LaneGraph"/> around a <see cref="target"/> (the player):
/// cars farther than <see cref="despawnRadius"/> go back to an internal pool and new ones appear on
/// lanes between <see cref="minSpawnDistance"/> and <see cref="spawnRadius"/>. The game switches
/// traffic on by activating the spawner's object. Each fixed step every car keeps its distance to
/// the cars ahead on the lanes it has chosen, stops at the stop line unless its signal is green, and
/// brakes for any dynamic body a ray ahead finds. A junction is taken by one stream at a time: a car
/// may pull over the stop line only while every car standing in the junction (with its front past
/// a stop line, on a lane through it, or with its rear not yet out of it) is one it would follow,
/// and only when the lane beyond has room for it to get clear. Once over the line it goes on.
/// Main thread; a fixed step costs O(cars²) plus one short raycast per car and allocates nothing.
/// </summary>
public sealed class TrafficSpawner : Behaviour
{
    private const float MinGap = 1.5f;
    private const float StopLineMargin = 0.3f;
    private const float Acceleration = 4f;
    private const float Braking = 8f;

    /// <summary>How far past a junction's exit a car's centre must be before its rear counts as out.</summary>
    private const float ClearOfJunction = 0.5f;

    /// <summary>How near its stop line a car cleared to go must be to hold the junction for its stream.</summary>
    private const float ClaimReach = 1.5f;

    /// <summary>How far along its chosen lanes a car looks for the car ahead.</summary>
    private const float FollowRange = 60f;

    /// <summary>Where pooled cars wait, out of everyone's sight and reach.</summary>
    private const float ParkingDepth = -5000f;

    private static readonly Material[] _paints =
    [
        new(Color.FromBytes(196, 48, 44), "TrafficRed"), new(Color.FromBytes(44, 92, 170), "TrafficBlue"),
        new(Color.FromBytes(230, 230, 226), "TrafficWhite"), new(Color.FromBytes(40, 40, 44), "TrafficBlack"),
        new(Color.FromBytes(70, 140, 90), "TrafficGreen"), new(Color.FromBytes(150, 150, 156), "TrafficSilver"),
    ];
    private static readonly Material _glass = new(Color.FromBytes(40, 52, 66), "TrafficGlass");
    private static readonly Material _tyre = new(Color.FromBytes(28, 28, 30), "TrafficTyre");
    private static readonly Material _headLamp = new(Color.FromBytes(250, 244, 214), "TrafficHeadLamp");
    private static readonly Material _tailLamp = new(Color.FromBytes(200, 30, 30), "TrafficTailLamp");
    private static readonly Quaternion _wheelTurn = EulerAngles.ToQuaternion(0f, 0f, 90f);

    private readonly List<TrafficCar> _active = [];
    private readonly Stack<TrafficCar> _pool = new();
    private float _spawnWait;
    private int _built;

    /// <summary>The lanes to drive on; traffic waits until it is set.</summary>
    public LaneGraph? graph;

    /// <summary>The object traffic gathers around; null spreads it over the whole graph.</summary>
    public Transform? target;

    /// <summary>Cars at full density.</summary>
    public int maxCars = 30;

    /// <summary>Share of <see cref="maxCars"/> kept on the road, 0 to 1; the host's graphics quality scales it further.</summary>
    public float density = 1f;

    /// <summary>The cars kept on the road now: <see cref="maxCars"/> x <see cref="density"/> x the quality's traffic density.</summary>
    public int wantedCars => (int)MathF.Round(maxCars * Math.Clamp(density, 0f, 1f) * Math.Clamp(Host.quality.trafficDensity, 0f, 1f));

    public float spawnRadius = 160f;
    public float despawnRadius = 200f;
    public float minSpawnDistance = 30f;

    /// <summary>Builds a car's object (visuals only); null uses plain box cars.</summary>
    public Func<TrafficSpawner, GameObject>? carFactory;

    /// <summary>The cars now driving.</summary>
    public IReadOnlyList<TrafficCar> cars => _active;

    /// <summary>Puts a car on <paramref name="lane"/> at <paramref name="distance"/> now (tests and scripted scenes).</summary>
    public TrafficCar SpawnAt(Lane lane, float distance) => Spawn(lane, distance, placed: true);

    private TrafficCar Spawn(Lane lane, float distance, bool placed)
    {
        TrafficCar car = _pool.Count > 0 ? _pool.Pop() : CreateCar();
        car.placed = placed;
        car.lane = lane;
        car.distance = distance;
        car.speed = 0f;
        car.planCount = 0;
        car.leftJunction = lane.fromJunction;
        car.sinceJunction = distance;
        car.claimedJunction = -1;
        FillPlan(car);
        Place(car);
        Show(car, true);
        car.gameObject.SetActive(true);
        _active.Add(car);
        return car;
    }

    /// <summary>Returns every car to the pool.</summary>
    public void Clear()
    {
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            Recycle(i);
        }
    }

    protected override void OnDisable() => Clear();

    /// <summary>
    /// Builds <see cref="maxCars"/> cars up front and parks them, so cars entering the road in play
    /// come from the pool and allocate nothing (building one costs a few kilobytes and a physics body).
    /// </summary>
    protected override void Start()
    {
        while (_built < maxCars)
        {
            TrafficCar car = CreateCar();
            car.gameObject.SetActive(true);
            Park(car);
        }
    }

    protected override void FixedUpdate()
    {
        if (graph is null || graph.lanes.Count == 0)
        {
            return;
        }
        float dt = Time.fixedDeltaTime;
        RecycleFar();
        TrimToWanted();
        _spawnWait -= dt;
        if (_spawnWait <= 0f && _active.Count < wantedCars)
        {
            _spawnWait = 0.25f;
            TrySpawn();
        }
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            if (!Drive(_active[i], dt))
            {
                Recycle(i);
            }
        }
    }

    private bool Drive(TrafficCar car, float dt)
    {
        Lane lane = car.lane!;
        float gap = float.PositiveInfinity;
        float remaining = lane.length - car.distance;

        // The next stop line: the end of a lane that leads into a junction, on this lane or a short
        // one ahead. A car whose front is already over it has taken the junction and must not stop inside.
        Lane? approach = StopLineAhead(car, out float toLine, out int approachIndex);
        car.claimedJunction = -1;
        if (approach is not null && toLine >= car.halfLength)
        {
            bool mayEnter = (approach.signal is null || approach.signal.isGreen)
                && !JunctionBusy(car, approach.junction, approachIndex) && ExitHasRoom(car, approachIndex + 1);
            if (mayEnter && toLine - car.halfLength < ClaimReach)
            {
                // Cars decide one after another but move together: a car about to cross its line
                // holds the junction now, so that one from another approach deciding later in the
                // same step waits instead of pulling over its own line at the same moment.
                car.claimedJunction = approach.junction;
            }
            if (!mayEnter)
            {
                // Measured so that the car halts with its front bumper a little short of the line.
                gap = toLine - car.halfLength - StopLineMargin + MinGap;
            }
        }
        for (int i = 0; i < _active.Count; i++)
        {
            TrafficCar other = _active[i];
            if (other != car)
            {
                gap = MathF.Min(gap, PathDistance(car, other) - car.halfLength - other.halfLength);
            }
        }
        gap = MathF.Min(gap, LookAhead(car));

        float safe = MathF.Sqrt(2f * Braking * MathF.Max(0f, gap - MinGap));
        float wanted = MathF.Min(lane.speedLimit, safe);
        car.speed = wanted >= car.speed ? MathF.Min(wanted, car.speed + Acceleration * dt) : wanted;
        if (gap <= MinGap)
        {
            car.speed = 0f;
        }
        car.distance += car.speed * dt;
        car.sinceJunction += car.speed * dt;
        while (car.distance > car.lane!.length)
        {
            if (car.nextLane is null)
            {
                return false;
            }
            car.distance -= car.lane.length;
            if (car.lane.insideJunction && !car.nextLane.insideJunction)
            {
                car.leftJunction = car.lane.junction;
                car.sinceJunction = car.distance;
            }
            car.lane = car.nextLane;
            ShiftPlan(car);
        }
        Place(car);
        return true;
    }

    /// <summary>
    /// How far along <paramref name="car"/>'s lane and chosen lanes the centre of
    /// <paramref name="other"/> lies ahead of its centre; infinity when it is not ahead on that path.
    /// A car that has just turned off that path (it is on another lane branching from it) still
    /// counts as ahead: its rear is still in the way.
    /// </summary>
    private static float PathDistance(TrafficCar car, TrafficCar other)
    {
        Lane otherLane = other.lane!;
        if (otherLane == car.lane)
        {
            return other.distance > car.distance ? other.distance - car.distance : float.PositiveInfinity;
        }
        Lane at = car.lane!;
        float along = at.length - car.distance;
        for (int k = 0; along < FollowRange; k++)
        {
            if (at.next.Contains(otherLane.index))
            {
                return along + other.distance;
            }
            if (k >= car.planCount)
            {
                break;
            }
            at = car.plan[k]!;
            along += at.length;
        }
        return float.PositiveInfinity;
    }

    /// <summary>True when a car stands in <paramref name="junction"/> that <paramref name="car"/> would not simply follow.</summary>
    private bool JunctionBusy(TrafficCar car, int junction, int approachIndex)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            TrafficCar other = _active[i];
            if (other != car && Occupies(other, junction) && !OnWayThrough(car, approachIndex, other.lane!))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>True while any part of <paramref name="car"/> is inside <paramref name="junction"/>.</summary>
    private static bool Occupies(TrafficCar car, int junction)
    {
        Lane lane = car.lane!;
        if (lane.insideJunction)
        {
            return lane.junction == junction;
        }
        if (car.claimedJunction == junction
            || car.leftJunction == junction && car.sinceJunction < car.halfLength + ClearOfJunction)
        {
            return true;
        }
        Lane? approach = StopLineAhead(car, out float toLine, out _);
        return approach is not null && approach.junction == junction && toLine < car.halfLength;
    }

    /// <summary>
    /// The first lane, from <paramref name="car"/>'s own through its plan, that ends at a stop line
    /// (leads into a junction, not through one), with the distance from the car's centre to that
    /// line and its index in the plan (-1: the car's own lane); null when none lies within reach.
    /// </summary>
    private static Lane? StopLineAhead(TrafficCar car, out float toLine, out int planIndex)
    {
        Lane lane = car.lane!;
        toLine = lane.length - car.distance;
        planIndex = -1;
        while (true)
        {
            bool hasNext = planIndex + 1 < car.planCount;
            if (!lane.insideJunction && lane.junction >= 0 && hasNext)
            {
                return lane;
            }
            if (!hasNext || lane.insideJunction || toLine > FollowRange)
            {
                return null;
            }
            lane = car.plan[++planIndex]!;
            toLine += lane.length;
        }
    }

    /// <summary>
    /// True when <paramref name="lane"/> is one of the lanes <paramref name="car"/> will take through
    /// the junction after the approach at <paramref name="approachIndex"/> of its plan, up to and
    /// including the lane it leaves by. Lanes further on do not count: a plan can wind back (a dead
    /// end turns round) onto another approach of the same junction.
    /// </summary>
    private static bool OnWayThrough(TrafficCar car, int approachIndex, Lane lane)
    {
        for (int k = approachIndex + 1; k < car.planCount; k++)
        {
            Lane step = car.plan[k]!;
            if (step == lane)
            {
                return true;
            }
            if (!step.insideJunction)
            {
                return false;
            }
        }
        return false;
    }

    /// <summary>
    /// False while a stopped car stands near the start of the lane that <paramref name="car"/> would
    /// leave the junction by, so that it would have to wait inside the junction behind it.
    /// </summary>
    private bool ExitHasRoom(TrafficCar car, int from)
    {
        Lane? exit = null;
        for (int k = from + 1; k < car.planCount; k++)
        {
            if (!car.plan[k]!.insideJunction)
            {
                exit = car.plan[k];
                break;
            }
        }
        if (exit is null)
        {
            return true;
        }
        float needed = 2f * car.halfLength + MinGap + ClearOfJunction;
        for (int i = 0; i < _active.Count; i++)
        {
            TrafficCar other = _active[i];
            if (other != car && other.lane == exit && other.speed < 0.5f && other.distance - other.halfLength < needed)
            {
                return false;
            }
        }
        return true;
    }

    private float LookAhead(TrafficCar car)
    {
        if (car.body is null)
        {
            return float.PositiveInfinity;
        }
        Vector3 forward = car.lane!.direction;
        // Cast from the car's own centre (its own body is skipped): a ray that started at the bumper
        // would start inside a car already touching it, miss it, and drive on into it.
        Vector3 origin = car.transform.position + new Vector3(0, 0.8f, 0);
        float reach = car.halfLength + 0.1f + 4f + car.speed * 1.5f;
        var filter = new RaycastFilter { ignore = car.body };
        if (Host.physics.Raycast(origin, forward, out RaycastHit hit, reach, filter)
            && hit.rigidbody is { isKinematic: false })
        {
            return hit.distance - car.halfLength - 0.1f;
        }
        return float.PositiveInfinity;
    }

    private void RecycleFar()
    {
        if (target is null)
        {
            return;
        }
        Vector3 centre = target.position;
        float limit = despawnRadius * despawnRadius;
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            if (Vector3.DistanceSquared(_active[i].transform.position, centre) > limit)
            {
                Recycle(i);
            }
        }
    }

    /// <summary>
    /// After the density drops, takes the farthest of the cars it spawned itself off the road, one
    /// per step and never one near the player (cars placed by <see cref="SpawnAt"/> stay).
    /// </summary>
    private void TrimToWanted()
    {
        if (_active.Count <= wantedCars)
        {
            return;
        }
        Vector3 centre = target?.position ?? Vector3.Zero;
        int farthest = -1;
        float best = target is null ? -1f : minSpawnDistance * minSpawnDistance;
        for (int i = 0; i < _active.Count; i++)
        {
            float d = Vector3.DistanceSquared(_active[i].transform.position, centre);
            if (!_active[i].placed && d > best)
            {
                best = d;
                farthest = i;
            }
        }
        if (farthest >= 0)
        {
            Recycle(farthest);
        }
    }

    private void TrySpawn()
    {
        IReadOnlyList<Lane> lanes = graph!.lanes;
        // A few random picks; a crowded or far lane just waits for the next try.
        for (int attempt = 0; attempt < 8; attempt++)
        {
            Lane lane = lanes[Random.Range(0, lanes.Count)];
            if (lane.insideJunction || lane.length < 12f || lane.next.Count == 0)
            {
                continue;
            }
            // Not so near the start that the car would still stand in the junction behind it.
            float along = Random.Range(4f, lane.length - 8f);
            Vector3 point = lane.PointAt(along);
            if (target is not null)
            {
                float d = Vector3.Distance(point, target.position);
                if (d < minSpawnDistance || d > spawnRadius)
                {
                    continue;
                }
            }
            if (Crowded(point, 12f))
            {
                continue;
            }
            Spawn(lane, along, placed: false);
            return;
        }
    }

    private bool Crowded(Vector3 point, float radius)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            if (Vector3.DistanceSquared(_active[i].transform.position, point) < radius * radius)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Chooses lanes at random until the car's plan is full or the graph ends.</summary>
    private void FillPlan(TrafficCar car)
    {
        while (car.planCount < TrafficCar.PlanLength)
        {
            Lane last = car.planCount == 0 ? car.lane! : car.plan[car.planCount - 1]!;
            if (last.next.Count == 0)
            {
                return;
            }
            car.plan[car.planCount++] = graph!.lanes[last.next[Random.Range(0, last.next.Count)]];
        }
    }

    /// <summary>Drops the lane the car has just driven onto from the front of its plan.</summary>
    private void ShiftPlan(TrafficCar car)
    {
        for (int k = 1; k < car.planCount; k++)
        {
            car.plan[k - 1] = car.plan[k];
        }
        car.plan[--car.planCount] = null;
        FillPlan(car);
    }

    private void Recycle(int index)
    {
        TrafficCar car = _active[index];
        _active.RemoveAt(index);
        Park(car);
    }

    private void Park(TrafficCar car)
    {
        // Parked rather than deactivated: taking a body out of the physics world and putting it
        // back allocates, and cars come and go all the time. A parked car is hidden, far below
        // the world, each in a slot of its own so that parked bodies never touch.
        Show(car, false);
        car.speed = 0f;
        car.transform.SetPositionAndRotation(new Vector3(_pool.Count * 8f, ParkingDepth, 0f), Quaternion.Identity);
        _pool.Push(car);
    }

    private static void Show(TrafficCar car, bool visible)
    {
        MeshRenderer[] renderers = car.renderers;
        for (int i = 0; i < renderers.Length; i++)
        {
            renderers[i].enabled = visible;
        }
    }

    private static void Place(TrafficCar car)
    {
        Lane lane = car.lane!;
        Vector3 d = lane.direction;
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        float pitch = -MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) * 180f / MathF.PI;
        car.transform.SetPositionAndRotation(lane.PointAt(car.distance), EulerAngles.ToQuaternion(pitch, yaw, 0f));
    }

    private TrafficCar CreateCar()
    {
        GameObject obj = carFactory?.Invoke(this) ?? DefaultCar();
        _built++;
        obj.SetActive(false);
        obj.tag = TrafficCar.Tag;
        var box = obj.GetComponent<BoxCollider>() ?? obj.AddComponent<BoxCollider>();
        box.center = new Vector3(0, 0.9f, 0);
        box.size = new Vector3(1.9f, 1.3f, 4.3f);
        var body = obj.GetComponent<Rigidbody>() ?? obj.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var car = obj.GetComponent<TrafficCar>() ?? obj.AddComponent<TrafficCar>();
        car.body = body;
        car.renderers = obj.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        return car;
    }

    private GameObject DefaultCar()
    {
        GameObject car = CreateGameObject("TrafficCar");
        // Colours in turn: the order cars enter the road already mixes them.
        Material paint = _paints[_built % _paints.Length];
        // The body rides a little above the wheels, which stand just proud of its sides.
        AddPart(car, paint, new Vector3(0, 0.8f, 0), new Vector3(1.9f, 0.8f, 4.2f));
        AddPart(car, _glass, new Vector3(0, 1.45f, -0.2f), new Vector3(1.6f, 0.6f, 2.2f));
        AddPart(car, _headLamp, new Vector3(0, 0.85f, 2.11f), new Vector3(1.5f, 0.16f, 0.04f));
        AddPart(car, _tailLamp, new Vector3(0, 0.9f, -2.11f), new Vector3(1.6f, 0.14f, 0.04f));
        for (int i = 0; i < 4; i++)
        {
            float x = (i & 1) == 0 ? -0.88f : 0.88f;
            float z = i < 2 ? 1.35f : -1.35f;
            AddPart(car, _tyre, new Vector3(x, 0.36f, z), new Vector3(0.72f, 0.13f, 0.72f), Primitives.cylinder, _wheelTurn);
        }
        return car;
    }

    private void AddPart(GameObject car, Material material, Vector3 position, Vector3 scale, Mesh? mesh = null, Quaternion? rotation = null)
    {
        GameObject part = Host.CreateGameObject("Part", car.transform);
        part.transform.localPosition = position;
        part.transform.localRotation = rotation ?? Quaternion.Identity;
        part.transform.localScale = scale;
        var r = part.AddComponent<MeshRenderer>();
        r.mesh = mesh ?? Primitives.cube;
        r.material = material;
    }
}
