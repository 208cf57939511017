using CityCab.Engine.Core;

namespace CityCab.Engine.UI.Adaptive;

/// <summary>
/// Keeps a scene object's local position, rotation and scale per screen class; never its parent.
/// Works on the object's own transform, taken afresh each time. See <see cref="Switcher"/>.
/// </summary>
public class TransformSwitcher : Switcher
{
    /// <summary>The stored states, one per screen class seen.</summary>
    protected internal readonly List<TransformState> transformStates = [];

    protected internal override IReadOnlyList<StateData> States => transformStates;

    protected TransformState Current => transformStates[GetStateIndex(currentStateId)];

    public override void Write()
    {
        TransformState s = Current;
        Transform t = transform;
        s.Clean = false;
        s.LocalPosition = t.localPosition;
        s.LocalEulerAngles = t.localEulerAngles;
        s.LocalScale = t.localScale;
    }

    public override void Use()
    {
        TransformState s = Current;
        if (s.Clean)
        {
            return;
        }
        Transform t = transform;
        t.localPosition = s.LocalPosition;
        t.localEulerAngles = s.LocalEulerAngles;
        t.localScale = s.LocalScale;
    }

    public override void AddState(string name) => transformStates.Add(new TransformState(name));

    public override void CopyStateData(string fromId, string toId)
    {
        TransformState from = transformStates[GetStateIndex(fromId)];
        TransformState to = transformStates[GetStateIndex(toId)];
        to.Clean = from.Clean;
        to.LocalPosition = from.LocalPosition;
        to.LocalEulerAngles = from.LocalEulerAngles;
        to.LocalScale = from.LocalScale;
    }
}
