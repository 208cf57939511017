using System.Diagnostics;
using Microsoft.Extensions.Logging;

namespace CityCab.Backend.Raylib.Drawing;

public sealed partial class SceneRenderer
{
    /// <summary>
    /// Replaces the static geometry with <paramref name="items"/>, merged per material into
    /// world-space chunks of a 64-unit grid. Later changes to those meshes or materials' colours
    /// show only for colours (read every pass); geometry needs another rebuild. Allocates and
    /// uploads: call it when the static set changes (scene load), not per frame. Outside a pass.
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
        _static.AddRange(StaticChunkBuilder.Build(items, _shader, _identityInstance));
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
    }
}
