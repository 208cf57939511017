using System.Numerics;
using CityCab.Engine.Rendering;

namespace CityCab.Backend.Raylib.Drawing;

/// <summary>
/// Merges static geometry into world-space chunks on a square grid of the XZ plane, so the
/// city is drawn in few calls and whole cells can be culled. An item goes to the cell of its
/// bounds' centre. Opaque untextured materials of a cell share chunks through the palette;
/// textured or translucent materials get chunks of their own. Small items (no side longer than
/// <see cref="DetailSize"/>) go into detail chunks of their own, which the renderer leaves out
/// beyond its detail distance. Chunks split at 65,536 vertices
/// (16-bit indices) or a full palette. Allocates freely: called only when the static set changes.
/// </summary>
internal static class StaticChunkBuilder
{
    /// <summary>The longest side, in world units, of an item that counts as a small prop.</summary>
    internal const float DetailSize = 6.5f;

    private readonly record struct GroupKey(int X, int Z, Material? Single, bool Unlit, bool Detail);

    internal static List<StaticChunk> Build(ReadOnlySpan<StaticDraw> items, float cellSize, LitShader shader, uint identityInstance,
        bool withDetail = true)
    {
        List<MergedChunk> merged = Merge(items, cellSize, withDetail);
        var chunks = new List<StaticChunk>(merged.Count);
        foreach (MergedChunk m in merged)
        {
            GpuMesh gpu = GpuMesh.Upload(m.Vertices, m.Indices, m.ElementCount, m.Indices is not null, shader, identityInstance);
            chunks.Add(new StaticChunk(gpu, m.Materials, m.Unlit, m.Bounds) { Paletted = m.Paletted, Detail = m.Detail });
        }
        return chunks;
    }

    /// <summary>
    /// The merge itself, on the CPU and without the window: the chunks in drawing order (palette
    /// chunks first, then single-material chunks grouped by material). Without
    /// <paramref name="withDetail"/> the small props are left out altogether.
    /// </summary>
    internal static List<MergedChunk> Merge(ReadOnlySpan<StaticDraw> items, float cellSize, bool withDetail = true)
    {
        var groups = new Dictionary<GroupKey, List<int>>();
        var order = new List<GroupKey>();
        for (int i = 0; i < items.Length; i++)
        {
            StaticDraw item = items[i];
            ArgumentNullException.ThrowIfNull(item.Mesh, $"items[{i}].Mesh");
            ArgumentNullException.ThrowIfNull(item.Material, $"items[{i}].Material");
            if (item.Mesh.triangles.Length == 0)
            {
                continue;
            }
            Bounds world = item.Mesh.bounds.Transform(item.LocalToWorld);
            Vector3 centre = world.center, size = world.size;
            bool detail = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) <= DetailSize;
            if (detail && !withDetail)
            {
                continue;
            }
            int x = (int)MathF.Floor(centre.X / cellSize), z = (int)MathF.Floor(centre.Z / cellSize);
            Material material = item.Material;
            bool paletted = material.mainTexture is null && material.color.a >= 0.999f;
            var key = new GroupKey(x, z, paletted ? null : material, material.unlit, detail);
            if (!groups.TryGetValue(key, out List<int>? members))
            {
                members = [];
                groups.Add(key, members);
                order.Add(key);
            }
            members.Add(i);
        }

        var chunks = new List<MergedChunk>();
        var merger = new Merger(chunks);
        foreach (GroupKey key in order)
        {
            merger.Begin(key.Single, key.Unlit, key.Detail);
            foreach (int index in groups[key])
            {
                merger.Add(items[index]);
            }
            merger.Flush();
        }
        // Single-material chunks of one material next to each other: fewer texture switches.
        chunks.Sort(static (a, b) => Rank(a).CompareTo(Rank(b)));
        return chunks;
    }

    private static int Rank(MergedChunk chunk) => chunk.Paletted ? 0 : 1 + (chunk.Materials[0].GetHashCode() & 0x3fffffff);

    /// <summary>Accumulates one chunk's interleaved vertices, indices and palette.</summary>
    private sealed class Merger(List<MergedChunk> output)
    {
        private readonly List<Material> _palette = [];
        private float[] _vertices = new float[GpuMesh.VertexFloats * 4096];
        private ushort[] _indices = new ushort[6144];
        private int _vertexCount;
        private int _indexCount;
        private Bounds _bounds;
        private Material? _single;
        private bool _unlit;
        private bool _detail;

        internal void Begin(Material? single, bool unlit, bool detail)
        {
            _single = single;
            _unlit = unlit;
            _detail = detail;
            Reset();
        }

        private void Reset()
        {
            _vertexCount = 0;
            _indexCount = 0;
            _palette.Clear();
            if (_single is not null)
            {
                _palette.Add(_single);
            }
        }

        internal void Add(in StaticDraw item)
        {
            Mesh mesh = item.Mesh;
            Matrix4x4 m = item.LocalToWorld;
            Bounds worldBounds = mesh.bounds.Transform(m);
            if (mesh.vertices.Length > GpuMesh.MaxIndexedVertices)
            {
                // Too big for 16-bit indices even alone: it becomes a chunk of its own, expanded.
                AddExpanded(mesh, item.Material, m, worldBounds);
                return;
            }
            int slot = _palette.IndexOf(item.Material);
            if (_vertexCount + mesh.vertices.Length > GpuMesh.MaxIndexedVertices
                || (slot < 0 && _palette.Count == LitShader.PaletteSize))
            {
                Flush();
                slot = _palette.IndexOf(item.Material);
            }
            if (slot < 0)
            {
                slot = _palette.Count;
                _palette.Add(item.Material);
            }
            Matrix4x4.Invert(m, out Matrix4x4 inverse);
            Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
            bool mirrored = m.GetDeterminant() < 0f;
            EnsureCapacity(_vertexCount + mesh.vertices.Length, _indexCount + mesh.triangles.Length);
            int baseVertex = _vertexCount;
            for (int v = 0; v < mesh.vertices.Length; v++)
            {
                GpuMesh.WriteVertex(_vertices, _vertexCount++, Vector3.Transform(mesh.vertices[v], m),
                    SafeNormal(Vector3.TransformNormal(mesh.normals[v], normalMatrix)), mesh.uv[v], slot);
            }
            int[] tris = mesh.triangles;
            for (int t = 0; t < tris.Length; t += 3)
            {
                // Baking a mirroring transform flips the winding; swap two corners back.
                _indices[_indexCount++] = (ushort)(baseVertex + tris[t]);
                _indices[_indexCount++] = (ushort)(baseVertex + tris[mirrored ? t + 2 : t + 1]);
                _indices[_indexCount++] = (ushort)(baseVertex + tris[mirrored ? t + 1 : t + 2]);
            }
            _bounds = baseVertex == 0 ? worldBounds : _bounds.Encapsulate(worldBounds);
        }

        internal void Flush()
        {
            if (_indexCount > 0)
            {
                output.Add(new MergedChunk(_vertices.AsSpan(0, _vertexCount * GpuMesh.VertexFloats).ToArray(),
                    _indices.AsSpan(0, _indexCount).ToArray(), _indexCount, [.. _palette], _unlit, _bounds, _single is null, _detail));
            }
            Reset();
        }

        private void AddExpanded(Mesh mesh, Material material, in Matrix4x4 m, Bounds worldBounds)
        {
            Matrix4x4.Invert(m, out Matrix4x4 inverse);
            Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
            bool mirrored = m.GetDeterminant() < 0f;
            int[] tris = mesh.triangles;
            var vertices = new float[tris.Length * GpuMesh.VertexFloats];
            for (int t = 0; t < tris.Length; t++)
            {
                int corner = t % 3;
                int source = tris[mirrored && corner != 0 ? t + (corner == 1 ? 1 : -1) : t];
                GpuMesh.WriteVertex(vertices, t, Vector3.Transform(mesh.vertices[source], m),
                    SafeNormal(Vector3.TransformNormal(mesh.normals[source], normalMatrix)), mesh.uv[source], 0);
            }
            output.Add(new MergedChunk(vertices, null, tris.Length, [material], material.unlit, worldBounds, _single is null, _detail));
        }

        private void EnsureCapacity(int vertices, int indices)
        {
            if (vertices * GpuMesh.VertexFloats > _vertices.Length)
            {
                Array.Resize(ref _vertices, Math.Max(vertices * GpuMesh.VertexFloats, _vertices.Length * 2));
            }
            if (indices > _indices.Length)
            {
                Array.Resize(ref _indices, Math.Max(indices, _indices.Length * 2));
            }
        }

        private static Vector3 SafeNormal(Vector3 n)
        {
            float length = n.Length();
            return length > 1e-12f ? n / length : Vector3.UnitY;
        }
    }
}
