namespace CityCab.Platform.AnalyticsService;

/// <summary>
/// The service's default application instance: the recording session of this run. Every record
/// written after it was created carries its <see cref="SessionId"/>. Immutable.
/// </summary>
public sealed class AnalyticsSession
{
    internal AnalyticsSession(string sessionId, DateTimeOffset startedAt)
    {
        SessionId = sessionId;
        StartedAt = startedAt;
    }

    /// <summary>A random id, new for each run of the game (32 hexadecimal digits).</summary>
    public string SessionId { get; }

    /// <summary>Local time at which recording started.</summary>
    public DateTimeOffset StartedAt { get; }
}
