using System.Collections;
using CityCab.Engine.Core;

namespace CityCab.Engine.Sequences;

/// <summary>
/// A running timed sequence: an iterator whose yields say how long to wait. Yield
/// <c>null</c> to wait one frame, a <see cref="WaitForSeconds"/> for game time (frozen while the
/// time scale is 0), a <see cref="WaitForSecondsRealtime"/>, a <see cref="WaitUntil"/>, another
/// <see cref="Coroutine"/> or a nested iterator to wait for it to finish.
/// </summary>
public sealed class Coroutine
{
    internal Coroutine(Behaviour owner, IEnumerator routine, string? methodName)
    {
        this.owner = owner;
        this.routine = routine;
        this.methodName = methodName;
    }

    internal readonly Behaviour owner;
    internal readonly IEnumerator routine;
    internal readonly string? methodName;
    internal WaitKind wait;
    internal double resumeAt;
    internal int lastStepFrame;
    internal Coroutine? awaited;
    internal WaitUntil? condition;

    /// <summary>True once the sequence has finished or was stopped.</summary>
    public bool isDone { get; internal set; }
}

internal enum WaitKind
{
    Frame,
    GameTime,
    RealTime,
    Routine,
    Condition,
}
