using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Physics;
using CityCab.Engine.Rendering;

namespace CityCab.Platform.Traffic;

/// <summary>
/// Keeps a population of AI cars on a <see cref="LaneGraph"/> around a <see cref="target"/> (the
/// player): cars farther than <see cref="despawnRadius"/> go back to the spawner's pool and new ones
/// appear on lanes between <see cref="minSpawnDistance"/> and <see cref="spawnRadius"/>. The game
/// switches traffic on by activating the spawner's object. Cars are built by a
/// <see cref="TrafficCarFactory"/> and moved each fixed step by a <see cref="TrafficDriver"/>.
/// <para>
/// Waiting cars are parked far below the world rather than deactivated (as an
/// <see cref="Pooling.ObjectPool"/> would): taking a body out of the physics world and putting it
/// back allocates, and cars come and go all the time.
/// </para>
/// Main thread; a fixed step costs the driver's step of every car and allocates nothing.
/// </summary>
public sealed class TrafficSpawner : Behaviour
{
    /// <summary>Where pooled cars wait, out of everyone's sight and reach.</summary>
    private const float ParkingDepth = -5000f;

    private readonly List<TrafficCar> _active = [];
    private readonly Stack<TrafficCar> _pool = new();
    private readonly TrafficCarFactory _factory = new();
    private TrafficDriver? _driver;
    private float _spawnWait;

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

    /// <summary>The cars now driving.</summary>
    public IReadOnlyList<TrafficCar> cars => _active;

    /// <summary>What the cars never drive into (the player's taxi); add and remove at any time.</summary>
    public List<TrafficObstacle> obstacles { get; } = [];

    /// <summary>The rules the cars drive by, for the current <see cref="graph"/>; null while there is none.</summary>
    public TrafficDriver? driver
    {
        get
        {
            if (graph is null)
            {
                return null;
            }
            if (_driver is null || _driver.graph != graph)
            {
                _driver = new TrafficDriver(graph, _active, Random) { physics = Host.physics, obstacles = obstacles };
            }
            return _driver;
        }
    }

    /// <summary>Puts a car on <paramref name="lane"/> at <paramref name="distance"/> now (tests and scripted scenes).</summary>
    public TrafficCar SpawnAt(Lane lane, float distance) => Spawn(lane, distance, placed: true);

    private TrafficCar Spawn(Lane lane, float distance, bool placed)
    {
        TrafficDriver rules = driver ?? throw new InvalidOperationException("traffic has no lane graph to drive on");
        TrafficCar car = _pool.Count > 0 ? _pool.Pop() : _factory.Create(Host);
        car.placed = placed;
        rules.Begin(car, lane, distance);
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
    /// come from the pool and allocate nothing.
    /// </summary>
    protected override void Start()
    {
        while (_factory.built < maxCars)
        {
            TrafficCar car = _factory.Create(Host);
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
        TrafficDriver rules = driver!;
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            if (!rules.Drive(_active[i], dt))
            {
                Recycle(i);
            }
        }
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

    private void Recycle(int index)
    {
        TrafficCar car = _active[index];
        _active.RemoveAt(index);
        Park(car);
    }

    private void Park(TrafficCar car)
    {
        // A parked car is hidden, far below the world, each in a slot of its own so that parked bodies never touch.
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
}
