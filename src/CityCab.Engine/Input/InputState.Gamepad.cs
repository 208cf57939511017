namespace CityCab.Engine.Input;

// Gamepads: a fixed number of slots, each with its own latched buttons and axes.
public sealed partial class InputState
{
    /// <summary>How many gamepads are tracked at once (slots 0 to 3).</summary>
    public const int MaxGamepads = 4;

    private readonly GamepadState[] _gamepads = CreatePads();
    private float _stickDeadzone = 0.15f;
    private float _triggerDeadzone = 0.05f;

    /// <summary>Radius of the round deadzone of every stick, 0 to under 1 (0.15 by default). Applies from the next frame.</summary>
    public float stickDeadzone
    {
        get => _stickDeadzone;
        set => _stickDeadzone = CheckDeadzone(value);
    }

    /// <summary>Deadzone at the rest end of every trigger, 0 to under 1 (0.05 by default). Applies from the next frame.</summary>
    public float triggerDeadzone
    {
        get => _triggerDeadzone;
        set => _triggerDeadzone = CheckDeadzone(value);
    }

    /// <summary>True when any gamepad is connected this frame.</summary>
    public bool anyGamepadConnected
    {
        get
        {
            for (int i = 0; i < MaxGamepads; i++)
            {
                if (_gamepads[i].connected)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>The gamepad in slot <paramref name="index"/> (0 to <see cref="MaxGamepads"/> - 1), connected or not.</summary>
    public GamepadState GetGamepad(int index) => _gamepads[PadIndex(index)];

    /// <summary>
    /// Feeds whether a pad is plugged into the slot, with its name when known (the backend
    /// passes it only when the pad appears). Unplugging lets go of everything the pad held.
    /// </summary>
    public void FeedGamepadConnected(int index, bool connected, string? name = null) =>
        _gamepads[PadIndex(index)].FeedConnected(connected, name);

    /// <summary>Feeds one button of a pad; it takes effect at the next <see cref="BeginFrame"/>.</summary>
    public void FeedGamepadButton(int index, GamepadButton button, bool down) =>
        _gamepads[PadIndex(index)].FeedButton(button, down);

    /// <summary>
    /// Feeds one axis of a pad as the device reports it: sticks -1 to 1 (+Y down), triggers
    /// 0 to 1. The deadzone is applied at the next <see cref="BeginFrame"/>.
    /// </summary>
    public void FeedGamepadAxis(int index, GamepadAxis axis, float value) =>
        _gamepads[PadIndex(index)].FeedAxis(axis, value);

    /// <summary>True while the button is held on any connected pad.</summary>
    public bool GetGamepadButton(GamepadButton button)
    {
        for (int i = 0; i < MaxGamepads; i++)
        {
            if (_gamepads[i].GetButton(button))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>True in the frame the button went down on any pad.</summary>
    public bool GetGamepadButtonDown(GamepadButton button)
    {
        for (int i = 0; i < MaxGamepads; i++)
        {
            if (_gamepads[i].GetButtonDown(button))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>True in the frame the button came up on any pad.</summary>
    public bool GetGamepadButtonUp(GamepadButton button)
    {
        for (int i = 0; i < MaxGamepads; i++)
        {
            if (_gamepads[i].GetButtonUp(button))
            {
                return true;
            }
        }
        return false;
    }

    private static GamepadState[] CreatePads()
    {
        var pads = new GamepadState[MaxGamepads];
        for (int i = 0; i < pads.Length; i++)
        {
            pads[i] = new GamepadState(i);
        }
        return pads;
    }

    private static int PadIndex(int index)
    {
        if ((uint)index >= MaxGamepads)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"gamepad slots are 0 to {MaxGamepads - 1}");
        }
        return index;
    }

    private static float CheckDeadzone(float value)
    {
        if (!float.IsFinite(value) || value < 0f || value >= 1f)
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "a deadzone must be at least 0 and below 1");
        }
        return value;
    }
}
