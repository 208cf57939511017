using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Engine.Physics;
using CityCab.Engine.Rendering;
using CityCab.Game.Content.City;
using CityCab.Game.Session;
using CityCab.Platform.MiniMap;
using CityCab.Platform.Traffic;
using CityCab.Platform.Vehicles;

namespace CityCab.Game.Content.Guidance;

/// <summary>
/// Guides the trip of the game scene that is running: until the passenger has boarded the goal is
/// the passenger's pick-up volume, then the drop place. It keeps the mini-map's route line and arrow
/// on the lane route there (through a <see cref="RouteGuide"/>), and in autopilot mode it also
/// drives the taxi there with a <see cref="VehicleAutopilot"/>, which stops in the pick-up volume
/// and at the drop place and so lets the game's own rules board the passenger and pay the trip.
/// <para>It lives across scene changes (see <see cref="Install"/>) and follows
/// <see cref="PlayArea.instance"/>: a new game scene, a new taxi or a new passenger is picked up on
/// the next frame. Main thread; steady frames allocate nothing (finding the scene's mini-map and
/// adding the autopilot happen once per taxi).</para>
/// </summary>
public sealed class TripGuide : Behaviour
{
    /// <summary>How close to the pick-up volume's centre the autopilot stops (the volume is 9 by 12).</summary>
    public const float PickupStopRadius = 3f;

    /// <summary>How close to the drop position the autopilot stops.</summary>
    public const float DropStopRadius = 2f;

    private PlayArea? _area;
    private Transform? _taxi;
    private Transform? _passenger;
    private LaneGraph? _graph;

    /// <summary>Drive the taxi as well as showing the way.</summary>
    public bool autopilot;

    /// <summary>The lanes to route on; null takes those of the scene's traffic spawner.</summary>
    public LaneGraph? graph;

    /// <summary>The route keeper of the mini-map; made at Awake when not given.</summary>
    public RouteGuide? routeGuide;

    /// <summary>Where the trip stands.</summary>
    public TripPhase phase { get; private set; }

    /// <summary>The current goal (valid in the pick-up and drop phases).</summary>
    public Vector3 goal { get; private set; }

    /// <summary>The autopilot driving the taxi in autopilot mode, once a taxi is placed.</summary>
    public VehicleAutopilot? pilot { get; private set; }

    /// <summary>
    /// Creates the guide (with a <see cref="TaxiRecovery"/>) on an object kept across scene changes
    /// of <paramref name="host"/>, and returns it. Call once, when the app starts. Allocates.
    /// </summary>
    public static TripGuide Install(EngineHost host, bool autopilot)
    {
        ArgumentNullException.ThrowIfNull(host);
        GameObject holder = host.CreateGameObject("Trip Guide");
        host.DontDestroyOnLoad(holder);
        var guide = holder.AddComponent<TripGuide>();
        guide.autopilot = autopilot;
        holder.AddComponent<TaxiRecovery>();
        return guide;
    }

    /// <summary>The lanes of the game scene <paramref name="area"/> belongs to: those its traffic spawner drives on.</summary>
    public static LaneGraph? GraphOf(PlayArea? area) =>
        area?.TrafficSpawner is { } spawner && EngineObject.IsAlive(spawner) ? spawner.GetComponent<TrafficSpawner>()?.graph : null;

    /// <summary>
    /// Metres of driving that turning round counts as on the route line: a player turns round on a
    /// two-way street rather than loop the block, so the line does too when that saves more than this.
    /// </summary>
    public const float TurnAroundCost = 60f;

    /// <summary>How far from the taxi the route line may begin: the lanes of the street it is on, either way, and those of a crossing it stands in.</summary>
    public const float StartRadius = 16f;

    /// <summary>How far across the street from the target's lane the route line may end: a player pulls over across a two-way street (an avenue too) rather than go round the block.</summary>
    public const float GoalReach = 15f;

    /// <summary>Sets <paramref name="route"/> up to plan as a player drives, as the route line does.</summary>
    public static void PlanLikeAPlayer(LaneRoute route)
    {
        ArgumentNullException.ThrowIfNull(route);
        route.turnAroundCost = TurnAroundCost;
        route.startRadius = StartRadius;
        route.goalReach = GoalReach;
    }

    protected override void Awake()
    {
        routeGuide ??= gameObject.AddComponent<RouteGuide>();
        PlanLikeAPlayer(routeGuide.route);
    }

    protected override void Update()
    {
        PlayArea? area = PlayArea.instance;
        if (area != _area)
        {
            Reset(area);
        }
        if (area?.PlayerObj is not { } taxi || !EngineObject.IsAlive(taxi))
        {
            return;
        }
        if (taxi != _taxi)
        {
            Attach(area, taxi);
        }
        if (_graph is null)
        {
            return;
        }

        if (area.MissionAlert is { activeInHierarchy: true })
        {
            if (phase != TripPhase.Done)
            {
                phase = TripPhase.Done;
                routeGuide?.ClearGoal();
                pilot?.Clear();
            }
            return;
        }

        Transform? passenger = area.CharacterObj;
        bool waiting = passenger is not null && EngineObject.IsAlive(passenger) && passenger.gameObject.activeInHierarchy;
        if (phase != TripPhase.Drop && waiting)
        {
            if (passenger != _passenger || phase != TripPhase.Pickup)
            {
                // Fixed once per passenger: it walks to the door while boarding, and the goal must not follow.
                _passenger = passenger;
                Vector3 centre = PickupZone.Locate(_graph, passenger!.position, out Vector3 c, out _) ? c : passenger.position;
                Go(TripPhase.Pickup, centre, PickupStopRadius);
            }
        }
        else if (phase == TripPhase.Pickup)
        {
            // The passenger has gone into the pool: aboard.
            Vector3 drop = area.DropPos.Length > 0 ? area.DropPos[0] : CityRoads.dropPosition;
            Go(TripPhase.Drop, drop, DropStopRadius);
        }
    }

    private void Go(TripPhase next, Vector3 point, float stopRadius)
    {
        phase = next;
        goal = point;
        routeGuide?.SetGoal(point);
        pilot?.SetDestination(point, stopRadius);
    }

    private void Reset(PlayArea? area)
    {
        _area = area;
        _taxi = null;
        _passenger = null;
        _graph = null;
        pilot = null;
        phase = TripPhase.None;
        routeGuide?.ClearGoal();
    }

    private void Attach(PlayArea area, Transform taxi)
    {
        _taxi = taxi;
        _passenger = null;
        phase = TripPhase.None;
        _graph = graph ?? GraphOf(area);
        if (routeGuide is not null)
        {
            routeGuide.ClearGoal();
            routeGuide.graph = _graph;
            routeGuide.follower = taxi;
            routeGuide.map = Host.FindObjectOfType<MiniMap>();
        }
        pilot = null;
        if (autopilot && taxi.GetComponent<VehicleController>() is not null)
        {
            pilot = taxi.GetComponent<VehicleAutopilot>() ?? taxi.gameObject.AddComponent<VehicleAutopilot>();
            pilot.graph = _graph;
            pilot.traffic = area.TrafficSpawner?.GetComponent<TrafficSpawner>();
        }
        // Driving onto a station's forecourt halts the session, so routes go round the stations.
        AvoidStations(routeGuide?.route.avoid);
        AvoidStations(pilot?.route.avoid);
    }

    private void AvoidStations(List<Bounds>? avoid)
    {
        if (avoid is null)
        {
            return;
        }
        avoid.Clear();
        foreach (string tag in _stationTags)
        {
            foreach (GameObject station in Host.FindGameObjectsWithTag(tag))
            {
                if (station.GetComponent<Collider>() is { } volume && volume.bounds.size.LengthSquared() > 0f)
                {
                    avoid.Add(volume.bounds);
                }
            }
        }
    }

    private static readonly string[] _stationTags = ["FuelHere", "RepairHere"];
}
