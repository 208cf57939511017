/*
 * Walks a root canvas's hierarchy depth first and records two lists: screen-space draw commands
 * and the hit targets that Raycast later searches backwards. BuildDrawList empties both, then
 * Visit puts an element's graphics before its children's, so later entries lie on top. The clip is
 * passed by value, so a mask narrows its own element and descendants without touching siblings.
 * Graphics write through the shared _builder, which has to be begun again for each one.
 */
using CityCab.Engine.Core;
using Rect = CityCab.Engine.Core.Rect;

namespace CityCab.Engine.UI;

public sealed partial class UiSystem
{
    /// <summary>Rebuilds a root canvas's draw commands and raycast targets in hierarchy order.</summary>
    private void BuildDrawList(Canvas canvas, float screenHeight)
    {
        canvas.commands.Clear();
        canvas.hitTargets.Clear();
        Visit(canvas, canvas.rectTransform, screenHeight, default, false);
    }

    private void Visit(Canvas canvas, RectTransform rect, float screenHeight, Rect clip, bool clipped)
    {
        IReadOnlyList<Component> components = rect.gameObject.components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                // The root passes this test; for a nested canvas the return also skips its
                // children, so they give neither commands nor hit targets.
                case Canvas nested when nested != canvas && !IsLive(nested):
                    // A switched-off canvas inside another hides its part.
                    return;
                case RectMask2D mask when IsLive(mask):
                    Rect bounds = ScreenBounds(rect, screenHeight);
                    // Nested masks only narrow: a clip of x 0 to 100 meeting a mask of 60 to 160
                    // leaves 60 to 100.
                    clip = clipped ? Intersect(clip, bounds) : bounds;
                    clipped = true;
                    break;
            }
        }
        ScreenAffine map = default;
        bool mapped = false;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic graphic || !IsLive(graphic))
            {
                continue;
            }
            if (!mapped)
            {
                map = ScreenAffine.FromWorld(rect.localToWorldMatrix, screenHeight);
                mapped = true;
            }
            _builder.Begin(canvas.commands, map, clip, clipped, graphic.stateTint);
            graphic.OnPopulate(_builder);
            if (graphic.raycastTarget)
            {
                canvas.hitTargets.Add(new UiHitTarget(graphic, map.Inverse(), rect.rect, clip, clipped));
            }
        }
        for (int i = 0; i < rect.childCount; i++)
        {
            if (rect.GetChild(i) is RectTransform child && child.gameObject.activeSelf)
            {
                Visit(canvas, child, screenHeight, clip, clipped);
            }
        }
        // Added after the children so the frame covers them; siblings visited later can still draw
        // over it.
        if (_selected is not null && _selected.transform == rect)
        {
            AddSelectionFrame(canvas, rect, screenHeight, clip, clipped);
        }
    }

    /// <summary>The screen rectangle (pixels, top left origin) that bounds an element's turned and scaled rectangle.</summary>
    internal static Rect ScreenBounds(RectTransform rect, float screenHeight)
    {
        ScreenAffine map = ScreenAffine.FromWorld(rect.localToWorldMatrix, screenHeight);
        Rect r = rect.rect;
        // All four corners are mapped because rotation can make any of them the extreme one.
        System.Numerics.Vector2 a = map.Apply(new(r.xMin, r.yMin)), b = map.Apply(new(r.xMax, r.yMin));
        System.Numerics.Vector2 c = map.Apply(new(r.xMin, r.yMax)), d = map.Apply(new(r.xMax, r.yMax));
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        // Disjoint rectangles get size zero, not a negative one: spans 0 to 50 and 80 to 100 give
        // a width of max(0, 50 - 80) = 0.
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}
