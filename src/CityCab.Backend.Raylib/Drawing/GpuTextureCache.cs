using CityCab.Backend.Raylib.Window;
using EngineTexture = CityCab.Engine.Rendering.Texture2D;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlTexture = Raylib_cs.Texture2D;

namespace CityCab.Backend.Raylib.Drawing;

/// <summary>
/// GPU copies of engine textures, shared by the scene renderer and the 2D drawing, keyed by
/// reference. A texture is uploaded on first use and again when its version changes; copies
/// not drawn for about half a minute are unloaded. Mipmaps are made when a user first asks for
/// them (the 3D views always, the UI when it draws a picture smaller than itself), on the CPU, and
/// uploaded with the picture: the software renderer's own mipmap pass costs some 100 ms the first
/// time in a process (it builds its blit shaders) and 10 to 20 ms per picture after, which the
/// intro's first frame and the menu's would otherwise wait for. Everything is unloaded before the
/// window closes. Main thread only.
/// </summary>
internal static unsafe class GpuTextureCache
{
    private const int PruneEveryFrames = 120;
    private const int UnusedFramesBeforeUnload = 1800;

    private sealed class Entry
    {
        internal RlTexture texture;
        internal int version;
        internal bool bilinear;
        internal bool mipmapped;
        internal bool translucent;
        internal int lastUsedFrame;
        internal int generation;
    }

    private static readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private static readonly List<EngineTexture> _stale = new(64);
    private static int _frame;

    internal static int Count => _entries.Count;

    /// <summary>The GPU texture for <paramref name="texture"/> with mipmaps, uploading it when missing or outdated.</summary>
    internal static RlTexture Get(EngineTexture texture) => GetEntry(texture, mipmaps: true).texture;

    /// <summary>
    /// The GPU texture for <paramref name="texture"/>, uploading it when missing or outdated, and
    /// making its mipmaps when <paramref name="mipmaps"/> and it has none yet (they are kept).
    /// </summary>
    internal static RlTexture Get(EngineTexture texture, bool mipmaps) => GetEntry(texture, mipmaps).texture;

    /// <summary>True when any pixel of the texture is not fully opaque (decides the blended pass).</summary>
    internal static bool IsTranslucent(EngineTexture texture) => GetEntry(texture, mipmaps: true).translucent;

    private static Entry GetEntry(EngineTexture texture, bool mipmaps)
    {
        if (!_entries.TryGetValue(texture, out Entry? entry) || entry.generation != RaylibContext.Generation)
        {
            entry = Create(texture, mipmaps);
        }
        else if (entry.version != texture.version)
        {
            Update(texture, entry);
        }
        if (mipmaps && !entry.mipmapped)
        {
            MakeMipmaps(texture, entry);
        }
        if (entry.bilinear != texture.filterBilinear)
        {
            ApplyFilter(entry, texture.filterBilinear);
        }
        entry.lastUsedFrame = _frame;
        return entry;
    }

    private static Entry Create(EngineTexture texture, bool mipmaps)
    {
        if (!RaylibContext.IsOpen)
        {
            throw new InvalidOperationException("textures can only be uploaded while the window is open");
        }
        var entry = new Entry { generation = RaylibContext.Generation };
        Load(texture, entry, mipmaps);
        _entries[texture] = entry;
        return entry;
    }

    /// <summary>Uploads the picture into a new GPU texture, with its mipmaps when asked for.</summary>
    private static void Load(EngineTexture texture, Entry entry, bool mipmaps)
    {
        fixed (byte* pixels = texture.pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.width,
                Height = texture.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            if (mipmaps)
            {
                // Every level halves the one above, down to one texel, filtered on the CPU.
                Image chain = Rl.ImageCopy(image);
                Rl.ImageMipmaps(&chain);
                entry.texture = Rl.LoadTextureFromImage(chain);
                Rl.UnloadImage(chain);
            }
            else
            {
                entry.texture = Rl.LoadTextureFromImage(image);
            }
        }
        entry.mipmapped = mipmaps;
        entry.version = texture.version;
        entry.translucent = HasTranslucentPixel(texture.pixels);
        ApplyFilter(entry, texture.filterBilinear);
    }

    private static void Update(EngineTexture texture, Entry entry)
    {
        if (entry.mipmapped || entry.texture.Width != texture.width || entry.texture.Height != texture.height)
        {
            // A new picture in a texture with mipmaps gets new ones at once, in a new texture.
            Reload(texture, entry, entry.mipmapped);
            return;
        }
        fixed (byte* pixels = texture.pixels)
        {
            Rl.UpdateTexture(entry.texture, pixels);
        }
        entry.version = texture.version;
        entry.translucent = HasTranslucentPixel(texture.pixels);
        ApplyFilter(entry, texture.filterBilinear);
    }

    /// <summary>Mipmaps keep textures calm when they are drawn small or far away.</summary>
    private static void MakeMipmaps(EngineTexture texture, Entry entry) => Reload(texture, entry, mipmaps: true);

    private static void Reload(EngineTexture texture, Entry entry, bool mipmaps)
    {
        // Quads already queued with the old texture are drawn before it goes.
        Rlgl.DrawRenderBatchActive();
        Rl.UnloadTexture(entry.texture);
        Load(texture, entry, mipmaps);
    }

    private static void ApplyFilter(Entry entry, bool bilinear)
    {
        entry.bilinear = bilinear;
        TextureFilter smooth = entry.mipmapped ? TextureFilter.Trilinear : TextureFilter.Bilinear;
        Rl.SetTextureFilter(entry.texture, bilinear ? smooth : TextureFilter.Point);
    }

    private static bool HasTranslucentPixel(ReadOnlySpan<byte> rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4)
        {
            if (rgba[i] != 255)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Advances the frame count and now and then unloads textures nobody drew lately. Called by the window.</summary>
    internal static void EndFrame()
    {
        _frame++;
        if (_frame % PruneEveryFrames != 0)
        {
            return;
        }
        foreach (KeyValuePair<EngineTexture, Entry> pair in _entries)
        {
            if (_frame - pair.Value.lastUsedFrame > UnusedFramesBeforeUnload)
            {
                _stale.Add(pair.Key);
            }
        }
        foreach (EngineTexture texture in _stale)
        {
            _entries.Remove(texture, out Entry? entry);
            Unload(entry!);
        }
        _stale.Clear();
    }

    /// <summary>Unloads every cached texture. Called by the window just before it closes.</summary>
    internal static void UnloadAll()
    {
        foreach (Entry entry in _entries.Values)
        {
            Unload(entry);
        }
        _entries.Clear();
    }

    private static void Unload(Entry entry)
    {
        if (RaylibContext.IsCurrent(entry.generation))
        {
            Rl.UnloadTexture(entry.texture);
        }
    }
}
