using System.Buffers;
using CityCab.Backend.Raylib.Drawing;
using Raylib_cs;
using EngineTexture = CityCab.Engine.Rendering.Texture2D;
using Rlgl = Raylib_cs.Rlgl;

namespace CityCab.Backend.Raylib.Ui;

/// <summary>
/// Small grey sprites of the UI (code-made panels, discs, rings, arrowheads: white or grey ink with
/// coverage as alpha) copied into a block of the first glyph page, so that panels, icons and their
/// labels all draw from one texture and the 2D batch never breaks between them. Each switch of the
/// bound texture costs a draw call on the software renderer. Colour pictures, large ones and
/// point-filtered ones are left to the shared texture cache. When the block is full it is emptied
/// and the sprites still in use are packed again as they are drawn; a block that fills twice in
/// one frame leaves the rest of that frame's sprites to their own textures. Main thread, inside a frame.
/// </summary>
internal sealed class UiSpriteAtlas
{
    /// <summary>Side of the block reserved in the page, in texels.</summary>
    internal const int BlockSize = 512;

    /// <summary>The longest side of a sprite that is copied into the block.</summary>
    internal const int MaxSide = 160;

    private sealed class Entry
    {
        internal int version;
        internal bool packed;
        internal Rectangle region;
    }

    private readonly GlyphPage? _page;
    private readonly int _blockX, _blockY;
    private readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private int _x, _y, _shelf;
    private int _resetFrame = -1;

    /// <summary>Reserves the block in <paramref name="page"/>'s corner; without room there the atlas takes nothing.</summary>
    internal UiSpriteAtlas(GlyphPage page)
    {
        if (page.TryReserveCorner(BlockSize, BlockSize, out _blockX, out _blockY))
        {
            _page = page;
        }
    }

    /// <summary>
    /// The page and the texels of <paramref name="texture"/> in it, copying it there on first use or
    /// after it changed. False for a texture the atlas does not hold: draw it from its own texture.
    /// Allocates only when it copies.
    /// </summary>
    internal bool TryGet(EngineTexture texture, int frame, out Raylib_cs.Texture2D page, out Rectangle region)
    {
        page = default;
        region = default;
        if (_page is null || !texture.filterBilinear || texture.width > MaxSide || texture.height > MaxSide)
        {
            return false;
        }
        if (_entries.TryGetValue(texture, out Entry? entry) && entry.version == texture.version)
        {
            if (!entry.packed)
            {
                return false;
            }
            page = _page.Texture;
            region = entry.region;
            return true;
        }
        entry ??= new Entry();
        _entries[texture] = entry;
        entry.version = texture.version;
        entry.packed = IsGrey(texture.pixels) && Pack(texture, frame, entry);
        if (!entry.packed)
        {
            return false;
        }
        page = _page.Texture;
        region = entry.region;
        return true;
    }

    private bool Pack(EngineTexture texture, int frame, Entry entry)
    {
        int w = texture.width, h = texture.height;
        if (entry.packed && (int)entry.region.Width == w && (int)entry.region.Height == h)
        {
            // Changed in place: quads already queued this frame must show the old texels.
            Rlgl.DrawRenderBatchActive();
            Upload(texture, (int)entry.region.X, (int)entry.region.Y);
            return true;
        }
        if (!Reserve(w, h, out int x, out int y))
        {
            if (_resetFrame == frame)
            {
                // Filled twice in one frame: more sprites are on screen than the block holds.
                return false;
            }
            // Start the block again. Queued quads still sample it, so they are drawn first; every
            // sprite packs again on its next use.
            Rlgl.DrawRenderBatchActive();
            _resetFrame = frame;
            _x = _y = _shelf = 0;
            foreach (Entry other in _entries.Values)
            {
                other.packed = false;
                other.version = int.MinValue;
            }
            if (!Reserve(w, h, out x, out y))
            {
                return false;
            }
        }
        Upload(texture, x, y);
        entry.region = new Rectangle(x, y, w, h);
        return true;
    }

    // Shelf packing inside the block, with the page's padding around each sprite.
    private bool Reserve(int w, int h, out int x, out int y)
    {
        const int pad = GlyphPage.Padding;
        if (_x + w + pad > BlockSize)
        {
            _x = 0;
            _y += _shelf + pad;
            _shelf = 0;
        }
        if (w + pad > BlockSize || _y + h + pad > BlockSize)
        {
            x = y = 0;
            return false;
        }
        x = _blockX + _x;
        y = _blockY + _y;
        _x += w + pad;
        _shelf = Math.Max(_shelf, h);
        return true;
    }

    private void Upload(EngineTexture texture, int x, int y)
    {
        int texels = texture.width * texture.height;
        byte[] grayAlpha = ArrayPool<byte>.Shared.Rent(texels * 2);
        try
        {
            ReadOnlySpan<byte> rgba = texture.pixels;
            for (int i = 0; i < texels; i++)
            {
                grayAlpha[i * 2] = rgba[i * 4];
                grayAlpha[(i * 2) + 1] = rgba[(i * 4) + 3];
            }
            _page!.Upload(x, y, texture.width, texture.height, grayAlpha.AsSpan(0, texels * 2));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(grayAlpha);
        }
    }

    /// <summary>True when every texel has equal red, green and blue: the grey page keeps it exactly.</summary>
    internal static bool IsGrey(ReadOnlySpan<byte> rgba)
    {
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            if (rgba[i] != rgba[i + 1] || rgba[i] != rgba[i + 2])
            {
                return false;
            }
        }
        return true;
    }
}
