using CityCab.Engine.Core;
using CityCab.Engine.Physics;

namespace CityCab.Platform.Traffic;

/// <summary>
/// State of one AI car, driven by its <see cref="TrafficSpawner"/>: the lane it is on, how far along,
/// its speed and the lane it will take next. The car's object carries the tag "TrafficCar", a
/// kinematic rigid body and a solid collider, so the player can hit it.
/// </summary>
public sealed class TrafficCar : Behaviour
{
    public const string Tag = "TrafficCar";

    /// <summary>Half the car's length, from its centre to its bumper.</summary>
    public float halfLength = 2.2f;

    public Lane? lane { get; internal set; }
    public float distance { get; internal set; }
    public float speed { get; internal set; }
    public Lane? nextLane { get; internal set; }
    public Rigidbody? body { get; internal set; }

    /// <summary>The lane it entered the current junction from, while it is inside one.</summary>
    internal Lane? cameFrom;
}
