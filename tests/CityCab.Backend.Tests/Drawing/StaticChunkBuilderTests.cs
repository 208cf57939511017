/*
 * Builds scaled boxes and hand-made meshes, passes them to StaticChunkBuilder.Merge, and reads the
 * returned chunks' vertex floats, indices, materials and bounds. Opaque and Box make the inputs,
 * Triangles totals the output, and FacingSign compares winding before and after baking. A cube has
 * 12 triangles, so item count times 12 shows whether a merge lost, doubled or cut geometry.
 * Positions are chosen against the cell size, so a changed cell or box size can change the
 * expected chunk counts.
 */
using System.Numerics;
using CityCab.Backend.Raylib.Drawing;
using CityCab.Engine.Rendering;

namespace CityCab.Backend.Tests.Drawing;

/// <summary>Static geometry merged into world-space chunks per grid cell, before anything is uploaded.</summary>
public sealed class StaticChunkBuilderTests
{
    private const float Cell = 50f;

    /// <summary>
    /// Each call makes a new Material. The red byte wraps (i = 86 gives 258, stored as 2), but
    /// steps of 3 do not repeat a value for i from 0 to 255, so these materials differ in colour as
    /// well as in name.
    /// </summary>
    private static Material Opaque(int i) => new(Color.FromBytes((byte)(i * 3), 100, 100), "m" + i);

    /// <summary>
    /// Scaling comes before translation, so the position stays in world units whatever the scale. A
    /// given scale replaces size altogether.
    /// </summary>
    private static StaticDraw Box(Material material, Vector3 at, float size = 10f, Vector3? scale = null) =>
        new(Primitives.cube, material, Matrix4x4.CreateScale(scale ?? new Vector3(size)) * Matrix4x4.CreateTranslation(at));

    /// <summary>
    /// ElementCount is three per triangle whether a chunk is indexed or expanded, so this total
    /// works for both kinds.
    /// </summary>
    private static int Triangles(IEnumerable<MergedChunk> chunks) => chunks.Sum(static c => c.ElementCount / 3);

    [Fact]
    public void Opaque_untextured_materials_of_a_cell_share_a_palette_chunk_until_the_palette_is_full()
    {
        // One material more than a palette holds, at half-unit steps that keep the boxes close
        // together, so the extra one must spill because of the palette and not because of the
        // grid.
        var items = new List<StaticDraw>();
        for (int i = 0; i < LitShader.PaletteSize + 1; i++)
        {
            items.Add(Box(Opaque(i), new Vector3(i * 0.5f, 0, 0)));
        }
        items.Add(Box(Opaque(0), new Vector3(Cell * 3, 0, 0))); // another cell

        List<MergedChunk> chunks = StaticChunkBuilder.Merge(items.ToArray(), Cell);

        Assert.All(chunks, static c => Assert.True(c.Paletted));
        // Sorted from largest to smallest, so the order of the chunks does not matter: the full
        // palette, the one material that spilled over, and the lone box three cells away.
        Assert.Equal([LitShader.PaletteSize, 1, 1], chunks.Select(static c => c.Materials.Length).Order().Reverse());
        Assert.Equal(items.Count * 12, Triangles(chunks));
        // Each vertex names its material's slot in its chunk.
        MergedChunk full = chunks.Single(static c => c.Materials.Length == LitShader.PaletteSize);
        // Float 8 of a vertex holds the slot, after the position in 0 to 2 and the normal in 3 to
        // 5. The distinct values must be exactly 0 to PaletteSize - 1, with no gap.
        var slots = Enumerable.Range(0, full.Vertices.Length / GpuMesh.VertexFloats).Select(v => (int)full.Vertices[v * GpuMesh.VertexFloats + 8]).Distinct();
        Assert.Equal(Enumerable.Range(0, LitShader.PaletteSize), slots.Order());
    }

    [Fact]
    public void A_merge_without_detail_leaves_the_small_props_out_and_keeps_the_rest_whole()
    {
        // A wide coarse cell, as the map's merge uses: the building and the road stay, the post goes.
        StaticDraw[] items =
        [
            Box(Opaque(1), new Vector3(5, 0, 5), scale: new Vector3(20, 30, 20)),
            Box(Opaque(2), new Vector3(120, 0, 5), scale: new Vector3(200, 0.2f, 12)),
            Box(Opaque(3), new Vector3(8, 0, 30), size: 1f),
        ];

        List<MergedChunk> coarse = StaticChunkBuilder.Merge(items, Cell * 4, withDetail: false);
        List<MergedChunk> fine = StaticChunkBuilder.Merge(items, Cell);

        Assert.DoesNotContain(coarse, static c => c.Detail);
        Assert.Equal(2 * 12, Triangles(coarse));
        // The building starts at x = -5 and the road ends at x = 220, a span of 225 in a grid of
        // 200. One chunk therefore means that items are not cut at cell borders.
        Assert.Single(coarse);
        Assert.Equal(3 * 12, Triangles(fine));
        Assert.Contains(fine, static c => c.Detail);
    }

    [Fact]
    public void Textured_and_translucent_materials_get_chunks_of_their_own_drawn_after_the_palette_and_grouped()
    {
        var glass = new Material(new Color(0.5f, 0.7f, 1f, 0.4f), "Glass");
        var poster = new Material(Color.FromBytes(255, 255, 255), "Poster") { mainTexture = new Texture2D(4, 4, "poster") };
        // Glass and poster alternate and lie in different cells, so the grouping checked below
        // cannot come from the input order. The result is one palette chunk plus two for each of
        // the other materials.
        StaticDraw[] items =
        [
            Box(glass, new Vector3(0, 0, 0)),
            Box(poster, new Vector3(Cell * 2, 0, 0)),
            Box(Opaque(1), new Vector3(5, 0, 0)),
            Box(glass, new Vector3(Cell * 4, 0, 0)),
            Box(poster, new Vector3(Cell * 6, 0, 0)),
        ];

        List<MergedChunk> chunks = StaticChunkBuilder.Merge(items, Cell);

        Assert.Equal(5, chunks.Count);
        Assert.True(chunks[0].Paletted);
        Assert.All(chunks.Skip(1), static c => Assert.False(c.Paletted));
        Material[] order = [.. chunks.Skip(1).Select(static c => c.Materials.Single())];
        // Either material may come first; what counts is that the pairs are unbroken.
        Assert.True(order[0] == order[1] && order[2] == order[3] && order[1] != order[2], "chunks of one material lie next to each other");
    }

    [Fact]
    public void Small_props_go_to_detail_chunks_and_big_items_do_not()
    {
        // Both boxes share a material and lie two units apart, which leaves size as the reason for
        // two chunks.
        Material m = Opaque(1);
        StaticDraw[] items = [Box(m, Vector3.Zero, size: 1f), Box(m, new Vector3(2, 0, 0), size: 30f)];
        List<MergedChunk> chunks = StaticChunkBuilder.Merge(items, Cell);
        Assert.Equal(2, chunks.Count);
        MergedChunk detail = chunks.Single(static c => c.Detail);
        Assert.True(detail.Bounds.size.X < 2f);
        Assert.True(chunks.Single(static c => !c.Detail).Bounds.size.X > 20f);
    }

    /// <summary>
    /// A negative X scale mirrors the cube and reverses the turn of its triangles, so the merge has
    /// to reorder their corners to make up for it. The positive case guards against reordering when
    /// nothing is mirrored.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Baked_triangles_keep_their_facing_under_a_mirroring_transform(float scaleX)
    {
        StaticDraw item = Box(Opaque(1), new Vector3(3, 4, 5), scale: new Vector3(scaleX * 8f, 8f, 8f));
        MergedChunk chunk = StaticChunkBuilder.Merge([item], Cell).Single();
        // Whatever the winding rule, a face's corners must turn the same way about its normal as in the source mesh.
        int expected = FacingSign(Primitives.cube.vertices, Primitives.cube.normals, Primitives.cube.triangles);
        Vector3[] positions = new Vector3[chunk.Vertices.Length / GpuMesh.VertexFloats];
        Vector3[] normals = new Vector3[positions.Length];
        for (int v = 0; v < positions.Length; v++)
        {
            int o = v * GpuMesh.VertexFloats;
            positions[v] = new Vector3(chunk.Vertices[o], chunk.Vertices[o + 1], chunk.Vertices[o + 2]);
            normals[v] = new Vector3(chunk.Vertices[o + 3], chunk.Vertices[o + 4], chunk.Vertices[o + 5]);
            // The scale of 8 must not leak into the normals, which have to come out at unit
            // length.
            Assert.Equal(1f, normals[v].Length(), 3);
        }
        Assert.Equal(expected, FacingSign(positions, normals, chunk.Indices!.Select(static i => (int)i).ToArray()));
        // The centre (3, 4, 5) less half of 8 on each axis gives (-1, 0, 1), with the mirrored box
        // covering the same space.
        Assert.Equal(new Vector3(-1, 0, 1), chunk.Bounds.min, new Vector3Comparer());
    }

    /// <summary>
    /// Takes the sign of the triple product of two edges and the first corner's normal: corners
    /// (0,0,0), (1,0,0), (0,1,0) with normal +Z give 1, with -Z give -1. It fails once a triangle
    /// disagrees with a sign already found, so the returned sign speaks for the whole mesh.
    /// </summary>
    private static int FacingSign(Vector3[] positions, Vector3[] normals, int[] triangles)
    {
        int sign = 0;
        for (int t = 0; t < triangles.Length; t += 3)
        {
            Vector3 a = positions[triangles[t]], b = positions[triangles[t + 1]], c = positions[triangles[t + 2]];
            int s = Math.Sign(Vector3.Dot(Vector3.Cross(b - a, c - a), normals[triangles[t]]));
            Assert.True(sign == 0 || s == sign, $"triangle {t / 3} turns the other way");
            sign = s;
        }
        return sign;
    }

    [Fact]
    public void A_cell_splits_before_its_vertices_overflow_sixteen_bit_indices()
    {
        // Rounds down to whole cubes, so the ten extra boxes must open a second chunk. The
        // positions repeat within 40 by 40 units, far less than the 1000-unit cell.
        int perChunk = GpuMesh.MaxIndexedVertices / Primitives.cube.vertices.Length;
        Material m = Opaque(1);
        var items = Enumerable.Range(0, perChunk + 10).Select(i => Box(m, new Vector3(i % 40, 0, i / 40 % 40), size: 0.5f)).ToArray();

        List<MergedChunk> chunks = StaticChunkBuilder.Merge(items, 1000f);

        Assert.Equal(2, chunks.Count);
        Assert.All(chunks, static c => Assert.True(c.Vertices.Length / GpuMesh.VertexFloats <= GpuMesh.MaxIndexedVertices));
        // Indices count from the start of their own chunk, so the second chunk must not carry on
        // from the first.
        Assert.All(chunks, static c => Assert.True(c.Indices!.Max() < c.Vertices.Length / GpuMesh.VertexFloats));
        Assert.Equal(items.Length * 12, Triangles(chunks));
    }

    [Fact]
    public void A_mesh_too_big_for_sixteen_bit_indices_is_stored_expanded_and_an_empty_one_is_skipped()
    {
        // A strip of 70,000 vertices.
        int n = 70_000;
        var vertices = new Vector3[n];
        var normals = new Vector3[n];
        var uv = new Vector2[n];
        var triangles = new List<int>();
        for (int i = 0; i < n; i++)
        {
            vertices[i] = new Vector3(i % 2, 0, i / 2 * 0.01f);
            normals[i] = Vector3.UnitY;
        }
        // Gives 34,999 triangles, or 104,997 corners, each wound so that its cross product points
        // up like the normals.
        for (int i = 0; i + 2 < n; i += 2)
        {
            triangles.AddRange([i, i + 2, i + 1]);
        }
        var big = new Mesh("strip");
        big.SetData(vertices, normals, uv, [.. triangles]);
        var empty = new Mesh("empty");

        List<MergedChunk> chunks = StaticChunkBuilder.Merge([new StaticDraw(big, Opaque(1), Matrix4x4.Identity), new StaticDraw(empty, Opaque(2), Matrix4x4.Identity)], Cell);

        MergedChunk chunk = Assert.Single(chunks);
        // Without indices each corner has its own full vertex, so both lengths follow from the
        // triangle list and not from the 70,000 source vertices.
        Assert.Null(chunk.Indices);
        Assert.Equal(triangles.Count, chunk.ElementCount);
        Assert.Equal(triangles.Count * GpuMesh.VertexFloats, chunk.Vertices.Length);
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

        /// <summary>
        /// Equality here has a tolerance, so nearly equal vectors must share a hash; a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
