namespace CityCab.Engine.Input;

/// <summary>
/// A gamepad button by where it sits, not what it is labelled: South is A on an Xbox pad,
/// Cross on a PlayStation pad and B on a Nintendo pad. The triggers also read as buttons
/// once pressed past half way.
/// </summary>
public enum GamepadButton
{
    South = 0,
    East,
    West,
    North,
    LeftShoulder,
    RightShoulder,
    LeftTrigger,
    RightTrigger,
    Back,
    Start,
    Guide,
    LeftStick,
    RightStick,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
}
