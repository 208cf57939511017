using CityCab.Engine.Core;
using CityCab.Engine.Physics;
using CityCab.Engine.Rendering;

namespace CityCab.Platform.Traffic;

/// <summary>
/// State of one AI car, kept on the road by a <see cref="TrafficSpawner"/> and moved by its <see cref="TrafficDriver"/>: the lane it is on, how far along,
/// its speed and the lanes it will take next. The car's object carries the tag "TrafficCar", a
/// kinematic rigid body and a solid collider, so the player can hit it.
/// </summary>
public sealed class TrafficCar : Behaviour
{
    public const string Tag = "TrafficCar";

    /// <summary>How many lanes ahead a car has chosen: enough to see through a junction and the lane after it.</summary>
    internal const int PlanLength = 4;

    /// <summary>Half the car's length, from its centre to its bumper.</summary>
    public float halfLength = 2.2f;

    /// <summary>Half the car's width, from its centre line to its side.</summary>
    public float halfWidth = 0.95f;

    /// <summary>The lanes after <see cref="lane"/>, in driving order; the first <see cref="planCount"/> are set.</summary>
    internal readonly Lane?[] plan = new Lane?[PlanLength];
    internal int planCount;

    /// <summary>The junction the car last drove out of, and how far it has gone since: its rear may still be in it.</summary>
    internal int leftJunction = -1;
    internal float sinceJunction;

    /// <summary>The car's renderers, hidden while it waits in the pool.</summary>
    internal MeshRenderer[] renderers = [];

    /// <summary>The junction this car, about to pull over its stop line, has taken for its stream; -1 for none.</summary>
    internal int claimedJunction = -1;

    /// <summary>How long an obstacle has stood on this car's way through the junction ahead, seconds.</summary>
    internal float blockedFor;

    /// <summary>True for a car put on the road by a script rather than by the spawner's own density.</summary>
    internal bool placed;

    public Lane? lane { get; internal set; }
    public float distance { get; internal set; }
    public float speed { get; internal set; }

    /// <summary>The lane it takes after this one, or null at the end of the graph.</summary>
    public Lane? nextLane => planCount > 0 ? plan[0] : null;

    public Rigidbody? body { get; internal set; }
}
