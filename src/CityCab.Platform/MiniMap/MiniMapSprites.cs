using System.Numerics;
using CityCab.Engine.Rendering;
using CityCab.Engine.UI;

namespace CityCab.Platform.MiniMap;

/// <summary>The icon pictures of the mini-map, drawn by code once per process.</summary>
internal static class MiniMapSprites
{
    private static readonly Lazy<Sprite> _arrow = new(BuildArrow);

    /// <summary>
    /// A white dart pointing up (the tip at the top edge) with a dark rim; the icon's colour tints the
    /// white. It is long and narrow with a deep notch, so that at a glance the tip cannot be taken for a wing.
    /// </summary>
    public static Sprite arrow => _arrow.Value;

    private static Sprite BuildArrow()
    {
        const int size = 48;
        var texture = new Texture2D(size, size, "MiniMapArrow");
        // Tip, right wing, notch, left wing, as fractions of the side, y down.
        Vector2[] outline = [new(0.5f, 0.03f), new(0.82f, 0.97f), new(0.5f, 0.72f), new(0.18f, 0.97f)];
        // A neutral grey rim: grey sprites share the UI atlas with the text.
        Color rim = new(0.07f, 0.07f, 0.07f, 1f);
        const float rimWidth = 2.6f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) / size, (y + 0.5f) / size);
                // Signed distance in pixels: negative inside the arrowhead.
                float d = SignedDistance(p, outline) * size;
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                float fill = Math.Clamp(0.5f - (d + rimWidth), 0f, 1f);
                Color c = Color.Lerp(rim, Color.white, fill);
                texture.SetPixel(x, y, c with { a = cover });
            }
        }
        texture.Apply();
        return new Sprite(texture, name: "MiniMapArrow");
    }

    // Distance to the polygon's edge, negative inside (even-odd rule).
    private static float SignedDistance(Vector2 p, Vector2[] polygon)
    {
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            Vector2 a = polygon[j], b = polygon[i];
            Vector2 ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + (ab * t)));
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + ((p.Y - a.Y) / (b.Y - a.Y) * (b.X - a.X)))
            {
                inside = !inside;
            }
        }
        return inside ? -best : best;
    }
}
