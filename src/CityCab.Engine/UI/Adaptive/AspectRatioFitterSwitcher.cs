namespace CityCab.Engine.UI.Adaptive;

/// <summary>
/// Keeps the settings of an aspect-ratio fitter (the <see cref="AspectRatioFitter"/> on the same object) per screen class:
/// see <see cref="Switcher"/> for when it records and applies.
/// </summary>
public sealed class AspectRatioFitterSwitcher : ComponentSwitcher<AspectRatioFitterState, AspectRatioFitter>
{
    /// <summary>The stored states, one per screen class seen.</summary>
    internal readonly List<AspectRatioFitterState> aspectRatioFitterStates = [];

    /// <summary>The driven component, looked up the first time it is needed; not stored.</summary>
    internal AspectRatioFitter? fitter;

    private protected override List<AspectRatioFitterState> StateList => aspectRatioFitterStates;

    private protected override AspectRatioFitter Driven => fitter ??= Require<AspectRatioFitter>();

    private protected override void Record(AspectRatioFitterState s, AspectRatioFitter c)
    {
        s.AspectMode = (int)c.aspectMode;
        s.AspectRatio = c.aspectRatio;
    }

    private protected override void Apply(AspectRatioFitterState s, AspectRatioFitter c)
    {
        c.aspectMode = (AspectRatioFitter.AspectMode)s.AspectMode;
        c.aspectRatio = s.AspectRatio;
    }

    private protected override AspectRatioFitterState NewState(string id) => new(id);

    private protected override void CopyState(AspectRatioFitterState from, AspectRatioFitterState to) => to.CopyFrom(from);
}
