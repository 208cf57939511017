namespace CityCab.Engine.Web;

/// <summary>
/// The limits of <see cref="HttpFetcher"/>. Every value has a default that suits the game's
/// small documents and posters; out-of-range values are brought back into range by
/// <see cref="Normalized"/>, which the fetcher applies. Immutable.
/// </summary>
public sealed record HttpFetcherSettings
{
    /// <summary>Time to open the connection (TCP and TLS), seconds. Default 10.</summary>
    public double connectTimeoutSeconds { get; init; } = 10;

    /// <summary>Time for the whole request, redirects and body included, seconds. Default 30.</summary>
    public double requestTimeoutSeconds { get; init; } = 30;

    /// <summary>Largest body of a text request, bytes. Default 1 MiB.</summary>
    public long maxTextBytes { get; init; } = 1 << 20;

    /// <summary>Largest body of an image request, bytes. Default 8 MiB.</summary>
    public long maxImageBytes { get; init; } = 8 << 20;

    /// <summary>Redirects followed before the request fails. Default 5.</summary>
    public int maxRedirects { get; init; } = 5;

    /// <summary>Widest image decoded, pixels. Default 4096.</summary>
    public int maxImageWidth { get; init; } = 4096;

    /// <summary>Tallest image decoded, pixels. Default 4096.</summary>
    public int maxImageHeight { get; init; } = 4096;

    /// <summary>Most pixels an image may have (width times height). Default 16 777 216 (64 MiB of RGBA).</summary>
    public long maxImagePixels { get; init; } = 4096L * 4096L;

    /// <summary>The same settings with every value clamped into its sensible range.</summary>
    public HttpFetcherSettings Normalized() => this with
    {
        connectTimeoutSeconds = Clamp(connectTimeoutSeconds, 0.05, 300, 10),
        requestTimeoutSeconds = Clamp(requestTimeoutSeconds, 0.05, 3600, 30),
        maxTextBytes = Math.Clamp(maxTextBytes, 1, 64L << 20),
        maxImageBytes = Math.Clamp(maxImageBytes, 1, 256L << 20),
        maxRedirects = Math.Clamp(maxRedirects, 0, 20),
        maxImageWidth = Math.Clamp(maxImageWidth, 1, 16384),
        maxImageHeight = Math.Clamp(maxImageHeight, 1, 16384),
        maxImagePixels = Math.Clamp(maxImagePixels, 1, 16384L * 16384L),
    };

    private static double Clamp(double value, double min, double max, double fallback) =>
        double.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;
}
