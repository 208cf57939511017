using System.Numerics;
using CityCab.Platform.Traffic;

namespace CityCab.Platform.Vehicles;

// The speed to aim for: the lane's pace, capped by every reason to be slower further on (a bend,
// the destination, a light that is not green, a car ahead), each turned into the speed from which
// a comfortable stop still reaches it.
public sealed partial class VehicleAutopilot
{
    /// <summary>Planned deceleration for bends and lights, m/s².</summary>
    private const float ComfortBrake = 3f;

    /// <summary>The hardest braking it counts on to stop for a light; above this it goes through.</summary>
    private const float MaxSignalBrake = 6f;

    private const float LookAheadMetres = 60f;

    private float WantedSpeed(float speed, float remaining)
    {
        float wanted = cruiseSpeed;
        int count = _route.points.Count;
        Lane? lane = _segment + 1 < count ? _route.pointLanes[_segment + 1] : null;
        if (lane is not null)
        {
            // A taxi in a hurry: half as fast again as the traffic's pace (the fuel is time-limited).
            wanted = MathF.Min(wanted, lane.speedLimit * 1.5f);
        }

        for (int i = _segment + 1; i < count; i++)
        {
            float ahead = _route.distances[i] - _along;
            if (ahead > LookAheadMetres)
            {
                break;
            }
            if (i < count - 1)
            {
                // The car starts to turn a lookahead before the bend, so it must be slow by then.
                float corner = CornerSpeed(_route.points[i - 1], _route.points[i], _route.points[i + 1]);
                float turnIn = ahead - 2f - (0.4f * MathF.Abs(speed));
                wanted = MathF.Min(wanted, Approach(corner, turnIn, ComfortBrake));
            }
            if (_route.pointLanes[i] is { insideJunction: false, junction: >= 0, signal: null } line && i + 1 < count
                && _route.pointLanes[i + 1] is { insideJunction: true } && Vector3.DistanceSquared(_route.points[i], line.end) < 0.01f
                && JunctionTaken(line.junction, ahead))
            {
                // As traffic does where no light rules: a junction is taken by one stream at a time,
                // so wait at the line while a car is inside it, rather than cut across its path.
                wanted = MathF.Min(wanted, Approach(0f, MathF.Max(0f, ahead - HalfLength - 0.6f), ComfortBrake));
            }
            if (obeySignals && _route.pointLanes[i] is { signal: { } signal } stopLane && !signal.isGreen
                && Vector3.DistanceSquared(_route.points[i], stopLane.end) < 0.01f)
            {
                // The nose stops short of the line; a light that turned as the car reached it is run.
                float gap = ahead - HalfLength - 0.6f;
                if (gap > -0.5f && speed * speed <= 2f * MaxSignalBrake * MathF.Max(gap, 0.1f))
                {
                    wanted = MathF.Min(wanted, Approach(0f, MathF.Max(0f, gap), ComfortBrake));
                }
            }
        }

        // The destination: a braking curve into the point, with a crawl for the last metres.
        float stop = Approach(0f, MathF.Max(0f, remaining - 0.4f), 2.2f);
        if (remaining > 1.2f)
        {
            stop = MathF.Max(stop, 1.2f);
        }
        wanted = MathF.Min(wanted, stop);
        return MathF.Min(wanted, TrafficSpeed(speed));
    }

    /// <summary>The speed at which a bend of the route through <paramref name="b"/> is taken.</summary>
    private static float CornerSpeed(Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 u = Flat(b - a), v = Flat(c - b);
        float lu = u.Length(), lv = v.Length();
        if (lu < 1e-3f || lv < 1e-3f)
        {
            return float.PositiveInfinity;
        }
        float cos = Math.Clamp(Vector3.Dot(u, v) / (lu * lv), -1f, 1f);
        float angle = MathF.Acos(cos) * (180f / MathF.PI);
        if (angle < 8f)
        {
            return float.PositiveInfinity;
        }
        // About 7 m/s through half a right angle, under 3 m/s round a square corner.
        return Math.Clamp(12f - (angle * 0.11f), 2.5f, 14f);
    }

    /// <summary>The speed from which braking at <paramref name="decel"/> gets down to <paramref name="target"/> over <paramref name="distance"/>.</summary>
    private static float Approach(float target, float distance, float decel) =>
        MathF.Sqrt((target * target) + (2f * decel * MathF.Max(0f, distance)));

    /// <summary>
    /// The speed that stops behind the nearest AI car standing on or crossing the route ahead:
    /// each car is measured against the route's segments within reach. O(cars × segments ahead).
    /// </summary>
    private float TrafficSpeed(float speed)
    {
        if (traffic is null)
        {
            return float.PositiveInfinity;
        }
        IReadOnlyList<TrafficCar> cars = traffic.cars;
        float nearest = float.PositiveInfinity;
        TrafficCar? blocker = null;
        int count = _route.points.Count;
        Vector3 here = transform.position;
        for (int c = 0; c < cars.Count; c++)
        {
            Vector3 p = cars[c].transform.position;
            if (Flat(p - here).LengthSquared() > 45f * 45f)
            {
                continue;
            }
            for (int i = _segment; i < count - 1; i++)
            {
                float start = _route.distances[i];
                if (start - _along > 40f)
                {
                    break;
                }
                Vector3 a = _route.points[i], b = _route.points[i + 1];
                Vector3 ab = Flat(b - a);
                float len = ab.Length();
                if (len < 1e-3f)
                {
                    continue;
                }
                float t = Math.Clamp(Vector3.Dot(Flat(p - a), ab) / len, 0f, len);
                Vector3 on = a + ((b - a) * (t / len));
                Vector3 off = p - on;
                if (MathF.Abs(off.Y) > 3f || Flat(off).LengthSquared() > 2.4f * 2.4f)
                {
                    continue;
                }
                float ahead = start + t - _along;
                if (ahead > 0f && ahead - HalfLength - cars[c].halfLength < nearest)
                {
                    nearest = ahead - HalfLength - cars[c].halfLength;
                    blocker = cars[c];
                }
                break;
            }
        }
        if (float.IsPositiveInfinity(nearest))
        {
            _trafficWait = 0f;
            return float.PositiveInfinity;
        }
        float limit = Approach(0f, nearest - 2.5f, 4f);
        // Traffic brakes for the taxi too: two cars waiting for each other in a junction would wait
        // for ever. After a few seconds of standing still the taxi backs off a little, out of the
        // other car's way, rather than pushing into it.
        _trafficWait = limit < 0.3f && MathF.Abs(speed) < 0.3f ? _trafficWait + Time.deltaTime : 0f;
        if (_trafficWait > 5f)
        {
            _trafficWait = 0f;
            _backOffPending = blocker is not null && MayBackOff(blocker, here);
        }
        return limit;
    }

    /// <summary>
    /// True when backing off from <paramref name="blocker"/> can help and hurts no one: the car ahead
    /// is not simply queued at a light that is not green (it waits for the light, not for the taxi),
    /// and no traffic car stands close behind the taxi (backing would run into it). O(cars).
    /// </summary>
    private bool MayBackOff(TrafficCar blocker, Vector3 here)
    {
        if (blocker.lane is { insideJunction: false, signal: { isGreen: false } })
        {
            return false;
        }
        Vector3 back = -Flat(transform.forward);
        IReadOnlyList<TrafficCar> cars = traffic!.cars;
        for (int c = 0; c < cars.Count; c++)
        {
            Vector3 d = cars[c].transform.position - here;
            if (MathF.Abs(d.Y) > 3f)
            {
                continue;
            }
            float behind = Vector3.Dot(Flat(d), back);
            float side = MathF.Sqrt(MathF.Max(0f, Flat(d).LengthSquared() - (behind * behind)));
            if (behind > 0f && behind < HalfLength + cars[c].halfLength + 4f && side < 2.6f)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// True while a traffic car drives inside <paramref name="junction"/>, whose stop line is
    /// <paramref name="ahead"/> metres on. A taxi already at or over the line goes on, and so does one
    /// that has waited there <see cref="MaxJunctionWait"/> seconds (a car that stands inside for good
    /// must not hold it for ever).
    /// </summary>
    private bool JunctionTaken(int junction, float ahead)
    {
        if (traffic is null || ahead < HalfLength || ahead > 25f)
        {
            return false;
        }
        IReadOnlyList<TrafficCar> cars = traffic.cars;
        for (int c = 0; c < cars.Count; c++)
        {
            if (cars[c].lane is { insideJunction: true } lane && lane.junction == junction)
            {
                if (ahead < HalfLength + 3f && MathF.Abs(_vehicle!.speed) < 1f)
                {
                    _junctionWait += Time.deltaTime;
                }
                return _junctionWait < MaxJunctionWait;
            }
        }
        _junctionWait = 0f;
        return false;
    }

    private const float MaxJunctionWait = 6f;
    private float _junctionWait;
    private float _trafficWait;
    private bool _backOffPending;
}
