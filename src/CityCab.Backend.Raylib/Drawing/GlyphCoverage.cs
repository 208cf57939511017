namespace CityCab.Backend.Raylib.Drawing;

/// <summary>
/// Which pixel sizes and characters the glyph caches rasterise, shared by the text renderer and
/// the UI so both draw the same glyphs: every size up to 32 px, then steps of about 8%; Latin-1,
/// Latin Extended-A, general punctuation, the euro and a few symbols for simple icons.
/// Characters outside the set draw as the replacement character.
/// </summary>
internal static class GlyphCoverage
{
    public static readonly int[] sizes = BuildSizes();
    public static readonly int[] codepoints = BuildCodepoints();

    /// <summary>
    /// The index in <see cref="sizes"/> to rasterise a request of <paramref name="pixels"/> at: the
    /// smallest size at or above it, so glyphs are only ever scaled down a little; the largest size
    /// for anything bigger (or not a number).
    /// </summary>
    public static int SizeIndex(float pixels)
    {
        float wanted = pixels - 0.05f;
        for (int i = 0; i < sizes.Length; i++)
        {
            if (sizes[i] >= wanted)
            {
                return i;
            }
        }
        return sizes.Length - 1;
    }

    private static int[] BuildSizes()
    {
        var list = new List<int>();
        for (int s = 6; s <= 32; s++)
        {
            list.Add(s);
        }
        for (float s = 32f * 1.08f; s < 200f; s *= 1.08f)
        {
            list.Add((int)MathF.Round(s));
        }
        return [.. list];
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        void Range(int first, int last)
        {
            for (int c = first; c <= last; c++)
            {
                list.Add(c);
            }
        }
        Range(0x20, 0x7E);     // ASCII
        Range(0xA0, 0xFF);     // Latin-1 supplement
        Range(0x100, 0x17F);   // Latin Extended-A
        Range(0x2010, 0x205E); // general punctuation: dashes, quotes, bullet, ellipsis, per mille
        Range(0x20AC, 0x20AC); // euro
        Range(0x2122, 0x2122); // trade mark
        Range(0x2190, 0x2193); // arrows, for control hints
        Range(0x2212, 0x2212); // minus
        Range(0x25A0, 0x25CF); // squares, triangles and circles for simple icons
        Range(0x2605, 0x2606); // stars
        Range(0x2713, 0x2717); // check marks and crosses
        Range(0xFFFD, 0xFFFD); // replacement character
        return [.. list];
    }
}
