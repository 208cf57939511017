/*
 * Drives a scroll view through simulated wheel, drag and scrollbar input, and checks the content's
 * position, the normalized position and the bar against each other. Build makes the whole tree and
 * runs one frame, so each test starts from a settled layout with the content at its top. The
 * content's anchored y grows as it scrolls down: 0 is the top, and the overflow (content height
 * minus view height) is the bottom, while the normalized position runs the other way, from 1 to 0.
 */
using System.Numerics;
using CityCab.Engine.Input;
using CityCab.Engine.UI;

namespace CityCab.Engine.Tests.UI;

/// <summary>A scroll view moves its content by wheel, drag and scrollbar, within its edges.</summary>
public sealed class ScrollRectTests
{
    /// <summary>A 200 x 200 view at the screen's top-left with 600 units of content, and a vertical scrollbar.</summary>
    private static (ScrollRect scroll, RectTransform content, Scrollbar bar, Button item) Build(UiFixture f, ScrollRect.MovementType movement)
    {
        var view = f.Add<Image>("View");
        RectTransform rt = view.rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(0, 1);
        rt.pivot = new Vector2(0, 1);
        rt.sizeDelta = new Vector2(200, 200);
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = movement;
        scroll.scrollSensitivity = 50;
        RectTransform content = f.Add("Content", rt);
        content.anchorMin = content.anchorMax = new Vector2(0, 1);
        content.pivot = new Vector2(0, 1);
        content.sizeDelta = new Vector2(200, 600);
        // The button fills the top 100 units of the content, so a press in the upper half of the
        // view lands on it before any scrolling.
        var item = f.Add<Image>("Item", content).gameObject.AddComponent<Button>();
        item.rectTransform.anchorMin = item.rectTransform.anchorMax = new Vector2(0, 1);
        item.rectTransform.pivot = new Vector2(0, 1);
        item.rectTransform.sizeDelta = new Vector2(200, 100);
        scroll.content = content;

        var track = f.Add<Image>("Track");
        // With its default placement the track sits mid-canvas, clear of the view, so pointer
        // input at x 100 reaches only the view.
        track.rectTransform.sizeDelta = new Vector2(20, 200);
        var bar = track.gameObject.AddComponent<Scrollbar>();
        bar.direction = Scrollbar.Direction.BottomToTop;
        bar.handleRect = f.Add<Image>("Handle", f.Add("Area", track.rectTransform)).rectTransform;
        ((RectTransform)bar.handleRect.parent!).StretchToParent();
        scroll.verticalScrollbar = bar;
        f.Step();
        return (scroll, content, bar, item);
    }

    private static void Wheel(UiFixture f, float x, float y, float notches)
    {
        f.host.input.FeedPointer(new Vector2(x, y), false, new Vector2(0, notches));
        f.Step();
        // A sample with no notches follows, so the wheel movement is not the last input left for
        // later frames.
        f.host.input.FeedPointer(new Vector2(x, y), false, Vector2.Zero);
    }

    [Fact]
    public void The_wheel_scrolls_within_the_edges_and_the_scrollbar_follows()
    {
        using var f = new UiFixture();
        var (scroll, content, bar, _) = Build(f, ScrollRect.MovementType.Clamped);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        Assert.Equal(1f / 3f, bar.size, 3);

        Wheel(f, 100, 100, -2);
        // Two notches at a sensitivity of 50 move 100 of the 400 overflow, leaving 1 - 100 / 400 =
        // 0.75.
        Assert.Equal(100, content.anchoredPosition.Y, 3);
        Assert.Equal(0.75f, scroll.verticalNormalizedPosition, 3);
        Assert.Equal(0.75f, bar.value, 3);

        Wheel(f, 100, 100, -20);
        // Twenty notches ask for 1000 more units; clamping stops at the overflow, 600 - 200 = 400.
        Assert.Equal(400, content.anchoredPosition.Y, 3);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);

        // More content: the handle shrinks on the next frame.
        content.sizeDelta = new Vector2(200, 800);
        f.Step();
        Assert.Equal(0.25f, bar.size, 3);

        scroll.verticalNormalizedPosition = 0.5f;
        // The overflow is now 800 - 200 = 600, so half is 300. Both this setter and the bar's
        // value act without a frame.
        Assert.Equal(300, content.anchoredPosition.Y, 3);
        bar.value = 1f;
        Assert.Equal(0, content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void A_drag_moves_the_content_without_tapping_what_it_started_on_and_elastic_content_springs_back()
    {
        using var f = new UiFixture();
        var (scroll, content, _, item) = Build(f, ScrollRect.MovementType.Elastic);
        int clicks = 0;
        item.onClick.AddListener(() => clicks++);

        f.MoveTo(100, 60, held: true);
        Assert.True(item.isPressed);
        f.MoveTo(100, 10, held: true);
        Assert.False(item.isPressed);
        Assert.Equal(50, content.anchoredPosition.Y, 1);
        // The button has moved up with the content and still lies under the pointer, so only the
        // drag can explain the missing click.
        f.MoveTo(100, 10, held: false);
        Assert.Equal(0, clicks);

        // Pulled down past the top edge, it is held back by the rubber band and then returns.
        f.MoveTo(100, 20, held: true);
        f.MoveTo(100, 180, held: true);
        // The pointer moved down 160, so the content must be past its top edge (negative y) yet
        // short of the full distance.
        Assert.InRange(content.anchoredPosition.Y, -159f, -1f);
        f.MoveTo(100, 180, held: false);
        // The spring needs several frames; by the end the velocity must be exactly zero, not
        // merely small.
        f.Step(120);
        Assert.Equal(0, content.anchoredPosition.Y, 1);
        Assert.Equal(Vector2.Zero, scroll.velocity);
    }
}
