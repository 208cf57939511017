namespace CityCab.Engine.UI.Adaptive;

/// <summary>
/// Keeps the settings of a content-size fitter (the <see cref="ContentSizeFitter"/> on the same object) per screen class:
/// see <see cref="Switcher"/> for when it records and applies.
/// </summary>
public sealed class ContentSizeFitterSwitcher : ComponentSwitcher<ContentSizeFitterState, ContentSizeFitter>
{
    /// <summary>The stored states, one per screen class seen.</summary>
    internal readonly List<ContentSizeFitterState> contentSizeFitterStates = [];

    /// <summary>The driven component, looked up the first time it is needed; not stored.</summary>
    internal ContentSizeFitter? fitter;

    private protected override List<ContentSizeFitterState> StateList => contentSizeFitterStates;

    private protected override ContentSizeFitter Driven => fitter ??= Require<ContentSizeFitter>();

    private protected override void Record(ContentSizeFitterState s, ContentSizeFitter c)
    {
        s.HorizontalFit = (int)c.horizontalFit;
        s.VerticalFit = (int)c.verticalFit;
    }

    private protected override void Apply(ContentSizeFitterState s, ContentSizeFitter c)
    {
        c.horizontalFit = (ContentSizeFitter.FitMode)s.HorizontalFit;
        c.verticalFit = (ContentSizeFitter.FitMode)s.VerticalFit;
    }

    private protected override ContentSizeFitterState NewState(string id) => new(id);

    private protected override void CopyState(ContentSizeFitterState from, ContentSizeFitterState to) => to.CopyFrom(from);
}
