using System.Buffers;
using System.Numerics;
using CityCab.Backend.Raylib.Replay;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace CityCab.Backend.Raylib.Drawing;

/// <summary>
/// The glyphs of one font at one pixel size: where each sits in its texture, how it is placed
/// relative to the pen, and how far it advances, with a codepoint-to-glyph table, so text is
/// measured and drawn without raylib's linear glyph search. Main thread only.
/// </summary>
internal sealed unsafe class GlyphSet
{
    /// <summary>Codepoints below this map through a flat table; the rest through a dictionary.</summary>
    private const int DirectRange = 0x2200;
    /// <summary>Texels of the page's empty padding drawn around a glyph, for smooth edges when scaled.</summary>
    private const int Margin = 1;
    /// <summary>Largest page made for one oversized set (a 200-pixel size needs 4096).</summary>
    private const int MaxPageSize = 8192;

    private readonly short[] _direct = new short[DirectRange];
    private readonly Dictionary<int, int> _other = [];
    private readonly Rectangle[] _source;
    private readonly Vector2[] _offset;
    private readonly float[] _advance;
    private int _fallback;

    private GlyphSet(int baseSize, Raylib_cs.Texture2D texture, int count)
    {
        BaseSize = baseSize;
        Texture = texture;
        _source = new Rectangle[count];
        _offset = new Vector2[count];
        _advance = new float[count];
        Array.Fill(_direct, (short)-1);
    }

    /// <summary>The pixel size the glyphs were rasterised at.</summary>
    internal int BaseSize { get; }
    internal Raylib_cs.Texture2D Texture { get; }
    /// <summary>Advance of a space at <see cref="BaseSize"/>.</summary>
    internal float SpaceAdvance { get; private set; }

    /// <summary>
    /// Rasterises <paramref name="codepoints"/> from a TrueType file's bytes at
    /// <paramref name="pixelSize"/> and packs them into a page from <paramref name="pages"/>,
    /// adding a page when the last one is full. Null when the font data cannot be read.
    /// Load-time cost: a few milliseconds per size.
    /// </summary>
    internal static GlyphSet? Rasterise(byte[] fontFile, int pixelSize, int[] codepoints, List<GlyphPage> pages, int pageSize)
    {
        GlyphInfo* glyphs;
        fixed (byte* file = fontFile)
        fixed (int* cps = codepoints)
        {
            glyphs = Rl.LoadFontData(file, fontFile.Length, pixelSize, cps, codepoints.Length, FontType.Default);
        }
        if (glyphs is null)
        {
            return null;
        }
        (int, int)[] blocks = ArrayPool<(int, int)>.Shared.Rent(codepoints.Length);
        byte[] scratch = ArrayPool<byte>.Shared.Rent(pixelSize * pixelSize * 8 + 64);
        int[] order = ArrayPool<int>.Shared.Rent(codepoints.Length);
        try
        {
            // Tallest first: each row of the page is as tall as its tallest glyph, so rows of glyphs
            // of about one height leave little empty (in codepoint order a row of dots and commas
            // was as tall as the accented capital in it).
            int count = 0;
            for (int i = 0; i < codepoints.Length; i++)
            {
                order[i] = i;
            }
            Array.Sort(order, 0, codepoints.Length, Comparer<int>.Create((a, b) => glyphs[b].Image.Height.CompareTo(glyphs[a].Image.Height)));
            for (int k = 0; k < codepoints.Length; k++)
            {
                Image image = glyphs[order[k]].Image;
                if (HasBitmap(image))
                {
                    blocks[count++] = (image.Width, image.Height);
                }
            }
            // All glyphs of a size go on one page, so a line of text never switches textures: the
            // first page they fit, so that sizes made after a large one still join the first page,
            // where the UI's panels and sprites are.
            GlyphPage? page = null;
            for (int p = 0; p < pages.Count && page is null; p++)
            {
                page = pages[p].WouldFit(blocks.AsSpan(0, count)) ? pages[p] : null;
            }
            if (page is null)
            {
                int size = pageSize;
                while (size < MaxPageSize && !GlyphPage.WouldFitEmpty(size, blocks.AsSpan(0, count)))
                {
                    size *= 2;
                }
                page = new GlyphPage(size, withWhiteBlock: false);
                pages.Add(page);
            }
            var set = new GlyphSet(pixelSize, page.Texture, codepoints.Length);
            for (int k = 0; k < codepoints.Length; k++)
            {
                set.Pack(order[k], glyphs[order[k]], page, ref scratch);
            }
            set.Finish();
            return set;
        }
        finally
        {
            ArrayPool<(int, int)>.Shared.Return(blocks);
            ArrayPool<int>.Shared.Return(order);
            ArrayPool<byte>.Shared.Return(scratch);
            Rl.UnloadFontData(glyphs, codepoints.Length);
        }
    }

    private static bool HasBitmap(Image image) => image.Width > 0 && image.Height > 0 && image.Data is not null;

    /// <summary>Wraps a font raylib already loaded (its built-in one, for the fallback).</summary>
    internal static GlyphSet FromFont(Font font)
    {
        var set = new GlyphSet(font.BaseSize, font.Texture, font.GlyphCount);
        float pad = font.GlyphPadding;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            GlyphInfo info = font.Glyphs[i];
            Rectangle rec = font.Recs[i];
            set._source[i] = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2f * pad, rec.Height + 2f * pad);
            set._offset[i] = new Vector2(info.OffsetX - pad, info.OffsetY - pad);
            set._advance[i] = info.AdvanceX != 0 ? info.AdvanceX : rec.Width;
            set.Map(info.Value, i);
        }
        set.Finish();
        return set;
    }

    private void Pack(int index, GlyphInfo info, GlyphPage page, ref byte[] scratch)
    {
        Map(info.Value, index);
        _advance[index] = info.AdvanceX;
        Image image = info.Image;
        if (!HasBitmap(image) || !page.TryReserve(image.Width, image.Height, out int x, out int y))
        {
            // Blank glyphs (space) have no bitmap; one that found no room draws as nothing.
            _source[index] = default;
            return;
        }
        int texels = image.Width * image.Height;
        if (scratch.Length < texels * 2)
        {
            ArrayPool<byte>.Shared.Return(scratch);
            scratch = ArrayPool<byte>.Shared.Rent(texels * 2);
        }
        // Raylib rasterises coverage as greyscale; store it as white ink with that alpha.
        byte* coverage = (byte*)image.Data;
        for (int t = 0; t < texels; t++)
        {
            scratch[2 * t] = 255;
            scratch[2 * t + 1] = coverage[t];
        }
        page.Upload(x, y, image.Width, image.Height, scratch.AsSpan(0, texels * 2));
        _source[index] = new Rectangle(x - Margin, y - Margin, image.Width + 2 * Margin, image.Height + 2 * Margin);
        _offset[index] = new Vector2(info.OffsetX - Margin, info.OffsetY - Margin);
    }

    private void Map(int codepoint, int index)
    {
        if (codepoint <= 0)
        {
            return;
        }
        if (codepoint < DirectRange)
        {
            if (_direct[codepoint] < 0)
            {
                _direct[codepoint] = (short)index;
            }
        }
        else
        {
            _other.TryAdd(codepoint, index);
        }
    }

    private void Finish()
    {
        int question = _direct['?'];
        _fallback = question >= 0 ? question : 0;
        SpaceAdvance = Advance(GlyphIndex(' '));
    }

    /// <summary>Index of the glyph for a codepoint; '?' for codepoints the set lacks.</summary>
    internal int GlyphIndex(int codepoint)
    {
        if ((uint)codepoint < DirectRange)
        {
            int index = _direct[codepoint];
            return index >= 0 ? index : _fallback;
        }
        return _other.TryGetValue(codepoint, out int other) ? other : _fallback;
    }

    /// <summary>Horizontal advance of a glyph at <see cref="BaseSize"/>.</summary>
    internal float Advance(int glyph) => _advance[glyph];

    /// <summary>Queues one glyph quad into raylib's 2D batch with the pen at <paramref name="pen"/>.</summary>
    internal void DrawGlyph(int glyph, Vector2 pen, float scale, Raylib_cs.Color tint)
    {
        Rectangle source = _source[glyph];
        if (source.Width <= 0f)
        {
            return;
        }
        Vector2 offset = _offset[glyph];
        var target = new Rectangle(pen.X + offset.X * scale, pen.Y + offset.Y * scale, source.Width * scale, source.Height * scale);
        Raw2D.TexturePro(Texture, source, target, Vector2.Zero, 0f, tint, glyph: true);
    }
}
