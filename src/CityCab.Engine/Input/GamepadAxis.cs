namespace CityCab.Engine.Input;

/// <summary>
/// A gamepad axis. Sticks run from -1 to 1 with +X to the right and +Y down (toward the
/// player); triggers run from 0 at rest to 1 fully pressed.
/// </summary>
public enum GamepadAxis
{
    LeftX = 0,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}
