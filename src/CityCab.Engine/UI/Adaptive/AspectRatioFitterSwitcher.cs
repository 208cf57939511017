namespace CityCab.Engine.UI.Adaptive;

/// <summary>
/// Keeps the settings of an aspect-ratio fitter (the <see cref="AspectRatioFitter"/> on the same object) per screen class:
/// see <see cref="Switcher"/> for when it records and applies.
/// </summary>
public sealed class AspectRatioFitterSwitcher : Switcher
{
    /// <summary>The stored states, one per screen class seen.</summary>
    internal readonly List<AspectRatioFitterState> aspectRatioFitterStates = [];

    /// <summary>The driven component, looked up the first time it is needed; not stored.</summary>
    internal AspectRatioFitter? fitter;

    protected internal override IReadOnlyList<StateData> States => aspectRatioFitterStates;

    public override void Write()
    {
        AspectRatioFitterState s = aspectRatioFitterStates[GetStateIndex(currentStateId)];
        AspectRatioFitter c = fitter ??= Require<AspectRatioFitter>();
        s.AspectMode = (int)c.aspectMode;
        s.AspectRatio = c.aspectRatio;
        s.Clean = false;
    }

    public override void Use()
    {
        AspectRatioFitterState s = aspectRatioFitterStates[GetStateIndex(currentStateId)];
        if (s.Clean)
        {
            return;
        }
        AspectRatioFitter c = fitter ??= Require<AspectRatioFitter>();
        c.aspectMode = (AspectRatioFitter.AspectMode)s.AspectMode;
        c.aspectRatio = s.AspectRatio;
    }

    public override void AddState(string name) => aspectRatioFitterStates.Add(new AspectRatioFitterState(name));

    public override void CopyStateData(string fromId, string toId)
    {
        fitter ??= Require<AspectRatioFitter>();
        AspectRatioFitterState from = aspectRatioFitterStates[GetStateIndex(fromId)];
        aspectRatioFitterStates[GetStateIndex(toId)].CopyFrom(from);
    }
}
