namespace CityCab.Engine.UI.Adaptive;

/// <summary>
/// Keeps the settings of a layout element (the <see cref="LayoutElement"/> on the same object) per screen class:
/// see <see cref="Switcher"/> for when it records and applies.
/// </summary>
public sealed class LayoutElementSwitcher : Switcher
{
    /// <summary>The stored states, one per screen class seen.</summary>
    internal readonly List<LayoutElementState> gridLayoutGroupSwitcherStates = [];

    /// <summary>The driven component, looked up the first time it is needed; not stored.</summary>
    internal LayoutElement? layoutElement;

    protected internal override IReadOnlyList<StateData> States => gridLayoutGroupSwitcherStates;

    public override void Write()
    {
        LayoutElementState s = gridLayoutGroupSwitcherStates[GetStateIndex(currentStateId)];
        LayoutElement c = layoutElement ??= Require<LayoutElement>();
        s.IgnoreLayout = c.ignoreLayout;
        s.MinWidth = c.minWidth;
        s.MinHeight = c.minHeight;
        s.PreferredWidth = c.preferredWidth;
        s.PreferredHeight = c.preferredHeight;
        s.FlexibleWidth = c.flexibleWidth;
        s.FlexibleHeight = c.flexibleHeight;
        s.Clean = false;
    }

    public override void Use()
    {
        LayoutElementState s = gridLayoutGroupSwitcherStates[GetStateIndex(currentStateId)];
        if (s.Clean)
        {
            return;
        }
        LayoutElement c = layoutElement ??= Require<LayoutElement>();
        c.ignoreLayout = s.IgnoreLayout;
        c.minWidth = s.MinWidth;
        c.minHeight = s.MinHeight;
        c.preferredWidth = s.PreferredWidth;
        c.preferredHeight = s.PreferredHeight;
        c.flexibleWidth = s.FlexibleWidth;
        c.flexibleHeight = s.FlexibleHeight;
    }

    public override void AddState(string name) => gridLayoutGroupSwitcherStates.Add(new LayoutElementState(name));

    public override void CopyStateData(string fromId, string toId)
    {
        layoutElement ??= Require<LayoutElement>();
        LayoutElementState from = gridLayoutGroupSwitcherStates[GetStateIndex(fromId)];
        gridLayoutGroupSwitcherStates[GetStateIndex(toId)].CopyFrom(from);
    }
}
