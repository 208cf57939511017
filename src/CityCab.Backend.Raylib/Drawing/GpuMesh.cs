using System.Buffers;
using System.Numerics;
using CityCab.Backend.Raylib.Window;
using Raylib_cs;

namespace CityCab.Backend.Raylib.Drawing;

/// <summary>
/// A mesh in GPU memory: one vertex array with an interleaved buffer (position, normal, uv,
/// palette slot) and,
/// when the vertices fit 16-bit indices (all rlgl draws with), an index buffer. Larger meshes
/// are stored expanded, three vertices per triangle, and drawn without indices. Main thread only.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    /// <summary>Floats per interleaved vertex: position 3, normal 3, uv 2, palette slot 1.</summary>
    internal const int VertexFloats = 9;
    private const int Stride = VertexFloats * sizeof(float);
    internal const int MaxIndexedVertices = ushort.MaxValue + 1;

    private readonly uint _vao;
    private readonly uint _vbo;
    private readonly uint _ebo;
    private readonly int _generation;
    private bool _disposed;

    private GpuMesh(uint vao, uint vbo, uint ebo, int elementCount, bool indexed)
    {
        _vao = vao;
        _vbo = vbo;
        _ebo = ebo;
        ElementCount = elementCount;
        Indexed = indexed;
        _generation = RaylibContext.Generation;
    }

    /// <summary>Indices (indexed) or vertices (expanded) drawn per instance.</summary>
    internal int ElementCount { get; }
    internal bool Indexed { get; }
    internal int TriangleCount => ElementCount / 3;

    /// <summary>Engine-side version this upload was made from (meshes re-upload on change).</summary>
    internal int SourceVersion { get; set; }
    internal int LastUsedPass { get; set; }

    /// <summary>Uploads engine mesh arrays. Allocates pooled scratch only; load-time cost.</summary>
    internal static GpuMesh FromArrays(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals,
        ReadOnlySpan<Vector2> uvs, ReadOnlySpan<int> triangles, LitShader shader)
    {
        bool indexed = positions.Length <= MaxIndexedVertices;
        int vertexCount = indexed ? positions.Length : triangles.Length;
        float[] vertices = ArrayPool<float>.Shared.Rent(Math.Max(1, vertexCount * VertexFloats));
        ushort[]? indices = indexed ? ArrayPool<ushort>.Shared.Rent(Math.Max(1, triangles.Length)) : null;
        try
        {
            if (indexed)
            {
                for (int i = 0; i < positions.Length; i++)
                {
                    WriteVertex(vertices, i, positions[i], normals[i], uvs.Length > i ? uvs[i] : default, 0);
                }
                for (int i = 0; i < triangles.Length; i++)
                {
                    indices![i] = (ushort)triangles[i];
                }
            }
            else
            {
                for (int i = 0; i < triangles.Length; i++)
                {
                    int v = triangles[i];
                    WriteVertex(vertices, i, positions[v], normals[v], uvs.Length > v ? uvs[v] : default, 0);
                }
            }
            return Upload(vertices.AsSpan(0, vertexCount * VertexFloats),
                indexed ? indices.AsSpan(0, triangles.Length) : default, indexed ? triangles.Length : vertexCount,
                indexed, shader, identityInstance: 0);
        }
        finally
        {
            ArrayPool<float>.Shared.Return(vertices);
            if (indices is not null)
            {
                ArrayPool<ushort>.Shared.Return(indices);
            }
        }
    }

    internal static void WriteVertex(float[] vertices, int index, Vector3 p, Vector3 n, Vector2 uv, int slot)
    {
        int o = index * VertexFloats;
        vertices[o] = p.X;
        vertices[o + 1] = p.Y;
        vertices[o + 2] = p.Z;
        vertices[o + 3] = n.X;
        vertices[o + 4] = n.Y;
        vertices[o + 5] = n.Z;
        vertices[o + 6] = uv.X;
        vertices[o + 7] = uv.Y;
        vertices[o + 8] = slot;
    }

    /// <summary>
    /// Uploads interleaved vertices and optional 16-bit indices. With a non-zero
    /// <paramref name="identityInstance"/> buffer the instance matrix is bound to it for good,
    /// which is how merged static chunks are drawn by the instanced shader.
    /// </summary>
    internal static GpuMesh Upload(ReadOnlySpan<float> vertices, ReadOnlySpan<ushort> indices, int elementCount,
        bool indexed, LitShader shader, uint identityInstance)
    {
        uint vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint vbo;
        fixed (float* v = vertices)
        {
            vbo = Rlgl.LoadVertexBuffer(v, vertices.Length * sizeof(float), false);
        }
        Attribute(shader.Position, 3, 0);
        Attribute(shader.Normal, 3, 3 * sizeof(float));
        Attribute(shader.TexCoord, 2, 6 * sizeof(float));
        Attribute(shader.Slot, 1, 8 * sizeof(float));
        uint ebo = 0;
        if (indexed)
        {
            fixed (ushort* i = indices)
            {
                ebo = Rlgl.LoadVertexBufferElement(i, indices.Length * sizeof(ushort), false);
            }
        }
        if (identityInstance != 0)
        {
            BindInstances(shader, identityInstance);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        return new GpuMesh(vao, vbo, ebo, elementCount, indexed);
    }

    private static void Attribute(int location, int components, int offset)
    {
        if (location < 0)
        {
            // The linker drops attributes the shader does not use.
            return;
        }
        Rlgl.SetVertexAttribute((uint)location, components, Rlgl.FLOAT, false, Stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    /// <summary>Points the instance matrix attribute (four vec4 columns) at a buffer; the VAO must be bound.</summary>
    internal static void BindInstances(LitShader shader, uint instanceBuffer)
    {
        Rlgl.EnableVertexBuffer(instanceBuffer);
        uint first = (uint)shader.Instance;
        for (uint i = 0; i < 4; i++)
        {
            Rlgl.SetVertexAttribute(first + i, 4, Rlgl.FLOAT, false, sizeof(Matrix4x4), (int)(i * 4 * sizeof(float)));
            Rlgl.EnableVertexAttribute(first + i);
            Rlgl.SetVertexAttributeDivisor(first + i, 1);
        }
    }

    /// <summary>Binds the vertex array for drawing.</summary>
    internal void Bind() => Rlgl.EnableVertexArray(_vao);

    /// <summary>Draws the bound array <paramref name="instances"/> times.</summary>
    internal void DrawInstanced(int instances)
    {
        if (Indexed)
        {
            Rlgl.DrawVertexArrayElementsInstanced(0, ElementCount, null, instances);
        }
        else
        {
            Rlgl.DrawVertexArrayInstanced(0, ElementCount, instances);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        if (!RaylibContext.IsCurrent(_generation))
        {
            return;
        }
        Rlgl.UnloadVertexArray(_vao);
        Rlgl.UnloadVertexBuffer(_vbo);
        if (_ebo != 0)
        {
            Rlgl.UnloadVertexBuffer(_ebo);
        }
    }
}
