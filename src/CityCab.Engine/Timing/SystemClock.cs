/*
 * Reads the system time afresh on each access and keeps no state, so callers can share one
 * instance.
 */
namespace CityCab.Engine.Timing;

/// <summary>The machine's real clock.</summary>
public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();

    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
}
