/*
 * Draws the gallery's pictures pixel by pixel, so they need no image assets. Each method allocates
 * a new texture, writes every pixel in a nested loop, calls Apply once after the last write and
 * returns the result. No state is shared and nothing is cached, so the methods can be called in
 * any order, and a repeated call draws the same picture again.
 */
using System.Numerics;
using CityCab.Engine.Rendering;
using CityCab.Engine.UI;

namespace CityCab.Game.Scenes.Gallery;

/// <summary>The gallery's pictures, drawn by code: a rounded panel for slicing, a disc, a checker board and a sunset gradient.</summary>
internal static class GallerySprites
{
    /// <summary>A white rounded square whose corners are kept by slicing (border = radius).</summary>
    public static Sprite RoundedPanel(int radius = 14)
    {
        // Two corners plus four middle pixels, so slicing has a centre to stretch: radius 14 gives
        // 32.
        int size = radius * 2 + 4;
        var texture = new Texture2D(size, size, "RoundedPanel");
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Distance outside the rounded square, for a one-pixel soft edge.
                float cx = Math.Clamp(x + 0.5f, radius, size - radius), cy = Math.Clamp(y + 0.5f, radius, size - radius);
                // Negative inside the shape. With radius 14, the corner pixel (0, 0) gets about
                // 5.1 and alpha 0, while (0, 16) on the straight side gets -0.5 and stays opaque.
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy)) - radius;
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, Math.Clamp(0.5f - d, 0f, 1f)));
            }
        }
        texture.Apply();
        return new Sprite(texture, border: new Vector4(radius, radius, radius, radius), name: "RoundedPanel");
    }

    public static Sprite Disc(int size = 64)
    {
        var texture = new Texture2D(size, size, "Disc");
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // The disc's radius is one pixel short of half the size, so the soft edge fades
                // out before the texture ends.
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r)) - (r - 1f);
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, Math.Clamp(0.5f - d, 0f, 1f)));
            }
        }
        texture.Apply();
        return new Sprite(texture, name: "Disc");
    }

    public static Texture2D Checker(int size = 64, int cells = 8)
    {
        var texture = new Texture2D(size, size, "Checker") { filterBilinear = false };
        Color light = Color.FromBytes(250, 196, 30), dark = Color.FromBytes(40, 40, 44);
        // Whole pixels per square, 64 / 8 = 8. More cells than pixels would make this 0 and the
        // divisions below throw.
        int cell = size / cells;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                texture.SetPixel(x, y, (x / cell + y / cell) % 2 == 0 ? light : dark);
            }
        }
        texture.Apply();
        return texture;
    }

    /// <summary>An evening sky over a skyline, for the raw image.</summary>
    public static Texture2D Sunset(int width = 128, int height = 72)
    {
        var texture = new Texture2D(width, height, "Sunset");
        Color top = Color.FromBytes(40, 48, 110), middle = Color.FromBytes(230, 110, 90), bottom = Color.FromBytes(250, 200, 120);
        for (int y = 0; y < height; y++)
        {
            // Row 0 is the top of the sky. The height must exceed 1, or the divisor is zero.
            float t = y / (float)(height - 1);
            // Both blends give the middle colour at 0.6, so no seam shows.
            Color sky = t < 0.6f ? Color.Lerp(top, middle, t / 0.6f) : Color.Lerp(middle, bottom, (t - 0.6f) / 0.4f);
            for (int x = 0; x < width; x++)
            {
                // Blocks of buildings of varying height along the bottom.
                int block = x / 9;
                // The remainder scatters roofs by 0 to 22 rows without randomness: at height 72,
                // blocks 0, 1 and 2 give 58, 44 and 53.
                int roofLine = height - 14 - (block * 37 % 23);
                texture.SetPixel(x, y, y > roofLine ? Color.FromBytes(28, 26, 40) : sky);
            }
        }
        texture.Apply();
        return texture;
    }

    /// <summary>A vertical gradient for the backdrop.</summary>
    public static Texture2D Backdrop()
    {
        var texture = new Texture2D(4, 64, "Backdrop");
        Color top = Color.FromBytes(30, 36, 52), bottom = Color.FromBytes(16, 18, 26);
        for (int y = 0; y < 64; y++)
        {
            // Dividing by 63, the last row's index, lets that row reach the bottom colour exactly.
            Color c = Color.Lerp(top, bottom, y / 63f);
            for (int x = 0; x < 4; x++)
            {
                texture.SetPixel(x, y, c);
            }
        }
        texture.Apply();
        return texture;
    }
}
