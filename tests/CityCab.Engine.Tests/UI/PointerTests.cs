/*
 * Checks how mouse and touch input finds a graphic, and what buttons do with it. A test places
 * boxes by pixel coordinates, steps the host so that the UI takes in the new state, then either
 * asks for a raycast directly or feeds pointer movement and taps through the fixture. Results are
 * read back from the draw commands, the button flags and the calls recorded by bound handlers.
 * Every test builds its own fixture, so no state passes between them, but within a test the counts
 * and pointer position carry on from one block to the next.
 */
using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Input;
using CityCab.Engine.Rendering;
using CityCab.Engine.UI;

namespace CityCab.Engine.Tests.UI;

/// <summary>Hit testing, taps from mouse and touch, button bindings and their arguments, hover and press tints.</summary>
public sealed class PointerTests
{
    /// <summary>Handlers a button can be bound to, recording what they were given.</summary>
    private sealed class Handlers : Behaviour
    {
        public readonly List<string> calls = [];

        /// <summary>
        /// The handlers are bound by method name, and each writes its own prefix, so one list shows
        /// which ran, in what order and with which argument.
        /// </summary>
        public void Plain() => calls.Add("plain");
        public void Number(int value) => calls.Add("int " + value);
        public void Word(string value) => calls.Add("text " + value);
    }

    /// <summary>An image of the given screen rectangle (origin top left) on an 800 x 600 canvas.</summary>
    private static Image Box(UiFixture f, string name, float x, float y, float w, float h, RectTransform? parent = null)
    {
        var image = f.Add<Image>(name, parent);
        RectTransform rt = image.rectTransform;
        // Anchors and pivot sit at the parent's top left corner and y is negated because UI y
        // grows upwards: y = 100 becomes -100, a top edge 100 below the parent's. With a parent
        // given, x and y therefore count from that parent's corner, not the screen's.
        rt.anchorMin = rt.anchorMax = new Vector2(0, 1);
        rt.pivot = new Vector2(0, 1);
        rt.anchoredPosition = new Vector2(x, -y);
        rt.sizeDelta = new Vector2(w, h);
        return image;
    }

    [Fact]
    public void The_topmost_enabled_raycast_target_wins_and_disabled_or_non_target_graphics_are_not_hit()
    {
        using var f = new UiFixture();
        Image below = Box(f, "Below", 100, 100, 200, 200);
        Image above = Box(f, "Above", 150, 150, 100, 100);
        f.Step();
        // Below spans 100 to 300 on both axes and Above 150 to 250, so (200, 200) lies in both,
        // (110, 110) only in Below and (50, 50) in neither.
        Assert.Same(above, f.ui.Raycast(new Vector2(200, 200)));
        Assert.Same(below, f.ui.Raycast(new Vector2(110, 110)));
        Assert.Null(f.ui.Raycast(new Vector2(50, 50)));

        above.enabled = false;
        f.Step();
        Assert.Same(below, f.ui.Raycast(new Vector2(200, 200)));
        // Only Above has its left edge at 150, so that x identifies its quad.
        Assert.DoesNotContain(f.ui.drawCommands, c => c.rect.x == 150);

        above.enabled = true;
        above.raycastTarget = false;
        f.Step();
        Assert.Same(below, f.ui.Raycast(new Vector2(200, 200)));

        // Above is still active here but no longer a raycast target, so hiding Below leaves
        // nothing to hit.
        below.gameObject.SetActive(false);
        f.Step();
        Assert.Null(f.ui.Raycast(new Vector2(200, 200)));
    }

    [Fact]
    public void Canvases_are_hit_by_sorting_order_and_a_mask_stops_hits_outside_it()
    {
        using var f = new UiFixture();
        Image low = Box(f, "Low", 0, 0, 400, 400);
        var overlay = UiObject.Create<Canvas>(f.host, "Overlay");
        overlay.sortingOrder = 5;
        Image high = Box(f, "High", 0, 0, 400, 400, overlay.rectTransform);
        f.Step();
        Assert.Same(high, f.ui.Raycast(new Vector2(10, 10)));
        // Both halves hold only while the fixture's own canvas sorts between -1 and 5.
        overlay.sortingOrder = -1;
        f.Step();
        Assert.Same(low, f.ui.Raycast(new Vector2(10, 10)));

        Image maskBox = Box(f, "Mask", 500, 0, 100, 100);
        maskBox.gameObject.AddComponent<RectMask2D>();
        // Content would cover 500 to 800 across and 0 to 300 down. The point (650, 150) is inside
        // that but outside the 100 x 100 mask, and Low ends at 400, so a miss there can only come
        // from the mask.
        Image inside = Box(f, "Content", 0, 0, 300, 300, maskBox.rectTransform);
        f.Step();
        Assert.Same(inside, f.ui.Raycast(new Vector2(550, 50)));
        Assert.Null(f.ui.Raycast(new Vector2(650, 150)));
        // Drawing is cut at the mask too.
        UiDrawCommand clippedQuad = f.ui.drawCommands[^1];
        RectLayoutTests.AssertRect(new Core.Rect(500, 0, 100, 100), clippedQuad.rect);
    }

    [Fact]
    public void A_switched_off_inner_canvas_hides_its_part_from_drawing_and_hits()
    {
        using var f = new UiFixture();
        var alert = f.Add<Canvas>("MessageAlert");
        // Stretching the inner canvas over its parent keeps the box coordinates below equal to
        // screen coordinates.
        alert.rectTransform.StretchToParent();
        Image panel = Box(f, "Panel", 100, 100, 200, 100, alert.rectTransform);
        var ok = panel.gameObject.AddComponent<Button>();
        int taps = 0;
        ok.onClick.AddListener(() => taps++);
        f.Step();
        // A nested canvas is not listed as a root, and it adds no quad of its own: the single
        // command is the panel's.
        Assert.Single(f.ui.rootCanvases);
        Assert.Single(f.ui.drawCommands);

        alert.enabled = false;
        f.Step();
        Assert.Empty(f.ui.drawCommands);
        f.Tap(150, 150);
        Assert.Equal(0, taps);

        alert.enabled = true;
        f.Step();
        f.Tap(150, 150);
        Assert.Equal(1, taps);
    }

    [Fact]
    public void A_tap_calls_the_bindings_with_their_arguments_and_a_release_elsewhere_does_not()
    {
        using var f = new UiFixture();
        var handlers = f.host.CreateGameObject("Handlers").AddComponent<Handlers>();
        Image image = Box(f, "Button", 100, 100, 100, 50);
        var button = image.gameObject.AddComponent<Button>();
        button.onClick.AddPersistentListener(handlers, nameof(Handlers.Plain));
        button.onClick.AddPersistentListener(handlers, nameof(Handlers.Number), 7);
        button.onClick.AddPersistentListener(handlers, nameof(Handlers.Word), "Fuel_20");
        int listened = 0;
        button.onClick.AddListener(() => listened++);
        f.Step();

        f.Tap(150, 120);
        // Comparing the whole list also checks that bindings run in the order they were added.
        Assert.Equal(["plain", "int 7", "text Fuel_20"], handlers.calls);
        Assert.Equal(1, listened);

        // Press on the button, release off it: no tap.
        f.MoveTo(150, 120, held: true);
        f.MoveTo(400, 400, held: false);
        // A tap adds three entries, one per persistent binding, so an unchanged 3 means no tap and
        // 6 means exactly one more.
        Assert.Equal(3, handlers.calls.Count);

        // Press off it, release on it: no tap either.
        f.MoveTo(400, 400, held: true);
        f.MoveTo(150, 120, held: false);
        Assert.Equal(3, handlers.calls.Count);

        // A click that went down and up between two frames still taps, once.
        f.host.input.FeedPointer(new Vector2(150, 120), held: false, Vector2.Zero, pressedSinceLastFeed: true, releasedSinceLastFeed: true);
        // The held state is false before and after this feed, so only the two flags tell that a
        // click took place.
        f.Step();
        Assert.Equal(6, handlers.calls.Count);
        Assert.False(button.isPressed);

        button.interactable = false;
        f.Tap(150, 120);
        Assert.Equal(6, handlers.calls.Count);
    }

    [Fact]
    public void A_touch_tap_clicks_and_a_binding_to_a_missing_method_fails_at_once()
    {
        using var f = new UiFixture();
        var handlers = f.host.CreateGameObject("Handlers").AddComponent<Handlers>();
        var button = Box(f, "Button", 0, 0, 100, 100).gameObject.AddComponent<Button>();
        button.onClick.AddPersistentListener(handlers, nameof(Handlers.Number), 2);
        f.Step();

        f.Touch(3, 50, 50, TouchPhase.Began);
        Assert.True(button.isPressed);
        // The finger lifts two pixels from where it landed, still on the button, and leaves no
        // hover behind.
        f.Touch(3, 52, 50, TouchPhase.Ended);
        Assert.Equal(["int 2"], handlers.calls);
        Assert.False(button.isHovered);

        // The method is looked up when the binding is added, so the error comes here and not at
        // the first tap. Number exists, but takes an int, so a text argument finds no match
        // either.
        Assert.Throws<MissingMethodException>(() => button.onClick.AddPersistentListener(handlers, "NoSuchHandler", 1));
        Assert.Throws<MissingMethodException>(() => button.onClick.AddPersistentListener(handlers, nameof(Handlers.Number), "text"));
    }

    [Fact]
    public void An_instantiated_button_calls_the_copy_of_its_target()
    {
        using var f = new UiFixture();
        Image panel = Box(f, "Panel", 0, 0, 200, 200);
        var handlers = panel.gameObject.AddComponent<Handlers>();
        Image image = Box(f, "Button", 0, 0, 100, 100, panel.rectTransform);
        image.gameObject.AddComponent<Button>().onClick.AddPersistentListener(handlers, nameof(Handlers.Number), 9);

        // Target and button both lie under the copied panel, which lets the copy's binding point
        // at the copied Handlers.
        GameObject copy = f.host.Instantiate(panel.gameObject, null, null, f.root);
        f.Step();
        var copyHandlers = copy.GetComponent<Handlers>()!;
        var copyButton = copy.transform.GetChild(0).gameObject.GetComponent<Button>()!;
        Assert.Same(copyHandlers, copyButton.onClick.persistentCalls[0].target);
        // Press is called directly, so the result does not depend on which panel a pointer would
        // hit.
        copyButton.Press();
        Assert.Equal(["int 9"], copyHandlers.calls);
        Assert.Empty(handlers.calls);
    }

    [Fact]
    public void A_button_tints_its_graphic_for_hover_and_press_and_keeps_its_colour()
    {
        using var f = new UiFixture();
        Image image = Box(f, "Button", 0, 0, 100, 100);
        image.color = new Color(1f, 0.5f, 0f);
        var button = image.gameObject.AddComponent<Button>();
        button.normalColor = new Color(0.8f, 0.8f, 0.8f);
        button.highlightedColor = Color.white;
        button.pressedColor = new Color(0.5f, 0.5f, 0.5f);
        f.Step();
        // The drawn colour is the image's times the tint, per channel: 1 x 0.8, 0.5 x 0.8 and 0 x
        // 0.8.
        Assert.Equal(new Color(0.8f, 0.4f, 0f), f.ui.drawCommands[0].color);

        f.MoveTo(50, 50);
        Assert.True(button.isHovered);
        Assert.Equal(new Color(1f, 0.5f, 0f), f.ui.drawCommands[0].color);
        f.MoveTo(50, 50, held: true);
        Assert.Equal(new Color(0.5f, 0.25f, 0f), f.ui.drawCommands[0].color);
        f.MoveTo(300, 300, held: true);
        Assert.False(button.isHovered);
        // The tint goes only into the draw command; writing it to the image would compound it with
        // each state change.
        Assert.Equal(new Color(1f, 0.5f, 0f), image.color);
    }

    [Fact]
    public void Hover_enters_and_exits_the_element_and_its_parents_once()
    {
        using var f = new UiFixture();
        Image outer = Box(f, "Outer", 0, 0, 200, 200);
        var outerButton = outer.gameObject.AddComponent<Button>();
        Image inner = Box(f, "Inner", 50, 50, 50, 50, outer.rectTransform);
        var innerButton = inner.gameObject.AddComponent<Button>();
        f.Step();

        f.MoveTo(10, 10);
        Assert.True(outerButton.isHovered);
        // The pointer is now over Inner, yet Outer stays hovered because hover includes the
        // parents of the element hit.
        f.MoveTo(60, 60);
        Assert.True(outerButton.isHovered);
        Assert.True(innerButton.isHovered);
        f.MoveTo(10, 10);
        Assert.False(innerButton.isHovered);
        Assert.True(outerButton.isHovered);
        f.MoveTo(500, 500);
        Assert.False(outerButton.isHovered);
        Assert.False(f.ui.IsPointerOverUi());
    }
}
