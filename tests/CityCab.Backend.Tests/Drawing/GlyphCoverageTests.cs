using CityCab.Backend.Raylib.Drawing;

namespace CityCab.Backend.Tests.Drawing;

/// <summary>Which sizes and characters the glyph caches rasterise, and which size a request is drawn from.</summary>
public sealed class GlyphCoverageTests
{
    [Theory]
    // requested pixels -> size rasterised
    [InlineData(1f, 6)]
    [InlineData(6f, 6)]
    [InlineData(12.03f, 12)] // a hair over a size still uses it
    [InlineData(12.2f, 13)]
    [InlineData(32f, 32)]
    [InlineData(33f, 35)]
    [InlineData(-4f, 6)]
    public void A_request_is_drawn_from_the_smallest_size_not_below_it(float pixels, int size)
    {
        Assert.Equal(size, GlyphCoverage.sizes[GlyphCoverage.SizeIndex(pixels)]);
    }

    [Theory]
    [InlineData(1000f)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    public void A_request_past_the_largest_size_takes_the_largest(float pixels)
    {
        Assert.Equal(GlyphCoverage.sizes.Length - 1, GlyphCoverage.SizeIndex(pixels));
    }

    [Fact]
    public void Sizes_and_characters_are_strictly_increasing_so_none_is_rasterised_twice()
    {
        Assert.True(GlyphCoverage.sizes.Zip(GlyphCoverage.sizes.Skip(1)).All(static p => p.First < p.Second));
        Assert.True(GlyphCoverage.codepoints.Zip(GlyphCoverage.codepoints.Skip(1)).All(static p => p.First < p.Second));
    }

    [Fact]
    public void The_characters_cover_what_the_game_writes()
    {
        // Prices, accented names, typographic punctuation, control hints and icon shapes.
        const string text = "Fare: $1,250 \u2022 \u20AC9 \u2014 \u201CRate us!\u201D \u2026 Caf\u00E9 \u0141\u00F3d\u017A \u2190\u2191\u2192\u2193 \u25B6 \u25CF \u2605 \u2713 \u2717 \u2122 \u2212 \uFFFD";
        foreach (char c in text)
        {
            Assert.True(Array.BinarySearch(GlyphCoverage.codepoints, (int)c) >= 0, $"U+{(int)c:X4} is not covered");
        }
    }
}
