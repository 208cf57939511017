using System.Numerics;
using CityCab.Engine.Core;

namespace CityCab.Platform.Traffic;

/// <summary>
/// A short spell, on a vehicle, in which contacts with traffic cost nothing (no fine, no wear): for
/// <see cref="Seconds"/> of game time after <see cref="Begin"/>, as when the game itself has just set
/// the vehicle down among the cars. Any other contact counts as ever. The vehicle's contact handling
/// asks <see cref="ExcusesTrafficContact"/> and <see cref="ExcusesCrash"/>.
/// Main thread; the checks allocate nothing.
/// </summary>
public sealed class TrafficGrace : Behaviour
{
    /// <summary>How long the grace lasts, seconds of game time.</summary>
    public const float Seconds = 2f;

    /// <summary>How near a traffic car's body must come to the taxi's for a crash to count as a contact with it.</summary>
    private const float Touching = 0.8f;

    private float _until = float.NegativeInfinity;
    private TrafficSpawner? _traffic;
    private TrafficObstacle? _footprint;

    /// <summary>True for <see cref="Seconds"/> after the last <see cref="Begin"/>.</summary>
    public bool active => Time.time < _until;

    /// <summary>Starts the grace now; <paramref name="traffic"/> is the traffic whose contacts it excuses.</summary>
    public void Begin(TrafficSpawner? traffic)
    {
        _until = Time.time + Seconds;
        _traffic = traffic;
        _footprint ??= TrafficObstacle.Of(gameObject);
    }

    /// <summary>True while a collision with a traffic car on <paramref name="taxi"/> is to be neither fined nor worn.</summary>
    public static bool ExcusesTrafficContact(GameObject taxi) => taxi.GetComponent<TrafficGrace>() is { active: true };

    /// <summary>
    /// True while a crash reported on <paramref name="taxi"/> is one with a traffic car in the grace: a
    /// traffic car touches the taxi now. A crash into anything else wears the taxi as ever.
    /// </summary>
    public static bool ExcusesCrash(GameObject taxi) => taxi.GetComponent<TrafficGrace>() is { active: true } grace && grace.TouchingTraffic();

    private bool TouchingTraffic()
    {
        if (_traffic is null || !EngineObject.IsAlive(_traffic) || _footprint is null)
        {
            return false;
        }
        Transform taxi = transform;
        IReadOnlyList<TrafficCar> cars = _traffic.cars;
        for (int i = 0; i < cars.Count; i++)
        {
            if (Overlap(taxi, _footprint, cars[i]))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Separating-axis test of the two footprints in the ground plane, the taxi's grown by <see cref="Touching"/>.</summary>
    private static bool Overlap(Transform taxi, TrafficObstacle footprint, TrafficCar car)
    {
        Transform c = car.transform;
        if (MathF.Abs(c.position.Y - taxi.position.Y) > 3f)
        {
            return false;
        }
        Vector2 tf = Flat(taxi.forward), tr = Flat(taxi.right), cf = Flat(c.forward), cr = Flat(c.right);
        Vector2 d = new(c.position.X - taxi.position.X, c.position.Z - taxi.position.Z);
        float tl = footprint.halfLength + Touching, tw = footprint.halfWidth + Touching;
        return Separated(d, tf, tf, tr, cf, cr, tl, tw, car) is false && Separated(d, tr, tf, tr, cf, cr, tl, tw, car) is false
            && Separated(d, cf, tf, tr, cf, cr, tl, tw, car) is false && Separated(d, cr, tf, tr, cf, cr, tl, tw, car) is false;
    }

    private static bool Separated(Vector2 d, Vector2 axis, Vector2 tf, Vector2 tr, Vector2 cf, Vector2 cr, float tl, float tw, TrafficCar car)
    {
        float ra = tl * MathF.Abs(Vector2.Dot(tf, axis)) + tw * MathF.Abs(Vector2.Dot(tr, axis));
        float rb = car.halfLength * MathF.Abs(Vector2.Dot(cf, axis)) + car.halfWidth * MathF.Abs(Vector2.Dot(cr, axis));
        return MathF.Abs(Vector2.Dot(d, axis)) > ra + rb;
    }

    private static Vector2 Flat(Vector3 v)
    {
        var f = new Vector2(v.X, v.Z);
        // A taxi on its side or end: any axis will do, the grown footprint still says near or not.
        return f.LengthSquared() > 1e-4f ? Vector2.Normalize(f) : Vector2.UnitX;
    }
}
