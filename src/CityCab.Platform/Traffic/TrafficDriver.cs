using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Physics;

namespace CityCab.Platform.Traffic;

/// <summary>
/// The driving rules of AI cars on a <see cref="LaneGraph"/>, for a set of cars that drive together
/// (a <see cref="TrafficSpawner"/>'s, or any a test puts on the road). Each step every car keeps its
/// distance to the cars ahead on the lanes it has chosen, stops at the stop line unless its signal is
/// green, brakes for its <see cref="obstacles"/> wherever they stand on the lanes ahead, and brakes for
/// any other dynamic body a ray ahead finds. A junction is taken by one stream at a time: a car
/// may pull over the stop line only while every car standing in the junction (with its front past
/// a stop line, on a lane through it, or with its rear not yet out of it) is one it would follow,
/// and only when the lane beyond has room for it to get clear, of cars and of obstacles alike. Once
/// over the line it goes on; one held at its line for long by an obstacle picks another way out.
/// Main thread; a step of every car costs O(cars²) plus one short raycast per car and allocates nothing.
/// </summary>
public sealed class TrafficDriver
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

    /// <summary>Room kept beside a car's sides when it checks its path for an obstacle (its corners cut a turn).</summary>
    private const float CorridorMargin = 0.45f;

    /// <summary>An obstacle this much higher or lower than the lane is on another level (a bridge over it).</summary>
    private const float OtherLevel = 3f;

    /// <summary>
    /// Room a car leaves, beyond its usual gap, before an obstacle: the player's taxi may back up or
    /// turn round, where a car ahead only ever drives on.
    /// </summary>
    private const float ObstacleRoom = 2.5f;

    /// <summary>How long a car waits at its line for an obstacle on its way through before it picks another way.</summary>
    private const float RerouteAfter = 3f;

    private readonly LaneGraph _graph;
    private readonly IReadOnlyList<TrafficCar> _cars;
    private readonly GameRandom _random;

    /// <param name="graph">The lanes the cars drive on.</param>
    /// <param name="cars">Every car on the road; each gives way to the others. Read, never changed.</param>
    /// <param name="random">Chooses the lanes a car takes at a junction.</param>
    public TrafficDriver(LaneGraph graph, IReadOnlyList<TrafficCar> cars, GameRandom random)
    {
        _graph = graph ?? throw new ArgumentNullException(nameof(graph));
        _cars = cars ?? throw new ArgumentNullException(nameof(cars));
        _random = random ?? throw new ArgumentNullException(nameof(random));
    }

    /// <summary>The world a car's look-ahead ray is cast in; null casts none.</summary>
    public PhysicsSystem? physics { get; set; }

    /// <summary>What the cars give way to (the player's taxi); read each step, never changed.</summary>
    public IReadOnlyList<TrafficObstacle> obstacles { get; set; } = [];

    public LaneGraph graph => _graph;

    /// <summary>
    /// Puts <paramref name="car"/> on <paramref name="lane"/> at <paramref name="distance"/>, standing,
    /// with a fresh choice of lanes ahead, and moves its object there.
    /// </summary>
    public void Begin(TrafficCar car, Lane lane, float distance)
    {
        ArgumentNullException.ThrowIfNull(car);
        ArgumentNullException.ThrowIfNull(lane);
        car.lane = lane;
        car.distance = distance;
        car.speed = 0f;
        Array.Clear(car.plan);
        car.planCount = 0;
        car.leftJunction = lane.fromJunction;
        car.sinceJunction = distance;
        car.claimedJunction = -1;
        car.blockedFor = 0f;
        FillPlan(car);
        Place(car);
    }

    /// <summary>
    /// Moves <paramref name="car"/> on by one step of <paramref name="dt"/> seconds; false when it has
    /// driven off the end of the graph (its owner takes it off the road).
    /// </summary>
    public bool Drive(TrafficCar car, float dt)
    {
        Lane lane = car.lane!;
        float gap = float.PositiveInfinity;

        // The next stop line: the end of a lane that leads into a junction, on this lane or a short
        // one ahead. A car whose front is already over it has taken the junction and must not stop inside.
        Lane? approach = StopLineAhead(car, out float toLine, out int approachIndex);
        car.claimedJunction = -1;
        if (approach is not null && toLine >= car.halfLength)
        {
            bool inTheWay = ObstacleOnWayThrough(car, approachIndex);
            bool mayEnter = (approach.signal is null || approach.signal.isGreen)
                && !inTheWay && !JunctionBusy(car, approach.junction, approachIndex) && ExitHasRoom(car, approachIndex + 1);
            car.blockedFor = inTheWay ? car.blockedFor + dt : 0f;
            if (car.blockedFor > RerouteAfter)
            {
                // Something stands for long where it wanted to go: another way out of the junction
                // keeps the stream moving instead of queueing behind it for good.
                car.blockedFor = 0f;
                Reroute(car, approachIndex);
            }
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
        for (int i = 0; i < _cars.Count; i++)
        {
            TrafficCar other = _cars[i];
            if (other != car)
            {
                gap = MathF.Min(gap, PathDistance(car, other) - car.halfLength - other.halfLength);
            }
        }
        gap = MathF.Min(gap, ObstacleGap(car) - ObstacleRoom);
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

    /// <summary>
    /// True when a car stands in <paramref name="junction"/> that <paramref name="car"/> would not
    /// simply follow on its way through from the approach at <paramref name="approachIndex"/> of its
    /// plan (-1: its own lane).
    /// </summary>
    public bool JunctionBusy(TrafficCar car, int junction, int approachIndex)
    {
        for (int i = 0; i < _cars.Count; i++)
        {
            TrafficCar other = _cars[i];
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
    public static Lane? StopLineAhead(TrafficCar car, out float toLine, out int planIndex)
    {
        ArgumentNullException.ThrowIfNull(car);
        Lane lane = car.lane ?? throw new ArgumentException("the car is not on a lane", nameof(car));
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
    /// False while the queue on the lane that <paramref name="car"/> would leave the junction by (the
    /// first lane outside a junction from index <paramref name="from"/> + 1 of its plan on) leaves too
    /// little room at its start for it, once the cars already in the junction bound for the same lane
    /// have taken theirs: it would have to wait inside the junction. Each car on that lane counts
    /// where it would stand if it braked now.
    /// </summary>
    public bool ExitHasRoom(TrafficCar car, int from)
    {
        Lane? exit = ExitLane(car, from);
        if (exit is null)
        {
            return true;
        }
        float free = float.PositiveInfinity;
        for (int i = 0; i < _cars.Count; i++)
        {
            TrafficCar other = _cars[i];
            if (other != car && other.lane == exit)
            {
                // Where its rear would be if it braked now: a queue that is still closing up counts.
                free = MathF.Min(free, other.distance - other.halfLength + other.speed * other.speed / (2f * Braking));
            }
        }
        if (float.IsPositiveInfinity(free))
        {
            return true;
        }
        for (int i = 0; i < _cars.Count; i++)
        {
            TrafficCar other = _cars[i];
            if (other != car && other.lane!.insideJunction && ExitLane(other, -1) == exit)
            {
                free -= 2f * other.halfLength + MinGap;
            }
        }
        return free >= 2f * car.halfLength + MinGap + ClearOfJunction;
    }

    private static Lane? ExitLane(TrafficCar car, int from)
    {
        for (int k = from + 1; k < car.planCount; k++)
        {
            if (!car.plan[k]!.insideJunction)
            {
                return car.plan[k];
            }
        }
        return null;
    }

    /// <summary>
    /// The free distance from <paramref name="car"/>'s front bumper to the nearest obstacle on its
    /// lane and the lanes it has chosen; infinity when none lies within reach. O(obstacles x plan).
    /// </summary>
    public float ObstacleGap(TrafficCar car)
    {
        ArgumentNullException.ThrowIfNull(car);
        float best = float.PositiveInfinity;
        IReadOnlyList<TrafficObstacle> list = obstacles;
        for (int i = 0; i < list.Count; i++)
        {
            TrafficObstacle o = list[i];
            if (!o.present)
            {
                continue;
            }
            Lane lane = car.lane!;
            float corridor = car.halfWidth + CorridorMargin;
            // Beside the car's front half counts (it would be driven into); behind its centre does not.
            if (NearEdge(lane, car.distance - car.halfLength, lane.length, o, corridor, out float near, out float centre))
            {
                if (centre >= car.distance)
                {
                    best = MathF.Min(best, near - car.distance - car.halfLength);
                }
                continue;
            }
            float along = lane.length - car.distance;
            for (int k = 0; k < car.planCount && along < FollowRange; k++)
            {
                Lane next = car.plan[k]!;
                if (NearEdge(next, 0f, next.length, o, corridor, out near, out _))
                {
                    best = MathF.Min(best, along + near - car.halfLength);
                    break;
                }
                along += next.length;
            }
        }
        return best;
    }

    /// <summary>
    /// True while an obstacle stands on the lanes <paramref name="car"/> would take through the junction
    /// after the approach at <paramref name="approachIndex"/> of its plan, or so near the start of the
    /// lane it leaves by that it could not get clear of the junction behind it.
    /// </summary>
    public bool ObstacleOnWayThrough(TrafficCar car, int approachIndex)
    {
        ArgumentNullException.ThrowIfNull(car);
        IReadOnlyList<TrafficObstacle> list = obstacles;
        float corridor = car.halfWidth + CorridorMargin;
        float room = 2f * car.halfLength + 2f * MinGap + ClearOfJunction;
        for (int i = 0; i < list.Count; i++)
        {
            TrafficObstacle o = list[i];
            if (!o.present)
            {
                continue;
            }
            for (int k = approachIndex + 1; k < car.planCount; k++)
            {
                Lane step = car.plan[k]!;
                float to = step.insideJunction ? step.length : MathF.Min(room, step.length);
                if (NearEdge(step, 0f, to, o, corridor, out _, out _))
                {
                    return true;
                }
                if (!step.insideJunction)
                {
                    break;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// Where along <paramref name="lane"/>, between <paramref name="from"/> and <paramref name="to"/>,
    /// the footprint of <paramref name="o"/> begins (<paramref name="near"/>), when it reaches into the
    /// corridor of <paramref name="corridor"/> either side of the lane there; <paramref name="centre"/>
    /// is where its centre lies along the lane. Measured in the ground plane, in the lane's own units.
    /// </summary>
    private static bool NearEdge(Lane lane, float from, float to, TrafficObstacle o, float corridor, out float near, out float centre)
    {
        near = centre = 0f;
        Vector3 flat = new(lane.direction.X, 0f, lane.direction.Z);
        float scale = flat.Length();
        if (scale < 0.1f)
        {
            return false;
        }
        Vector3 u = flat / scale;
        Vector3 side = new(u.Z, 0f, -u.X);
        Transform t = o.transform;
        Vector3 rel = t.position - lane.start;
        float along = (rel.X * u.X + rel.Z * u.Z) / scale;
        float across = rel.X * side.X + rel.Z * side.Z;
        // An upright footprint turned by the obstacle's heading; a tipped one counts as round.
        Vector3 f = new(t.forward.X, 0f, t.forward.Z), r = new(t.right.X, 0f, t.right.Z);
        float extentAlong, extentAcross;
        if (f.LengthSquared() > 0.25f && r.LengthSquared() > 0.25f)
        {
            f = Vector3.Normalize(f);
            r = Vector3.Normalize(r);
            extentAlong = o.halfLength * MathF.Abs(Vector3.Dot(f, u)) + o.halfWidth * MathF.Abs(Vector3.Dot(r, u));
            extentAcross = o.halfLength * MathF.Abs(Vector3.Dot(f, side)) + o.halfWidth * MathF.Abs(Vector3.Dot(r, side));
        }
        else
        {
            extentAlong = extentAcross = MathF.Max(o.halfLength, o.halfWidth);
        }
        if (MathF.Abs(across) - extentAcross > corridor)
        {
            return false;
        }
        extentAlong /= scale;
        float first = along - extentAlong, last = along + extentAlong;
        if (last < from || first > to)
        {
            return false;
        }
        if (MathF.Abs(t.position.Y - lane.PointAt(along).Y) > OtherLevel)
        {
            return false;
        }
        near = MathF.Max(first, from);
        centre = along;
        return true;
    }

    /// <summary>Chooses the lanes after the approach at <paramref name="approachIndex"/> of the car's plan again.</summary>
    private void Reroute(TrafficCar car, int approachIndex)
    {
        for (int k = approachIndex + 1; k < car.planCount; k++)
        {
            car.plan[k] = null;
        }
        car.planCount = approachIndex + 1;
        FillPlan(car);
    }

    private float LookAhead(TrafficCar car)
    {
        if (car.body is null || physics is null)
        {
            return float.PositiveInfinity;
        }
        Vector3 forward = car.lane!.direction;
        // Cast from the car's own centre (its own body is skipped): a ray that started at the bumper
        // would start inside a car already touching it, miss it, and drive on into it.
        Vector3 origin = car.transform.position + new Vector3(0, 0.8f, 0);
        float reach = car.halfLength + 0.1f + 4f + car.speed * 1.5f;
        var filter = new RaycastFilter { ignore = car.body };
        if (physics.Raycast(origin, forward, out RaycastHit hit, reach, filter)
            && hit.rigidbody is { isKinematic: false })
        {
            return hit.distance - car.halfLength - 0.1f;
        }
        return float.PositiveInfinity;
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
            car.plan[car.planCount++] = _graph.lanes[last.next[_random.Range(0, last.next.Count)]];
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

    /// <summary>Moves the car's object to where it stands on its lane, facing along it.</summary>
    private static void Place(TrafficCar car)
    {
        Lane lane = car.lane!;
        Vector3 d = lane.direction;
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        float pitch = -MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) * 180f / MathF.PI;
        car.transform.SetPositionAndRotation(lane.PointAt(car.distance), EulerAngles.ToQuaternion(pitch, yaw, 0f));
    }
}
