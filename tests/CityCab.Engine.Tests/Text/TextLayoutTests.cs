using System.Numerics;
using CityCab.Engine.Rendering;
using CityCab.Engine.Text;
using FontStyle = CityCab.Engine.Text.FontStyle;

namespace CityCab.Engine.Tests.Text;

/// <summary>
/// Text layout on the built-in fixed metric (every glyph 0.6 em, ascent 0.8, descent 0.2), so
/// positions are exact numbers: at size 10 a glyph advances 6 and a line is 10 high.
/// </summary>
public sealed class TextLayoutTests
{
    private static TextGenerationSettings Settings(float width, float height, TextAnchor alignment = TextAnchor.UpperLeft) => new()
    {
        font = Font.builtIn,
        fontSize = 10,
        lineSpacing = 1f,
        richText = true,
        alignment = alignment,
        horizontalOverflow = HorizontalWrapMode.Wrap,
        verticalOverflow = VerticalWrapMode.Truncate,
        color = Color.white,
        generationExtents = new Vector2(width, height),
    };

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.UpperCenter, 38f, 0f)]
    [InlineData(TextAnchor.UpperRight, 76f, 0f)]
    [InlineData(TextAnchor.MiddleLeft, 0f, 20f)]
    [InlineData(TextAnchor.MiddleCenter, 38f, 20f)]
    [InlineData(TextAnchor.MiddleRight, 76f, 20f)]
    [InlineData(TextAnchor.LowerLeft, 0f, 40f)]
    [InlineData(TextAnchor.LowerCenter, 38f, 40f)]
    [InlineData(TextAnchor.LowerRight, 76f, 40f)]
    public void The_nine_anchors_place_the_block_in_the_rectangle(TextAnchor anchor, float x, float y)
    {
        var generator = new TextGenerator();
        generator.Populate("abcd", Settings(100, 50, anchor));
        Assert.Equal(4, generator.glyphs.Count);
        Assert.Equal(new Vector2(x, y), generator.glyphs[0].position);
        Assert.Equal(x + 18f, generator.glyphs[3].position.X, 3);
    }

    [Fact]
    public void Lines_wrap_at_spaces_break_long_words_and_truncate_at_the_bottom()
    {
        var generator = new TextGenerator();
        // 30 units wide: five glyphs a line; 25 high: two whole lines.
        generator.Populate("ab cd efghijklm nop", Settings(30, 25));
        Assert.Equal(2, generator.lines.Count);
        Assert.True(generator.truncated);
        Assert.Equal("abcd", Glyphs(generator, 0));
        Assert.Equal("efghi", Glyphs(generator, 1));
        Assert.Equal(10f, generator.glyphs[4].position.Y);
        Assert.Equal(0f, generator.glyphs[4].position.X);

        generator.Populate("ab cd efghijklm nop", Settings(30, 25) with { verticalOverflow = VerticalWrapMode.Overflow });
        Assert.Equal(["abcd", "efghi", "jklm", "nop"], Enumerable.Range(0, generator.lines.Count).Select(l => Glyphs(generator, l)));

        generator.Populate("ab cd efghijklm", Settings(30, 25) with { horizontalOverflow = HorizontalWrapMode.Overflow });
        Assert.Single(generator.lines);
        Assert.Equal(15 * 6f - 6f, generator.glyphs[^1].position.X, 3);
    }

    [Fact]
    public void Explicit_line_breaks_and_line_spacing_set_the_line_tops()
    {
        var generator = new TextGenerator();
        generator.Populate("a\nb\n\nc", Settings(100, 100) with { lineSpacing = 1.5f });
        Assert.Equal([0f, 15f, 45f], generator.glyphs.Select(g => g.position.Y));
        Assert.Equal(4, generator.lines.Count);
        // Three gaps of 15 and the last line's own height.
        Assert.Equal(55f, generator.size.Y, 3);
    }

    [Theory]
    [InlineData("Taxi", 40f, 40f, 16)]         // width-bound: 4 glyphs x 0.6 em <= 40
    [InlineData("Taxi", 60f, 30f, 25)]         // 2.4 em <= 60, one line of 1 em <= 30
    [InlineData("Taxi", 100f, 20f, 20)]        // height-bound
    [InlineData("Taxi driver", 66f, 100f, 18)] // two lines beat one: "driver" 3.6 em <= 66
    [InlineData("Taxi", 5f, 5f, 10)]           // nothing fits: the minimum
    [InlineData("Taxi", 1000f, 1000f, 40)]     // everything fits: the maximum
    public void Best_fit_takes_the_largest_whole_size_that_fits(string text, float width, float height, int expected)
    {
        var generator = new TextGenerator();
        generator.Populate(text, Settings(width, height) with { resizeTextForBestFit = true, resizeTextMinSize = 10, resizeTextMaxSize = 40 });
        Assert.Equal(expected, generator.fontSizeUsed);
        // At the minimum the text may still not fit; then truncation hides the lines.
        Assert.All(generator.glyphs, g => Assert.Equal(expected, g.size));
    }

    [Fact]
    public void Best_fit_of_a_long_label_is_exact()
    {
        var generator = new TextGenerator();
        // 10 glyphs at 0.6 em in 60 units: 10 per em at most; 100 high is no limit.
        generator.Populate("Passengers", Settings(60, 100) with { resizeTextForBestFit = true, resizeTextMinSize = 4, resizeTextMaxSize = 40 });
        Assert.Equal(10, generator.fontSizeUsed);
    }

    [Fact]
    public void Rich_text_tags_style_the_glyphs_and_malformed_ones_show_as_typed()
    {
        var generator = new TextGenerator();
        generator.Populate("<b>B</b><i>I</i><color=#ff0000>R</color><size=20>S</size><x>", Settings(200, 50));
        Assert.Equal("BIRS<x>", new string(generator.glyphs.Select(g => (char)g.codepoint).ToArray()));
        Assert.Equal(new Color(1f, 0f, 0f), generator.glyphs[2].color);
        Assert.Equal(20f, generator.glyphs[3].size);
        Assert.Equal(10f, generator.glyphs[0].size);
        // A bigger glyph on the line pushes the baseline down for all of it.
        Assert.Equal(16f - 8f, generator.glyphs[0].position.Y, 3);
        Assert.Equal(0f, generator.glyphs[3].position.Y, 3);

        generator.Populate("<b>B</b></i>", Settings(200, 50) with { richText = false });
        Assert.Equal("<b>B</b></i>", new string(generator.glyphs.Select(g => (char)g.codepoint).ToArray()));
    }

    [Fact]
    public void Bold_and_italic_tags_pick_the_faces_of_the_family()
    {
        FontFace regular = FontFace.builtIn;
        var bold = FontFace.Load(Font.GetDefault().regular.data, "copy");
        if (bold is null)
        {
            return; // No system font to make a second face from.
        }
        var family = new Font("test", regular, bold: bold);
        var generator = new TextGenerator();
        generator.Populate("a<b>b</b><i>c</i>", Settings(200, 50) with { font = family });
        Assert.Same(regular, generator.glyphs[0].face);
        Assert.Same(bold, generator.glyphs[1].face);
        // No italic face: italic falls back to regular.
        Assert.Same(regular, generator.glyphs[2].face);
        Assert.Same(bold, family.Face(FontStyle.BoldAndItalic));
    }

    [Fact]
    public void A_surrogate_pair_is_one_glyph_and_a_lone_surrogate_is_the_replacement_character()
    {
        var generator = new TextGenerator();
        generator.Populate("a\U0001F695b\uD800c", Settings(200, 50));
        Assert.Equal([(int)'a', 0x1F695, (int)'b', 0xFFFD, (int)'c'], generator.glyphs.Select(g => g.codepoint));
        Assert.Equal(6f, generator.glyphs[1].position.X);
    }

    [Fact]
    public void The_system_font_measures_real_advances_and_kerning()
    {
        Font font = Font.GetDefault();
        if (font.isBuiltIn)
        {
            return; // No fontconfig font on this machine: nothing real to measure.
        }
        var generator = new TextGenerator();
        TextGenerationSettings s = Settings(1000, 100) with { font = font, fontSize = 40, horizontalOverflow = HorizontalWrapMode.Overflow };
        float wide = generator.GetPreferredWidth("WWW", s);
        float narrow = generator.GetPreferredWidth("iii", s);
        Assert.True(wide > narrow * 2, $"W {wide} vs i {narrow}");
        float pair = generator.GetPreferredWidth("AV", s);
        float apart = generator.GetPreferredWidth("A", s) + generator.GetPreferredWidth("V", s);
        Assert.True(pair <= apart, "kerning never widens AV");

        // Aligned by ink, a right-aligned line ends at the rectangle's edge with its last glyph's ink.
        generator.Populate("Hi", s with { alignment = TextAnchor.UpperRight, alignByGeometry = true });
        FontFace face = font.regular;
        face.TryGetBox(face.GlyphIndex('i'), out _, out _, out int xMax, out _);
        Assert.Equal(1000f, generator.glyphs[1].position.X + xMax * face.Scale(40), 2);
    }

    private static string Glyphs(TextGenerator generator, int line)
    {
        TextLine l = generator.lines[line];
        return new string(generator.glyphs.Skip(l.firstGlyph).Take(l.glyphCount).Select(g => (char)g.codepoint).ToArray());
    }
}
