using CityCab.Engine.Core;

namespace CityCab.Engine.UI;

/// <summary>
/// What a button does when tapped: its bindings (data, copied and remapped with the button) and
/// any listeners added by code at run time (not copied). Bindings run first, in the order added.
/// A handler that throws is logged and the others still run.
/// </summary>
[Serializable]
public sealed class ButtonClickedEvent
{
    private readonly List<PersistentCall> _calls = [];
    [NonSerialized] private List<Action>? _listeners;

    /// <summary>The bindings, in order.</summary>
    public IReadOnlyList<PersistentCall> persistentCalls => _calls;

    /// <summary>Binds a public method of <paramref name="target"/> that takes no argument. Fails at once when there is none.</summary>
    public void AddPersistentListener(Component target, string methodName) =>
        Add(target, methodName, PersistentArgument.None, 0, null);

    /// <summary>Binds a public method of <paramref name="target"/> that takes an int, with the number to pass.</summary>
    public void AddPersistentListener(Component target, string methodName, int argument) =>
        Add(target, methodName, PersistentArgument.Int, argument, null);

    /// <summary>Binds a public method of <paramref name="target"/> that takes a text, with the text to pass.</summary>
    public void AddPersistentListener(Component target, string methodName, string argument) =>
        Add(target, methodName, PersistentArgument.String, 0, argument);

    /// <summary>Removes every binding.</summary>
    public void RemoveAllPersistentListeners() => _calls.Clear();

    /// <summary>Adds a run-time listener.</summary>
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        (_listeners ??= []).Add(listener);
    }

    public void RemoveListener(Action listener) => _listeners?.Remove(listener);

    /// <summary>Removes the run-time listeners (the bindings stay).</summary>
    public void RemoveAllListeners() => _listeners?.Clear();

    /// <summary>Calls every binding, then every listener. Exceptions are passed to <paramref name="onError"/> when given, otherwise thrown.</summary>
    public void Invoke(Action<Exception>? onError = null)
    {
        for (int i = 0; i < _calls.Count; i++)
        {
            try
            {
                _calls[i].Invoke();
            }
            catch (Exception e) when (onError is not null)
            {
                onError(e);
            }
        }
        if (_listeners is null)
        {
            return;
        }
        for (int i = 0; i < _listeners.Count; i++)
        {
            try
            {
                _listeners[i]();
            }
            catch (Exception e) when (onError is not null)
            {
                onError(e);
            }
        }
    }

    private void Add(Component target, string methodName, PersistentArgument argument, int intArgument, string? stringArgument)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        _calls.Add(new PersistentCall(target, methodName, argument, intArgument, stringArgument));
    }
}
