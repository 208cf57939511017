namespace CityCab.Engine.Timing;

/// <summary>
/// The wall clock. Game code reads local dates and times only through this, so a test can
/// set the date. Implementations are safe to call from any thread.
/// </summary>
public interface IClock
{
    /// <summary>The current local date and time.</summary>
    DateTime Now { get; }

    /// <summary>The current UTC date and time.</summary>
    DateTime UtcNow { get; }
}
