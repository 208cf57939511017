using System.Numerics;
using Raylib_cs;

namespace CityCab.Backend.Raylib.Replay;

/// <summary>
/// One recorded drawing step with its arguments. Fields are shared between kinds: a quad keeps
/// its texture and source in <see cref="texture"/> and <see cref="a"/>, its destination in
/// <see cref="b"/>; a 3D step keeps its pass, mesh or buffer range in the integer fields.
/// </summary>
internal struct RawOp
{
    public RawOpKind kind;
    public Texture2D texture;
    public Rectangle a, b;
    public Vector2 v, w;
    public float f1, f2;
    public int i1, i2, i3, i4;
    public Color c1, c2;
    public object? obj;

    /// <summary>True for a glyph quad (recorded as such by the text drawing).</summary>
    public readonly bool IsGlyph => kind == RawOpKind.TexturePro && i1 == 1;
}
