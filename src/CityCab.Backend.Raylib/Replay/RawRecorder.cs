using System.Numerics;

namespace CityCab.Backend.Raylib.Replay;

/// <summary>
/// The recording of one frame's drawing: the steps in order, the 3D passes' state, and pools for
/// palettes and instance matrices. While <see cref="current"/> is set, every drawing site of the
/// backend adds what it submits. The lists keep their capacity, so recording a frame of a size seen
/// before allocates nothing. Main thread only.
/// </summary>
internal sealed class RawRecorder
{
    private Matrix4x4[] _matrices = new Matrix4x4[256];

    /// <summary>The recording that drawing sites add to, or null (the usual case: one null check per site).</summary>
    internal static RawRecorder? current { get; set; }

    internal List<RawOp> ops { get; } = new(1024);
    internal List<RawPass> passes { get; } = new(8);
    internal List<Vector4> palettes { get; } = new(256);
    internal int matrixCount { get; private set; }
    internal ReadOnlySpan<Matrix4x4> matrices => _matrices.AsSpan(0, matrixCount);

    /// <summary>The texture raylib's shapes draw from (set by the text renderer), for counting texture switches.</summary>
    internal uint shapesTexture { get; set; }

    /// <summary>True between a render texture's Begin and End: passes then draw into the texture.</summary>
    internal bool intoTexture { get; set; }

    /// <summary>A recorded pass, to fill in as the pass proceeds.</summary>
    internal ref RawPass Pass(int index) => ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(passes)[index];

    internal void Clear()
    {
        intoTexture = false;
        ops.Clear();
        passes.Clear();
        palettes.Clear();
        matrixCount = 0;
    }

    internal void Add(in RawOp op) => ops.Add(op);

    internal int AddPass(RawPass pass)
    {
        pass.intoTexture = intoTexture;
        passes.Add(pass);
        return passes.Count - 1;
    }

    internal int AddPalette(ReadOnlySpan<Vector4> colors)
    {
        int offset = palettes.Count;
        for (int i = 0; i < colors.Length; i++)
        {
            palettes.Add(colors[i]);
        }
        return offset;
    }

    internal int AddMatrices(ReadOnlySpan<Matrix4x4> source)
    {
        if (matrixCount + source.Length > _matrices.Length)
        {
            Array.Resize(ref _matrices, Math.Max(_matrices.Length * 2, matrixCount + source.Length));
        }
        int offset = matrixCount;
        source.CopyTo(_matrices.AsSpan(offset));
        matrixCount += source.Length;
        return offset;
    }

    /// <summary>Counts what the recorded frame submitted (see <see cref="RawFrameCounts"/>).</summary>
    internal RawFrameCounts Count()
    {
        int lastWindowPass = -1;
        for (int i = 0; i < ops.Count; i++)
        {
            if (ops[i].kind == RawOpKind.PassBegin && !passes[ops[i].i1].intoTexture)
            {
                lastWindowPass = i;
            }
        }
        int mainCalls = 0, mainTriangles = 0, textureCalls = 0, texturePasses = 0;
        int quads = 0, glyphs = 0, shapes = 0, switches = 0;
        uint bound = uint.MaxValue;
        bool inTexturePass = false, inMainPass = false, afterMain = lastWindowPass < 0;
        for (int i = 0; i < ops.Count; i++)
        {
            RawOp op = ops[i];
            switch (op.kind)
            {
                case RawOpKind.PassBegin:
                    inTexturePass = passes[op.i1].intoTexture;
                    inMainPass = i == lastWindowPass;
                    texturePasses += inTexturePass ? 1 : 0;
                    break;
                case RawOpKind.PassEnd:
                    afterMain |= inMainPass;
                    inTexturePass = inMainPass = false;
                    break;
                case RawOpKind.DrawChunk or RawOpKind.DrawBatch:
                    int triangles = ((Drawing.GpuMesh)op.obj!).TriangleCount * Math.Max(1, op.i2);
                    if (inMainPass)
                    {
                        mainCalls++;
                        mainTriangles += triangles;
                    }
                    else if (inTexturePass)
                    {
                        textureCalls++;
                    }
                    break;
                case RawOpKind.TexturePro or RawOpKind.RectangleRec when afterMain:
                    quads++;
                    glyphs += op.i1;
                    Bind(op.kind == RawOpKind.TexturePro ? op.texture.Id : shapesTexture, ref bound, ref switches);
                    break;
                case RawOpKind.RectangleRounded or RawOpKind.GradientV or RawOpKind.Circle or RawOpKind.Ellipse
                    or RawOpKind.CircleLines or RawOpKind.Ring or RawOpKind.LineEx when afterMain:
                    shapes++;
                    Bind(shapesTexture, ref bound, ref switches);
                    break;
            }
        }
        return new RawFrameCounts(mainCalls, mainTriangles, textureCalls, texturePasses, quads, glyphs, shapes, switches);
    }

    private static void Bind(uint texture, ref uint bound, ref int switches)
    {
        if (texture != bound)
        {
            // The first texture of the UI counts as a switch too: the 3D pass left another bound.
            switches++;
            bound = texture;
        }
    }
}
