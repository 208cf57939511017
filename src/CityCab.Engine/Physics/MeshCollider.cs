using System.Numerics;
using CityCab.Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CityCab.Engine.Physics;

/// <summary>
/// Static scenery shaped by a triangle mesh (roads, ramps, kerbs). Triangles collide on their
/// front side (the side their normals face). A mesh collider is always static: it never joins a
/// <see cref="Rigidbody"/>, even one on its own object, and its <see cref="attachedRigidbody"/> is
/// null. Moving its object re-places it on the next physics step like any static collider; a
/// change of the mesh's data takes effect when <see cref="sharedMesh"/> is assigned again or the
/// collider is re-enabled. Degenerate triangles are skipped.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _sharedMesh;

    /// <summary>The mesh whose triangles form the collider; null gives no shape.</summary>
    public Mesh? sharedMesh
    {
        get => _sharedMesh;
        set
        {
            // Assigning the same mesh again is the way to pick up changed mesh data.
            _sharedMesh = value;
            ShapeChanged();
        }
    }

    public override Rigidbody? attachedRigidbody => null;

    internal override bool canAttachToBody => false;

    internal override void AppendShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        if (_sharedMesh is null || _sharedMesh.triangles.Length == 0)
        {
            return;
        }
        Vector3[] sourceVertices = _sharedMesh.vertices;
        var vertices = new JVector[sourceVertices.Length];
        for (int i = 0; i < sourceVertices.Length; i++)
        {
            vertices[i] = offset + Vector3.Transform(sourceVertices[i] * scale, rotation);
        }
        // The engine winds front faces so that (b - a) x (c - a) points into the surface, while
        // Jitter takes that product as the outward normal: swap two corners of every triangle,
        // unless a mirroring scale has already turned the winding over.
        int[] sourceTriangles = _sharedMesh.triangles;
        bool mirrored = scale.X * scale.Y * scale.Z < 0f;
        var indices = new int[sourceTriangles.Length];
        for (int i = 0; i < sourceTriangles.Length; i += 3)
        {
            indices[i] = sourceTriangles[i];
            indices[i + 1] = sourceTriangles[mirrored ? i + 1 : i + 2];
            indices[i + 2] = sourceTriangles[mirrored ? i + 2 : i + 1];
        }
        var mesh = new TriangleMesh(vertices, indices, ignoreDegenerated: true);
        for (int i = 0; i < mesh.Indices.Length; i++)
        {
            into.Add(new ColliderTriangle(this, mesh, i));
        }
    }
}
