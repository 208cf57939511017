namespace CityCab.Engine.Hosting;

/// <summary>
/// The size and density of what the host draws into. The window backend updates it when the
/// window is resized; a headless host keeps what its options said (tests may change it).
/// </summary>
public sealed class Screen
{
    private float? _dpiOverride;
    private (int width, int height)? _sizeRequest;

    internal Screen(int width, int height, float dpi)
    {
        this.width = width;
        this.height = height;
        reportedDpi = dpi;
    }

    public int width { get; private set; }
    public int height { get; private set; }

    /// <summary>
    /// Dots per inch the game works with: <see cref="dpiOverride"/> when one is set, else
    /// <see cref="reportedDpi"/>. 0 when unknown.
    /// </summary>
    public float dpi => _dpiOverride ?? reportedDpi;

    /// <summary>Dots per inch as the backend measured the monitor (from its physical size); 0 when the monitor does not say.</summary>
    public float reportedDpi { get; private set; }

    /// <summary>
    /// A density that replaces the reported one (a command-line flag, a setting, the layout
    /// editor's class presets), so that a phone's class can be tried on a desktop monitor.
    /// Null for none. A negative or non-finite value counts as none.
    /// </summary>
    public float? dpiOverride
    {
        get => _dpiOverride;
        set
        {
            float? clean = value is { } v && float.IsFinite(v) && v >= 0f ? v : null;
            if (clean == _dpiOverride)
            {
                return;
            }
            _dpiOverride = clean;
            version++;
        }
    }

    /// <summary>Incremented whenever the size or density changes.</summary>
    public int version { get; private set; }

    /// <summary>
    /// Asks for a window of this size (the layout editor's class presets). The size takes effect at
    /// once; a window backend then resizes its window to match (<see cref="TakeSizeRequest"/>).
    /// </summary>
    public void RequestSize(int newWidth, int newHeight)
    {
        Set(newWidth, newHeight, reportedDpi);
        _sizeRequest = (width, height);
    }

    /// <summary>For the window backend: the size last asked for by <see cref="RequestSize"/>, once.</summary>
    public bool TakeSizeRequest(out int requestedWidth, out int requestedHeight)
    {
        (requestedWidth, requestedHeight) = _sizeRequest ?? (0, 0);
        bool any = _sizeRequest is not null;
        _sizeRequest = null;
        return any;
    }

    /// <summary>Sets size and reported density; a no-op when nothing changed.</summary>
    public void Set(int newWidth, int newHeight, float newDpi)
    {
        newWidth = Math.Max(1, newWidth);
        newHeight = Math.Max(1, newHeight);
        if (newWidth == width && newHeight == height && newDpi == reportedDpi)
        {
            return;
        }
        width = newWidth;
        height = newHeight;
        reportedDpi = newDpi;
        version++;
    }
}
