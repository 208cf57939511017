using CityCab.Backend.Raylib.Window;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace CityCab.Backend.Raylib.Drawing;

/// <summary>
/// One texture that glyphs of several font sizes are packed into, row by row (shelf packing).
/// Sharing a texture matters on the software renderer: every texture switch inside raylib's 2D
/// batch costs a draw call of some 40 us, so text of different sizes, and rectangles drawn from
/// the page's white block, batch together. Grey-alpha texels: white ink, coverage as alpha.
/// Main thread only.
/// </summary>
internal sealed unsafe class GlyphPage : IDisposable
{
    /// <summary>Empty texels around each glyph, so bilinear sampling never reaches a neighbour.</summary>
    internal const int Padding = 2;

    private readonly int _generation;
    private ShelfCursor _cursor = ShelfCursor.Start;

    internal GlyphPage(int size, bool withWhiteBlock)
    {
        Size = size;
        // The blank texels come from native memory: a page can take megabytes, and a managed
        // buffer that size would land on the large-object heap mid-game and invite a full collection.
        nuint bytes = (nuint)size * (nuint)size * 2;
        void* blank = System.Runtime.InteropServices.NativeMemory.AllocZeroed(bytes);
        try
        {
            var image = new Image
            {
                Data = blank,
                Width = size,
                Height = size,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedGrayAlpha,
            };
            Texture = Rl.LoadTextureFromImage(image);
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free(blank);
        }
        Rl.SetTextureFilter(Texture, TextureFilter.Bilinear);
        _generation = RaylibContext.Generation;
        if (withWhiteBlock && TryReserve(4, 4, out int x, out int y))
        {
            Span<byte> white = stackalloc byte[4 * 4 * 2];
            white.Fill(255);
            Upload(x, y, 4, 4, white);
            // The inner texels only: bilinear sampling there reads nothing but white.
            WhiteRect = new Rectangle(x + 1, y + 1, 2, 2);
        }
    }

    internal int Size { get; }
    internal Raylib_cs.Texture2D Texture { get; }

    /// <summary>A fully white area of the page, for drawing solid shapes from the same texture.</summary>
    internal Rectangle WhiteRect { get; }

    /// <summary>Finds room for a w x h block (padding is added around it); false when the page is full.</summary>
    internal bool TryReserve(int width, int height, out int x, out int y) =>
        _cursor.TryReserve(Size, width, height, out x, out y);

    /// <summary>
    /// Sets a w x h block aside in the page's bottom-right corner, which later blocks pack around.
    /// A large block reserved in a row would leave the rest of that row's height empty (glyphs are
    /// far shorter), so a large block goes here. One corner per page; false when it is taken or the
    /// rows packed so far reach down into it.
    /// </summary>
    internal bool TryReserveCorner(int width, int height, out int x, out int y) =>
        _cursor.TryReserveCorner(Size, width, height, out x, out y);

    /// <summary>True when blocks of these sizes, in order, would all still fit. Reserves nothing.</summary>
    internal bool WouldFit(ReadOnlySpan<(int width, int height)> blocks) => Fits(_cursor, Size, blocks);

    /// <summary>True when the blocks would fit an empty page of <paramref name="size"/> texels square.</summary>
    internal static bool WouldFitEmpty(int size, ReadOnlySpan<(int width, int height)> blocks) =>
        Fits(ShelfCursor.Start, size, blocks);

    private static bool Fits(ShelfCursor probe, int size, ReadOnlySpan<(int width, int height)> blocks)
    {
        foreach (var (width, height) in blocks)
        {
            if (!probe.TryReserve(size, width, height, out _, out _))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Where the next block goes: rows of blocks (shelves), left to right, top to bottom, around the corner block if there is one.</summary>
    private struct ShelfCursor
    {
        private int _x, _y, _shelfHeight;
        private int _cornerLeft, _cornerTop;

        internal static ShelfCursor Start => new() { _x = Padding, _y = Padding, _cornerLeft = int.MaxValue, _cornerTop = int.MaxValue };

        internal bool TryReserve(int size, int width, int height, out int x, out int y)
        {
            if (_x + width + Padding > RightEdge(size, _y, height))
            {
                _x = Padding;
                _y += _shelfHeight + Padding;
                _shelfHeight = 0;
            }
            if (width + 2 * Padding > RightEdge(size, _y, height) || _y + height + Padding > size)
            {
                x = y = 0;
                return false;
            }
            x = _x;
            y = _y;
            _x += width + Padding;
            _shelfHeight = Math.Max(_shelfHeight, height);
            return true;
        }

        internal bool TryReserveCorner(int size, int width, int height, out int x, out int y)
        {
            x = size - width;
            y = size - height;
            if (_cornerLeft != int.MaxValue || x < Padding || _y + _shelfHeight + Padding > y)
            {
                x = y = 0;
                return false;
            }
            _cornerLeft = x;
            _cornerTop = y;
            return true;
        }

        /// <summary>Where a block in the rows from <paramref name="y"/> down <paramref name="height"/> must end: short of the corner block in the rows beside it.</summary>
        private readonly int RightEdge(int size, int y, int height) => y + height + Padding > _cornerTop ? _cornerLeft : size;
    }

    /// <summary>Writes grey-alpha texels (two bytes each, rows top first) into a reserved block.</summary>
    internal void Upload(int x, int y, int width, int height, ReadOnlySpan<byte> grayAlpha)
    {
        fixed (byte* data = grayAlpha)
        {
            Rl.UpdateTextureRec(Texture, new Rectangle(x, y, width, height), data);
        }
    }

    public void Dispose()
    {
        if (RaylibContext.IsCurrent(_generation))
        {
            Rl.UnloadTexture(Texture);
        }
    }
}
