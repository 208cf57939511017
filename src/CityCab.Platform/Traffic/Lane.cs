using System.Numerics;

namespace CityCab.Platform.Traffic;

/// <summary>
/// One directed, straight stretch of a <see cref="LaneGraph"/>. A car drives from <see cref="start"/>
/// to <see cref="end"/> and then onto one of <see cref="next"/>. Lanes inside a junction connect the
/// end of one road's lane to the start of another's; the lane that leads into a junction ends at its
/// stop line, where its <see cref="signal"/> (if any) is obeyed.
/// </summary>
public sealed class Lane
{
    internal Lane(int index, Vector3 start, Vector3 end, int junction, bool insideJunction)
    {
        this.index = index;
        this.start = start;
        this.end = end;
        this.junction = junction;
        this.insideJunction = insideJunction;
        Vector3 d = end - start;
        length = d.Length();
        direction = length > 1e-5f ? d / length : Vector3.UnitZ;
    }

    public int index { get; }
    public Vector3 start { get; }
    public Vector3 end { get; }
    public float length { get; }

    /// <summary>Unit vector from start to end.</summary>
    public Vector3 direction { get; }

    /// <summary>The junction this lane ends at (or lies inside); -1 for none.</summary>
    public int junction { get; }

    /// <summary>
    /// The junction this lane leaves, -1 for none: a car near its start still stands partly inside
    /// that junction. Set when a lane inside a junction is connected to it.
    /// </summary>
    public int fromJunction { get; internal set; } = -1;

    /// <summary>True for the connecting lanes through a junction.</summary>
    public bool insideJunction { get; }

    /// <summary>Lanes a car may take after this one.</summary>
    public List<int> next { get; } = [];

    /// <summary>The signal at this lane's stop line, or null.</summary>
    public TrafficSignal? signal { get; set; }

    /// <summary>Cruising speed on this lane, units per second.</summary>
    public float speedLimit { get; set; } = 11f;

    /// <summary>The point at <paramref name="distance"/> from the start (clamped to the lane).</summary>
    public Vector3 PointAt(float distance) => start + direction * Math.Clamp(distance, 0f, length);
}
