using System.Numerics;
using CityCab.Backend.Raylib.Drawing;
using CityCab.Engine.Core;
using CityCab.Engine.Rendering;

namespace CityCab.Backend.Tests.Drawing;

/// <summary>
/// The engine's left-handed view handed to OpenGL: the picture is not mirrored, depth runs from -1 at
/// the near plane to 1 at the far one, and the view volume culls what lies outside it.
/// </summary>
public sealed class ViewMatricesTests
{
    private static RenderView Perspective(Vector3 position, Quaternion rotation) => new()
    {
        position = position,
        rotation = rotation,
        fieldOfView = 60f,
        nearClip = 0.5f,
        farClip = 100f,
    };

    private static Vector3 Ndc(in RenderView view, float aspect, Vector3 world)
    {
        Matrix4x4 m = ViewMatrices.View(view) * ViewMatrices.Projection(view, aspect, out _, out _);
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), m);
        Assert.True(clip.W > 0f, $"{world} is behind the camera (w = {clip.W})");
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    [Fact]
    public void The_view_keeps_right_and_up_and_mirrors_forward_into_minus_z()
    {
        Quaternion q = EulerAngles.ToQuaternion(20f, 130f, -10f);
        var view = Perspective(new Vector3(12f, 3f, -40f), q);
        Vector3 right = Vector3.Transform(Vector3.UnitX, q), up = Vector3.Transform(Vector3.UnitY, q), forward = view.forward;

        Vector3 eye = Vector3.Transform(view.position + 3f * right + 2f * up + 7f * forward, ViewMatrices.View(view));

        Assert.Equal(3f, eye.X, 3);
        Assert.Equal(2f, eye.Y, 3);
        Assert.Equal(-7f, eye.Z, 3);
    }

    [Theory]
    // point in front of a camera at the origin looking along +Z; expected sign of NDC x and y
    [InlineData(0f, 0f, 10f, 0, 0)]
    [InlineData(3f, 0f, 10f, 1, 0)]
    [InlineData(-3f, 0f, 10f, -1, 0)]
    [InlineData(0f, 3f, 10f, 0, 1)]
    [InlineData(0f, -3f, 10f, 0, -1)]
    public void World_right_and_up_land_right_and_up_on_screen(float x, float y, float z, int signX, int signY)
    {
        Vector3 ndc = Ndc(Perspective(Vector3.Zero, Quaternion.Identity), 16f / 9f, new Vector3(x, y, z));
        Assert.Equal(signX, Math.Sign(MathF.Round(ndc.X, 4)));
        Assert.Equal(signY, Math.Sign(MathF.Round(ndc.Y, 4)));
    }

    [Fact]
    public void Depth_runs_from_minus_one_at_near_to_one_at_far_and_grows_with_distance()
    {
        var view = Perspective(new Vector3(5f, 1f, 5f), EulerAngles.ToQuaternion(0f, -70f, 0f));
        Vector3 ahead = view.forward;
        Assert.Equal(-1f, Ndc(view, 1.5f, view.position + ahead * 0.5f).Z, 3);
        Assert.Equal(1f, Ndc(view, 1.5f, view.position + ahead * 100f).Z, 3);
        float previous = -1f;
        foreach (float d in new[] { 1f, 5f, 20f, 60f })
        {
            Vector3 ndc = Ndc(view, 1.5f, view.position + ahead * d);
            Assert.Equal(0f, ndc.X, 3);
            Assert.Equal(0f, ndc.Y, 3);
            Assert.True(ndc.Z > previous);
            previous = ndc.Z;
        }
    }

    [Theory]
    // near, far, aspect as a bad view or window gives them
    [InlineData(0f, 100f, 1f)]
    [InlineData(-1f, 100f, 1f)]
    [InlineData(0.5f, 0.5f, 1f)]
    [InlineData(0.5f, -3f, float.NaN)]
    [InlineData(0.5f, 100f, 0f)]
    [InlineData(0.5f, 100f, float.PositiveInfinity)]
    public void Degenerate_clip_values_still_give_a_finite_projection(float near, float far, float aspect)
    {
        var view = Perspective(Vector3.Zero, Quaternion.Identity);
        view.nearClip = near;
        view.farClip = far;
        Matrix4x4 p = ViewMatrices.Projection(view, aspect, out float usedNear, out float usedFar);
        Assert.True(usedNear > 0f && usedFar > usedNear);
        Assert.True(float.IsFinite(p.M11) && float.IsFinite(p.M22) && float.IsFinite(p.M33) && float.IsFinite(p.M43));
        Vector3 centre = Ndc(view, aspect, new Vector3(0f, 0f, (usedNear + usedFar) * 0.5f));
        Assert.InRange(centre.Z, -1f, 1f);
    }

    public static TheoryData<string, Vector3, Vector3, bool> Boxes => new()
    {
        { "ahead", new Vector3(0, 0, 10), new Vector3(1, 1, 1), true },
        { "behind", new Vector3(0, 0, -10), new Vector3(1, 1, 1), false },
        { "past the far plane", new Vector3(0, 0, 130), new Vector3(1, 1, 1), false },
        { "nearer than the near plane", new Vector3(0, 0, 0.2f), new Vector3(0.1f, 0.1f, 0.1f), false },
        { "outside the left edge", new Vector3(-40, 0, 10), new Vector3(1, 1, 1), false },
        { "above the top edge", new Vector3(0, 40, 10), new Vector3(1, 1, 1), false },
        { "across the left edge", new Vector3(-12, 0, 10), new Vector3(10, 1, 1), true },
        { "round the camera", Vector3.Zero, new Vector3(4, 4, 4), true },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void The_frustum_keeps_boxes_in_view_and_culls_the_rest(string where, Vector3 centre, Vector3 size, bool visible)
    {
        var view = Perspective(Vector3.Zero, Quaternion.Identity);
        Frustum frustum = Frustum.FromViewProjection(ViewMatrices.View(view) * ViewMatrices.Projection(view, 16f / 9f, out _, out _));
        Assert.True(visible == frustum.Intersects(new Bounds(centre - size / 2, centre + size / 2)), where);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(9f, true)]
    [InlineData(12f, false)]
    public void An_orthographic_frustum_is_as_wide_as_its_size_times_the_aspect(float x, bool visible)
    {
        // Looking straight down from above, 5 units of half height at aspect 2: 10 units either side.
        Frustum frustum = TopDownMap(yaw: 0f, aspect: 2f);
        Assert.Equal(visible, frustum.Intersects(new Bounds(new Vector3(x - 0.5f, -0.5f, -0.5f), new Vector3(x + 0.5f, 0.5f, 0.5f))));
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(6f, 0f, true)]     // inside, near the diamond's tip
    [InlineData(8.5f, 0f, false)]  // beyond the tip, outside no single side
    [InlineData(5f, 5f, false)]    // past a side
    public void A_map_turned_against_the_world_axes_culls_boxes_beyond_its_corners(float x, float z, bool visible)
    {
        // Straight down, turned 45 degrees: a square of 5 units half side stands as a diamond
        // reaching about 7.07 units along the world's axes.
        Frustum frustum = TopDownMap(yaw: 45f, aspect: 1f);
        Assert.Equal(visible, frustum.Intersects(new Bounds(new Vector3(x - 1f, -0.5f, z - 1f), new Vector3(x + 1f, 0.5f, z + 1f))));
    }

    /// <summary>An orthographic view straight down from 50 units up, 5 units of half height, turned <paramref name="yaw"/> degrees.</summary>
    private static Frustum TopDownMap(float yaw, float aspect)
    {
        var view = new RenderView
        {
            position = new Vector3(0, 50, 0),
            rotation = EulerAngles.ToQuaternion(90f, yaw, 0f),
            orthographic = true,
            orthographicSize = 5f,
            nearClip = 0.1f,
            farClip = 200f,
        };
        return Frustum.FromViewProjection(ViewMatrices.View(view) * ViewMatrices.Projection(view, aspect, out _, out _));
    }
}
