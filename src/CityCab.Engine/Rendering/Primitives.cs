/*
 * Builds unit-sized meshes in code and hands out one shared instance of each, by property or
 * through Get, which returns the same instances. The build runs inside a Lazy on the first read,
 * so a shape that is never asked for costs nothing. Each builder fills a fresh MeshBuilder, and
 * Tag marks the result with its shape before Lazy publishes it. Because the instances are shared,
 * a change to one reaches every user of that shape.
 */
using System.Numerics;

namespace CityCab.Engine.Rendering;

/// <summary>
/// The shared built-in meshes. Each is created once per process and shared, so that every
/// renderer of one shape with one material lands in one instanced batch.
/// Sizes: cube 1x1x1, sphere diameter 1, cylinder diameter 1 and height 1 along Y,
/// plane 1x1 in XZ facing +Y; all centred on the origin.
/// </summary>
public static class Primitives
{
    private static readonly Lazy<Mesh> _cube = new(() => Tag(BuildCube(), PrimitiveType.Cube));
    private static readonly Lazy<Mesh> _sphere = new(() => Tag(BuildSphere(16, 24), PrimitiveType.Sphere));
    private static readonly Lazy<Mesh> _cylinder = new(() => Tag(BuildCylinder(24), PrimitiveType.Cylinder));
    private static readonly Lazy<Mesh> _plane = new(() => Tag(BuildPlane(), PrimitiveType.Plane));

    public static Mesh cube => _cube.Value;
    public static Mesh sphere => _sphere.Value;
    public static Mesh cylinder => _cylinder.Value;
    public static Mesh plane => _plane.Value;

    /// <summary>The shared mesh of a built-in shape.</summary>
    public static Mesh Get(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => cube,
        PrimitiveType.Sphere => sphere,
        PrimitiveType.Cylinder => cylinder,
        PrimitiveType.Plane => plane,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "not a built-in shape"),
    };

    private static Mesh Tag(Mesh mesh, PrimitiveType type)
    {
        mesh.primitive = type;
        return mesh;
    }

    private static Mesh BuildCube()
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, Vector3.One);
        return b.ToMesh("Cube");
    }

    private static Mesh BuildPlane()
    {
        var b = new MeshBuilder();
        b.AddQuad(new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, -0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(-0.5f, 0, 0.5f), Vector3.UnitY);
        return b.ToMesh("Plane");
    }

    private static Mesh BuildSphere(int rings, int segments)
    {
        var b = new MeshBuilder();
        // Both loops run one step past the cell count: the last column repeats the positions of
        // the first with u = 1 instead of 0, so the texture does not run backwards across the
        // seam. 16 rings and 24 segments give 17 * 25 = 425 vertices.
        for (int r = 0; r <= rings; r++)
        {
            float v = (float)r / rings;
            float phi = v * MathF.PI;
            for (int s = 0; s <= segments; s++)
            {
                float u = (float)s / segments;
                float theta = u * MathF.Tau;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.AddVertex(n * 0.5f, n, new Vector2(u, v));
            }
        }
        int stride = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                // Relies on the builder having started empty and on the row-by-row order above.
                // With stride 25, r = 1 and s = 2 give i0 = 27, i1 = 28, i2 = 52, i3 = 53.
                int i0 = r * stride + s, i1 = i0 + 1, i2 = i0 + stride, i3 = i2 + 1;
                Vector3 mid = SphereDir(r + 0.5f, s + 0.5f, rings, segments);
                // In the first row i0 and i1 both lie on the top pole, so this triangle would have
                // no area; in the last row the same holds for i2 and i3 at the bottom pole.
                if (r != 0)
                {
                    b.AddTriangle(i0, i1, i3, mid);
                }
                if (r != rings - 1)
                {
                    b.AddTriangle(i0, i3, i2, mid);
                }
            }
        }
        return b.ToMesh("Sphere");
    }

    /// <summary>
    /// Repeats the vertex loop's formula with fractional indices, so that half steps give the
    /// outward direction through the middle of a cell. Change both together.
    /// </summary>
    private static Vector3 SphereDir(float r, float s, int rings, int segments)
    {
        float phi = r / rings * MathF.PI, theta = s / segments * MathF.Tau;
        return new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
    }

    private static Mesh BuildCylinder(int segments)
    {
        var b = new MeshBuilder();
        const float r = 0.5f, h = 0.5f;
        for (int s = 0; s < segments; s++)
        {
            float a0 = s * MathF.Tau / segments, a1 = (s + 1) * MathF.Tau / segments;
            var n0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var n1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            int v0 = b.AddVertex(n0 * r + new Vector3(0, -h, 0), n0, new Vector2((float)s / segments, 1));
            int v1 = b.AddVertex(n1 * r + new Vector3(0, -h, 0), n1, new Vector2((float)(s + 1) / segments, 1));
            int v2 = b.AddVertex(n1 * r + new Vector3(0, h, 0), n1, new Vector2((float)(s + 1) / segments, 0));
            int v3 = b.AddVertex(n0 * r + new Vector3(0, h, 0), n0, new Vector2((float)s / segments, 0));
            // The sum is non-zero only from three segments up; with two, n0 and n1 would be
            // opposite.
            Vector3 mid = Vector3.Normalize(n0 + n1);
            b.AddTriangle(v0, v1, v2, mid);
            b.AddTriangle(v0, v2, v3, mid);
            // Caps need vertices of their own, since their normals point along Y and the side's
            // point outwards. A segment adds 4 + 2 * 3 = 10 vertices, 240 for 24 segments.
            foreach (float y in (ReadOnlySpan<float>)[h, -h])
            {
                var n = new Vector3(0, MathF.Sign(y), 0);
                int c = b.AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
                int e0 = b.AddVertex(n0 * r + new Vector3(0, y, 0), n, new Vector2(0.5f + n0.X * 0.5f, 0.5f + n0.Z * 0.5f));
                int e1 = b.AddVertex(n1 * r + new Vector3(0, y, 0), n, new Vector2(0.5f + n1.X * 0.5f, 0.5f + n1.Z * 0.5f));
                b.AddTriangle(c, e0, e1, n);
            }
        }
        return b.ToMesh("Cylinder");
    }
}
