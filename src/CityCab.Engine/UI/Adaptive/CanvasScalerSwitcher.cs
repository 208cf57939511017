namespace CityCab.Engine.UI.Adaptive;

/// <summary>
/// Keeps the settings of a canvas scaler (the <see cref="CanvasScaler"/> on the same object) per screen class:
/// see <see cref="Switcher"/> for when it records and applies.
/// </summary>
public sealed class CanvasScalerSwitcher : ComponentSwitcher<CanvasScalerState, CanvasScaler>
{
    /// <summary>The stored states, one per screen class seen.</summary>
    internal readonly List<CanvasScalerState> canvasScalerStates = [];

    /// <summary>The driven component, looked up the first time it is needed; not stored.</summary>
    internal CanvasScaler? scaler;

    private protected override List<CanvasScalerState> StateList => canvasScalerStates;

    private protected override CanvasScaler Driven => scaler ??= Require<CanvasScaler>();

    private protected override void Record(CanvasScalerState s, CanvasScaler c)
    {
        s.ReferenceResolution = c.referenceResolution;
        s.MatchWidthOrHeight = c.matchWidthOrHeight;
    }

    private protected override void Apply(CanvasScalerState s, CanvasScaler c)
    {
        c.referenceResolution = s.ReferenceResolution;
        c.matchWidthOrHeight = s.MatchWidthOrHeight;
    }

    private protected override CanvasScalerState NewState(string id) => new(id);

    private protected override void CopyState(CanvasScalerState from, CanvasScalerState to) => to.CopyFrom(from);
}
