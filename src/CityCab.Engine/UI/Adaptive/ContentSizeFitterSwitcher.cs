namespace CityCab.Engine.UI.Adaptive;

/// <summary>
/// Keeps the settings of a content-size fitter (the <see cref="ContentSizeFitter"/> on the same object) per screen class:
/// see <see cref="Switcher"/> for when it records and applies.
/// </summary>
public sealed class ContentSizeFitterSwitcher : Switcher
{
    /// <summary>The stored states, one per screen class seen.</summary>
    internal readonly List<ContentSizeFitterState> contentSizeFitterStates = [];

    /// <summary>The driven component, looked up the first time it is needed; not stored.</summary>
    internal ContentSizeFitter? fitter;

    protected internal override IReadOnlyList<StateData> States => contentSizeFitterStates;

    public override void Write()
    {
        ContentSizeFitterState s = contentSizeFitterStates[GetStateIndex(currentStateId)];
        ContentSizeFitter c = fitter ??= Require<ContentSizeFitter>();
        s.HorizontalFit = (int)c.horizontalFit;
        s.VerticalFit = (int)c.verticalFit;
        s.Clean = false;
    }

    public override void Use()
    {
        ContentSizeFitterState s = contentSizeFitterStates[GetStateIndex(currentStateId)];
        if (s.Clean)
        {
            return;
        }
        ContentSizeFitter c = fitter ??= Require<ContentSizeFitter>();
        c.horizontalFit = (ContentSizeFitter.FitMode)s.HorizontalFit;
        c.verticalFit = (ContentSizeFitter.FitMode)s.VerticalFit;
    }

    public override void AddState(string name) => contentSizeFitterStates.Add(new ContentSizeFitterState(name));

    public override void CopyStateData(string fromId, string toId)
    {
        fitter ??= Require<ContentSizeFitter>();
        ContentSizeFitterState from = contentSizeFitterStates[GetStateIndex(fromId)];
        contentSizeFitterStates[GetStateIndex(toId)].CopyFrom(from);
    }
}
