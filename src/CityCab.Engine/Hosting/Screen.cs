namespace CityCab.Engine.Hosting;

/// <summary>
/// The size and density of what the host draws into. The window backend updates it when the
/// window is resized; a headless host keeps what its options said (tests may change it).
/// </summary>
public sealed class Screen
{
    internal Screen(int width, int height, float dpi)
    {
        this.width = width;
        this.height = height;
        this.dpi = dpi;
    }

    public int width { get; private set; }
    public int height { get; private set; }

    /// <summary>Dots per inch; 0 when unknown.</summary>
    public float dpi { get; private set; }

    /// <summary>Incremented whenever the size or density changes.</summary>
    public int version { get; private set; }

    /// <summary>Sets size and density; a no-op when nothing changed.</summary>
    public void Set(int newWidth, int newHeight, float newDpi)
    {
        if (newWidth == width && newHeight == height && newDpi == dpi)
        {
            return;
        }
        width = Math.Max(1, newWidth);
        height = Math.Max(1, newHeight);
        dpi = newDpi;
        version++;
    }
}
