using CityCab.Engine.Rendering;

namespace CityCab.Backend.Raylib.Drawing;

/// <summary>
/// GPU copies of engine meshes, keyed by reference. A mesh is uploaded on first use and again
/// when its version changes; copies unused for a while are unloaded so meshes the game dropped
/// do not pin GPU memory. Main thread only.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _stale = new(64);
    private readonly LitShader _shader;

    internal GpuMeshCache(LitShader shader) => _shader = shader;

    internal int Count => _meshes.Count;

    /// <summary>The current GPU copy; uploads (allocating, load-time cost) when missing or outdated.</summary>
    internal GpuMesh Get(Mesh mesh, int pass)
    {
        if (!_meshes.TryGetValue(mesh, out GpuMesh? gpu) || gpu.SourceVersion != mesh.version)
        {
            gpu = Upload(mesh, gpu);
        }
        gpu.LastUsedPass = pass;
        return gpu;
    }

    private GpuMesh Upload(Mesh mesh, GpuMesh? old)
    {
        old?.Dispose();
        GpuMesh gpu = GpuMesh.FromArrays(mesh.vertices, mesh.normals, mesh.uv, mesh.triangles, _shader);
        gpu.SourceVersion = mesh.version;
        _meshes[mesh] = gpu;
        return gpu;
    }

    /// <summary>Unloads copies not drawn since <paramref name="oldestPass"/>.</summary>
    internal void Prune(int oldestPass)
    {
        foreach (KeyValuePair<Mesh, GpuMesh> entry in _meshes)
        {
            if (entry.Value.LastUsedPass < oldestPass)
            {
                _stale.Add(entry.Key);
            }
        }
        foreach (Mesh mesh in _stale)
        {
            _meshes.Remove(mesh, out GpuMesh? gpu);
            gpu?.Dispose();
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (GpuMesh gpu in _meshes.Values)
        {
            gpu.Dispose();
        }
        _meshes.Clear();
    }
}
