using CityCab.Engine.Text;

namespace CityCab.Engine.UI.Adaptive;

/// <summary>
/// What the horizontal and the vertical layout-group switchers share: the same settings, kept in
/// <see cref="LayoutGroupState"/>s, recorded from and applied to the <typeparamref name="TGroup"/>
/// on the same object. See <see cref="Switcher"/> for when it records and applies.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroupSwitcher<TGroup> : ComponentSwitcher<LayoutGroupState, TGroup>
    where TGroup : HorizontalOrVerticalLayoutGroup
{
    /// <summary>The driven component, looked up the first time it is needed; not stored.</summary>
    internal TGroup? layoutGroup;

    private protected sealed override TGroup Driven => layoutGroup ??= Require<TGroup>();

    private protected sealed override void Record(LayoutGroupState s, TGroup c)
    {
        s.Padding.CopyFrom(c.padding);
        s.Spacing = c.spacing;
        s.ChildAlignment = (int)c.childAlignment;
        s.ChildControlWidth = c.childControlWidth;
        s.ChildControlHeight = c.childControlHeight;
        s.ChildForceExpandWidth = c.childForceExpandWidth;
        s.ChildForceExpandHeight = c.childForceExpandHeight;
    }

    private protected sealed override void Apply(LayoutGroupState s, TGroup c)
    {
        c.padding.CopyFrom(s.Padding);
        c.spacing = s.Spacing;
        c.childAlignment = (TextAnchor)s.ChildAlignment;
        c.childControlWidth = s.ChildControlWidth;
        c.childControlHeight = s.ChildControlHeight;
        c.childForceExpandWidth = s.ChildForceExpandWidth;
        c.childForceExpandHeight = s.ChildForceExpandHeight;
    }

    private protected sealed override LayoutGroupState NewState(string id) => new(id);

    private protected sealed override void CopyState(LayoutGroupState from, LayoutGroupState to) => to.CopyFrom(from);
}
