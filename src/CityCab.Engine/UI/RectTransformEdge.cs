namespace CityCab.Engine.UI;

/// <summary>An edge of a UI rectangle's parent.</summary>
public enum RectTransformEdge
{
    Left,
    Right,
    Top,
    Bottom,
}
