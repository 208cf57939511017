namespace CityCab.Engine.Text;

/// <summary>Where text sits in its rectangle, or where a layout group places its children. Row-major from the top left.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
