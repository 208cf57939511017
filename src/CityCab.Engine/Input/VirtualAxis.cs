namespace CityCab.Engine.Input;

/// <summary>
/// A named axis from -1 to 1 made of digital sources (keys, virtual buttons, gamepad
/// buttons) and analog ones (a gamepad axis, a pair of triggers). The digital part is
/// smoothed: it moves toward its target at <see cref="sensitivity"/> units per second, falls
/// back to 0 at <see cref="gravity"/>, and with <see cref="snap"/> jumps to 0 first when the
/// direction reverses. The analog part passes through after the pad's deadzone. Whichever
/// part is further from 0 is the axis' value. Updated at the start of each frame in real
/// time, so a paused game does not freeze it. Main thread only.
/// </summary>
public sealed class VirtualAxis
{
    private float _sensitivity = 3f;
    private float _gravity = 3f;
    private float _digital;

    internal VirtualAxis(string name)
    {
        this.name = name;
    }

    public string name { get; }

    public KeyCode negativeKey { get; set; }
    public KeyCode positiveKey { get; set; }
    public KeyCode altNegativeKey { get; set; }
    public KeyCode altPositiveKey { get; set; }

    /// <summary>On-screen buttons that push the axis (arrow buttons); null for none.</summary>
    public VirtualButton? negativeButton { get; set; }
    public VirtualButton? positiveButton { get; set; }

    /// <summary>Gamepad buttons that push the axis like keys (the d-pad); null for none.</summary>
    public GamepadButton? gamepadNegativeButton { get; set; }
    public GamepadButton? gamepadPositiveButton { get; set; }

    /// <summary>A stick axis of any connected pad; null for none.</summary>
    public GamepadAxis? gamepadAxis { get; set; }

    /// <summary>Flips <see cref="gamepadAxis"/> (stick Y is down-positive; "up" axes want it up-positive).</summary>
    public bool invertGamepadAxis { get; set; }

    /// <summary>Triggers (0 to 1) that push the axis; their difference is one analog source.</summary>
    public GamepadAxis? gamepadPositiveTrigger { get; set; }
    public GamepadAxis? gamepadNegativeTrigger { get; set; }

    /// <summary>Units per second the digital part moves toward a held direction.</summary>
    public float sensitivity
    {
        get => _sensitivity;
        set => _sensitivity = NonNegative(value, nameof(sensitivity));
    }

    /// <summary>Units per second the digital part falls back to 0 when nothing is held.</summary>
    public float gravity
    {
        get => _gravity;
        set => _gravity = NonNegative(value, nameof(gravity));
    }

    /// <summary>When the held direction reverses, start from 0 instead of sweeping through it.</summary>
    public bool snap { get; set; } = true;

    /// <summary>This frame's smoothed value.</summary>
    public float value { get; private set; }

    /// <summary>This frame's value without smoothing: -1, 0 or 1 from the digital sources, or the analog one when it is further out.</summary>
    public float rawValue { get; private set; }

    /// <summary>This frame's digital sources alone, unsmoothed: -1, 0 or 1 (both directions held cancel out).</summary>
    public float digitalRawValue { get; private set; }

    /// <summary>This frame's analog sources alone (the furthest pad's stick or triggers, after the deadzone).</summary>
    public float analogValue { get; private set; }

    internal void Update(InputState input, float deltaSeconds)
    {
        float target = 0f;
        if (Held(input, positiveKey, altPositiveKey, positiveButton, gamepadPositiveButton))
        {
            target += 1f;
        }
        if (Held(input, negativeKey, altNegativeKey, negativeButton, gamepadNegativeButton))
        {
            target -= 1f;
        }

        if (target == 0f)
        {
            _digital = MoveTowards(_digital, 0f, gravity * deltaSeconds);
        }
        else
        {
            if (snap && _digital != 0f && MathF.Sign(_digital) != MathF.Sign(target))
            {
                _digital = 0f;
            }
            _digital = MoveTowards(_digital, target, sensitivity * deltaSeconds);
        }

        float analog = Analog(input);
        digitalRawValue = target;
        analogValue = analog;
        value = Further(_digital, analog);
        rawValue = Further(target, analog);
    }

    private static bool Held(InputState input, KeyCode key, KeyCode altKey, VirtualButton? button, GamepadButton? padButton) =>
        (key != KeyCode.None && input.GetKey(key))
        || (altKey != KeyCode.None && input.GetKey(altKey))
        || (button is not null && button.isHeld)
        || (padButton is { } b && input.GetGamepadButton(b));

    private float Analog(InputState input)
    {
        float best = 0f;
        for (int i = 0; i < InputState.MaxGamepads; i++)
        {
            GamepadState pad = input.GetGamepad(i);
            if (!pad.connected)
            {
                continue;
            }
            if (gamepadAxis is { } axis)
            {
                float v = pad.GetAxis(axis);
                best = Further(best, invertGamepadAxis ? -v : v);
            }
            if (gamepadPositiveTrigger is not null || gamepadNegativeTrigger is not null)
            {
                float pull = (gamepadPositiveTrigger is { } p ? pad.GetAxis(p) : 0f)
                    - (gamepadNegativeTrigger is { } n ? pad.GetAxis(n) : 0f);
                best = Further(best, pull);
            }
        }
        return best;
    }

    private static float Further(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    private static float MoveTowards(float current, float target, float maxStep) =>
        MathF.Abs(target - current) <= maxStep ? target : current + (MathF.Sign(target - current) * maxStep);

    private static float NonNegative(float value, string what)
    {
        if (!float.IsFinite(value) || value < 0f)
        {
            throw new ArgumentOutOfRangeException(what, value, "must be a finite value of 0 or more");
        }
        return value;
    }

    public override string ToString() => name;
}
