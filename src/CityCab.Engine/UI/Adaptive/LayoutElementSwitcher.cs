namespace CityCab.Engine.UI.Adaptive;

/// <summary>
/// Keeps the settings of a layout element (the <see cref="LayoutElement"/> on the same object) per screen class:
/// see <see cref="Switcher"/> for when it records and applies.
/// </summary>
public sealed class LayoutElementSwitcher : ComponentSwitcher<LayoutElementState, LayoutElement>
{
    /// <summary>The stored states, one per screen class seen.</summary>
    internal readonly List<LayoutElementState> gridLayoutGroupSwitcherStates = [];

    /// <summary>The driven component, looked up the first time it is needed; not stored.</summary>
    internal LayoutElement? layoutElement;

    private protected override List<LayoutElementState> StateList => gridLayoutGroupSwitcherStates;

    private protected override LayoutElement Driven => layoutElement ??= Require<LayoutElement>();

    private protected override void Record(LayoutElementState s, LayoutElement c)
    {
        s.IgnoreLayout = c.ignoreLayout;
        s.MinWidth = c.minWidth;
        s.MinHeight = c.minHeight;
        s.PreferredWidth = c.preferredWidth;
        s.PreferredHeight = c.preferredHeight;
        s.FlexibleWidth = c.flexibleWidth;
        s.FlexibleHeight = c.flexibleHeight;
    }

    private protected override void Apply(LayoutElementState s, LayoutElement c)
    {
        c.ignoreLayout = s.IgnoreLayout;
        c.minWidth = s.MinWidth;
        c.minHeight = s.MinHeight;
        c.preferredWidth = s.PreferredWidth;
        c.preferredHeight = s.PreferredHeight;
        c.flexibleWidth = s.FlexibleWidth;
        c.flexibleHeight = s.FlexibleHeight;
    }

    private protected override LayoutElementState NewState(string id) => new(id);

    private protected override void CopyState(LayoutElementState from, LayoutElementState to) => to.CopyFrom(from);
}
