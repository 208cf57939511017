using StbImageWriteSharp;

namespace CityCab.Testing;

/// <summary>Encoded test images: PNG and JPEG files of a known size and picture, made in memory.</summary>
public static class TestImages
{
    /// <summary>RGBA pixels: red growing to the right, green growing downwards, blue 64, opaque.</summary>
    public static byte[] Pixels(int width, int height)
    {
        byte[] rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                rgba[i] = (byte)(x * 255 / Math.Max(1, width - 1));
                rgba[i + 1] = (byte)(y * 255 / Math.Max(1, height - 1));
                rgba[i + 2] = 64;
                rgba[i + 3] = 255;
            }
        }
        return rgba;
    }

    public static byte[] Png(int width, int height)
    {
        using var output = new MemoryStream();
        new ImageWriter().WritePng(Pixels(width, height), width, height, ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }

    public static byte[] Jpeg(int width, int height, int quality = 95)
    {
        using var output = new MemoryStream();
        new ImageWriter().WriteJpg(Pixels(width, height), width, height, ColorComponents.RedGreenBlueAlpha, output, quality);
        return output.ToArray();
    }

    /// <summary>
    /// A PNG whose header claims <paramref name="width"/> x <paramref name="height"/> but whose
    /// data is a few bytes: decoding it for real would need the whole claimed size.
    /// </summary>
    public static byte[] PngClaiming(int width, int height)
    {
        byte[] png = Png(2, 2);
        // IHDR's width and height sit at bytes 16..23, big-endian; its CRC (29..32) is left
        // wrong on purpose, as a hostile file would have it.
        WriteBigEndian(png, 16, width);
        WriteBigEndian(png, 20, height);
        return png;
    }

    private static void WriteBigEndian(byte[] data, int at, int value)
    {
        data[at] = (byte)(value >> 24);
        data[at + 1] = (byte)(value >> 16);
        data[at + 2] = (byte)(value >> 8);
        data[at + 3] = (byte)value;
    }
}
