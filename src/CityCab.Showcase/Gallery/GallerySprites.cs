using CityCab.Engine.Rendering;

namespace CityCab.Showcase.Gallery;

/// <summary>The gallery's own pictures, drawn by code: a checker board, a sunset over a skyline and a backdrop gradient.</summary>
internal static class GallerySprites
{
    public static Texture2D Checker(int size = 64, int cells = 8)
    {
        var texture = new Texture2D(size, size, "Checker") { filterBilinear = false };
        Color light = Color.FromBytes(250, 196, 30), dark = Color.FromBytes(40, 40, 44);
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
            float t = y / (float)(height - 1);
            Color sky = t < 0.6f ? Color.Lerp(top, middle, t / 0.6f) : Color.Lerp(middle, bottom, (t - 0.6f) / 0.4f);
            for (int x = 0; x < width; x++)
            {
                // Blocks of buildings of varying height along the bottom.
                int block = x / 9;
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
