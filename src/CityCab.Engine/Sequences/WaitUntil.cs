namespace CityCab.Engine.Sequences;

/// <summary>Yielded from a timed sequence: resume on the first frame on which the condition is true.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public bool IsSatisfied() => condition();
}
