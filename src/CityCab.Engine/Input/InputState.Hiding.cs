using System.Numerics;

namespace CityCab.Engine.Input;

// A modal overlay takes the pointer for a frame: the rest of the frame reads nothing pressed.
public sealed partial class InputState
{
    /// <summary>
    /// For the rest of this frame the pointer reads as released and still at <paramref name="position"/>
    /// (off the window), and no touch is down. The overlay that took it gives it back with
    /// <see cref="RestorePointer"/> at the frame's end.
    /// </summary>
    internal void HidePointer(Vector2 position)
    {
        pointerPosition = position;
        pointerHeld = false;
        pointerPressedThisFrame = false;
        pointerReleasedThisFrame = false;
        scrollDelta = Vector2.Zero;
        _touches.Clear();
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
