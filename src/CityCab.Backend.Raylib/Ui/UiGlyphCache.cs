using CityCab.Backend.Raylib.Drawing;
using CityCab.Engine.Text;
using Microsoft.Extensions.Logging;
using Rl = Raylib_cs.Raylib;

namespace CityCab.Backend.Raylib.Ui;

/// <summary>
/// Glyphs of the UI's font faces rasterised from the same font bytes the engine measured, at
/// bucketed pixel sizes close enough together that a glyph is only ever scaled down by a few
/// percent (crisp at any size). A size is rasterised when it is asked for on two frames in a row,
/// or when the face has no size yet, and is kept. A size asked for on one frame only, as text that
/// grows or shrinks in an animation passes through it, draws from the nearest size already made:
/// a pop-in passing six sizes would otherwise fill half a page with sets drawn once, and push the
/// screen's lasting sizes onto another page (a texture switch between them). All sets share the
/// given pages, the first of which also holds a white block for solid quads, so UI panels and
/// their labels batch together. The engine's built-in metric draws with raylib's own font.
/// Main thread, while the window is open.
/// </summary>
internal sealed class UiGlyphCache
{
    /// <summary>
    /// Raster heights glyphs are made at: every size from 6 to 32, then steps of about 8% up to
    /// 200. Larger text scales the largest set up (a 200-pixel set already needs a 4096 page).
    /// </summary>
    private static readonly int[] _sizes = GlyphCoverage.sizes;
    private static readonly int[] _codepoints = GlyphCoverage.codepoints;

    private readonly Dictionary<FontFace, GlyphSet?[]> _sets = new(ReferenceEqualityComparer.Instance);

    /// <summary>Per face and size without a set: the last frame it was asked for.</summary>
    private readonly Dictionary<FontFace, int[]> _asked = new(ReferenceEqualityComparer.Instance);
    private readonly List<GlyphPage> _pages;
    private readonly int _pageSize;
    private readonly ILogger? _logger;
    private GlyphSet? _builtIn;
    private bool _warned;

    internal UiGlyphCache(List<GlyphPage> pages, int pageSize, ILogger? logger)
    {
        _pages = pages;
        _pageSize = pageSize;
        _logger = logger;
    }

    /// <summary>
    /// The glyph set for a face at a raster height in UI frame <paramref name="frame"/>, and the
    /// scale from the set's size to that height. Falls back to raylib's font (one warning) when the
    /// face has no file or fails.
    /// </summary>
    internal GlyphSet Get(FontFace face, float rasterHeight, int frame, out float scale)
    {
        if (!face.isBuiltIn)
        {
            if (!_sets.TryGetValue(face, out GlyphSet?[]? sets))
            {
                sets = new GlyphSet?[_sizes.Length];
                _sets[face] = sets;
                int[] asked = new int[_sizes.Length];
                Array.Fill(asked, int.MinValue);
                _asked[face] = asked;
            }
            int bucket = GlyphCoverage.SizeIndex(rasterHeight);
            GlyphSet? set = sets[bucket] ?? Passing(sets, _asked[face], bucket, frame)
                ?? (sets[bucket] = GlyphSet.Rasterise(face.data, _sizes[bucket], _codepoints, _pages, _pageSize));
            if (set is not null)
            {
                scale = rasterHeight / set.BaseSize;
                return set;
            }
            Warn($"the font {face.name} could not be rasterised");
        }
        else
        {
            Warn("no TrueType font was found");
        }
        GlyphSet builtIn = _builtIn ??= GlyphSet.FromFont(Rl.GetFontDefault());
        scale = rasterHeight / builtIn.BaseSize;
        return builtIn;
    }

    /// <summary>
    /// For a size without a set that was not asked for in the frame before: the nearest set made
    /// (larger first, since scaling down stays crisper), or null when there is none, to make it now.
    /// </summary>
    private static GlyphSet? Passing(GlyphSet?[] sets, int[] asked, int bucket, int frame)
    {
        if (asked[bucket] == frame - 1)
        {
            return null;
        }
        asked[bucket] = frame;
        for (int d = 1; d < sets.Length; d++)
        {
            if (bucket + d < sets.Length && sets[bucket + d] is { } larger)
            {
                return larger;
            }
            if (bucket - d >= 0 && sets[bucket - d] is { } smaller)
            {
                return smaller;
            }
        }
        return null;
    }

    private void Warn(string reason)
    {
        if (_warned)
        {
            return;
        }
        _warned = true;
        _logger?.LogWarning("UI text falls back to raylib's built-in font: {Reason}", reason);
    }
}
