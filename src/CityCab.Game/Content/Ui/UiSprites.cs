using System.Numerics;
using CityCab.Engine.Rendering;
using CityCab.Engine.UI;

namespace CityCab.Game.Content.Ui;

/// <summary>The UI's shapes, drawn by code: a rounded panel for slicing and a soft-edged disc. Build time only.</summary>
public static class UiSprites
{
    /// <summary>A white rounded square whose corners are kept by slicing (border = radius).</summary>
    public static Sprite RoundedPanel(int radius = 14)
    {
        int size = radius * 2 + 4;
        var texture = new Texture2D(size, size, "RoundedPanel");
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Distance outside the rounded square, for a one-pixel soft edge.
                float cx = Math.Clamp(x + 0.5f, radius, size - radius), cy = Math.Clamp(y + 0.5f, radius, size - radius);
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy)) - radius;
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, Math.Clamp(0.5f - d, 0f, 1f)));
            }
        }
        texture.Apply();
        return new Sprite(texture, border: new Vector4(radius, radius, radius, radius), name: "RoundedPanel");
    }

    /// <summary>A white disc with a one-pixel soft edge.</summary>
    public static Sprite Disc(int size = 64)
    {
        var texture = new Texture2D(size, size, "Disc");
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r)) - (r - 1f);
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, Math.Clamp(0.5f - d, 0f, 1f)));
            }
        }
        texture.Apply();
        return new Sprite(texture, name: "Disc");
    }
}
