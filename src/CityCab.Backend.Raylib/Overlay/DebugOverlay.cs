using System.Numerics;
using CityCab.Backend.Raylib.Drawing;
using CityCab.Engine.Rendering;
using RlColor = Raylib_cs.Color;
using Rl = Raylib_cs.Raylib;

namespace CityCab.Backend.Raylib.Overlay;

/// <summary>
/// Draws the engine's authoring overlay (<see cref="DebugDraw"/>) over a camera's view in the
/// window: each line is clipped against the near plane and projected on the CPU, then drawn as
/// a 2D line, so it shows through geometry and needs no GL state of its own. A wire sphere is
/// three great circles. Main thread, inside a frame after the 3D passes; allocates nothing.
/// </summary>
internal static class DebugOverlay
{
    private const int CircleSegments = 20;
    private const float LineThickness = 1.5f;
    private const float NearW = 1e-4f;

    internal static void Draw(DebugDraw overlay, in RenderView view, int windowWidth, int windowHeight)
    {
        if (overlay.lines.Count == 0 && overlay.spheres.Count == 0)
        {
            return;
        }
        Vector4 vp = view.viewport.Z > 0f && view.viewport.W > 0f ? view.viewport : new Vector4(0f, 0f, 1f, 1f);
        // Viewport in window pixels, top-left origin (the view's rectangle has its origin at the bottom left).
        float x0 = vp.X * windowWidth, w = vp.Z * windowWidth, h = vp.W * windowHeight;
        float y0 = windowHeight - (vp.Y + vp.W) * windowHeight;
        if (w <= 0f || h <= 0f)
        {
            return;
        }
        Matrix4x4 viewProjection = ViewMatrices.View(view) * ViewMatrices.Projection(view, w / h, out _, out _);
        var screen = new Vector4(x0, y0, w, h);

        IReadOnlyList<DebugLine> lines = overlay.lines;
        for (int i = 0; i < lines.Count; i++)
        {
            DebugLine line = lines[i];
            Segment(viewProjection, screen, line.from, line.to, ColorConvert.ToRaylib(line.color));
        }
        IReadOnlyList<DebugSphere> spheres = overlay.spheres;
        for (int i = 0; i < spheres.Count; i++)
        {
            DebugSphere s = spheres[i];
            RlColor c = ColorConvert.ToRaylib(s.color);
            Circle(viewProjection, screen, s.center, Vector3.UnitX * s.radius, Vector3.UnitY * s.radius, c);
            Circle(viewProjection, screen, s.center, Vector3.UnitX * s.radius, Vector3.UnitZ * s.radius, c);
            Circle(viewProjection, screen, s.center, Vector3.UnitY * s.radius, Vector3.UnitZ * s.radius, c);
        }
    }

    private static void Circle(in Matrix4x4 viewProjection, Vector4 screen, Vector3 center, Vector3 a, Vector3 b, RlColor color)
    {
        Vector3 previous = center + a;
        for (int i = 1; i <= CircleSegments; i++)
        {
            float t = i * (MathF.Tau / CircleSegments);
            Vector3 next = center + a * MathF.Cos(t) + b * MathF.Sin(t);
            Segment(viewProjection, screen, previous, next, color);
            previous = next;
        }
    }

    private static void Segment(in Matrix4x4 viewProjection, Vector4 screen, Vector3 from, Vector3 to, RlColor color)
    {
        Vector4 a = Vector4.Transform(new Vector4(from, 1f), viewProjection);
        Vector4 b = Vector4.Transform(new Vector4(to, 1f), viewProjection);
        // Keep the part in front of the eye; what lies behind it would project mirrored.
        if (a.W < NearW && b.W < NearW)
        {
            return;
        }
        if (a.W < NearW)
        {
            a = Vector4.Lerp(a, b, (NearW - a.W) / (b.W - a.W));
        }
        else if (b.W < NearW)
        {
            b = Vector4.Lerp(b, a, (NearW - b.W) / (a.W - b.W));
        }
        Rl.DrawLineEx(ToScreen(a, screen), ToScreen(b, screen), LineThickness, color);
    }

    private static Vector2 ToScreen(Vector4 clip, Vector4 screen)
    {
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        return new Vector2(screen.X + (x * 0.5f + 0.5f) * screen.Z, screen.Y + (0.5f - y * 0.5f) * screen.W);
    }
}
