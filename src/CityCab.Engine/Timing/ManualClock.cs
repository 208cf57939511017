namespace CityCab.Engine.Timing;

/// <summary>
/// A clock that shows what it is told, for tests and tools. Local time is the set value;
/// UTC is derived with the machine's time zone.
/// </summary>
public sealed class ManualClock(DateTime now) : IClock
{
    private DateTime _now = DateTime.SpecifyKind(now, DateTimeKind.Local);

    public DateTime Now => _now;
    public DateTime UtcNow => _now.ToUniversalTime();

    /// <summary>Sets the local time.</summary>
    public void Set(DateTime now) => _now = DateTime.SpecifyKind(now, DateTimeKind.Local);

    /// <summary>Moves the clock forward (or back, for a negative span).</summary>
    public void Advance(TimeSpan by) => _now += by;
}
