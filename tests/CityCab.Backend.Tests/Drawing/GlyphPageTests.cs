using CityCab.Backend.Raylib.Drawing;

namespace CityCab.Backend.Tests.Drawing;

/// <summary>The page's packing round a block set aside in its corner: nothing lands on the block, and the rows beside it are used.</summary>
[Collection(TestWindowCollection.Name)]
public sealed class GlyphPageTests(TestWindow display)
{
    [Fact]
    public void Blocks_pack_round_the_corner_block_without_touching_it()
    {
        Assert.NotNull(display.window);
        const int size = 256, corner = 96;
        using var page = new GlyphPage(size, withWhiteBlock: true);
        Assert.True(page.TryReserveCorner(corner, corner, out int cornerX, out int cornerY));
        Assert.Equal((size - corner, size - corner), (cornerX, cornerY));
        Assert.False(page.TryReserveCorner(8, 8, out _, out _));

        var placed = new List<(int x, int y, int w, int h)>();
        for (int i = 0; ; i++)
        {
            // Glyph-like blocks of mixed sizes.
            int w = 5 + i * 7 % 13, h = 9 + i * 5 % 11;
            if (!page.TryReserve(w, h, out int x, out int y))
            {
                break;
            }
            placed.Add((x, y, w, h));
        }
        foreach ((int x, int y, int w, int h) in placed)
        {
            Assert.True(x >= 0 && y >= 0 && x + w <= size && y + h <= size, $"({x}, {y}) {w}x{h} leaves the page");
            bool touches = x < cornerX + corner + GlyphPage.Padding && cornerX < x + w + GlyphPage.Padding
                && y < cornerY + corner + GlyphPage.Padding && cornerY < y + h + GlyphPage.Padding;
            Assert.False(touches, $"({x}, {y}) {w}x{h} reaches the corner block");
        }
        // The first row is not cut short by the block, and the rows beside it are filled.
        Assert.Contains(placed, b => b.y < 20 && b.x + b.w > size - corner);
        Assert.Contains(placed, b => b.y > cornerY && b.x + b.w > cornerX - 24);
        int used = placed.Sum(b => (b.w + GlyphPage.Padding) * (b.h + GlyphPage.Padding));
        Assert.True(used > (size * size - corner * corner) * 0.7, $"only {used} texels of {size * size - corner * corner} used");
    }

    [Fact]
    public void The_corner_is_refused_once_rows_reach_down_to_it()
    {
        Assert.NotNull(display.window);
        using var page = new GlyphPage(128, withWhiteBlock: false);
        Assert.True(page.TryReserve(120, 100, out _, out _));
        Assert.False(page.TryReserveCorner(40, 40, out _, out _));
    }
}
