using CityCab.Engine.Text;

namespace CityCab.Engine.UI.Adaptive;

/// <summary>
/// What the horizontal and the vertical layout-group switchers share: the same settings, kept in
/// <see cref="LayoutGroupState"/>s, recorded from and applied to the <typeparamref name="TGroup"/>
/// on the same object. See <see cref="Switcher"/> for when it records and applies.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroupSwitcher<TGroup> : Switcher
    where TGroup : HorizontalOrVerticalLayoutGroup
{
    /// <summary>The driven component, looked up the first time it is needed; not stored.</summary>
    internal TGroup? layoutGroup;

    /// <summary>The stored states, one per screen class seen: the derived switcher's own list.</summary>
    private protected abstract List<LayoutGroupState> StateList { get; }

    protected internal override IReadOnlyList<StateData> States => StateList;

    public override void Write()
    {
        LayoutGroupState s = StateList[GetStateIndex(currentStateId)];
        TGroup c = layoutGroup ??= Require<TGroup>();
        s.Padding.CopyFrom(c.padding);
        s.Spacing = c.spacing;
        s.ChildAlignment = (int)c.childAlignment;
        s.ChildControlWidth = c.childControlWidth;
        s.ChildControlHeight = c.childControlHeight;
        s.ChildForceExpandWidth = c.childForceExpandWidth;
        s.ChildForceExpandHeight = c.childForceExpandHeight;
        s.Clean = false;
    }

    public override void Use()
    {
        LayoutGroupState s = StateList[GetStateIndex(currentStateId)];
        if (s.Clean)
        {
            return;
        }
        TGroup c = layoutGroup ??= Require<TGroup>();
        c.padding.CopyFrom(s.Padding);
        c.spacing = s.Spacing;
        c.childAlignment = (TextAnchor)s.ChildAlignment;
        c.childControlWidth = s.ChildControlWidth;
        c.childControlHeight = s.ChildControlHeight;
        c.childForceExpandWidth = s.ChildForceExpandWidth;
        c.childForceExpandHeight = s.ChildForceExpandHeight;
    }

    public override void AddState(string name) => StateList.Add(new LayoutGroupState(name));

    public override void CopyStateData(string fromId, string toId)
    {
        layoutGroup ??= Require<TGroup>();
        LayoutGroupState from = StateList[GetStateIndex(fromId)];
        StateList[GetStateIndex(toId)].CopyFrom(from);
    }
}
