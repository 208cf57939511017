/*
 * Checks how anchors, pivot, anchored position and size delta become a local rectangle and a place
 * on the screen. Tests that look at the screen build a small tree under the fixture's canvas, give
 * an element an image so that it draws, step a frame and read the result from the draw commands.
 * The others read computed values directly, with no frame in between. Layout y runs upwards, while
 * screen rectangles run downwards from the top left, so expected y values differ between the two.
 */
using System.Numerics;
using CityCab.Engine.UI;
using Rect = CityCab.Engine.Core.Rect;

namespace CityCab.Engine.Tests.UI;

/// <summary>Anchor, pivot and size math of rectangle transforms, and where they land on screen.</summary>
public sealed class RectLayoutTests
{
    // Parent is 400 x 200 (canvas units), centred on an 800 x 600 screen at scale 1.
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rect (x, y, w, h), screen rect (x, y, w, h)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, -50f, -25f, 100f, 50f, 350f, 275f, 100f, 50f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 0f, 0f, 100f, 50f, 210f, 330f, 100f, 50f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 100f, 50f, -100f, -50f, 100f, 50f, 490f, 220f, 100f, 50f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, -200f, -100f, 400f, 200f, 200f, 200f, 400f, 200f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, -190f, -80f, 380f, 160f, 210f, 220f, 380f, 160f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, -5f, -20f, 30f, -190f, -30f, 380f, 30f, 210f, 205f, 380f, 30f)]
    [InlineData(0f, 0f, 0.5f, 1f, 0f, 0.5f, 0f, 0f, 0f, 0f, 0f, -100f, 200f, 200f, 200f, 200f, 200f, 200f)]
    [InlineData(0.25f, 0.5f, 0.25f, 0.5f, 1f, 0f, 0f, 0f, 60f, 40f, -60f, 0f, 60f, 40f, 240f, 260f, 60f, 40f)]
    public void Anchors_pivot_and_size_delta_give_the_rectangle_and_its_place_on_screen(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY,
        float rx, float ry, float rw, float rh, float sx, float sy, float sw, float sh)
    {
        using var f = new UiFixture();
        RectTransform parent = f.Add("Parent");
        parent.sizeDelta = new Vector2(400, 200);
        RectTransform child = f.Add("Child", parent);
        child.anchorMin = new Vector2(minX, minY);
        child.anchorMax = new Vector2(maxX, maxY);
        child.pivot = new Vector2(pivotX, pivotY);
        child.anchoredPosition = new Vector2(posX, posY);
        child.sizeDelta = new Vector2(sizeX, sizeY);
        child.gameObject.AddComponent<Image>();
        f.Step();

        // The local rectangle is measured from the pivot. In the row with anchors (0, 1) to (1,
        // 1), the width is the 400 span minus 20, the height is a zero span plus 30, and pivot
        // (0.5, 1) puts the corner at (-190, -30).
        Assert.Equal(new Rect(rx, ry, rw, rh), child.rect);
        // The parent has no image, so the child's quad has to be the single command.
        UiDrawCommand quad = Assert.Single(f.ui.drawCommands);
        // In that same row the pivot lies 5 below the parent's top edge, at canvas y 100 - 5 = 95,
        // so the screen top is 300 - 95 = 205.
        AssertRect(new Rect(sx, sy, sw, sh), quad.rect);
    }

    [Fact]
    public void A_scaled_canvas_keeps_its_reference_size_and_scales_what_it_draws()
    {
        using var f = new UiFixture(1600, 1200);
        var scaler = f.canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(800, 600);
        RectTransform box = f.Add("Box");
        box.anchorMin = box.anchorMax = Vector2.Zero;
        box.pivot = Vector2.Zero;
        box.sizeDelta = new Vector2(100, 50);
        box.gameObject.AddComponent<Image>();
        f.Step();

        // Both ratios agree here, 1600 / 800 and 1200 / 600, so the result does not depend on how
        // width and height are blended.
        Assert.Equal(2f, f.canvas.scaleFactor, 4);
        Assert.Equal(new Vector2(800, 600), f.root.rect.size);
        // Bottom-left of the canvas is the bottom-left of the screen.
        AssertRect(new Rect(0, 1100, 200, 100), f.ui.drawCommands[0].rect);
    }

    [Theory]
    [InlineData(1280, 720, 0f, 1.6f)]
    [InlineData(1280, 720, 1f, 1.2f)]
    [InlineData(720, 1280, 0f, 0.9f)]
    [InlineData(720, 1280, 1f, 2.1333333f)]
    [InlineData(1600, 600, 0.5f, 1.4142135f)]
    public void Scale_with_screen_size_blends_width_and_height_in_log_space(int width, int height, float match, float expected)
    {
        var scaler = new CanvasScaler { referenceResolution = new Vector2(800, 600), matchWidthOrHeight = match };
        // For 1600 x 600 the ratios are 2 and 1; halfway in log space is 2 to the power 0.5, about
        // 1.414, where a linear blend would give 1.5. The scaler needs no host or canvas for this.
        Assert.Equal(expected, scaler.ComputeScale(width, height), 4);
    }

    [Fact]
    public void Offsets_and_size_with_current_anchors_follow_the_parent()
    {
        using var f = new UiFixture();
        RectTransform parent = f.Add("Parent");
        parent.sizeDelta = new Vector2(400, 200);
        RectTransform child = f.Add("Child", parent);
        child.anchorMin = new Vector2(0, 0);
        child.anchorMax = new Vector2(1, 1);
        child.offsetMin = new Vector2(10, 20);
        child.offsetMax = new Vector2(-30, -40);
        // The offsets are insets from the stretched anchors: 400 - 10 - 30 = 360 and 200 - 20 - 40
        // = 140.
        Assert.Equal(new Vector2(360, 140), child.rect.size);

        // Stretched anchors span 400, so a width of 100 is held as a size delta of -300; with the
        // parent at 600 that gives 300.
        child.SetSizeWithCurrentAnchors(RectTransformAxis.Horizontal, 100);
        Assert.Equal(100, child.rect.width, 3);
        parent.sizeDelta = new Vector2(600, 200);
        // The size delta is relative to the anchors' span, so the child grows with the parent.
        Assert.Equal(300, child.rect.width, 3);
    }

    [Fact]
    public void Moving_to_another_parent_keeps_the_screen_place_or_the_anchored_values_as_asked()
    {
        using var f = new UiFixture();
        RectTransform a = f.Add("A");
        a.anchoredPosition = new Vector2(-200, 0);
        RectTransform b = f.Add("B");
        b.anchoredPosition = new Vector2(200, 100);
        RectTransform child = f.Add("Child", a);
        child.anchoredPosition = new Vector2(10, 20);
        child.gameObject.AddComponent<Image>();
        f.Step();
        Rect before = f.ui.drawCommands[0].rect;

        child.SetParent(b, worldPositionStays: true);
        f.Step();
        AssertRect(before, f.ui.drawCommands[0].rect);
        // The child stood at (-200 + 10, 0 + 20) = (-190, 20) from the canvas centre; less the new
        // parent's (200, 100) that is (-390, -80).
        Assert.Equal(new Vector2(-390, -80), child.anchoredPosition);

        child.SetParent(a, worldPositionStays: false);
        f.Step();
        Assert.Equal(new Vector2(-390, -80), child.anchoredPosition);
        // The kept offset now counts from a parent 400 further left and 100 lower, and lower means
        // a larger y on screen.
        AssertRect(new Rect(before.x - 400, before.y + 100, before.width, before.height), f.ui.drawCommands[0].rect);
    }

    internal static void AssertRect(Rect expected, Rect actual)
    {
        // The comparison allows less than 0.01 per component, since screen values pass through
        // float scaling.
        Assert.True(MathF.Abs(expected.x - actual.x) < 0.01f && MathF.Abs(expected.y - actual.y) < 0.01f
            && MathF.Abs(expected.width - actual.width) < 0.01f && MathF.Abs(expected.height - actual.height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
