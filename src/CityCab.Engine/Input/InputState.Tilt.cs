using System.Numerics;

namespace CityCab.Engine.Input;

// The tilt of a handheld device, which the desktop stands in for with the mouse or a pad.
public sealed partial class InputState
{
    private float _tiltMouseRange = 1f;

    /// <summary>
    /// The device's acceleration in g, as a phone reports it while held upright facing the
    /// player: x from -1 (tilted left) to 1 (tilted right), y = -sqrt(1 - x²), z = 0. At rest
    /// it is (0, -1, 0). Only x carries the steer; the rest keeps the vector a plausible
    /// gravity reading for code that normalises it.
    /// </summary>
    public Vector3 acceleration { get; private set; } = new(0f, -1f, 0f);

    /// <summary>
    /// When on, the mouse's horizontal position tilts while <see cref="tiltMouseButton"/> is held:
    /// the window's centre is level and <see cref="tiltMouseRange"/> of the half-width toward an
    /// edge is full tilt. Off by default.
    /// </summary>
    public bool tiltByMouse { get; set; }

    /// <summary>
    /// The mouse button that must be held for the mouse to tilt; the right one by default, so that
    /// clicking the on-screen buttons (the left button) never tilts. Null: the mouse tilts whenever
    /// <see cref="tiltByMouse"/> is on.
    /// </summary>
    public MouseButton? tiltMouseButton { get; set; } = MouseButton.Right;

    /// <summary>The fraction of the half-width that gives full tilt by mouse (0 to 1; 1 by default, the window's edge).</summary>
    public float tiltMouseRange
    {
        get => _tiltMouseRange;
        set
        {
            if (!float.IsFinite(value) || value <= 0f || value > 1f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the tilt range must be above 0 and at most 1");
            }
            _tiltMouseRange = value;
        }
    }

    /// <summary>
    /// The gamepad axis that tilts (any connected pad, after its deadzone); null for none.
    /// The left stick's X by default. When both it and the mouse tilt, the stronger wins.
    /// </summary>
    public GamepadAxis? tiltGamepadAxis { get; set; } = GamepadAxis.LeftX;

    private void UpdateTilt(int screenWidth)
    {
        float x = 0f;
        if (tiltByMouse && screenWidth > 0 && (tiltMouseButton is not { } button || GetMouseButton(button)))
        {
            float half = screenWidth * 0.5f;
            x = Math.Clamp((mousePosition.X - half) / (half * _tiltMouseRange), -1f, 1f);
        }
        if (tiltGamepadAxis is { } axis)
        {
            for (int i = 0; i < MaxGamepads; i++)
            {
                if (_gamepads[i].connected)
                {
                    float v = _gamepads[i].GetAxis(axis);
                    if (MathF.Abs(v) > MathF.Abs(x))
                    {
                        x = v;
                    }
                }
            }
        }
        acceleration = new Vector3(x, -MathF.Sqrt(1f - (x * x)), 0f);
    }
}
