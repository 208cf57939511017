/*
 * Checks how the switchers keep one transform state per screen orientation and put it back when
 * the screen turns. Most tests build a portrait fixture, turn it with Rotate and then read the
 * live transform. While authoring is on, a step records the live transform into the state of the
 * current orientation; once it is off, a turn applies what was recorded. Tests that need both
 * therefore edit and step first, and clear isAuthoring before the turns they assert on.
 */
using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.UI;
using CityCab.Engine.UI.Adaptive;

namespace CityCab.Engine.Tests.UI.Adaptive;

public sealed class TransformSwitcherTests
{
    [Fact]
    public void A_written_landscape_state_lands_exactly_after_a_rotation()
    {
        using var f = new AdaptiveFixture(1080, 1920);
        var s = f.AddWith<RectTransformSwitcher>(_ => { });
        RectTransformSwitcherState landscape = s.rectTransformStates.Single(x => x.Id == "Landscape");
        landscape.Anchors.Min = new Vector2(0, 0);
        landscape.Anchors.Max = new Vector2(1, 0.5f);
        landscape.Pivot = new Vector2(0.5f, 1);
        landscape.SizeDelta = new Vector2(-20, 100);
        landscape.AnchoredPosition = new Vector2(12, -34);
        landscape.LocalPositionZ = 3;
        landscape.LocalRotation = new Vector3(0, 0, 90);
        landscape.LocalScale = new Vector3(2, 2, 1);
        // Clean marks a state that was never written, and such a state is not applied. Filling in
        // the values by hand is not enough: the flag must be cleared too, or the rotation would
        // leave the element as it was.
        landscape.Clean = false;
        f.Rotate();
        var r = (RectTransform)s.transform;
        Assert.Equal((new Vector2(0, 0), new Vector2(1, 0.5f), new Vector2(0.5f, 1), new Vector2(-20, 100)), (r.anchorMin, r.anchorMax, r.pivot, r.sizeDelta));
        // The state holds the 2D position and the depth apart; (12, -34) and 3 come back joined in
        // one vector.
        Assert.Equal(new Vector3(12, -34, 3), r.anchoredPosition3D);
        Assert.Equal(new Vector3(2, 2, 1), r.localScale);
        Assert.Equal(90f, r.localEulerAngles.Z, 3);
    }

    [Fact]
    public void The_parent_variant_moves_the_element_between_panels_and_the_plain_one_never_does()
    {
        using var f = new AdaptiveFixture(1080, 1920, authoring: true);
        RectTransform a = f.Add("A"), b = f.Add("B");
        a.anchoredPosition = new Vector2(-200, 0);
        b.anchoredPosition = new Vector2(200, 0);
        var moving = f.AddWith<RectTransformParentSwitcher>(r => r.anchoredPosition = new Vector2(5, 6), parent: a, name: "Moving");
        var staying = f.AddWith<RectTransformSwitcher>(_ => { }, parent: a, name: "Staying");
        f.Rotate(); // landscape is recorded from portrait: under A
        moving.transform.SetParent(b, worldPositionStays: false);
        ((RectTransform)moving.transform).anchoredPosition = new Vector2(7, 8);
        staying.transform.SetParent(b, worldPositionStays: false);
        // Records landscape after the move, so the moving element has B with (7, 8) there, while
        // portrait keeps A with (5, 6).
        f.Step();

        f.host.isAuthoring = false;
        f.Rotate();
        Assert.Same(a, moving.transform.parent);
        Assert.Equal(new Vector2(5, 6), ((RectTransform)moving.transform).anchoredPosition);
        // The plain switcher does not restore a parent, so the turn back to portrait leaves this
        // element under B.
        Assert.Same(b, staying.transform.parent);
        f.Rotate();
        Assert.Same(b, moving.transform.parent);
        Assert.Equal(new Vector2(7, 8), ((RectTransform)moving.transform).anchoredPosition);
    }

    [Fact]
    public void A_copy_leaves_each_state_its_own_anchors()
    {
        using var f = new AdaptiveFixture(1080, 1920, authoring: true);
        var s = f.AddWith<RectTransformSwitcher>(r => r.anchorMax = new Vector2(0.3f, 0.4f));
        s.CopyStateData("Portrait", "Landscape");
        RectTransformSwitcherState portrait = s.rectTransformStates[0], landscape = s.rectTransformStates[1];
        // Anchors is a reference object. If the copy shared it, the write to landscape below would
        // also turn portrait's (0.3, 0.4) into (1, 1).
        Assert.NotSame(portrait.Anchors, landscape.Anchors);
        Assert.Equal(new Vector2(0.3f, 0.4f), landscape.Anchors.Max);
        landscape.Anchors.Max = Vector2.One;
        Assert.Equal(new Vector2(0.3f, 0.4f), portrait.Anchors.Max);
    }

    [Fact]
    public void A_never_written_transform_state_with_its_zero_scale_is_never_applied()
    {
        using var f = new AdaptiveFixture(1080, 1920);
        GameObject cube = f.host.CreateGameObject("Cube");
        cube.transform.localScale = new Vector3(1, 2, 3);
        var s = cube.AddComponent<TransformParentSwitcher>();
        Assert.Equal(Vector3.Zero, s.transformStates[0].LocalScale);
        f.Rotate();
        // Two turns visit both orientations, so applying either unwritten state would shrink the
        // cube to zero scale.
        f.Rotate();
        Assert.Equal(new Vector3(1, 2, 3), cube.transform.localScale);
        Assert.All(s.transformStates, x => Assert.True(x.Clean));
    }

    [Fact]
    public void A_transform_switcher_restores_position_rotation_and_scale_per_class()
    {
        using var f = new AdaptiveFixture(1080, 1920, authoring: true);
        GameObject cube = f.host.CreateGameObject("Cube");
        var s = cube.AddComponent<TransformSwitcher>();
        cube.transform.localPosition = new Vector3(1, 2, 3);
        // Records (1, 2, 3) with no rotation for portrait before the screen turns and the cube is
        // edited for landscape.
        f.Step();
        f.Rotate();
        cube.transform.localPosition = new Vector3(4, 5, 6);
        cube.transform.localEulerAngles = new Vector3(0, 45, 0);
        f.Step();
        f.host.isAuthoring = false;
        f.Rotate();
        Assert.Equal(new Vector3(1, 2, 3), cube.transform.localPosition);
        // Portrait was recorded unrotated, so the angle goes from 45 back to 0 rather than keeping
        // the landscape value.
        Assert.Equal(0f, cube.transform.localEulerAngles.Y, 3);
        f.Rotate();
        Assert.Equal(45f, cube.transform.localEulerAngles.Y, 3);
        Assert.Equal(2, s.transformStates.Count);
    }

    [Fact]
    public void A_rect_switcher_on_a_plain_transform_fails_with_an_invalid_cast()
    {
        using var f = new AdaptiveFixture(1080, 1920, authoring: true);
        GameObject plain = f.host.CreateGameObject("Plain");
        var s = plain.AddComponent<RectTransformSwitcher>();
        // Process is called directly so that the failed cast from Transform to RectTransform
        // reaches the assertion.
        Assert.Throws<InvalidCastException>(s.Process);
    }
}
