namespace CityCab.Engine.UI.Adaptive;

/// <summary>
/// A switcher that keeps the settings of one component on the same object: it records the
/// <typeparamref name="TComponent"/> into a <typeparamref name="TState"/> and applies one back,
/// skipping a state that was never written. See <see cref="Switcher"/> for when it records and
/// applies. A derived switcher names its own state list and says which settings go where.
/// </summary>
public abstract class ComponentSwitcher<TState, TComponent> : Switcher
    where TState : StateData
    where TComponent : class
{
    /// <summary>The stored states, one per screen class seen: the derived switcher's own list.</summary>
    private protected abstract List<TState> StateList { get; }

    /// <summary>The driven component, looked up (and kept) the first time it is needed; throws when the object has none.</summary>
    private protected abstract TComponent Driven { get; }

    protected internal sealed override IReadOnlyList<StateData> States => StateList;

    public sealed override void Write()
    {
        TState s = StateList[GetStateIndex(currentStateId)];
        Record(s, Driven);
        s.Clean = false;
    }

    public sealed override void Use()
    {
        TState s = StateList[GetStateIndex(currentStateId)];
        if (s.Clean)
        {
            return;
        }
        Apply(s, Driven);
    }

    public sealed override void AddState(string name) => StateList.Add(NewState(name));

    public sealed override void CopyStateData(string fromId, string toId)
    {
        _ = Driven;
        TState from = StateList[GetStateIndex(fromId)];
        CopyState(from, StateList[GetStateIndex(toId)]);
    }

    /// <summary>Copies the component's settings into <paramref name="state"/>.</summary>
    private protected abstract void Record(TState state, TComponent component);

    /// <summary>Sets the component from <paramref name="state"/>.</summary>
    private protected abstract void Apply(TState state, TComponent component);

    /// <summary>A new state with this id and the state kind's defaults.</summary>
    private protected abstract TState NewState(string id);

    /// <summary>Copies every setting and the clean flag of <paramref name="from"/> into <paramref name="to"/>.</summary>
    private protected abstract void CopyState(TState from, TState to);
}
