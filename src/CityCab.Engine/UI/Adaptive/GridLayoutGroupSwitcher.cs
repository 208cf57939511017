using CityCab.Engine.Text;

namespace CityCab.Engine.UI.Adaptive;

/// <summary>
/// Keeps the settings of a grid layout group (the <see cref="GridLayoutGroup"/> on the same object) per screen class:
/// see <see cref="Switcher"/> for when it records and applies.
/// </summary>
public sealed class GridLayoutGroupSwitcher : Switcher
{
    /// <summary>The stored states, one per screen class seen.</summary>
    internal readonly List<GridLayoutGroupState> gridStates = [];

    /// <summary>The driven component, looked up the first time it is needed; not stored.</summary>
    internal GridLayoutGroup? grid;

    protected internal override IReadOnlyList<StateData> States => gridStates;

    public override void Write()
    {
        GridLayoutGroupState s = gridStates[GetStateIndex(currentStateId)];
        GridLayoutGroup c = grid ??= Require<GridLayoutGroup>();
        s.Padding.CopyFrom(c.padding);
        s.CellSize = c.cellSize;
        s.Spacing = c.spacing;
        s.StartCorner = (int)c.startCorner;
        s.StartAxis = (int)c.startAxis;
        s.ChildAlignment = (int)c.childAlignment;
        s.Constraint = (int)c.constraint;
        s.ConstraintCount = c.constraintCount;
        s.Clean = false;
    }

    public override void Use()
    {
        GridLayoutGroupState s = gridStates[GetStateIndex(currentStateId)];
        if (s.Clean)
        {
            return;
        }
        GridLayoutGroup c = grid ??= Require<GridLayoutGroup>();
        c.padding.CopyFrom(s.Padding);
        c.cellSize = s.CellSize;
        c.spacing = s.Spacing;
        c.startCorner = (GridLayoutGroup.Corner)s.StartCorner;
        c.startAxis = (GridLayoutGroup.Axis)s.StartAxis;
        c.childAlignment = (TextAnchor)s.ChildAlignment;
        c.constraint = (GridLayoutGroup.Constraint)s.Constraint;
        c.constraintCount = s.ConstraintCount;
    }

    public override void AddState(string name) => gridStates.Add(new GridLayoutGroupState(name));

    public override void CopyStateData(string fromId, string toId)
    {
        grid ??= Require<GridLayoutGroup>();
        GridLayoutGroupState from = gridStates[GetStateIndex(fromId)];
        gridStates[GetStateIndex(toId)].CopyFrom(from);
    }
}
