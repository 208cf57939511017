using System.Numerics;
using CityCab.Engine.Rendering;

namespace CityCab.Backend.Raylib.Drawing;

/// <summary>
/// Merges static geometry per material into world-space chunks on a square grid of the XZ
/// plane, so the city is drawn in few calls and whole cells can be culled. An item goes to
/// the cell of its bounds' centre. Chunks split when they reach 65,536 vertices (16-bit
/// indices). Allocates freely: called only when the static set changes.
/// </summary>
internal static class StaticChunkBuilder
{
    internal const float CellSize = 64f;

    internal static List<StaticChunk> Build(ReadOnlySpan<StaticDraw> items, LitShader shader, uint identityInstance)
    {
        // Chunks of one material come out together, so drawing them needs one material switch.
        var byMaterial = new Dictionary<Material, Dictionary<(int x, int z), List<int>>>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < items.Length; i++)
        {
            StaticDraw item = items[i];
            ArgumentNullException.ThrowIfNull(item.Mesh, $"items[{i}].Mesh");
            ArgumentNullException.ThrowIfNull(item.Material, $"items[{i}].Material");
            if (item.Mesh.triangles.Length == 0)
            {
                continue;
            }
            Vector3 centre = item.Mesh.bounds.Transform(item.LocalToWorld).center;
            var cell = ((int)MathF.Floor(centre.X / CellSize), (int)MathF.Floor(centre.Z / CellSize));
            if (!byMaterial.TryGetValue(item.Material, out var cells))
            {
                cells = [];
                byMaterial.Add(item.Material, cells);
            }
            if (!cells.TryGetValue(cell, out List<int>? members))
            {
                members = [];
                cells.Add(cell, members);
            }
            members.Add(i);
        }

        var chunks = new List<StaticChunk>();
        var merger = new Merger(shader, identityInstance, chunks);
        foreach (var (material, cells) in byMaterial)
        {
            foreach (List<int> members in cells.Values)
            {
                merger.Begin(material);
                foreach (int index in members)
                {
                    merger.Add(items[index]);
                }
                merger.Flush();
            }
        }
        return chunks;
    }

    /// <summary>Accumulates one chunk's interleaved vertices and indices.</summary>
    private sealed class Merger(LitShader shader, uint identityInstance, List<StaticChunk> output)
    {
        private float[] _vertices = new float[GpuMesh.VertexFloats * 4096];
        private ushort[] _indices = new ushort[6144];
        private int _vertexCount;
        private int _indexCount;
        private Bounds _bounds;
        private Material? _material;

        internal void Begin(Material material)
        {
            _material = material;
            _vertexCount = 0;
            _indexCount = 0;
        }

        internal void Add(in StaticDraw item)
        {
            Mesh mesh = item.Mesh;
            Matrix4x4 m = item.LocalToWorld;
            Bounds worldBounds = mesh.bounds.Transform(m);
            if (mesh.vertices.Length > GpuMesh.MaxIndexedVertices)
            {
                // Too big for 16-bit indices even alone: it becomes a chunk of its own, expanded.
                AddExpanded(mesh, m, worldBounds);
                return;
            }
            if (_vertexCount + mesh.vertices.Length > GpuMesh.MaxIndexedVertices)
            {
                Flush();
            }
            Matrix4x4.Invert(m, out Matrix4x4 inverse);
            Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
            bool mirrored = m.GetDeterminant() < 0f;
            EnsureCapacity(_vertexCount + mesh.vertices.Length, _indexCount + mesh.triangles.Length);
            int baseVertex = _vertexCount;
            for (int v = 0; v < mesh.vertices.Length; v++)
            {
                GpuMesh.WriteVertex(_vertices, _vertexCount++, Vector3.Transform(mesh.vertices[v], m),
                    SafeNormal(Vector3.TransformNormal(mesh.normals[v], normalMatrix)), mesh.uv[v]);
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
            if (_indexCount == 0 || _material is null)
            {
                return;
            }
            GpuMesh gpu = GpuMesh.Upload(_vertices.AsSpan(0, _vertexCount * GpuMesh.VertexFloats),
                _indices.AsSpan(0, _indexCount), _indexCount, indexed: true, shader, identityInstance);
            output.Add(new StaticChunk(gpu, _material, _bounds));
            _vertexCount = 0;
            _indexCount = 0;
        }

        private void AddExpanded(Mesh mesh, in Matrix4x4 m, Bounds worldBounds)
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
                    SafeNormal(Vector3.TransformNormal(mesh.normals[source], normalMatrix)), mesh.uv[source]);
            }
            GpuMesh gpu = GpuMesh.Upload(vertices, default, tris.Length, indexed: false, shader, identityInstance);
            output.Add(new StaticChunk(gpu, _material!, worldBounds));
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
