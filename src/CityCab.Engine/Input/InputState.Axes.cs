namespace CityCab.Engine.Input;

// Named virtual axes, "Horizontal" and "Vertical" among them from the start.
public sealed partial class InputState
{
    /// <summary>The name of the left/right axis: arrows, A/D, the left stick and the d-pad.</summary>
    public const string HorizontalAxis = "Horizontal";

    /// <summary>The up/down axis: arrows, W/S, the left stick (up positive), the d-pad and the triggers (right minus left).</summary>
    public const string VerticalAxis = "Vertical";

    private readonly List<VirtualAxis> _axes = [];
    private readonly Dictionary<string, VirtualAxis> _axisByName = new(StringComparer.Ordinal);

    /// <summary>The axis of that name, created with no sources when new. Setup time; a new name allocates.</summary>
    public VirtualAxis DefineAxis(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!_axisByName.TryGetValue(name, out VirtualAxis? axis))
        {
            axis = new VirtualAxis(name);
            _axes.Add(axis);
            _axisByName.Add(name, axis);
        }
        return axis;
    }

    /// <summary>The axis of that name; fails when none is defined (a misspelt name is a programming error).</summary>
    public VirtualAxis GetVirtualAxis(string name) =>
        _axisByName.TryGetValue(name, out VirtualAxis? axis)
            ? axis
            : throw new ArgumentException($"no input axis is named '{name}'", nameof(name));

    /// <summary>The smoothed value of the named axis this frame, -1 to 1.</summary>
    public float GetAxis(string name) => GetVirtualAxis(name).value;

    /// <summary>The unsmoothed value of the named axis this frame, -1 to 1.</summary>
    public float GetAxisRaw(string name) => GetVirtualAxis(name).rawValue;

    private void DefineDefaultAxes()
    {
        VirtualAxis horizontal = DefineAxis(HorizontalAxis);
        horizontal.negativeKey = KeyCode.LeftArrow;
        horizontal.positiveKey = KeyCode.RightArrow;
        horizontal.altNegativeKey = KeyCode.A;
        horizontal.altPositiveKey = KeyCode.D;
        horizontal.gamepadNegativeButton = GamepadButton.DpadLeft;
        horizontal.gamepadPositiveButton = GamepadButton.DpadRight;
        horizontal.gamepadAxis = GamepadAxis.LeftX;

        VirtualAxis vertical = DefineAxis(VerticalAxis);
        vertical.negativeKey = KeyCode.DownArrow;
        vertical.positiveKey = KeyCode.UpArrow;
        vertical.altNegativeKey = KeyCode.S;
        vertical.altPositiveKey = KeyCode.W;
        vertical.gamepadNegativeButton = GamepadButton.DpadDown;
        vertical.gamepadPositiveButton = GamepadButton.DpadUp;
        vertical.gamepadAxis = GamepadAxis.LeftY;
        vertical.invertGamepadAxis = true;
        vertical.gamepadPositiveTrigger = GamepadAxis.RightTrigger;
        vertical.gamepadNegativeTrigger = GamepadAxis.LeftTrigger;
    }

    private void UpdateAxes(float deltaSeconds)
    {
        for (int i = 0; i < _axes.Count; i++)
        {
            _axes[i].Update(this, deltaSeconds);
        }
    }
}
