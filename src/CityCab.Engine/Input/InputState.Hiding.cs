using System.Numerics;

namespace CityCab.Engine.Input;

// A modal overlay takes the pointer for a frame: the rest of the frame reads nothing pressed.
public sealed partial class InputState
{
    /// <summary>
    /// For the rest of this frame the pointer reads as released and still at <paramref name="position"/>
    /// (off the window), and no touch is down. With <paramref name="letGo"/> (the first frame an
    /// overlay takes the pointer) a held pointer reads as released there and each touch as
    /// cancelled there instead, so that what was pressed underneath lets go without a tap. The
    /// overlay that took it gives it back with <see cref="RestorePointer"/> at the frame's end.
    /// </summary>
    internal void HidePointer(Vector2 position, bool letGo)
    {
        pointerReleasedThisFrame = letGo && (pointerHeld || pointerPressedThisFrame);
        pointerPosition = position;
        pointerHeld = false;
        pointerPressedThisFrame = false;
        scrollDelta = Vector2.Zero;
        if (letGo)
        {
            for (int i = 0; i < _touches.Count; i++)
            {
                _touches[i] = _touches[i] with { position = position, phase = TouchPhase.Canceled };
            }
        }
        else
        {
            _touches.Clear();
        }
    }

    /// <summary>
    /// While set, keys, mouse buttons and pad buttons read as up with no edges; latching goes on
    /// underneath. Sticks and the virtual axes are left alone.
    /// </summary>
    internal void MaskSwitches(bool masked)
    {
        _keys.masked = masked;
        _mouseButtons.masked = masked;
        for (int i = 0; i < MaxGamepads; i++)
        {
            _gamepads[i].buttonsMasked = masked;
        }
    }

    /// <summary>
    /// Puts back the pointer state hidden this frame, so that the next feed computes its edges
    /// from what the device really did (a finger still down is not pressed again).
    /// </summary>
    internal void RestorePointer(Vector2 position, bool held, List<Touch> touches)
    {
        pointerPosition = position;
        pointerHeld = held;
        _touches.Clear();
        _touches.AddRange(touches);
    }
}
