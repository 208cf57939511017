using Microsoft.Extensions.Logging;

namespace CityCab.Engine.Text;

/// <summary>
/// A font family for text labels: a regular face and, when the system has them, bold, italic
/// and bold-italic faces. A style the family lacks uses the nearest face it has. Fonts are
/// shared assets (a label holds a reference; copies of a label share it). Thread-safe.
/// </summary>
public sealed class Font
{
    private static readonly Lazy<Font> _default = new(LoadDefault);
    private static int _warned;

    public Font(string name, FontFace regular, FontFace? bold = null, FontFace? italic = null, FontFace? boldItalic = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(regular);
        this.name = name;
        this.regular = regular;
        this.bold = bold;
        this.italic = italic;
        this.boldItalic = boldItalic;
    }

    public string name { get; }
    public FontFace regular { get; }
    public FontFace? bold { get; }
    public FontFace? italic { get; }
    public FontFace? boldItalic { get; }

    /// <summary>True when the family is the built-in fixed metric (no font file was found).</summary>
    public bool isBuiltIn => regular.isBuiltIn;

    /// <summary>The face that draws a style: the exact one, else bold or italic alone, else regular.</summary>
    public FontFace Face(FontStyle style) => style switch
    {
        FontStyle.Bold => bold ?? regular,
        FontStyle.Italic => italic ?? regular,
        FontStyle.BoldAndItalic => boldItalic ?? bold ?? italic ?? regular,
        _ => regular,
    };

    /// <summary>The family of the built-in fixed metric.</summary>
    public static Font builtIn { get; } = new("built-in", FontFace.builtIn);

    /// <summary>
    /// The system's sans-serif family, found through fontconfig once per process (blocks for a
    /// few milliseconds, at most a few seconds when fontconfig hangs). Without a usable font it
    /// is <see cref="builtIn"/>; the first caller that passes a logger then logs one warning.
    /// </summary>
    public static Font GetDefault(ILogger? logger = null)
    {
        Font font = _default.Value;
        if (font.isBuiltIn && logger is not null && Interlocked.Exchange(ref _warned, 1) == 0)
        {
            logger.LogWarning("No TrueType sans-serif font was found through fontconfig; text uses a fixed built-in metric and the backend's bitmap font");
        }
        return font;
    }

    /// <summary>Reads a family from font files; faces that cannot be read are left out. Null when the regular one cannot.</summary>
    public static Font? FromFiles(string name, string regularPath, string? boldPath = null, string? italicPath = null, string? boldItalicPath = null)
    {
        FontFace? regular = ReadFace(regularPath);
        if (regular is null)
        {
            return null;
        }
        return new Font(name, regular, ReadFace(boldPath, regularPath), ReadFace(italicPath, regularPath), ReadFace(boldItalicPath, regularPath));
    }

    private static Font LoadDefault()
    {
        string? regular = SystemFonts.Find("sans-serif");
        if (regular is null)
        {
            return builtIn;
        }
        return FromFiles("sans-serif", regular, SystemFonts.Find("sans-serif:bold"), SystemFonts.Find("sans-serif:italic"),
            SystemFonts.Find("sans-serif:bold:italic")) ?? builtIn;
    }

    private static FontFace? ReadFace(string? path, string? sameAs = null)
    {
        if (path is null || path == sameAs)
        {
            return null;
        }
        try
        {
            return FontFace.Load(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public override string ToString() => name;
}
