using System.Numerics;

namespace CityCab.Engine.Rendering;

/// <summary>
/// Triangle mesh data in the engine's coordinate system (left-handed, +Y up, +Z forward).
/// Front faces wind clockwise seen from the front, as they do in that system; the backend
/// mirrors the world when it hands it to OpenGL, which turns them counter-clockwise.
/// The backend uploads the mesh on first use and again whenever <see cref="version"/> changes.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name = "") => this.name = name;

    public string name { get; set; }
    public Vector3[] vertices { get; private set; } = [];
    public Vector3[] normals { get; private set; } = [];
    public Vector2[] uv { get; private set; } = [];
    public int[] triangles { get; private set; } = [];

    /// <summary>Bounds of the vertices in mesh space.</summary>
    public Bounds bounds { get; private set; }

    /// <summary>Incremented by every <see cref="SetData"/>.</summary>
    public int version { get; private set; }

    /// <summary>Which built-in shape this is, or <see cref="PrimitiveType.Custom"/>.</summary>
    public PrimitiveType primitive { get; internal set; } = PrimitiveType.Custom;

    /// <summary>
    /// Replaces the geometry. Normals and uvs must match the vertex count (uvs may be empty),
    /// and the index count must be a multiple of three with every index in range.
    /// </summary>
    public void SetData(Vector3[] newVertices, Vector3[] newNormals, Vector2[] newUv, int[] newTriangles)
    {
        ArgumentNullException.ThrowIfNull(newVertices);
        ArgumentNullException.ThrowIfNull(newNormals);
        ArgumentNullException.ThrowIfNull(newUv);
        ArgumentNullException.ThrowIfNull(newTriangles);
        if (newNormals.Length != newVertices.Length)
        {
            throw new ArgumentException("one normal per vertex is required", nameof(newNormals));
        }
        if (newUv.Length != 0 && newUv.Length != newVertices.Length)
        {
            throw new ArgumentException("uvs must be empty or one per vertex", nameof(newUv));
        }
        if (newTriangles.Length % 3 != 0)
        {
            throw new ArgumentException("the index count must be a multiple of three", nameof(newTriangles));
        }
        foreach (int index in newTriangles)
        {
            if ((uint)index >= (uint)newVertices.Length)
            {
                throw new ArgumentException($"index {index} is out of range", nameof(newTriangles));
            }
        }
        vertices = newVertices;
        normals = newNormals;
        uv = newUv.Length == 0 ? new Vector2[newVertices.Length] : newUv;
        triangles = newTriangles;
        bounds = Bounds.FromPoints(newVertices);
        version++;
    }
}
