using System.Numerics;
using CityCab.Backend.Raylib.Window;
using CityCab.Engine.Gui;
using CityCab.Engine.Text;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using EngineColor = CityCab.Engine.Rendering.Color;
using Rl = Raylib_cs.Raylib;

namespace CityCab.Backend.Raylib.Drawing;

/// <summary>
/// Screen-space text in the system's sans-serif TrueType font (regular and bold, found through
/// fontconfig), crisp at any size: the font is rasterised on demand at a set of pixel sizes
/// close enough together that a size is never scaled by more than a few percent. Covers
/// Latin-1, Latin Extended-A, general punctuation, the euro sign and a few symbols; other
/// characters show as '?'. Without a usable font it falls back to raylib's built-in font and
/// logs one warning.
/// Glyphs of all sizes share large textures, and while a text renderer exists
/// <see cref="Draw2D.Rect"/> draws from a white block of the first one, so panels and their
/// labels batch into few draw calls. Main thread, inside a frame; create after the window,
/// dispose before it.
/// </summary>
public sealed class TextRenderer : IGuiTextMeasurer, IDisposable
{
    /// <summary>Pixel sizes fonts are rasterised at: every size up to 32, then steps of about 8%.</summary>
    private static readonly int[] _sizes = GlyphCoverage.sizes;
    private static readonly int[] _codepoints = GlyphCoverage.codepoints;

    private const int PageSize = 2048;

    private readonly ILogger? _logger;
    private readonly byte[]? _regularFile;
    private readonly byte[]? _boldFile;
    private readonly GlyphSet?[] _regular = new GlyphSet?[_sizes.Length];
    private readonly GlyphSet?[] _bold = new GlyphSet?[_sizes.Length];
    private readonly bool[] _failed = new bool[_sizes.Length * 2];
    private readonly List<GlyphPage> _pages = [];
    private GlyphSet? _builtIn;
    private bool _warnedFallback;
    private bool _disposed;

    private const string RegularPattern = "sans-serif:style=Regular:fontformat=TrueType";
    private const string BoldPattern = "sans-serif:style=Bold:fontformat=TrueType";

    /// <summary>
    /// Runs the font look-ups a text renderer makes, so that one created later finds them answered.
    /// Any thread, before the window opens too; the answers are kept for the process.
    /// </summary>
    public static void LookUpFonts()
    {
        SystemFonts.Find(RegularPattern);
        SystemFonts.Find(BoldPattern);
    }

    // Raylib reads single .ttf/.otf files, not font collections.
    private static string? RaylibLoadable(string? path) =>
        path is not null && !path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase) ? path : null;

    /// <summary>
    /// Looks the font files up (runs fc-match twice, bounded by a short timeout, unless
    /// <see cref="LookUpFonts"/> already did). Glyphs are rasterised later, on first use of each
    /// size. Needs the window to be open.
    /// </summary>
    public TextRenderer(ILogger? logger = null)
    {
        if (!RaylibContext.IsOpen)
        {
            throw new InvalidOperationException("create the window before the text renderer");
        }
        _logger = logger;
        string? regular = RaylibLoadable(SystemFonts.Find(RegularPattern));
        string? bold = RaylibLoadable(SystemFonts.Find(BoldPattern)) ?? regular;
        _regularFile = ReadFont(regular);
        _boldFile = bold == regular ? _regularFile : ReadFont(bold) ?? _regularFile;
        if (_regularFile is null)
        {
            WarnFallback("no readable TrueType sans-serif font was found through fontconfig");
        }
        else
        {
            _logger?.LogDebug("Text fonts: {Regular}, bold {Bold}", regular, bold);
        }
        GlyphPage first = new(PageSize, withWhiteBlock: true);
        _pages.Add(first);
        Rl.SetShapesTexture(first.Texture, first.WhiteRect);
    }

    private byte[]? ReadFont(string? path)
    {
        if (path is null)
        {
            return null;
        }
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _logger?.LogWarning("Could not read the font {Path}: {Error}", path, e.Message);
            return null;
        }
    }

    /// <summary>Distance between the tops of consecutive lines, as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    /// <summary>
    /// Size in pixels of <paramref name="text"/> drawn at <paramref name="fontSize"/>: the widest
    /// line, and the height of all lines ('\n' breaks; one line is <paramref name="fontSize"/>
    /// high). Rasterises the size on first use; otherwise allocates nothing.
    /// </summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold = false)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (text.IsEmpty || !(fontSize > 0f))
        {
            return Vector2.Zero;
        }
        GlyphSet atlas = Atlas(fontSize, bold, out float scale, out float spacing);
        float width = 0f, line = 0f;
        int lines = 1;
        for (int i = 0; i < text.Length; i++)
        {
            int codepoint = NextCodepoint(text, ref i);
            switch (codepoint)
            {
                case '\n':
                    width = MathF.Max(width, line);
                    line = 0f;
                    lines++;
                    break;
                case '\r':
                    break;
                case '\t':
                    line += 4f * (atlas.SpaceAdvance * scale + spacing);
                    break;
                default:
                    line += atlas.Advance(atlas.GlyphIndex(codepoint)) * scale + spacing;
                    break;
            }
        }
        width = MathF.Max(width, line);
        return new Vector2(width, fontSize + (lines - 1) * fontSize * LineSpacing);
    }

    /// <summary>
    /// Draws <paramref name="text"/> with its first line's top-left corner at
    /// <paramref name="topLeft"/> (pixels, origin top-left), snapped to whole pixels so glyphs
    /// stay sharp. Queues quads into raylib's 2D batch; allocates nothing once the size is loaded.
    /// </summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float fontSize, EngineColor color, bool bold = false)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (text.IsEmpty || !(fontSize > 0f) || color.a <= 0f)
        {
            return;
        }
        GlyphSet atlas = Atlas(fontSize, bold, out float scale, out float spacing);
        Raylib_cs.Color tint = ColorConvert.ToRaylib(color);
        float left = MathF.Round(topLeft.X);
        var pen = new Vector2(left, MathF.Round(topLeft.Y));
        float lineStep = MathF.Round(fontSize * LineSpacing);
        for (int i = 0; i < text.Length; i++)
        {
            int codepoint = NextCodepoint(text, ref i);
            switch (codepoint)
            {
                case '\n':
                    pen = new Vector2(left, pen.Y + lineStep);
                    break;
                case '\r':
                    break;
                case '\t':
                    pen.X += 4f * (atlas.SpaceAdvance * scale + spacing);
                    break;
                case ' ':
                    pen.X += atlas.SpaceAdvance * scale + spacing;
                    break;
                default:
                    int glyph = atlas.GlyphIndex(codepoint);
                    atlas.DrawGlyph(glyph, pen, scale, tint);
                    pen.X += atlas.Advance(glyph) * scale + spacing;
                    break;
            }
        }
    }

    /// <summary>Decodes one UTF-16 codepoint at <paramref name="i"/>, stepping over a surrogate pair.</summary>
    private static int NextCodepoint(ReadOnlySpan<char> text, ref int i)
    {
        char c = text[i];
        if (!char.IsSurrogate(c))
        {
            return c;
        }
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, text[i]);
        }
        return '?';
    }

    private GlyphSet Atlas(float fontSize, bool bold, out float scale, out float spacing)
    {
        byte[]? file = bold ? _boldFile : _regularFile;
        if (file is not null)
        {
            int bucket = GlyphCoverage.SizeIndex(fontSize);
            GlyphSet?[] sets = bold ? _bold : _regular;
            GlyphSet? set = sets[bucket] ?? Load(file, bucket, bold);
            if (set is not null)
            {
                sets[bucket] = set;
                scale = fontSize / set.BaseSize;
                spacing = 0f;
                return set;
            }
        }
        GlyphSet builtIn = BuiltIn();
        scale = fontSize / builtIn.BaseSize;
        // Raylib's own spacing for its bitmap font.
        spacing = MathF.Max(1f, fontSize / 10f);
        return builtIn;
    }

    private GlyphSet? Load(byte[] file, int bucket, bool bold)
    {
        int failedSlot = bucket * 2 + (bold ? 1 : 0);
        if (_failed[failedSlot])
        {
            return null;
        }
        GlyphSet? set = GlyphSet.Rasterise(file, _sizes[bucket], _codepoints, _pages, PageSize);
        if (set is null)
        {
            // Remembered, so a broken font costs one attempt per size and not one per frame.
            _failed[failedSlot] = true;
            WarnFallback("the TrueType font could not be rasterised");
        }
        return set;
    }

    private GlyphSet BuiltIn() => _builtIn ??= GlyphSet.FromFont(Rl.GetFontDefault());

    private void WarnFallback(string reason)
    {
        if (_warnedFallback)
        {
            return;
        }
        _warnedFallback = true;
        _logger?.LogWarning("Text falls back to raylib's built-in font: {Reason}", reason);
    }

    /// <summary>Unloads the glyph textures and gives shapes back raylib's white texel. Idempotent; safe after the window closed.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        if (RaylibContext.IsOpen)
        {
            // Shapes go back to raylib's own white texel before the page they used is freed.
            Rl.SetShapesTexture(new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
                new Rectangle(0f, 0f, 1f, 1f));
        }
        foreach (GlyphPage page in _pages)
        {
            page.Dispose();
        }
        _pages.Clear();
        Array.Clear(_regular);
        Array.Clear(_bold);
        _builtIn = null;
    }
}
