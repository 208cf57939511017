using System.Numerics;

namespace CityCab.Engine.UI.Adaptive;

/// <summary>
/// Keeps the settings of a scroll view (the <see cref="ScrollRect"/> on the same object) per screen class:
/// see <see cref="Switcher"/> for when it records and applies. Applying a state in the running game also scrolls the view to (0, 0).
/// </summary>
public sealed class ScrollRectSwitcher : ComponentSwitcher<ScrollRectState, ScrollRect>
{
    // Applying a state scrolls the view back to its start in the running game.
    private const bool ReturnContentToZeroOnUse = true;

    /// <summary>The stored states, one per screen class seen.</summary>
    internal readonly List<ScrollRectState> scrollRectStates = [];

    /// <summary>The driven component, looked up the first time it is needed; not stored.</summary>
    internal ScrollRect? scrollRect;

    private protected override List<ScrollRectState> StateList => scrollRectStates;

    private protected override ScrollRect Driven => scrollRect ??= Require<ScrollRect>();

    private protected override void Record(ScrollRectState s, ScrollRect c)
    {
        s.Content = c.content;
        s.Horizontal = c.horizontal;
        s.Vertical = c.vertical;
        s.MovementType = (int)c.movementType;
        s.Elasticity = c.elasticity;
        s.Inertia = c.inertia;
        s.DecelerationRate = c.decelerationRate;
        s.ScrollSensitivity = c.scrollSensitivity;
        s.Viewport = c.viewport;
        s.HorizontalScrollbar = c.horizontalScrollbar;
        s.VerticalScrollbar = c.verticalScrollbar;
    }

    private protected override void Apply(ScrollRectState s, ScrollRect c)
    {
        c.content = s.Content;
        c.horizontal = s.Horizontal;
        c.vertical = s.Vertical;
        c.movementType = (ScrollRect.MovementType)s.MovementType;
        c.elasticity = s.Elasticity;
        c.inertia = s.Inertia;
        c.decelerationRate = s.DecelerationRate;
        c.scrollSensitivity = s.ScrollSensitivity;
        c.viewport = s.Viewport;
        c.horizontalScrollbar = s.HorizontalScrollbar;
        c.verticalScrollbar = s.VerticalScrollbar;
        if (ReturnContentToZeroOnUse && !Host.isAuthoring)
        {
            c.normalizedPosition = Vector2.Zero;
        }
    }

    private protected override ScrollRectState NewState(string id) => new(id);

    private protected override void CopyState(ScrollRectState from, ScrollRectState to) => to.CopyFrom(from);
}
