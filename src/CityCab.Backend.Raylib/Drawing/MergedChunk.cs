using CityCab.Engine.Rendering;

namespace CityCab.Backend.Raylib.Drawing;

/// <summary>
/// One merged static chunk before upload: interleaved world-space vertices (<see cref="GpuMesh.VertexFloats"/>
/// floats each, the last naming the palette slot), 16-bit indices or null for an expanded mesh (three
/// vertices per triangle), the materials by palette slot, and the flags the renderer draws it by.
/// </summary>
internal sealed record MergedChunk(float[] Vertices, ushort[]? Indices, int ElementCount, Material[] Materials,
    bool Unlit, Bounds Bounds, bool Paletted, bool Detail);
