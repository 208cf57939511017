using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Platform.Traffic;

namespace CityCab.Platform.MiniMap;

/// <summary>
/// Keeps a <see cref="MiniMap"/>'s route line (and so its arrow) on the lane route from a
/// <see cref="follower"/> (the taxi) to a goal point. It plans when the goal changes, and again when
/// the follower has strayed from the route (sideways, or onto another level) or has turned round
/// against it since the plan; a failed plan is tried again at the next check. Checks run every
/// <see cref="checkInterval"/> seconds of game time. Between those events the route stays as it
/// is, so small moves of the follower never flip it between two ways of nearly the same length.
/// Main thread; steady frames allocate nothing (plans reuse their buffers, the map copies the
/// waypoints into its own list).
/// </summary>
public sealed class RouteGuide : Behaviour
{
    private readonly LaneRoute _route = new();
    private bool _hasGoal;
    private bool _dirty;
    private Vector3 _goal;
    private float _wait;
    private int _segment;
    private float _baseOffset;
    private Vector3 _plannedHeading;

    /// <summary>The lanes to route on.</summary>
    public LaneGraph? graph;

    /// <summary>What the route starts from (the taxi).</summary>
    public Transform? follower;

    /// <summary>The map whose route line is kept.</summary>
    public MiniMap? map;

    /// <summary>Seconds of game time between checks.</summary>
    public float checkInterval = 0.5f;

    /// <summary>Farther than this from the route (metres, sideways) counts as strayed.</summary>
    public float strayDistance = 10f;

    /// <summary>The route last planned.</summary>
    public LaneRoute route => _route;

    /// <summary>True while a goal is set.</summary>
    public bool hasGoal => _hasGoal;

    /// <summary>The goal point.</summary>
    public Vector3 goal => _goal;

    /// <summary>How many plans were made (for tests and the debug overlay).</summary>
    public int planCount { get; private set; }

    /// <summary>Sets the goal; the route follows at the next frame. The same goal again changes nothing.</summary>
    public void SetGoal(Vector3 point)
    {
        if (_hasGoal && Vector3.DistanceSquared(point, _goal) < 0.01f)
        {
            return;
        }
        _goal = point;
        _hasGoal = true;
        _dirty = true;
        _wait = 0f;
    }

    /// <summary>Removes the goal and the map's route.</summary>
    public void ClearGoal()
    {
        _hasGoal = false;
        _dirty = false;
        _route.Clear();
        map?.ClearRoute();
    }

    protected override void LateUpdate()
    {
        if (!_hasGoal || graph is null || follower is null || !EngineObject.IsAlive(follower))
        {
            return;
        }
        _wait -= Time.deltaTime;
        if (!_dirty && _wait > 0f)
        {
            return;
        }
        _wait = checkInterval;
        if (!_dirty && _route.isValid)
        {
            Vector3 at = follower.position;
            float along = _route.Locate(at, ref _segment, out float offset);
            // Measured against how far off the route began, so that a taxi off the road is not re-planned for at every check.
            bool strayed = offset > _baseOffset + strayDistance || MathF.Abs(at.Y - _route.PointAt(along, _segment).Y) > 2.5f;
            if (!strayed && !TurnedAgainst(along))
            {
                return;
            }
        }
        Plan();
    }

    /// <summary>
    /// True when the follower has turned by more than a right angle since the plan and now faces
    /// against the route where it is: a driver who turned round on the street, where the route went on.
    /// A route that itself begins by turning round is not re-planned once the driver has done so.
    /// </summary>
    private bool TurnedAgainst(float along)
    {
        Vector3 facing = Flat(follower!.forward);
        if (Vector3.Dot(facing, _plannedHeading) >= 0f)
        {
            return false;
        }
        Vector3 way = Flat(_route.PointAt(along + 3f, _segment) - _route.PointAt(along - 1f, _segment));
        return way.LengthSquared() > 1e-4f && Vector3.Dot(facing, way) < 0f;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private void Plan()
    {
        _dirty = false;
        _segment = 0;
        planCount++;
        _plannedHeading = Flat(follower!.forward);
        if (_route.Plan(graph!, follower!.position, follower.forward, _goal))
        {
            _route.Locate(follower.position, ref _segment, out _baseOffset);
            map?.SetRoute(_route.points);
        }
        else
        {
            map?.ClearRoute();
        }
    }
}
