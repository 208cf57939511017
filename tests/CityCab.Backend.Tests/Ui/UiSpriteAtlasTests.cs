/*
 * Packs synthetic grey sprites into a GlyphPage through UiSpriteAtlas and checks the result at two
 * levels. GreySprite makes pictures whose texels can be told apart, AssertPageHolds reads the page
 * texture back and compares it with the sprite, and AssertDrawsAsItself draws the region in the
 * window and compares the screen. The tests need the GL context of the shared TestWindow, while
 * each makes its own page and atlas, so what one test packs does not move the regions of another.
 */
using CityCab.Backend.Raylib.Drawing;
using CityCab.Backend.Raylib.Ui;
using Raylib_cs;
using EngineTexture = CityCab.Engine.Rendering.Texture2D;
using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace CityCab.Backend.Tests.Ui;

/// <summary>
/// Small grey UI sprites go into the first glyph page: the texels the page holds at the region the
/// atlas gives are the sprite's, a quad drawn from that region shows the sprite, and a sprite that
/// must keep its own texture is left out.
/// </summary>
[Collection(TestWindowCollection.Name)]
public sealed class UiSpriteAtlasTests(TestWindow display)
{
    private const int PageSize = 1024;

    /// <summary>A grey sprite whose every texel differs from its neighbours and none is blank, so a region off by one texel shows.</summary>
    private static EngineTexture GreySprite(int width, int height, int seed)
    {
        var texture = new EngineTexture(width, height, "grey " + seed);
        Span<byte> rgba = texture.pixels;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                // The remainder keeps grey within 30 to 249, and alpha below within 60 to 249, so
                // neither cast to byte can overflow. With seed 1, texel (0, 0) has grey 30 + 11 =
                // 41 and alpha 61, and its right neighbour has 48 and 66.
                byte grey = (byte)(30 + (x * 7 + y * 3 + seed * 11) % 220);
                rgba[i] = rgba[i + 1] = rgba[i + 2] = grey;
                rgba[i + 3] = (byte)(60 + (x * 5 + y * 9 + seed) % 190);
            }
        }
        texture.Apply();
        return texture;
    }

    [Fact]
    public void Grey_sprites_are_copied_into_the_page_at_the_region_drawn_from()
    {
        Assert.NotNull(display.window);
        using var page = new GlyphPage(PageSize, withWhiteBlock: true);
        var atlas = new UiSpriteAtlas(page);
        EngineTexture first = GreySprite(24, 16, 1), second = GreySprite(40, 30, 2);

        Assert.True(atlas.TryGet(first, 1, out Texture2D firstPage, out Rectangle firstRegion));
        Assert.True(atlas.TryGet(second, 1, out Texture2D secondPage, out Rectangle secondRegion));
        Assert.Equal(page.Texture.Id, firstPage.Id);
        Assert.Equal(page.Texture.Id, secondPage.Id);
        Assert.Equal((24f, 16f), (firstRegion.Width, firstRegion.Height));
        Assert.Equal((40f, 30f), (secondRegion.Width, secondRegion.Height));
        // The sprites have different sizes and seeds, so a wrong place or a mixed-up region would
        // also show in the texel checks that follow.
        Assert.False(Overlaps(firstRegion, secondRegion), $"{firstRegion} overlaps {secondRegion}");
        AssertPageHolds(page, first, firstRegion);
        AssertPageHolds(page, second, secondRegion);
        AssertDrawsAsItself(page, second, secondRegion);

        // Changed in place: the same texels take the new picture.
        EngineTexture changed = GreySprite(24, 16, 5);
        // CopyTo throws if the target span is shorter, so the replacement must have the 24 by 16
        // size of the first sprite. Apply then follows the write, before the atlas is asked again.
        changed.pixels.CopyTo(first.pixels);
        first.Apply();
        Assert.True(atlas.TryGet(first, 2, out _, out Rectangle again));
        Assert.Equal(firstRegion, again);
        AssertPageHolds(page, first, again);
        // Rewriting the first sprite must leave its neighbour in the page untouched.
        AssertPageHolds(page, second, secondRegion);
    }

    /// <summary>
    /// Being static, this member cannot use the window fixture, so it builds engine textures only
    /// and leaves pages and atlases to the test.
    /// </summary>
    public static TheoryData<string, EngineTexture> OwnTextures()
    {
        EngineTexture colour = GreySprite(20, 20, 3);
        // This is the red byte of texel (7, 5), at index (5 * 20 + 7) * 4 = 428. Flipping its
        // lowest bit moves red one level away from green and blue, the smallest step that makes a
        // sprite coloured.
        colour.pixels[(5 * 20 + 7) * 4] ^= 1;
        colour.Apply();
        EngineTexture pointFiltered = GreySprite(20, 20, 4);
        pointFiltered.filterBilinear = false;
        return new TheoryData<string, EngineTexture>
        {
            { "one coloured texel", colour },
            { "point-filtered", pointFiltered },
            { "wider than the largest packed side", GreySprite(UiSpriteAtlas.MaxSide + 1, 8, 5) },
            { "taller than the largest packed side", GreySprite(8, UiSpriteAtlas.MaxSide + 1, 6) },
        };
    }

    [Theory]
    [MemberData(nameof(OwnTextures))]
    public void A_sprite_that_keeps_its_own_texture_is_not_packed(string why, EngineTexture sprite)
    {
        Assert.NotNull(display.window);
        using var page = new GlyphPage(PageSize, withWhiteBlock: true);
        var atlas = new UiSpriteAtlas(page);
        Assert.False(atlas.TryGet(sprite, 1, out _, out _), why);
        // Asked again (as every frame does), it still is not.
        Assert.False(atlas.TryGet(sprite, 2, out _, out _), why);
        // The block is still free: the next grey sprite takes its first place.
        EngineTexture grey = GreySprite(16, 16, 7);
        // A refused sprite must not use up space. The same request on a fresh page gives the place
        // to expect; both sprites are 16 by 16, and their different seeds change only the picture.
        Assert.True(atlas.TryGet(grey, 2, out _, out Rectangle region));
        using var freshPage = new GlyphPage(PageSize, withWhiteBlock: true);
        Assert.True(new UiSpriteAtlas(freshPage).TryGet(GreySprite(16, 16, 8), 1, out _, out Rectangle first));
        Assert.Equal(first, region);
        AssertPageHolds(page, grey, region);
    }

    /// <summary>
    /// The comparisons are strict, so regions that merely share an edge do not overlap: one
    /// spanning x 0 to 24 and another starting at x 24 fail the test 24 &lt; 24.
    /// </summary>
    private static bool Overlaps(Rectangle a, Rectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>The page's texels in <paramref name="region"/> are the sprite's grey and alpha, exactly.</summary>
    private static void AssertPageHolds(GlyphPage page, EngineTexture sprite, Rectangle region)
    {
        Image image = Rl.LoadImageFromTexture(page.Texture);
        try
        {
            // ReadColors takes the data as four-byte colours, so the image is converted first,
            // whatever format the page texture has.
            Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Color[] texels = ReadColors(image);
            ReadOnlySpan<byte> rgba = sprite.pixels;
            for (int y = 0; y < sprite.height; y++)
            {
                for (int x = 0; x < sprite.width; x++)
                {
                    // Texels lie row by row across the whole page, so a step down is the page's
                    // width and not the region's.
                    Color texel = texels[((int)region.Y + y) * image.Width + (int)region.X + x];
                    int i = (y * sprite.width + x) * 4;
                    Assert.True(texel.R == rgba[i] && texel.A == rgba[i + 3],
                        $"{sprite.name} at ({x}, {y}): the page holds grey {texel.R} alpha {texel.A}, the sprite {rgba[i]} {rgba[i + 3]}");
                }
            }
        }
        finally
        {
            // The image's memory is native and not garbage collected, and the assertions above can
            // throw, hence the finally.
            Rl.UnloadImage(image);
        }
    }

    /// <summary>A quad drawn 1:1 from the page at <paramref name="region"/> over black shows the sprite, blended by its alpha.</summary>
    private void AssertDrawsAsItself(GlyphPage page, EngineTexture sprite, Rectangle region)
    {
        // At this offset the 40 by 30 sprite ends at (60, 42), well inside the 320 by 240 window.
        const int left = 20, top = 12;
        display.window.BeginFrame();
        Color[] screen;
        int width;
        try
        {
            Rl.ClearBackground(Color.Black);
            Rl.DrawTexturePro(page.Texture, region, new Rectangle(left, top, region.Width, region.Height), System.Numerics.Vector2.Zero, 0f, Color.White);
            // Raylib collects quads in a batch. Without this flush the quad might not have reached
            // the framebuffer when the screen is read.
            Rlgl.DrawRenderBatchActive();
            Image shot = Rl.LoadImageFromScreen();
            try
            {
                screen = ReadColors(shot);
                width = shot.Width;
            }
            finally
            {
                Rl.UnloadImage(shot);
            }
        }
        finally
        {
            // The window is shared with other tests, so the frame is closed even when drawing or
            // reading throws.
            display.window.EndFrame();
        }
        ReadOnlySpan<byte> rgba = sprite.pixels;
        for (int y = 0; y < sprite.height; y++)
        {
            for (int x = 0; x < sprite.width; x++)
            {
                int i = (y * sprite.width + x) * 4;
                // Over black, blending leaves grey * alpha / 255. Texel (0, 0) of the seed 2
                // sprite has grey 52 and alpha 62, so 3224 / 255 gives 12 after truncation; the
                // two levels allowed below absorb this and the GPU's own rounding.
                int expected = rgba[i] * rgba[i + 3] / 255;
                Color shown = screen[(top + y) * width + left + x];
                Assert.True(Math.Abs(shown.R - expected) <= 2 && shown.R == shown.G && shown.G == shown.B,
                    $"{sprite.name} at ({x}, {y}): drawn as {shown.R},{shown.G},{shown.B}, expected grey {expected}");
            }
        }
    }

    /// <summary>
    /// Copies the native pixels to a managed array, which stays valid after UnloadImage. The image
    /// must hold four bytes per pixel, as the span's length counts colours and not bytes.
    /// </summary>
    private static unsafe Color[] ReadColors(Image image)
    {
        var colors = new Color[image.Width * image.Height];
        new ReadOnlySpan<Color>(image.Data, colors.Length).CopyTo(colors);
        return colors;
    }
}
