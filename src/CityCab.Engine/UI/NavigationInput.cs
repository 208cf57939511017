using System.Numerics;
using CityCab.Engine.Input;

namespace CityCab.Engine.UI;

/// <summary>What the navigation keys ask for in one frame.</summary>
internal enum NavigationCommand
{
    None,
    Up,
    Down,
    Left,
    Right,
    Next,
    Previous,
    Submit,
}

/// <summary>
/// Turns the keyboard and the pads into at most one navigation command a frame. The arrow keys,
/// the D-pad and the left stick move: once when pushed, then again every
/// <see cref="RepeatInterval"/> after being held for <see cref="RepeatDelay"/> (real time, so it
/// works while the game is paused). The stick counts as pushed past <see cref="StickPush"/> along
/// its stronger axis and lets go below <see cref="StickRelease"/>, so it does not flicker at the edge.
/// Tab (with Shift: back) cycles; Enter, keypad Enter and pad South submit. W/A/S/D and Space are
/// left alone: they drive. Main thread; allocates nothing.
/// </summary>
internal sealed class NavigationInput
{
    public const float RepeatDelay = 0.4f;
    public const float RepeatInterval = 0.12f;
    public const float StickPush = 0.5f;
    public const float StickRelease = 0.3f;

    private NavigationCommand _held;
    private NavigationCommand _stick;
    private float _repeatIn;
    private bool _unheard;

    /// <summary>
    /// Reads this frame's command; <paramref name="unscaledDelta"/> is the frame's real time. Called
    /// every frame; while nothing <paramref name="listens"/> (no group shows) it only tracks what is
    /// held, and a direction pushed then (an arrow steering the taxi) never moves or repeats, even
    /// when a panel opens under the held key.
    /// </summary>
    public NavigationCommand Read(InputState input, float unscaledDelta, bool listens)
    {
        NavigationCommand held = HeldDirection(input);
        NavigationCommand move = NavigationCommand.None;
        if (held != _held)
        {
            _held = held;
            _repeatIn = RepeatDelay;
            _unheard = !listens;
            move = listens ? held : NavigationCommand.None;
        }
        else if (held != NavigationCommand.None && !_unheard)
        {
            _repeatIn -= float.IsFinite(unscaledDelta) && unscaledDelta > 0f ? unscaledDelta : 0f;
            if (_repeatIn <= 0f)
            {
                _repeatIn = RepeatInterval;
                move = held;
            }
        }

        if (!listens)
        {
            return NavigationCommand.None;
        }
        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter) || input.GetGamepadButtonDown(GamepadButton.South))
        {
            return NavigationCommand.Submit;
        }
        if (input.GetKeyDown(KeyCode.Tab))
        {
            return input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift) ? NavigationCommand.Previous : NavigationCommand.Next;
        }
        return move;
    }

    private NavigationCommand HeldDirection(InputState input)
    {
        if (input.GetKey(KeyCode.UpArrow) || input.GetGamepadButton(GamepadButton.DpadUp))
        {
            return NavigationCommand.Up;
        }
        if (input.GetKey(KeyCode.DownArrow) || input.GetGamepadButton(GamepadButton.DpadDown))
        {
            return NavigationCommand.Down;
        }
        if (input.GetKey(KeyCode.LeftArrow) || input.GetGamepadButton(GamepadButton.DpadLeft))
        {
            return NavigationCommand.Left;
        }
        if (input.GetKey(KeyCode.RightArrow) || input.GetGamepadButton(GamepadButton.DpadRight))
        {
            return NavigationCommand.Right;
        }
        return StickDirection(input);
    }

    private NavigationCommand StickDirection(InputState input)
    {
        Vector2 stick = Vector2.Zero;
        for (int i = 0; i < InputState.MaxGamepads; i++)
        {
            GamepadState pad = input.GetGamepad(i);
            if (pad.connected && pad.leftStick.LengthSquared() > stick.LengthSquared())
            {
                stick = pad.leftStick;
            }
        }
        // Screen directions: the stick's +Y is down, as on screen.
        NavigationCommand pushed = MathF.Abs(stick.X) >= MathF.Abs(stick.Y)
            ? (stick.X >= StickPush ? NavigationCommand.Right : stick.X <= -StickPush ? NavigationCommand.Left : NavigationCommand.None)
            : (stick.Y >= StickPush ? NavigationCommand.Down : stick.Y <= -StickPush ? NavigationCommand.Up : NavigationCommand.None);
        if (pushed != NavigationCommand.None)
        {
            _stick = pushed;
        }
        else if (Along(stick, _stick) < StickRelease)
        {
            _stick = NavigationCommand.None;
        }
        return _stick;
    }

    private static float Along(Vector2 stick, NavigationCommand direction) => direction switch
    {
        NavigationCommand.Up => -stick.Y,
        NavigationCommand.Down => stick.Y,
        NavigationCommand.Left => -stick.X,
        NavigationCommand.Right => stick.X,
        _ => 0f,
    };
}
