using System.Numerics;
using CityCab.Engine.Core;

namespace CityCab.Engine.UI;

/// <summary>
/// One pointer as the UI sees it: the mouse (id -1) or a finger (its touch id). Positions are
/// screen pixels with the origin at the top left. One object per pointer is reused for all of
/// its events; read it during the call, do not keep it.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(int id) => pointerId = id;

    public int pointerId { get; }

    /// <summary>Where the pointer is now.</summary>
    public Vector2 position { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 delta { get; internal set; }

    /// <summary>Where the current press went down.</summary>
    public Vector2 pressPosition { get; internal set; }

    /// <summary>Wheel movement this frame (y positive away from the user).</summary>
    public Vector2 scrollDelta { get; internal set; }

    /// <summary>The graphic under the pointer (topmost raycast target), or null.</summary>
    public Graphic? pointerCurrentRaycast { get; internal set; }

    /// <summary>The object the pointer is over (the hit graphic's object).</summary>
    public GameObject? pointerEnter { get; internal set; }

    /// <summary>The object whose handler took the current press, or null.</summary>
    public GameObject? pointerPress { get; internal set; }

    /// <summary>The object being dragged (or that would be), or null.</summary>
    public GameObject? pointerDrag { get; internal set; }

    /// <summary>True while a drag is under way.</summary>
    public bool dragging { get; internal set; }

    /// <summary>True while the press can still end in a tap (no drag took it over).</summary>
    public bool eligibleForClick { get; internal set; }

    /// <summary>True while the button or finger is down.</summary>
    public bool pressed { get; internal set; }

    /// <summary>The graphic hit when the press went down.</summary>
    internal Graphic? pressRaycast;
    internal bool seen;
}
