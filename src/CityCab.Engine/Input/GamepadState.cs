using System.Numerics;

namespace CityCab.Engine.Input;

/// <summary>
/// One gamepad slot of an <see cref="InputState"/>. The backend (or a test) feeds it through
/// the input state's FeedGamepad* methods; at the start of each frame the fed values become
/// this frame's: sticks get the radial deadzone and are rescaled so that movement starts
/// from 0 just outside it, triggers get their own deadzone, and button edges are found.
/// A disconnected pad reads as released and centred. Main thread only; reads allocate nothing.
/// </summary>
public sealed class GamepadState
{
    /// <summary>A trigger counts as a pressed button from this far in.</summary>
    public const float TriggerButtonThreshold = 0.5f;

    private static readonly int _buttonCount = Enum.GetValues<GamepadButton>().Length;
    private static readonly int _axisCount = Enum.GetValues<GamepadAxis>().Length;

    private readonly SwitchBank _buttons = new(_buttonCount);
    private readonly float[] _fedAxes = new float[_axisCount];
    private readonly float[] _rawAxes = new float[_axisCount];
    private readonly float[] _axes = new float[_axisCount];
    // Trigger buttons as fed, kept apart because the latched button also follows the axis.
    private bool _fedLeftTriggerButton;
    private bool _fedRightTriggerButton;
    private bool _fedConnected;

    internal GamepadState(int index)
    {
        this.index = index;
    }

    /// <summary>The slot number, 0 for the first pad.</summary>
    public int index { get; }

    /// <summary>True while a pad is plugged into this slot (as of this frame).</summary>
    public bool connected { get; private set; }

    /// <summary>The pad's name as its driver reports it; empty when none was fed.</summary>
    public string name { get; private set; } = "";

    /// <summary>The left stick after the deadzone; +Y is down.</summary>
    public Vector2 leftStick => new(_axes[(int)GamepadAxis.LeftX], _axes[(int)GamepadAxis.LeftY]);

    /// <summary>The right stick after the deadzone; +Y is down.</summary>
    public Vector2 rightStick => new(_axes[(int)GamepadAxis.RightX], _axes[(int)GamepadAxis.RightY]);

    /// <summary>The left trigger after its deadzone, 0 to 1.</summary>
    public float leftTrigger => _axes[(int)GamepadAxis.LeftTrigger];

    /// <summary>The right trigger after its deadzone, 0 to 1.</summary>
    public float rightTrigger => _axes[(int)GamepadAxis.RightTrigger];

    /// <summary>An axis after its deadzone and rescaling.</summary>
    public float GetAxis(GamepadAxis axis) => _axes[AxisIndex(axis)];

    /// <summary>An axis as it was fed, clamped to its range, without any deadzone.</summary>
    public float GetAxisRaw(GamepadAxis axis) => _rawAxes[AxisIndex(axis)];

    /// <summary>True while the button is held.</summary>
    public bool GetButton(GamepadButton button) => _buttons.Held((int)button);

    /// <summary>While set, the buttons read as up (see <see cref="SwitchBank.masked"/>).</summary>
    internal bool buttonsMasked
    {
        set => _buttons.masked = value;
    }

    /// <summary>True in the frame the button went down.</summary>
    public bool GetButtonDown(GamepadButton button) => _buttons.Down((int)button);

    /// <summary>True in the frame the button came up (a pad unplugged while held counts).</summary>
    public bool GetButtonUp(GamepadButton button) => _buttons.Up((int)button);

    internal void FeedConnected(bool isConnected, string? padName)
    {
        if (!isConnected && _fedConnected)
        {
            // A pad that is pulled out mid-press must not come back pressed.
            _buttons.ReleaseAllPending();
            Array.Clear(_fedAxes);
            _fedLeftTriggerButton = false;
            _fedRightTriggerButton = false;
        }
        _fedConnected = isConnected;
        if (padName is not null)
        {
            name = padName;
        }
    }

    internal void FeedButton(GamepadButton button, bool down)
    {
        switch (button)
        {
            case GamepadButton.LeftTrigger:
                _fedLeftTriggerButton = down;
                break;
            case GamepadButton.RightTrigger:
                _fedRightTriggerButton = down;
                break;
            default:
                _buttons.Feed((int)button, down);
                break;
        }
    }

    internal void FeedAxis(GamepadAxis axis, float value) =>
        // A driver glitch (NaN) reads as centred rather than poisoning everything that sums axes.
        _fedAxes[AxisIndex(axis)] = float.IsFinite(value) ? value : 0f;

    internal void Latch(float stickDeadzone, float triggerDeadzone)
    {
        connected = _fedConnected;
        if (!connected)
        {
            Array.Clear(_rawAxes);
            Array.Clear(_axes);
            _buttons.ReleaseAllPending();
            _buttons.Latch();
            return;
        }
        for (int i = 0; i < _axisCount; i++)
        {
            bool trigger = i >= (int)GamepadAxis.LeftTrigger;
            _rawAxes[i] = trigger ? Math.Clamp(_fedAxes[i], 0f, 1f) : Math.Clamp(_fedAxes[i], -1f, 1f);
        }
        LatchStick(GamepadAxis.LeftX, GamepadAxis.LeftY, stickDeadzone);
        LatchStick(GamepadAxis.RightX, GamepadAxis.RightY, stickDeadzone);
        float left = Deadzone.Linear(_rawAxes[(int)GamepadAxis.LeftTrigger], triggerDeadzone);
        float right = Deadzone.Linear(_rawAxes[(int)GamepadAxis.RightTrigger], triggerDeadzone);
        _axes[(int)GamepadAxis.LeftTrigger] = left;
        _axes[(int)GamepadAxis.RightTrigger] = right;
        _buttons.Feed((int)GamepadButton.LeftTrigger, _fedLeftTriggerButton || left >= TriggerButtonThreshold);
        _buttons.Feed((int)GamepadButton.RightTrigger, _fedRightTriggerButton || right >= TriggerButtonThreshold);
        _buttons.Latch();
    }

    private void LatchStick(GamepadAxis xAxis, GamepadAxis yAxis, float deadzone)
    {
        Vector2 stick = Deadzone.Radial(new Vector2(_rawAxes[(int)xAxis], _rawAxes[(int)yAxis]), deadzone);
        _axes[(int)xAxis] = stick.X;
        _axes[(int)yAxis] = stick.Y;
    }

    private static int AxisIndex(GamepadAxis axis)
    {
        if ((uint)axis >= (uint)_axisCount)
        {
            throw new ArgumentOutOfRangeException(nameof(axis), axis, "no such gamepad axis");
        }
        return (int)axis;
    }
}
