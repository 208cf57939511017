using System.Numerics;
using CityCab.Backend.Raylib.Window;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace CityCab.Backend.Raylib.Drawing;

/// <summary>
/// One font rasterised at one pixel size, with a codepoint-to-glyph table, so text is measured
/// and drawn glyph by glyph without raylib's linear glyph search. Main thread only.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Codepoints below this map through a flat table; the rest through a dictionary.</summary>
    private const int DirectRange = 0x2200;

    private readonly Font _font;
    private readonly bool _owned;
    private readonly int _generation;
    private readonly short[] _direct = new short[DirectRange];
    private readonly Dictionary<int, int> _other = [];
    private readonly int _fallbackGlyph;

    internal FontAtlas(Font font, bool owned)
    {
        _font = font;
        _owned = owned;
        _generation = RaylibContext.Generation;
        Array.Fill(_direct, (short)-1);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int codepoint = font.Glyphs[i].Value;
            if ((uint)codepoint < DirectRange)
            {
                if (_direct[codepoint] < 0)
                {
                    _direct[codepoint] = (short)i;
                }
            }
            else
            {
                _other.TryAdd(codepoint, i);
            }
        }
        int question = _direct['?'];
        _fallbackGlyph = question >= 0 ? question : 0;
        SpaceAdvance = Advance(GlyphIndex(' '));
    }

    /// <summary>The pixel size the glyphs were rasterised at.</summary>
    internal int BaseSize => _font.BaseSize;

    /// <summary>Advance of a space at <see cref="BaseSize"/>.</summary>
    internal float SpaceAdvance { get; }

    /// <summary>Index of the glyph for a codepoint; '?' for codepoints the atlas lacks.</summary>
    internal int GlyphIndex(int codepoint)
    {
        if ((uint)codepoint < DirectRange)
        {
            int index = _direct[codepoint];
            return index >= 0 ? index : _fallbackGlyph;
        }
        return _other.TryGetValue(codepoint, out int other) ? other : _fallbackGlyph;
    }

    /// <summary>Horizontal advance of a glyph at <see cref="BaseSize"/>.</summary>
    internal float Advance(int glyph)
    {
        int advance = _font.Glyphs[glyph].AdvanceX;
        return advance != 0 ? advance : _font.Recs[glyph].Width;
    }

    /// <summary>Queues one glyph quad into raylib's 2D batch, the way raylib's own text drawing places it.</summary>
    internal void DrawGlyph(int glyph, Vector2 position, float scale, Raylib_cs.Color tint)
    {
        Rectangle rec = _font.Recs[glyph];
        GlyphInfo info = _font.Glyphs[glyph];
        float pad = _font.GlyphPadding;
        var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2f * pad, rec.Height + 2f * pad);
        var target = new Rectangle(
            position.X + (info.OffsetX - pad) * scale,
            position.Y + (info.OffsetY - pad) * scale,
            source.Width * scale,
            source.Height * scale);
        Rl.DrawTexturePro(_font.Texture, source, target, Vector2.Zero, 0f, tint);
    }

    public void Dispose()
    {
        if (_owned && RaylibContext.IsCurrent(_generation))
        {
            Rl.UnloadFont(_font);
        }
    }
}
