namespace CityCab.Engine.Sequences;

/// <summary>
/// Yielded from a timed sequence: resume after this many seconds of game time. Immutable, so
/// one instance can be kept in a field and yielded again without allocating.
/// </summary>
public sealed class WaitForSeconds(float seconds)
{
    public float seconds { get; } = seconds;
}
