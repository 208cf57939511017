namespace CityCab.Engine.Input;

/// <summary>A mouse button. Side and Extra are the two thumb buttons many mice have.</summary>
public enum MouseButton
{
    Left = 0,
    Right,
    Middle,
    Side,
    Extra,
}
