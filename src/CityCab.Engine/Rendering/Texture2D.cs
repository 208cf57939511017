namespace CityCab.Engine.Rendering;

/// <summary>
/// A 2D image held as tightly packed RGBA8 pixels, top row first. The backend uploads it on
/// first use and again whenever <see cref="version"/> changes.
/// </summary>
public sealed class Texture2D
{
    private byte[] _pixels;

    /// <summary>Creates a texture of the given size, filled with transparent black.</summary>
    public Texture2D(int width, int height, string name = "")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        this.width = width;
        this.height = height;
        this.name = name;
        _pixels = new byte[width * height * 4];
    }

    public string name { get; set; }
    public int width { get; private set; }
    public int height { get; private set; }

    /// <summary>Incremented by every change to the pixels; the backend re-uploads on change.</summary>
    public int version { get; private set; }

    /// <summary>Sample with bilinear filtering when true, nearest when false.</summary>
    public bool filterBilinear { get; set; } = true;

    /// <summary>The pixel bytes (RGBA8, rows top to bottom). Call <see cref="Apply"/> after writing.</summary>
    public Span<byte> pixels => _pixels;

    /// <summary>Writes one pixel; (0, 0) is the top-left corner.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        int i = (y * width + x) * 4;
        _pixels[i] = r;
        _pixels[i + 1] = g;
        _pixels[i + 2] = b;
        _pixels[i + 3] = a;
    }

    /// <summary>Reads one pixel; (0, 0) is the top-left corner.</summary>
    public Color GetPixel(int x, int y)
    {
        int i = (y * width + x) * 4;
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    /// <summary>Replaces size and pixels at once (for decoded images). Bumps <see cref="version"/>.</summary>
    public void Replace(int newWidth, int newHeight, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != newWidth * newHeight * 4)
        {
            throw new ArgumentException("pixel buffer size does not match the dimensions", nameof(rgba));
        }
        width = newWidth;
        height = newHeight;
        _pixels = rgba;
        version++;
    }

    /// <summary>Marks the pixels as changed so the backend uploads them again.</summary>
    public void Apply() => version++;
}
