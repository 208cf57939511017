/*
 * Pairs immediate raylib 2D calls with a way to repeat them from recorded data. The drawing
 * methods pack their arguments into the shared fields of a `RawOp` and append it to
 * `RawRecorder.current`, so list order is draw order. `RawFrameReplay.Play` later hands each
 * non-3D step to `Replay`, which unpacks the same fields. The two halves must agree on which field
 * holds what, since nothing checks the packing. `Replay` calls raylib directly rather than through
 * the drawing methods, so playing a step never appends to the list being walked.
 */
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace CityCab.Backend.Raylib.Replay;

/// <summary>
/// The raylib 2D calls the backend draws the UI and the immediate GUI with. Each draws at once and,
/// while a frame is being recorded, adds itself to the recording. Main thread, inside a frame.
/// </summary>
internal static class Raw2D
{
    internal static void ClearBackground(Color color)
    {
        Rl.ClearBackground(color);
        // With no recording running, `?.` skips building the `RawOp` too, so an ordinary frame
        // pays only for the null check.
        RawRecorder.current?.Add(new RawOp { kind = RawOpKind.ClearBackground, c1 = color });
    }

    internal static void BeginScissor(int x, int y, int width, int height)
    {
        Rl.BeginScissorMode(x, y, width, height);
        // Scissor steps are kept in a replay even when UI quads or glyphs are left out, so each
        // begin still meets its end.
        RawRecorder.current?.Add(new RawOp { kind = RawOpKind.BeginScissor, i1 = x, i2 = y, i3 = width, i4 = height });
    }

    internal static void EndScissor()
    {
        Rl.EndScissorMode();
        RawRecorder.current?.Add(new RawOp { kind = RawOpKind.EndScissor });
    }

    /// <summary>A textured quad; <paramref name="glyph"/> marks a glyph, for the counts.</summary>
    internal static void TexturePro(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, Color tint, bool glyph = false)
    {
        Rl.DrawTexturePro(texture, source, dest, origin, rotation, tint);
        // The step holds the texture's handle and size, not its pixels, so the texture must still
        // be loaded, with the same content, when the step is replayed. `i1` must be exactly 0 or
        // 1: `IsGlyph` tests it for 1 and `RawRecorder.Count` adds it to the glyph total.
        RawRecorder.current?.Add(new RawOp
        {
            kind = RawOpKind.TexturePro, texture = texture, a = source, b = dest, v = origin, f1 = rotation, c1 = tint, i1 = glyph ? 1 : 0,
        });
    }

    internal static void RectangleRec(Rectangle rect, Color color)
    {
        Rl.DrawRectangleRec(rect, color);
        // `i1` has to stay 0 here, because `RawRecorder.Count` handles this kind together with
        // textured quads and adds `i1` to the glyphs.
        RawRecorder.current?.Add(new RawOp { kind = RawOpKind.RectangleRec, a = rect, c1 = color });
    }

    internal static void RectangleRounded(Rectangle rect, float roundness, int segments, Color color)
    {
        Rl.DrawRectangleRounded(rect, roundness, segments, color);
        // Here `i1` is the segment count; a value of 1 isn't taken for a glyph, since `IsGlyph`
        // checks the kind first.
        RawRecorder.current?.Add(new RawOp { kind = RawOpKind.RectangleRounded, a = rect, f1 = roundness, i1 = segments, c1 = color });
    }

    internal static void GradientV(int x, int y, int width, int height, Color top, Color bottom)
    {
        Rl.DrawRectangleGradientV(x, y, width, height, top, bottom);
        RawRecorder.current?.Add(new RawOp { kind = RawOpKind.GradientV, i1 = x, i2 = y, i3 = width, i4 = height, c1 = top, c2 = bottom });
    }

    internal static void Circle(Vector2 centre, float radius, Color color)
    {
        Rl.DrawCircleV(centre, radius, color);
        RawRecorder.current?.Add(new RawOp { kind = RawOpKind.Circle, v = centre, f1 = radius, c1 = color });
    }

    internal static void Ellipse(int x, int y, float rx, float ry, Color color)
    {
        Rl.DrawEllipse(x, y, rx, ry, color);
        RawRecorder.current?.Add(new RawOp { kind = RawOpKind.Ellipse, i1 = x, i2 = y, f1 = rx, f2 = ry, c1 = color });
    }

    internal static void CircleLines(Vector2 centre, float radius, Color color)
    {
        Rl.DrawCircleLinesV(centre, radius, color);
        RawRecorder.current?.Add(new RawOp { kind = RawOpKind.CircleLines, v = centre, f1 = radius, c1 = color });
    }

    internal static void Ring(Vector2 centre, float inner, float outer, Color color)
    {
        // The full sweep from 0 to 360 degrees and the segment count of 0, which lets raylib
        // choose one from the radius, are not recorded. `Replay` repeats these constants, so
        // change both together.
        Rl.DrawRing(centre, inner, outer, 0f, 360f, 0, color);
        RawRecorder.current?.Add(new RawOp { kind = RawOpKind.Ring, v = centre, f1 = inner, f2 = outer, c1 = color });
    }

    internal static void LineEx(Vector2 start, Vector2 end, float thickness, Color color)
    {
        Rl.DrawLineEx(start, end, thickness, color);
        RawRecorder.current?.Add(new RawOp { kind = RawOpKind.LineEx, v = start, w = end, f1 = thickness, c1 = color });
    }

    /// <summary>Plays one recorded 2D step back.</summary>
    internal static void Replay(in RawOp op)
    {
        // A kind without a case draws nothing and raises no error, so a new 2D kind needs a case
        // here as well as its recording method.
        switch (op.kind)
        {
            case RawOpKind.ClearBackground:
                Rl.ClearBackground(op.c1);
                break;
            case RawOpKind.BeginScissor:
                Rl.BeginScissorMode(op.i1, op.i2, op.i3, op.i4);
                break;
            case RawOpKind.EndScissor:
                Rl.EndScissorMode();
                break;
            case RawOpKind.TexturePro:
                Rl.DrawTexturePro(op.texture, op.a, op.b, op.v, op.f1, op.c1);
                break;
            case RawOpKind.RectangleRec:
                Rl.DrawRectangleRec(op.a, op.c1);
                break;
            case RawOpKind.RectangleRounded:
                Rl.DrawRectangleRounded(op.a, op.f1, op.i1, op.c1);
                break;
            case RawOpKind.GradientV:
                Rl.DrawRectangleGradientV(op.i1, op.i2, op.i3, op.i4, op.c1, op.c2);
                break;
            case RawOpKind.Circle:
                Rl.DrawCircleV(op.v, op.f1, op.c1);
                break;
            case RawOpKind.Ellipse:
                Rl.DrawEllipse(op.i1, op.i2, op.f1, op.f2, op.c1);
                break;
            case RawOpKind.CircleLines:
                Rl.DrawCircleLinesV(op.v, op.f1, op.c1);
                break;
            case RawOpKind.Ring:
                Rl.DrawRing(op.v, op.f1, op.f2, 0f, 360f, 0, op.c1);
                break;
            case RawOpKind.LineEx:
                Rl.DrawLineEx(op.v, op.w, op.f1, op.c1);
                break;
        }
    }
}
