using System.Diagnostics;
using Microsoft.Extensions.Logging;

namespace CityCab.Backend.Raylib.Drawing;

public sealed partial class SceneRenderer
{
    /// <summary>
    /// Orthographic views (the map) draw a second merge of the same geometry in cells this many
    /// times wider, small props left out: a top-down view sees a few whole cells at once, and on the
    /// software renderer each draw call costs more than the few extra triangles a coarse cell sends.
    /// </summary>
    private const int MapCellFactor = 2;

    private float _staticCellSize = 64f;
    private readonly List<StaticChunk> _mapStatic = [];

    // Scratch of the per-pass front-to-back order of the static chunks, sized at each rebuild.
    private int[] _staticOrder = [];
    private float[] _staticDepth = [];

    /// <summary>Side of the square XZ grid cells static geometry is merged and culled by, in world units.</summary>
    public float StaticCellSize
    {
        get => _staticCellSize;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _staticCellSize = value;
        }
    }

    /// <summary>
    /// Replaces the static geometry with <paramref name="items"/>, merged into world-space
    /// chunks per <see cref="StaticCellSize"/> grid cell: opaque untextured materials of a cell
    /// share chunks, other materials get their own. Material colours stay live (read every
    /// pass); geometry, textures, unlit flags and whether a material is translucent are taken
    /// as they are now, so changing those needs another rebuild. Allocates and uploads: call it
    /// when the static set changes (scene load), not per frame. Outside a pass.
    /// </summary>
    public void RebuildStatic(ReadOnlySpan<StaticDraw> items)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_inPass)
        {
            throw new InvalidOperationException("RebuildStatic must be called outside Begin/End");
        }
        long started = Stopwatch.GetTimestamp();
        ClearStatic();
        _static.AddRange(StaticChunkBuilder.Build(items, _staticCellSize, _shader, _identityInstance));
        _mapStatic.AddRange(StaticChunkBuilder.Build(items, _staticCellSize * MapCellFactor, _shader, _identityInstance, withDetail: false));
        int most = Math.Max(_static.Count, _mapStatic.Count);
        _staticOrder = new int[most];
        _staticDepth = new float[most];
        _logger?.LogDebug("Merged {Items} static items into {Chunks} chunks in {Ms:F1} ms",
            items.Length, _static.Count, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }

    /// <summary>Drops all merged static geometry and frees its GPU memory. Outside a pass.</summary>
    public void ClearStatic()
    {
        if (_inPass)
        {
            throw new InvalidOperationException("ClearStatic must be called outside Begin/End");
        }
        foreach (StaticChunk chunk in _static)
        {
            chunk.Dispose();
        }
        _static.Clear();
        foreach (StaticChunk chunk in _mapStatic)
        {
            chunk.Dispose();
        }
        _mapStatic.Clear();
    }
}
