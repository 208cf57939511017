/*
 * Keeps a list of running sequences and a list of delayed calls, which Tick works through once a
 * frame. Start runs a sequence at once up to its first yield; after that Step advances it whenever
 * IsReady finds its wait over, and records the next wait. Finish only marks and counts a sequence,
 * and Sweep removes the marked ones at the end of Tick, so indices into the running list hold
 * while sequences start and stop one another.
 */
using System.Collections;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using Microsoft.Extensions.Logging;

namespace CityCab.Engine.Sequences;

/// <summary>
/// Runs a host's timed sequences and delayed calls, once per frame after Update. Waits in
/// game seconds follow the scaled game clock, so a time scale of 0 freezes them; frame
/// waits and real-time waits go on. Steady frames allocate nothing. Main thread only.
/// </summary>
internal sealed class SequenceScheduler(EngineHost host)
{
    private readonly List<Coroutine> _running = [];
    private readonly List<DelayedCall> _calls = [];
    /// <summary>
    /// Number of entries in _running that are done but not yet swept. It stays right only if Finish
    /// is called once per listed sequence.
    /// </summary>
    private int _finished;

    /// <summary>Sequences still running (finished ones are removed at the end of each phase).</summary>
    public int runningCount => _running.Count - _finished;

    public Coroutine Start(Behaviour owner, IEnumerator routine, string? methodName)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner, routine, methodName);
        if (!owner.gameObject.activeInHierarchy || owner.destroyed)
        {
            host.logger.LogError("Timed sequence {Name} on '{Object}' not started: the object is inactive", methodName ?? routine.GetType().Name, owner.gameObject.name);
            // Set directly and not through Finish, because this sequence never enters _running and
            // must not be counted.
            co.isDone = true;
            return co;
        }
        // Listed before its first step, so that code in that step can already stop it by name or
        // owner.
        _running.Add(co);
        Step(co);
        return co;
    }

    public void Stop(Coroutine? co)
    {
        if (co is null || co.isDone)
        {
            return;
        }
        Finish(co);
    }

    /// <summary>
    /// A nested iterator is listed with a null name, so stopping its parent by name does not match
    /// it.
    /// </summary>
    public void StopByName(Behaviour owner, string methodName)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            Coroutine co = _running[i];
            if (!co.isDone && co.owner == owner && co.methodName == methodName)
            {
                Finish(co);
            }
        }
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            Coroutine co = _running[i];
            if (!co.isDone && co.owner == owner)
            {
                Finish(co);
            }
        }
    }

    public void Invoke(Behaviour owner, string methodName, float seconds)
    {
        // Resolve now so that a misspelt name fails where it was written.
        MethodCache.Find(owner.GetType(), methodName);
        // A negative delay counts as 0. At game time 12, a delay of 1.5 is due at 13.5 and runs in
        // the first Tick at or after that.
        _calls.Add(new DelayedCall(owner, methodName, host.time.timeAsDouble + Math.Max(0f, seconds)));
    }

    public void CancelInvoke(Behaviour owner, string? methodName)
    {
        // Runs backwards so that a removal does not shift entries still to be checked.
        for (int i = _calls.Count - 1; i >= 0; i--)
        {
            if (_calls[i].owner == owner && (methodName is null || _calls[i].method == methodName))
            {
                _calls.RemoveAt(i);
            }
        }
    }

    public bool IsInvoking(Behaviour owner, string methodName)
    {
        foreach (DelayedCall call in _calls)
        {
            if (call.owner == owner && call.method == methodName)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The frame's pass: due delayed calls, then every sequence whose wait is over.</summary>
    public void Tick()
    {
        double now = host.time.timeAsDouble;
        for (int i = 0; i < _calls.Count; i++)
        {
            DelayedCall call = _calls[i];
            if (call.due > now)
            {
                continue;
            }
            // Removed before the call, so that the method can queue itself again. Count is read
            // afresh on each pass, so a call queued here with no delay is already due and runs in
            // this same Tick.
            _calls.RemoveAt(i);
            i--;
            if (call.owner.destroyed)
            {
                continue;
            }
            try
            {
                MethodCache.Call(call.owner, call.method);
            }
            catch (Exception e) when (host.Swallow(e, call.owner, call.method))
            {
            }
        }

        int frame = host.time.frameCount;
        // The count is fixed here: sequences started during the loop have had their first step and
        // wait for a later frame.
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            Coroutine co = _running[i];
            // The frame check holds back a sequence already stepped in this frame, such as one
            // started in Update. IsReady comes last, so a condition is tested at most once per
            // Tick.
            if (!co.isDone && co.lastStepFrame < frame && IsReady(co))
            {
                Step(co);
            }
        }
        Sweep();
    }

    private bool IsReady(Coroutine co) => co.wait switch
    {
        WaitKind.Frame => true,
        WaitKind.GameTime => host.time.timeAsDouble >= co.resumeAt,
        WaitKind.RealTime => host.time.unscaledTimeAsDouble >= co.resumeAt,
        WaitKind.Routine => co.awaited!.isDone,
        WaitKind.Condition => co.condition!.IsSatisfied(),
        _ => true,
    };

    private void Step(Coroutine co)
    {
        co.lastStepFrame = host.time.frameCount;
        co.awaited = null;
        co.condition = null;
        bool more;
        try
        {
            more = co.routine.MoveNext();
        }
        catch (Exception e) when (host.Swallow(e, co.owner, co.methodName ?? "timed sequence"))
        {
            // A swallowed exception ends the sequence; if Swallow returns false, the exception
            // goes on to the caller.
            more = false;
        }
        // Must come before the check of more: Finish has already counted this sequence, and a
        // second call would leave runningCount one too low until the sweep.
        if (co.isDone)
        {
            // Stopped from inside its own step.
            return;
        }
        if (!more)
        {
            Finish(co);
            return;
        }
        switch (co.routine.Current)
        {
            case null:
                co.wait = WaitKind.Frame;
                break;
            case WaitForSeconds w:
                co.wait = WaitKind.GameTime;
                // Counts from the time of this step, not from the previous due time. A wait of 0.5
                // begun at 10 and resumed at 10.02 + 0.5 = 10.52 puts a following 0.5 at 11.02.
                co.resumeAt = host.time.timeAsDouble + w.seconds;
                break;
            case WaitForSecondsRealtime r:
                co.wait = WaitKind.RealTime;
                co.resumeAt = host.time.unscaledTimeAsDouble + r.seconds;
                break;
            case Coroutine other:
                co.wait = WaitKind.Routine;
                co.awaited = other;
                break;
            case IEnumerator nested:
                co.wait = WaitKind.Routine;
                // The nested iterator takes its first step here and sits behind its parent in
                // _running. If it ends during the Tick of frame 20, the parent has already been
                // checked and resumes in frame 21.
                co.awaited = Start(co.owner, nested, null);
                break;
            case WaitUntil until:
                co.wait = WaitKind.Condition;
                co.condition = until;
                break;
            default:
                // Anything else waits one frame, as a bare yield does.
                co.wait = WaitKind.Frame;
                break;
        }
    }

    private void Finish(Coroutine co)
    {
        co.isDone = true;
        _finished++;
    }

    private void Sweep()
    {
        if (_finished == 0)
        {
            return;
        }
        // Removes every marked entry and keeps the order of the rest, which is why the counter can
        // go back to 0.
        _running.RemoveAll(static c => c.isDone);
        _finished = 0;
    }

    /// <summary>
    /// A queued call; due is an absolute time on the scaled game clock, not a remaining delay.
    /// </summary>
    private readonly record struct DelayedCall(Behaviour owner, string method, double due);
}
