using System.Numerics;
using CityCab.Engine.Hosting;

namespace CityCab.Engine.Input;

/// <summary>
/// What the player's devices say this frame, for one host. The window backend (or a test)
/// feeds it at the start of each frame; game code and the UI read it. Main thread only.
/// This part holds the pointer: the mouse, or the first touch on a touch screen. Screen
/// pixels, origin at the top left.
/// </summary>
public sealed partial class InputState
{
    private readonly List<Touch> _touches = [];

    /// <summary>What the devices of <paramref name="host"/> say this frame; created on first use.</summary>
    public static InputState For(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        InputState? found = host.GetService<InputState>();
        if (found is null)
        {
            found = new InputState();
            host.SetService(found);
        }
        return found;
    }

    /// <summary>Where the pointer is.</summary>
    public Vector2 pointerPosition { get; private set; }

    /// <summary>True while the primary button is held or a finger is down.</summary>
    public bool pointerHeld { get; private set; }

    /// <summary>True in the frame the pointer went down.</summary>
    public bool pointerPressedThisFrame { get; private set; }

    /// <summary>True in the frame the pointer came up.</summary>
    public bool pointerReleasedThisFrame { get; private set; }

    /// <summary>Mouse wheel movement this frame (y: positive away from the user).</summary>
    public Vector2 scrollDelta { get; private set; }

    /// <summary>The touches down this frame, in the order they began.</summary>
    public IReadOnlyList<Touch> touches => _touches;

    /// <summary>
    /// Feeds the pointer for this frame. Pressed and released follow from the change of
    /// <paramref name="held"/> since the last feed, or from the device's own edge flags, which
    /// also catch a click that went down and up between two frames (then both are true).
    /// </summary>
    public void FeedPointer(Vector2 position, bool held, Vector2 scroll, bool pressedSinceLastFeed = false, bool releasedSinceLastFeed = false)
    {
        pointerPressedThisFrame = (held && !pointerHeld) || pressedSinceLastFeed;
        pointerReleasedThisFrame = (!held && pointerHeld) || releasedSinceLastFeed;
        pointerHeld = held;
        pointerPosition = position;
        scrollDelta = scroll;
    }

    /// <summary>Replaces the touches of this frame.</summary>
    public void FeedTouches(ReadOnlySpan<Touch> current)
    {
        _touches.Clear();
        foreach (Touch t in current)
        {
            _touches.Add(t);
        }
    }
}
