namespace CityCab.Engine.Input;

// The frame boundary of everything fed through the Feed* methods (the pointer feed keeps its own edges).
public sealed partial class InputState
{
    /// <summary>An input state with nothing held and the "Horizontal" and "Vertical" axes defined.</summary>
    public InputState()
    {
        DefineDefaultAxes();
    }

    /// <summary>
    /// Turns what was fed since the last call into this frame's input: key, mouse and pad
    /// button edges, pad connections and deadzones, virtual buttons, then the axes (smoothed
    /// over <paramref name="unscaledDeltaSeconds"/>) and the tilt (the mouse measured against
    /// <paramref name="screenWidth"/>, the width of what the host draws in render pixels).
    /// Call it once per frame, after the devices were fed and before game code reads;
    /// <see cref="InputSystem"/> does. A second call in one frame would clear its edges.
    /// Main thread; allocates nothing.
    /// </summary>
    public void BeginFrame(float unscaledDeltaSeconds, int screenWidth)
    {
        float dt = float.IsFinite(unscaledDeltaSeconds) && unscaledDeltaSeconds > 0f ? unscaledDeltaSeconds : 0f;
        _keys.Latch();
        _mouseButtons.Latch();
        mousePosition = _fedMousePosition;
        for (int i = 0; i < MaxGamepads; i++)
        {
            _gamepads[i].Latch(_stickDeadzone, _triggerDeadzone);
        }
        buttons.Latch(this);
        UpdateAxes(dt);
        UpdateTilt(screenWidth);
    }
}
