using CityCab.Backend.Raylib.Drawing;
using CityCab.Backend.Raylib.Window;
using CityCab.Engine.Rendering;

namespace CityCab.Backend.Raylib.Offscreen;

/// <summary>
/// The GPU render targets behind engine render textures, keyed by reference: made when a camera
/// first draws into one, remade when its size (version) changes or the window was reopened, and
/// all freed by <see cref="Clear"/> before the window closes. Main thread only; lookups allocate nothing.
/// </summary>
internal static class RenderTargetCache
{
    private sealed class Entry(RenderTarget target, int version, int generation)
    {
        internal RenderTarget target = target;
        internal int version = version;
        internal int generation = generation;
        internal int lastUsedFrame;
    }

    private const int PruneEveryFrames = 300;
    private const int UnusedFramesBeforeFree = 600;
    private static readonly List<RenderTexture> _stale = [];
    private static int _frame;

    private static readonly Dictionary<RenderTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    /// <summary>The target for <paramref name="texture"/>, made or resized as needed. Inside a frame, outside any target.</summary>
    internal static RenderTarget Get(RenderTexture texture)
    {
        if (_entries.TryGetValue(texture, out Entry? entry) && entry.generation == RaylibContext.Generation)
        {
            if (entry.version != texture.version)
            {
                entry.target.Resize(texture.width, texture.height);
                entry.version = texture.version;
            }
            entry.lastUsedFrame = _frame;
            return entry.target;
        }
        entry?.target.Dispose();
        var target = new RenderTarget(texture.width, texture.height);
        _entries[texture] = new Entry(target, texture.version, RaylibContext.Generation) { lastUsedFrame = _frame };
        return target;
    }

    /// <summary>The target already drawn for <paramref name="texture"/> in this window, or null.</summary>
    internal static RenderTarget? Find(RenderTexture texture) =>
        _entries.TryGetValue(texture, out Entry? entry) && entry.generation == RaylibContext.Generation ? entry.target : null;

    /// <summary>Counts a frame; now and then frees the targets no camera drew into lately (a scene's map that is gone).</summary>
    internal static void EndFrame()
    {
        _frame++;
        if (_frame % PruneEveryFrames != 0)
        {
            return;
        }
        foreach (KeyValuePair<RenderTexture, Entry> pair in _entries)
        {
            if (_frame - pair.Value.lastUsedFrame > UnusedFramesBeforeFree)
            {
                _stale.Add(pair.Key);
            }
        }
        foreach (RenderTexture key in _stale)
        {
            _entries.Remove(key, out Entry? entry);
            entry?.target.Dispose();
        }
        _stale.Clear();
    }

    /// <summary>Frees every target. Safe after the window closed.</summary>
    internal static void Clear()
    {
        foreach (Entry entry in _entries.Values)
        {
            entry.target.Dispose();
        }
        _entries.Clear();
    }
}
