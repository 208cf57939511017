using CityCab.Engine.Core;
using CityCab.Engine.UI;

namespace CityCab.Game.FrontEnd;

/// <summary>
/// Lets a menu panel take the keys only while it is on screen: the clips slide and scale the
/// panels rather than hiding them, so a panel moved away keeps its buttons, and without this a
/// panel off to one side would take the arrow keys. Checks after the clips have moved it
/// (LateUpdate). Main thread; allocates nothing.
/// </summary>
public sealed class PanelPresence : Behaviour
{
    /// <summary>The panel's navigation group, switched on while the panel is on screen.</summary>
    public NavigationGroup? group;

    /// <summary>The rectangle the panel must overlap to count as shown (the canvas).</summary>
    public RectTransform? screen;

    /// <summary>True while the panel overlaps <see cref="screen"/> by more than half its size and is not scaled away.</summary>
    public bool onScreen { get; private set; }

    protected override void LateUpdate()
    {
        onScreen = Measure();
        if (Alive(group) is { } g && g.enabled != onScreen)
        {
            g.enabled = onScreen;
        }
    }

    private bool Measure()
    {
        if (transform is not RectTransform own || Alive(screen) is not { } area)
        {
            return true;
        }
        var scale = own.localScale;
        if (scale.X < 0.5f || scale.Y < 0.5f)
        {
            return false;
        }
        // Where the panel's rectangle lies: its own rect offset by its place and that of every
        // container between it and the screen (the shop slides away with the garage that holds it).
        var r = own.rect;
        float x = 0f;
        float y = 0f;
        for (Transform? t = own; t is RectTransform step && t != area; t = t.parent)
        {
            x += step.anchoredPosition.X;
            y += step.anchoredPosition.Y;
        }
        float width = area.rect.width;
        float height = area.rect.height;
        float overlapX = Math.Max(0f, Math.Min(width * 0.5f, x + r.xMax) - Math.Max(-width * 0.5f, x + r.xMin));
        float overlapY = Math.Max(0f, Math.Min(height * 0.5f, y + r.yMax) - Math.Max(-height * 0.5f, y + r.yMin));
        return overlapX > r.width * 0.5f && overlapY > r.height * 0.5f;
    }
}
