using CityCab.Engine.Core;

namespace CityCab.Engine.UI;

/// <summary>A raycast target as drawn last: its graphic, its screen-to-local mapping, its local rectangle and clip.</summary>
internal readonly record struct UiHitTarget(Graphic graphic, ScreenAffine toLocal, Rect localRect, Rect clip, bool clipped)
{
    public bool Contains(System.Numerics.Vector2 screenPoint)
    {
        if (clipped && !clip.Contains(screenPoint))
        {
            return false;
        }
        return localRect.Contains(toLocal.Apply(screenPoint));
    }
}
