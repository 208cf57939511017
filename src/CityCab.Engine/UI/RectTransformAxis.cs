namespace CityCab.Engine.UI;

/// <summary>An axis of a UI rectangle.</summary>
public enum RectTransformAxis
{
    Horizontal,
    Vertical,
}
