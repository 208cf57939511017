using Microsoft.Extensions.Logging;

namespace CityCab.Game.Services;

public sealed partial class GoogleMobileAdsDemoScript
{
    // Never changed in place: add and remove swap in a new array by compare-and-swap.
    private static Action[] _deferred = [];
    private static bool _released;

    /// <summary>
    /// The deferred-action list of the analytics gate: <c>+=</c> appends an action, <c>-=</c>
    /// removes one occurrence of it (the earliest). Each replaces the whole list by
    /// compare-and-swap, retrying until no other change intervened, so adds and removes from any
    /// threads never lose one another. A null action is ignored.
    /// </summary>
    public static event Action? OnFirebaseInitedAction
    {
        add => AddDeferred(value);
        remove => RemoveDeferred(value);
    }

    /// <summary>Actions waiting in the deferred list.</summary>
    internal static int deferredCount => Volatile.Read(ref _deferred).Length;

    /// <summary>
    /// Releases the deferred list: runs every action in the order added, then removes each action
    /// the list holds at that moment, so an action added while the others ran is removed without
    /// having run. Main thread, after the readiness flag is set (the singleton's frame does it),
    /// so that what the actions log goes straight through. An action that throws is logged and
    /// the others still run.
    /// </summary>
    public static void FireFireBaseInitedAction()
    {
        _log.LogDebug("FireFireBaseInitedAction");
        Action[] actions = Volatile.Read(ref _deferred);
        if (actions.Length == 0)
        {
            return;
        }
        foreach (Action action in actions)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                _log.LogError(e, "A deferred analytics call failed");
            }
        }
        foreach (Action action in Volatile.Read(ref _deferred))
        {
            RemoveDeferred(action);
        }
    }

    private static void AddDeferred(Action? action)
    {
        if (action is null)
        {
            return;
        }
        Action[] seen, next;
        do
        {
            seen = Volatile.Read(ref _deferred);
            next = new Action[seen.Length + 1];
            seen.CopyTo(next, 0);
            next[^1] = action;
        }
        while (Interlocked.CompareExchange(ref _deferred, next, seen) != seen);
    }

    private static void RemoveDeferred(Action? action)
    {
        if (action is null)
        {
            return;
        }
        Action[] seen, next;
        do
        {
            seen = Volatile.Read(ref _deferred);
            int at = Array.IndexOf(seen, action);
            if (at < 0)
            {
                return;
            }
            next = new Action[seen.Length - 1];
            Array.Copy(seen, 0, next, 0, at);
            Array.Copy(seen, at + 1, next, at, seen.Length - at - 1);
        }
        while (Interlocked.CompareExchange(ref _deferred, next, seen) != seen);
    }
}
