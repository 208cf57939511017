namespace CityCab.Engine.UI.Adaptive;

/// <summary>
/// Keeps the settings of a canvas scaler (the <see cref="CanvasScaler"/> on the same object) per screen class:
/// see <see cref="Switcher"/> for when it records and applies.
/// </summary>
public sealed class CanvasScalerSwitcher : Switcher
{
    /// <summary>The stored states, one per screen class seen.</summary>
    internal readonly List<CanvasScalerState> canvasScalerStates = [];

    /// <summary>The driven component, looked up the first time it is needed; not stored.</summary>
    internal CanvasScaler? scaler;

    protected internal override IReadOnlyList<StateData> States => canvasScalerStates;

    public override void Write()
    {
        CanvasScalerState s = canvasScalerStates[GetStateIndex(currentStateId)];
        CanvasScaler c = scaler ??= Require<CanvasScaler>();
        s.ReferenceResolution = c.referenceResolution;
        s.MatchWidthOrHeight = c.matchWidthOrHeight;
        s.Clean = false;
    }

    public override void Use()
    {
        CanvasScalerState s = canvasScalerStates[GetStateIndex(currentStateId)];
        if (s.Clean)
        {
            return;
        }
        CanvasScaler c = scaler ??= Require<CanvasScaler>();
        c.referenceResolution = s.ReferenceResolution;
        c.matchWidthOrHeight = s.MatchWidthOrHeight;
    }

    public override void AddState(string name) => canvasScalerStates.Add(new CanvasScalerState(name));

    public override void CopyStateData(string fromId, string toId)
    {
        scaler ??= Require<CanvasScaler>();
        CanvasScalerState from = canvasScalerStates[GetStateIndex(fromId)];
        canvasScalerStates[GetStateIndex(toId)].CopyFrom(from);
    }
}
