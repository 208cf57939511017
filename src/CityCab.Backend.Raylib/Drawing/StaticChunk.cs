using CityCab.Engine.Rendering;

namespace CityCab.Backend.Raylib.Drawing;

/// <summary>Merged static geometry of one material in one grid cell, in world space.</summary>
internal sealed class StaticChunk(GpuMesh mesh, Material material, Bounds bounds) : IDisposable
{
    internal GpuMesh Mesh { get; } = mesh;
    internal Material Material { get; } = material;
    internal Bounds Bounds { get; } = bounds;

    public void Dispose() => Mesh.Dispose();
}
