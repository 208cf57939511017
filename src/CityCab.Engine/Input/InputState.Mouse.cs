using System.Numerics;

namespace CityCab.Engine.Input;

// The mouse apart from the pointer: its own position and every button.
public sealed partial class InputState
{
    private static readonly int _mouseButtonSlots = Enum.GetValues<MouseButton>().Length;
    private readonly SwitchBank _mouseButtons = new(_mouseButtonSlots);
    private Vector2 _fedMousePosition;

    /// <summary>
    /// Where the mouse is this frame, in render pixels from the top left. Unlike
    /// <see cref="pointerPosition"/> it never follows a touch.
    /// </summary>
    public Vector2 mousePosition { get; private set; }

    /// <summary>Feeds the mouse position; it takes effect at the next <see cref="BeginFrame"/>.</summary>
    public void FeedMousePosition(Vector2 position)
    {
        if (float.IsFinite(position.X) && float.IsFinite(position.Y))
        {
            _fedMousePosition = position;
        }
    }

    /// <summary>Feeds one mouse button; it takes effect at the next <see cref="BeginFrame"/>.</summary>
    public void FeedMouseButton(MouseButton button, bool down) => _mouseButtons.Feed((int)button, down);

    /// <summary>True while the mouse button is held this frame.</summary>
    public bool GetMouseButton(MouseButton button) => _mouseButtons.Held((int)button);

    /// <summary>True in the frame the mouse button went down.</summary>
    public bool GetMouseButtonDown(MouseButton button) => _mouseButtons.Down((int)button);

    /// <summary>True in the frame the mouse button came up.</summary>
    public bool GetMouseButtonUp(MouseButton button) => _mouseButtons.Up((int)button);
}
