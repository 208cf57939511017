using CityCab.Backend.Raylib.Drawing;
using CityCab.Backend.Raylib.Ui;
using CityCab.Engine.Text;

namespace CityCab.Backend.Tests.Ui;

/// <summary>Which glyph sizes the UI makes: those text holds for two frames, not those an animation passes through.</summary>
[Collection(TestWindowCollection.Name)]
public sealed class UiGlyphCacheTests(TestWindow display)
{
    private const string FontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    [Fact]
    public void A_size_asked_for_on_one_frame_draws_from_a_size_already_made()
    {
        Assert.NotNull(display.window);
        Assert.True(File.Exists(FontPath), "the tests need fonts-dejavu-core");
        FontFace face = FontFace.Load(File.ReadAllBytes(FontPath), "DejaVuSans")!;
        List<GlyphPage> pages = [new GlyphPage(1024, withWhiteBlock: true)];
        try
        {
            var cache = new UiGlyphCache(pages, 1024, logger: null);
            // (frame, asked height, size of the set it draws from); sizes up to 32 px are made exactly
            (int frame, float height, int drawnFrom)[] steps =
            [
                (1, 20, 20), // the face's first size is made at once
                (2, 26, 20), // passed through: the nearest made, scaled
                (3, 28, 20),
                (3, 28, 20), // asked again within the frame: the same
                (4, 28, 28), // held a second frame: made
                (5, 26, 28), // last asked two frames ago: passing again, the larger neighbour first
                (6, 26, 26),
                (7, 20, 20),
            ];
            foreach ((int frame, float height, int drawnFrom) in steps)
            {
                GlyphSet set = cache.Get(face, height, frame, out float scale);
                Assert.True(set.BaseSize == drawnFrom, $"frame {frame}, {height} px: drawn from {set.BaseSize} px, expected {drawnFrom}");
                Assert.Equal(height / drawnFrom, scale, 3);
            }
        }
        finally
        {
            foreach (GlyphPage page in pages)
            {
                page.Dispose();
            }
        }
    }
}
