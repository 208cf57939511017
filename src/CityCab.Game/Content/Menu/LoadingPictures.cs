using CityCab.Engine.Rendering;
using Microsoft.Extensions.Logging;
using StbImageSharp;

namespace CityCab.Game.Content.Menu;

/// <summary>
/// The loading screens' pictures: views of the city with a taxi, baked by the authoring tool
/// into PNG files beside the game (Content/Menu/Loading). They are read once per process and
/// shared by every loader. A file that is missing, too big, or not a picture is skipped with a
/// warning; with none left the loaders show no picture. Any thread; the first call reads the files.
/// </summary>
public static class LoadingPictures
{
    /// <summary>Where the pictures lie, below the app's folder.</summary>
    public static readonly string RelativeFolder = Path.Combine("Content", "Menu", "Loading");

    /// <summary>Files larger than this are not read.</summary>
    public const long MaxFileBytes = 8 * 1024 * 1024;

    /// <summary>Pictures wider or taller than this are not decoded.</summary>
    public const int MaxSide = 4096;

    private static readonly object _gate = new();
    private static Texture2D[]? _loaded;

    /// <summary>The pictures of the app's folder, read on first use and kept for the process.</summary>
    public static Texture2D[] Get(ILogger log)
    {
        lock (_gate)
        {
            return _loaded ??= Load(Path.Combine(AppContext.BaseDirectory, RelativeFolder), log);
        }
    }

    /// <summary>Reads every PNG of <paramref name="folder"/>, in name order. Allocates; start-up only.</summary>
    public static Texture2D[] Load(string folder, ILogger log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (!Directory.Exists(folder))
        {
            log.LogWarning("No loading pictures: the folder {Folder} is missing", folder);
            return [];
        }
        string[] files = Directory.GetFiles(folder, "*.png");
        Array.Sort(files, StringComparer.Ordinal);
        var pictures = new List<Texture2D>(files.Length);
        foreach (string file in files)
        {
            if (TryRead(file, log) is { } picture)
            {
                pictures.Add(picture);
            }
        }
        return [.. pictures];
    }

    private static Texture2D? TryRead(string file, ILogger log)
    {
        try
        {
            using var stream = new FileStream(file, new FileStreamOptions { Mode = FileMode.Open, Access = FileAccess.Read, Options = FileOptions.SequentialScan });
            if (stream.Length > MaxFileBytes)
            {
                log.LogWarning("Loading picture {File} is {Bytes} bytes, more than {Max}; skipped", file, stream.Length, MaxFileBytes);
                return null;
            }
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            ImageInfo? info = ImageInfo.FromStream(new MemoryStream(bytes, writable: false));
            if (info is not { } size || size.Width <= 0 || size.Height <= 0 || size.Width > MaxSide || size.Height > MaxSide)
            {
                log.LogWarning("Loading picture {File} is not a picture of a usable size; skipped", file);
                return null;
            }
            ImageResult image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            var texture = new Texture2D(image.Width, image.Height, Path.GetFileNameWithoutExtension(file));
            texture.Replace(image.Width, image.Height, image.Data);
            return texture;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            log.LogWarning("Loading picture {File} cannot be read ({Reason}); skipped", file, e.Message);
            return null;
        }
    }
}
