using System.Numerics;
using CityCab.Engine.Rendering;

namespace CityCab.Game.Content.City;

/// <summary>
/// Low-polygon shapes for the city's many small props (tree crowns, poles, lamps). The software
/// renderer pays per triangle, and hundreds of full-detail spheres cost more than the whole street grid.
/// Unit sized like the primitives (diameter and height 1, centred on the origin). Built once, shared.
/// </summary>
public static class CityMeshes
{
    private static readonly Lazy<Mesh> _blob = new(() => Sphere(4, 7));
    private static readonly Lazy<Mesh> _post = new(() => Cylinder(6));
    private static readonly Lazy<Mesh> _decal = new(Decal);

    /// <summary>A 42-triangle sphere: at tree-crown size it reads as round, at two thirds of the old cost.</summary>
    public static Mesh blob => _blob.Value;

    /// <summary>
    /// The top face of the unit cube alone (at y = 0.5), for paint on the road: scaled like a
    /// thin box it looks the same from above, with two triangles instead of twelve.
    /// </summary>
    public static Mesh decal => _decal.Value;

    /// <summary>A six-sided cylinder with caps.</summary>
    public static Mesh post => _post.Value;

    private static Mesh Sphere(int rings, int segments)
    {
        var b = new MeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            float phi = r * MathF.PI / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = s * MathF.Tau / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.AddVertex(n * 0.5f, n, new Vector2(s / (float)segments, r / (float)rings));
            }
        }
        int stride = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int i0 = r * stride + s, i1 = i0 + 1, i2 = i0 + stride, i3 = i2 + 1;
                float phi = (r + 0.5f) * MathF.PI / rings, theta = (s + 0.5f) * MathF.Tau / segments;
                var mid = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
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
        return b.ToMesh("CityBlob");
    }

    private static Mesh Decal()
    {
        var b = new MeshBuilder();
        // Wound as the cube's own top face.
        b.AddQuad(new Vector3(-0.5f, 0.5f, -0.5f), new Vector3(0.5f, 0.5f, -0.5f), new Vector3(0.5f, 0.5f, 0.5f), new Vector3(-0.5f, 0.5f, 0.5f), Vector3.UnitY);
        return b.ToMesh("CityDecal");
    }

    private static Mesh Cylinder(int sides)
    {
        var b = new MeshBuilder();
        for (int s = 0; s < sides; s++)
        {
            float t0 = s * MathF.Tau / sides, t1 = (s + 1) * MathF.Tau / sides;
            var p0 = new Vector3(MathF.Cos(t0) * 0.5f, 0f, MathF.Sin(t0) * 0.5f);
            var p1 = new Vector3(MathF.Cos(t1) * 0.5f, 0f, MathF.Sin(t1) * 0.5f);
            var up = new Vector3(0, 0.5f, 0);
            Vector3 n = Vector3.Normalize((p0 + p1) * 0.5f);
            b.AddQuad(p0 - up, p1 - up, p1 + up, p0 + up, n);
            int c0 = b.AddVertex(up, Vector3.UnitY, Vector2.Zero);
            int c1 = b.AddVertex(p0 + up, Vector3.UnitY, Vector2.Zero);
            int c2 = b.AddVertex(p1 + up, Vector3.UnitY, Vector2.Zero);
            b.AddTriangle(c0, c1, c2, Vector3.UnitY);
        }
        return b.ToMesh("CityPost");
    }
}
