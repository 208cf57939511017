using System.Numerics;

namespace CityCab.Engine.UI.Adaptive;

/// <summary>The settings of a grid layout group for one screen class, in the order they are recorded and applied.</summary>
public sealed class GridLayoutGroupState(string id) : StateData(id)
{
    public RectOffset Padding { get; set; } = new();
    public Vector2 CellSize { get; set; } = new(100f, 100f);
    public Vector2 Spacing { get; set; } = Vector2.Zero;
    public int StartCorner { get; set; }
    public int StartAxis { get; set; }
    public int ChildAlignment { get; set; }
    public int Constraint { get; set; }
    public int ConstraintCount { get; set; } = 2;

    /// <summary>Copies every setting and the clean flag from <paramref name="from"/>; own objects (padding) stay own.</summary>
    internal void CopyFrom(GridLayoutGroupState from)
    {
        Padding.CopyFrom(from.Padding);
        CellSize = from.CellSize;
        Spacing = from.Spacing;
        StartCorner = from.StartCorner;
        StartAxis = from.StartAxis;
        ChildAlignment = from.ChildAlignment;
        Constraint = from.Constraint;
        ConstraintCount = from.ConstraintCount;
        Clean = from.Clean;
    }
}
