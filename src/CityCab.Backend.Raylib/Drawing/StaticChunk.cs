using CityCab.Engine.Rendering;

namespace CityCab.Backend.Raylib.Drawing;

/// <summary>
/// Merged static geometry of one grid cell, in world space. A palette chunk holds opaque,
/// untextured materials (up to the shader's palette size), each vertex naming its material's
/// slot; any other chunk holds exactly one material.
/// </summary>
internal sealed class StaticChunk(GpuMesh mesh, Material[] materials, bool unlit, Bounds bounds) : IDisposable
{
    internal GpuMesh Mesh { get; } = mesh;
    /// <summary>The materials by palette slot; a single-material chunk has one.</summary>
    internal Material[] Materials { get; } = materials;
    internal bool Unlit { get; } = unlit;
    internal Bounds Bounds { get; } = bounds;
    /// <summary>True for a palette chunk: opaque and untextured by construction.</summary>
    internal bool Paletted { get; init; }
    /// <summary>True for a chunk of small props (markings, trees, posts): drawn only near the camera.</summary>
    internal bool Detail { get; init; }

    public void Dispose() => Mesh.Dispose();
}
