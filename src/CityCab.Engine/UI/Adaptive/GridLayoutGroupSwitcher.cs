using CityCab.Engine.Text;

namespace CityCab.Engine.UI.Adaptive;

/// <summary>
/// Keeps the settings of a grid layout group (the <see cref="GridLayoutGroup"/> on the same object) per screen class:
/// see <see cref="Switcher"/> for when it records and applies.
/// </summary>
public sealed class GridLayoutGroupSwitcher : ComponentSwitcher<GridLayoutGroupState, GridLayoutGroup>
{
    /// <summary>The stored states, one per screen class seen.</summary>
    internal readonly List<GridLayoutGroupState> gridStates = [];

    /// <summary>The driven component, looked up the first time it is needed; not stored.</summary>
    internal GridLayoutGroup? grid;

    private protected override List<GridLayoutGroupState> StateList => gridStates;

    private protected override GridLayoutGroup Driven => grid ??= Require<GridLayoutGroup>();

    private protected override void Record(GridLayoutGroupState s, GridLayoutGroup c)
    {
        s.Padding.CopyFrom(c.padding);
        s.CellSize = c.cellSize;
        s.Spacing = c.spacing;
        s.StartCorner = (int)c.startCorner;
        s.StartAxis = (int)c.startAxis;
        s.ChildAlignment = (int)c.childAlignment;
        s.Constraint = (int)c.constraint;
        s.ConstraintCount = c.constraintCount;
    }

    private protected override void Apply(GridLayoutGroupState s, GridLayoutGroup c)
    {
        c.padding.CopyFrom(s.Padding);
        c.cellSize = s.CellSize;
        c.spacing = s.Spacing;
        c.startCorner = (GridLayoutGroup.Corner)s.StartCorner;
        c.startAxis = (GridLayoutGroup.Axis)s.StartAxis;
        c.childAlignment = (TextAnchor)s.ChildAlignment;
        c.constraint = (GridLayoutGroup.Constraint)s.Constraint;
        c.constraintCount = s.ConstraintCount;
    }

    private protected override GridLayoutGroupState NewState(string id) => new(id);

    private protected override void CopyState(GridLayoutGroupState from, GridLayoutGroupState to) => to.CopyFrom(from);
}
