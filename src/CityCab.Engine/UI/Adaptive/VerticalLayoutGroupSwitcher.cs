using CityCab.Engine.Text;

namespace CityCab.Engine.UI.Adaptive;

/// <summary>
/// Keeps the settings of a vertical layout group (the <see cref="VerticalLayoutGroup"/> on the same object) per screen class:
/// see <see cref="Switcher"/> for when it records and applies.
/// </summary>
public sealed class VerticalLayoutGroupSwitcher : Switcher
{
    /// <summary>The stored states, one per screen class seen.</summary>
    internal readonly List<LayoutGroupState> layoutGroupStates = [];

    /// <summary>The driven component, looked up the first time it is needed; not stored.</summary>
    internal VerticalLayoutGroup? layoutGroup;

    protected internal override IReadOnlyList<StateData> States => layoutGroupStates;

    public override void Write()
    {
        LayoutGroupState s = layoutGroupStates[GetStateIndex(currentStateId)];
        VerticalLayoutGroup c = layoutGroup ??= Require<VerticalLayoutGroup>();
        s.Padding.left = c.padding.left;
        s.Padding.right = c.padding.right;
        s.Padding.top = c.padding.top;
        s.Padding.bottom = c.padding.bottom;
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
        LayoutGroupState s = layoutGroupStates[GetStateIndex(currentStateId)];
        if (s.Clean)
        {
            return;
        }
        VerticalLayoutGroup c = layoutGroup ??= Require<VerticalLayoutGroup>();
        c.padding.left = s.Padding.left;
        c.padding.right = s.Padding.right;
        c.padding.top = s.Padding.top;
        c.padding.bottom = s.Padding.bottom;
        c.spacing = s.Spacing;
        c.childAlignment = (TextAnchor)s.ChildAlignment;
        c.childControlWidth = s.ChildControlWidth;
        c.childControlHeight = s.ChildControlHeight;
        c.childForceExpandWidth = s.ChildForceExpandWidth;
        c.childForceExpandHeight = s.ChildForceExpandHeight;
    }

    public override void AddState(string name) => layoutGroupStates.Add(new LayoutGroupState(name));

    public override void CopyStateData(string fromId, string toId)
    {
        layoutGroup ??= Require<VerticalLayoutGroup>();
        LayoutGroupState from = layoutGroupStates[GetStateIndex(fromId)];
        layoutGroupStates[GetStateIndex(toId)].CopyFrom(from);
    }
}
