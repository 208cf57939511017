using CityCab.Engine.Core;
using CityCab.Engine.Preferences;
using Microsoft.Extensions.Logging;

namespace CityCab.Engine.UI.Adaptive;

/// <summary>
/// Keeps, on one element, a stored state of one component's settings per screen class of a
/// chosen <see cref="StatesSet"/>. In the running game it applies the state of the current
/// class whenever the class changes (and at creation, when the class differs from the one
/// recorded last); while the host is authoring it also records the component into the current
/// state on every pass. Each pass runs at creation, every frame, on every immediate-GUI pass, and
/// when the element is shown again.
/// A pass that finds no change of class in the running game changes nothing and allocates nothing.
/// Main thread only.
/// </summary>
/// <remarks>
/// A pass that fails (a state set outside the three values, a state missing from the list, the
/// driven component missing) is logged once per switcher and the frame goes on; the element
/// keeps its last layout. States are never removed; a switcher holds at most one per id.
/// </remarks>
public abstract class Switcher : Behaviour
{
    private const string NoStateMessage = "Not found current state index! Id = ";

    /// <summary>The set of states this element switches among: the one setting the author edits directly.</summary>
    public StatesSet statesSet;

    /// <summary>The set seen at the last pass; null before the first.</summary>
    internal StatesSet? previousStatesSet;

    /// <summary>The id of the state applied or recorded last; "" at construction.</summary>
    protected internal string currentStateId = "";

    private bool _failureLogged;

    public StatesSet CurrentStatesSet => statesSet;

    public string CurrentStateId => currentStateId;

    /// <summary>
    /// The states in list order, shared, not copied. Each switcher returns a read-only view of its
    /// own list, so a pass allocates nothing; the view always shows the list as it is.
    /// </summary>
    protected internal abstract IReadOnlyList<StateData> States { get; }

    /// <summary>Copies the component's current settings into the state of <see cref="CurrentStateId"/> and marks it written.</summary>
    public abstract void Write();

    /// <summary>Sets the component from the state of <see cref="CurrentStateId"/>, unless that state is clean.</summary>
    public abstract void Use();

    /// <summary>Appends a new state with this id and the state kind's defaults.</summary>
    public abstract void AddState(string name);

    /// <summary>Copies every setting and the clean flag of one state into another; the target keeps its id.</summary>
    public abstract void CopyStateData(string fromId, string toId);

    /// <summary>
    /// For authoring tools, when the switcher is added or reset: a switcher without states, while
    /// authoring, takes the set chosen last on any switcher. A stored choice outside the three
    /// sets is ignored with a warning.
    /// </summary>
    public virtual void Reset()
    {
        if (Host.isAuthoring && States.Count == 0)
        {
            int choice = OrientationChangeHandler.GetLastChoice(Host.GetService<PreferenceStore>());
            if (Enum.IsDefined((StatesSet)choice))
            {
                statesSet = (StatesSet)choice;
            }
            else
            {
                Log.LogWarning("The stored LastChoice {Choice} is not a state set; {Switcher} keeps {Set}", choice, this, statesSet);
            }
        }
    }

    /// <summary>
    /// An authoring tool's "reset" of the component: it forgets its states and its set, as if just
    /// added, <see cref="Reset"/> picks the set chosen last, and a first pass records the element
    /// into the current class's state. While authoring only.
    /// </summary>
    internal void ResetToNew()
    {
        ((System.Collections.IList)States).Clear();
        statesSet = default;
        previousStatesSet = null;
        currentStateId = "";
        _failureLogged = false;
        Reset();
        RunPass();
    }

    /// <summary>The position of the first state with this id (ordinal); throws <see cref="AdaptiveUiException"/> when there is none.</summary>
    protected int GetStateIndex(string id)
    {
        int index = FindStateIndex(id);
        return index >= 0 ? index : throw new AdaptiveUiException(NoStateMessage + id);
    }

    /// <summary>The position of the first state with this id (ordinal), or -1.</summary>
    private int FindStateIndex(string id)
    {
        IReadOnlyList<StateData> states = States;
        for (int i = 0; i < states.Count; i++)
        {
            if (string.Equals(states[i].Id, id, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Processing at creation.</summary>
    protected override void Awake() => RunPass();

    /// <summary>
    /// Also when the element is shown again: a hidden element misses the passes, and this way it
    /// shows in its class's layout from its first frame, not one frame late.
    /// </summary>
    protected override void OnEnable() => RunPass();

    /// <summary>Processing each frame.</summary>
    protected override void Update() => RunPass();

    /// <summary>Processing on each immediate-GUI pass.</summary>
    protected override void OnGUI() => RunPass();

    private void RunPass()
    {
        try
        {
            Process();
        }
        catch (Exception e) when (e is InvalidOperationException or InvalidCastException)
        {
            if (!_failureLogged)
            {
                _failureLogged = true;
                Log.LogError("{Switcher} cannot switch its layout: {Reason}", this, e.Message);
            }
        }
    }

    /// <summary>One pass: create missing states, carry states over to a new set, apply on a change of class, record while authoring.</summary>
    internal void Process()
    {
        CreateMissingStates();
        StatesSetTransference();
        string id = OrientationChangeHandler.GetCurrentStateId(statesSet, Host.screen);
        if (!string.Equals(currentStateId, id, StringComparison.Ordinal))
        {
            currentStateId = id;
            Use();
        }
        if (Host.isAuthoring)
        {
            Write();
        }
    }

    private void CreateMissingStates()
    {
        string[] ids = OrientationChangeHandler.GetStateIds(statesSet);
        for (int i = 0; i < ids.Length; i++)
        {
            if (FindStateIndex(ids[i]) < 0)
            {
                AddState(ids[i]);
            }
        }
    }

    private void StatesSetTransference()
    {
        if (previousStatesSet is not { } previous || previous == statesSet)
        {
            previousStatesSet = statesSet;
            return;
        }
        bool tablet = OrientationChangeHandler.IsTablet(Host.screen);
        bool landscape = OrientationChangeHandler.IsLandscape(Host.screen);
        switch (previous, statesSet)
        {
            case (StatesSet.PortraitLandscapePhoneTablet, StatesSet.PortraitLandscape):
                CopyStateData(tablet ? OrientationChangeHandler.PortraitTabletId : OrientationChangeHandler.PortraitPhoneId, OrientationChangeHandler.PortraitId);
                CopyStateData(tablet ? OrientationChangeHandler.LandscapeTabletId : OrientationChangeHandler.LandscapePhoneId, OrientationChangeHandler.LandscapeId);
                break;
            case (StatesSet.PortraitLandscapePhoneTablet, StatesSet.PhoneTablet):
                CopyStateData(landscape ? OrientationChangeHandler.LandscapePhoneId : OrientationChangeHandler.PortraitPhoneId, OrientationChangeHandler.PhoneId);
                CopyStateData(landscape ? OrientationChangeHandler.LandscapeTabletId : OrientationChangeHandler.PortraitTabletId, OrientationChangeHandler.TabletId);
                break;
            case (StatesSet.PhoneTablet, StatesSet.PortraitLandscapePhoneTablet):
                CopyStateData(OrientationChangeHandler.PhoneId, OrientationChangeHandler.PortraitPhoneId);
                CopyStateData(OrientationChangeHandler.PhoneId, OrientationChangeHandler.LandscapePhoneId);
                CopyStateData(OrientationChangeHandler.TabletId, OrientationChangeHandler.PortraitTabletId);
                CopyStateData(OrientationChangeHandler.TabletId, OrientationChangeHandler.LandscapeTabletId);
                break;
            case (StatesSet.PortraitLandscape, StatesSet.PortraitLandscapePhoneTablet):
                CopyStateData(OrientationChangeHandler.PortraitId, OrientationChangeHandler.PortraitPhoneId);
                CopyStateData(OrientationChangeHandler.PortraitId, OrientationChangeHandler.PortraitTabletId);
                CopyStateData(OrientationChangeHandler.LandscapeId, OrientationChangeHandler.LandscapePhoneId);
                CopyStateData(OrientationChangeHandler.LandscapeId, OrientationChangeHandler.LandscapeTabletId);
                break;
        }
        OrientationChangeHandler.SetLastChoice(Host.GetService<PreferenceStore>(), (int)statesSet);
        previousStatesSet = statesSet;
    }

    /// <summary>The driven component on this element; throws a clear error when the element has none.</summary>
    protected T Require<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"{GetType().Name} on '{name}' needs a {typeof(T).Name} on the same object");
}
