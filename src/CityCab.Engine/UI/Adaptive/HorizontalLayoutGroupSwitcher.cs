using CityCab.Engine.Text;

namespace CityCab.Engine.UI.Adaptive;

/// <summary>
/// Keeps the settings of a horizontal layout group (the <see cref="HorizontalLayoutGroup"/> on the same object) per screen class:
/// see <see cref="Switcher"/> for when it records and applies.
/// </summary>
public sealed class HorizontalLayoutGroupSwitcher : Switcher
{
    /// <summary>The stored states, one per screen class seen.</summary>
    internal readonly List<LayoutGroupState> horizontalLayoutGroupStates = [];

    /// <summary>The driven component, looked up the first time it is needed; not stored.</summary>
    internal HorizontalLayoutGroup? layoutGroup;

    protected internal override IReadOnlyList<StateData> States => horizontalLayoutGroupStates;

    public override void Write()
    {
        LayoutGroupState s = horizontalLayoutGroupStates[GetStateIndex(currentStateId)];
        HorizontalLayoutGroup c = layoutGroup ??= Require<HorizontalLayoutGroup>();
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
        LayoutGroupState s = horizontalLayoutGroupStates[GetStateIndex(currentStateId)];
        if (s.Clean)
        {
            return;
        }
        HorizontalLayoutGroup c = layoutGroup ??= Require<HorizontalLayoutGroup>();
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

    public override void AddState(string name) => horizontalLayoutGroupStates.Add(new LayoutGroupState(name));

    public override void CopyStateData(string fromId, string toId)
    {
        layoutGroup ??= Require<HorizontalLayoutGroup>();
        LayoutGroupState from = horizontalLayoutGroupStates[GetStateIndex(fromId)];
        horizontalLayoutGroupStates[GetStateIndex(toId)].CopyFrom(from);
    }
}
