using System.Numerics;
using CityCab.Engine.Input;
using CityCab.Engine.Rendering;
using CityCab.Engine.UI;

namespace CityCab.Engine.Tests.UI;

/// <summary>Keyboard and gamepad navigation: spatial moves, Tab order, Enter, what is skipped, which group takes the keys, and the drawn selection.</summary>
public sealed class NavigationTests
{
    /// <summary>A dialog on an 800 x 600 canvas: its root carries the group, buttons are placed by screen rectangle (origin top left).</summary>
    private sealed class Panel
    {
        public readonly UiFixture f;
        public readonly RectTransform root;
        public readonly NavigationGroup group;
        public readonly Dictionary<string, int> presses = [];

        public Panel(UiFixture fixture, string name = "Panel", RectTransform? parent = null)
        {
            f = fixture;
            root = f.Add(name, parent);
            root.StretchToParent();
            group = root.gameObject.AddComponent<NavigationGroup>();
        }

        public Button Button(string name, float x, float y, float w, float h, RectTransform? parent = null)
        {
            var image = f.Add<Image>(name, parent ?? root);
            RectTransform rt = image.rectTransform;
            rt.anchorMin = rt.anchorMax = new Vector2(0, 1);
            rt.pivot = new Vector2(0, 1);
            rt.anchoredPosition = new Vector2(x, -y);
            rt.sizeDelta = new Vector2(w, h);
            var button = image.gameObject.AddComponent<Button>();
            presses[name] = 0;
            button.onClick.AddListener(() => presses[name]++);
            return button;
        }
    }

    private static void Press(UiFixture f, KeyCode key)
    {
        f.host.input.FeedKey(key, true);
        f.Step();
        f.host.input.FeedKey(key, false);
        f.Step();
    }

    private static void PadPress(UiFixture f, GamepadButton button)
    {
        f.host.input.FeedGamepadButton(0, button, true);
        f.Step();
        f.host.input.FeedGamepadButton(0, button, false);
        f.Step();
    }

    private static string? Selected(UiFixture f) => f.ui.selectedButton?.name;

    /// <summary>
    /// A wide button over two halves over a 3 x 3 grid:
    /// <code>
    ///  [          Wide           ]
    ///  [    h0    ]  [    h1    ]
    ///  [r0c0]    [r0c1]    [r0c2]
    ///  [r1c0]    [r1c1]    [r1c2]
    ///  [r2c0]    [r2c1]    [r2c2]
    /// </code>
    /// </summary>
    private static Panel Grid(UiFixture f)
    {
        var panel = new Panel(f);
        panel.Button("Wide", 100, 40, 600, 60);
        panel.Button("h0", 100, 120, 290, 60);
        panel.Button("h1", 410, 120, 290, 60);
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                panel.Button($"r{row}c{col}", 100 + (col * 225), 250 + (row * 100), 150, 60);
            }
        }
        return panel;
    }

    [Theory]
    [InlineData("r1c1", KeyCode.UpArrow, "r0c1")]
    [InlineData("r1c1", KeyCode.DownArrow, "r2c1")]
    [InlineData("r1c1", KeyCode.LeftArrow, "r1c0")]
    [InlineData("r1c1", KeyCode.RightArrow, "r1c2")]
    [InlineData("r2c0", KeyCode.RightArrow, "r2c1")]
    [InlineData("r1c2", KeyCode.LeftArrow, "r1c1")]
    // At an edge the selection stays; arrows do not wrap.
    [InlineData("r0c0", KeyCode.LeftArrow, "r0c0")]
    [InlineData("r2c2", KeyCode.DownArrow, "r2c2")]
    [InlineData("r1c2", KeyCode.RightArrow, "r1c2")]
    // A wide button spans the row under it, so it is above that row, not to the right of its first.
    [InlineData("h0", KeyCode.RightArrow, "h1")]
    [InlineData("h1", KeyCode.RightArrow, "h1")]
    [InlineData("h1", KeyCode.UpArrow, "Wide")]
    [InlineData("Wide", KeyCode.RightArrow, "Wide")]
    [InlineData("Wide", KeyCode.UpArrow, "Wide")]
    // The next row down beats a button further down that is straight below; a tie goes to the earlier.
    [InlineData("Wide", KeyCode.DownArrow, "h0")]
    [InlineData("r0c0", KeyCode.UpArrow, "h0")]
    [InlineData("r0c2", KeyCode.UpArrow, "h1")]
    [InlineData("h1", KeyCode.DownArrow, "r0c2")]
    // In the beam comes first: the half above-right is further right, but the cell beside is level.
    [InlineData("r0c0", KeyCode.RightArrow, "r0c1")]
    public void Arrows_move_to_the_nearest_button_in_that_direction(string from, KeyCode key, string expected)
    {
        using var f = new UiFixture();
        Panel panel = Grid(f);
        panel.group.firstSelected = f.host.FindGameObject(from)!.GetComponent<Button>();
        f.Step();
        // The first key shows the selection where it starts; the next one moves.
        Press(f, key);
        Assert.Equal(from, Selected(f));
        Press(f, key);
        Assert.Equal(expected, Selected(f));
    }

    [Fact]
    public void The_pad_moves_like_the_arrows_and_a_held_direction_repeats_after_a_pause()
    {
        using var f = new UiFixture();
        Panel panel = Grid(f);
        panel.group.firstSelected = f.host.FindGameObject("r0c0")!.GetComponent<Button>();
        f.host.input.FeedGamepadConnected(0, true);
        f.Step();
        PadPress(f, GamepadButton.DpadDown);
        Assert.Equal("r0c0", Selected(f));
        PadPress(f, GamepadButton.DpadRight);
        Assert.Equal("r0c1", Selected(f));

        // The stick moves once per push, however long it is held short of the repeat.
        f.host.input.FeedGamepadAxis(0, GamepadAxis.LeftY, 0.9f);
        f.Step(10);
        Assert.Equal("r1c1", Selected(f));
        f.host.input.FeedGamepadAxis(0, GamepadAxis.LeftY, 0.5f);
        f.Step(5);
        Assert.Equal("r1c1", Selected(f));
        f.host.input.FeedGamepadAxis(0, GamepadAxis.LeftY, 0f);
        f.Step();
        f.host.input.FeedGamepadAxis(0, GamepadAxis.LeftX, -0.9f);
        f.Step();
        f.host.input.FeedGamepadAxis(0, GamepadAxis.LeftX, 0f);
        f.Step();
        Assert.Equal("r1c0", Selected(f));

        // Held past the delay, an arrow steps again at the repeat rate (real time, so also while paused).
        f.host.time.timeScale = 0f;
        f.host.input.FeedKey(KeyCode.RightArrow, true);
        f.Step();
        Assert.Equal("r1c1", Selected(f));
        f.host.StepSeconds(NavigationInput.RepeatDelay + (NavigationInput.RepeatInterval * 0.5f));
        Assert.Equal("r1c2", Selected(f));
        f.host.input.FeedKey(KeyCode.RightArrow, false);
        f.Step();
    }

    [Fact]
    public void A_direction_held_before_any_group_showed_neither_moves_nor_repeats_when_one_opens()
    {
        using var f = new UiFixture();
        Panel panel = Grid(f);
        panel.root.gameObject.SetActive(false);
        f.host.input.FeedKey(KeyCode.UpArrow, true);
        f.Step(5);
        panel.root.gameObject.SetActive(true);
        f.host.StepSeconds(1f);
        Assert.Null(Selected(f));
        f.host.input.FeedKey(KeyCode.UpArrow, false);
        f.Step();
        Press(f, KeyCode.UpArrow);
        Assert.Equal("Wide", Selected(f));
    }

    [Fact]
    public void Tab_cycles_in_hierarchy_order_both_ways_and_skips_hidden_and_disabled_buttons()
    {
        using var f = new UiFixture();
        var panel = new Panel(f);
        // Hierarchy order differs from screen order on purpose.
        panel.Button("Right", 500, 100, 100, 50);
        RectTransform row = f.Add("Row", panel.root);
        row.StretchToParent();
        panel.Button("Left", 100, 100, 100, 50, row);
        Button hidden = panel.Button("Hidden", 300, 100, 100, 50, row);
        Button off = panel.Button("Off", 300, 300, 100, 50);
        panel.Button("Last", 100, 300, 100, 50);
        hidden.gameObject.SetActive(false);
        off.interactable = false;
        f.Step();

        Press(f, KeyCode.Tab);
        Assert.Equal("Right", Selected(f));
        var forward = new List<string?>();
        for (int i = 0; i < 3; i++)
        {
            Press(f, KeyCode.Tab);
            forward.Add(Selected(f));
        }
        Assert.Equal(["Left", "Last", "Right"], forward);

        f.host.input.FeedKey(KeyCode.LeftShift, true);
        var back = new List<string?>();
        for (int i = 0; i < 3; i++)
        {
            Press(f, KeyCode.Tab);
            back.Add(Selected(f));
        }
        f.host.input.FeedKey(KeyCode.LeftShift, false);
        Assert.Equal(["Last", "Left", "Right"], back);

        // Arrows skip them too: below Right the disabled one is nearer, but Last is taken.
        Press(f, KeyCode.DownArrow);
        Assert.Equal("Last", Selected(f));
    }

    [Fact]
    public void Enter_keypad_enter_and_pad_south_press_the_selected_button_once_per_push_and_space_does_not()
    {
        using var f = new UiFixture();
        var panel = new Panel(f);
        panel.Button("Menu", 100, 100, 200, 60);
        Button next = panel.Button("Next", 400, 100, 200, 60);
        panel.group.firstSelected = next;
        f.host.input.FeedGamepadConnected(0, true);
        f.Step();

        // The first Enter only shows the selection: nothing is bought by a stray key.
        Press(f, KeyCode.Return);
        Assert.Equal("Next", Selected(f));
        Assert.Equal(0, panel.presses["Next"]);

        f.host.input.FeedKey(KeyCode.Return, true);
        f.Step(30);
        f.host.input.FeedKey(KeyCode.Return, false);
        f.Step();
        Assert.Equal(1, panel.presses["Next"]);

        Press(f, KeyCode.KeypadEnter);
        PadPress(f, GamepadButton.South);
        Press(f, KeyCode.Space);
        Assert.Equal(3, panel.presses["Next"]);
        Assert.Equal(0, panel.presses["Menu"]);
    }

    [Fact]
    public void A_selected_button_that_hides_or_is_switched_off_hands_the_selection_to_the_first_available()
    {
        using var f = new UiFixture();
        var panel = new Panel(f);
        Button a = panel.Button("A", 100, 100, 100, 50);
        Button b = panel.Button("B", 300, 100, 100, 50);
        Button c = panel.Button("C", 500, 100, 100, 50);
        panel.group.firstSelected = b;
        f.Step();
        Press(f, KeyCode.RightArrow);
        Press(f, KeyCode.RightArrow);
        Assert.Equal("C", Selected(f));

        c.gameObject.SetActive(false);
        f.Step();
        Assert.Equal("B", Selected(f));
        Assert.True(b.isSelected);
        Assert.False(c.isSelected);

        b.interactable = false;
        f.Step();
        Assert.Equal("A", Selected(f));
        Assert.False(b.isSelected);

        // Pressing Enter now presses the one it moved to.
        Press(f, KeyCode.Return);
        Assert.Equal(1, panel.presses["A"]);

        a.gameObject.SetActive(false);
        f.Step();
        Assert.Null(Selected(f));
        Press(f, KeyCode.Return);
        Assert.Equal(0, panel.presses["B"]);
    }

    [Fact]
    public void Only_the_topmost_shown_group_takes_the_keys()
    {
        using var f = new UiFixture();
        var offer = new Panel(f, "Offer");
        offer.Button("Buy", 100, 100, 200, 60);
        var message = new Panel(f, "Message");
        message.Button("OK", 300, 300, 200, 60);
        f.Step();

        // The later sibling is drawn on top.
        Press(f, KeyCode.Return);
        Assert.Equal("OK", Selected(f));
        Press(f, KeyCode.Return);
        Assert.Equal(1, message.presses["OK"]);
        Assert.Equal(0, offer.presses["Buy"]);

        // Closing the top one hands the keys to the one below, selection shown since keys are in use.
        message.root.gameObject.SetActive(false);
        f.Step();
        Assert.Equal("Buy", Selected(f));

        // Brought to the front, a group takes over.
        message.root.gameObject.SetActive(true);
        offer.root.SetAsLastSibling();
        f.Step();
        Assert.Equal("Buy", Selected(f));
        message.root.SetAsLastSibling();
        f.Step();
        Assert.Equal("OK", Selected(f));

        // A canvas with a higher sorting order beats a later sibling of a lower one.
        var overlay = UiObject.Create<Canvas>(f.host, "Overlay");
        overlay.sortingOrder = 10;
        var pause = new Panel(f, "Pause", overlay.rectTransform);
        pause.Button("Resume", 300, 200, 200, 60);
        // One frame to lay the new canvas out, one to see it.
        f.Step(2);
        Assert.Equal("Resume", Selected(f));
        overlay.sortingOrder = -10;
        f.Step();
        Assert.Equal("OK", Selected(f));
    }

    [Fact]
    public void Without_a_shown_group_the_keys_do_nothing_to_the_ui_and_the_mouse_hides_the_selection()
    {
        using var f = new UiFixture();
        var loose = f.Add<Image>("Loose");
        loose.rectTransform.sizeDelta = new Vector2(100, 100);
        int looseTaps = 0;
        loose.gameObject.AddComponent<Button>().onClick.AddListener(() => looseTaps++);
        var panel = new Panel(f);
        Button left = panel.Button("Left", 100, 100, 200, 60);
        panel.Button("Right", 400, 100, 200, 60);
        panel.root.gameObject.SetActive(false);
        f.Step();
        foreach (KeyCode key in new[] { KeyCode.RightArrow, KeyCode.Tab, KeyCode.Return, KeyCode.Return })
        {
            Press(f, key);
        }
        Assert.Null(Selected(f));
        Assert.Equal(0, looseTaps);
        Assert.False(left.isSelected);

        panel.root.gameObject.SetActive(true);
        f.Step();
        Assert.Null(Selected(f));
        Press(f, KeyCode.RightArrow);
        Press(f, KeyCode.RightArrow);
        Assert.Equal("Right", Selected(f));

        // Moving the mouse hides it; the next key shows it again where it was, without moving.
        f.MoveTo(700, 500);
        Assert.Null(Selected(f));
        Press(f, KeyCode.LeftArrow);
        Assert.Equal("Right", Selected(f));
        Press(f, KeyCode.LeftArrow);
        Assert.Equal("Left", Selected(f));

        // Shown again after being hidden, a group starts over at its first button.
        panel.root.gameObject.SetActive(false);
        f.Step();
        panel.root.gameObject.SetActive(true);
        f.Step();
        Press(f, KeyCode.RightArrow);
        Assert.Equal("Left", Selected(f));
    }

    [Fact]
    public void The_selected_button_is_drawn_highlighted_inside_a_frame_and_navigating_allocates_nothing()
    {
        using var f = new UiFixture();
        var panel = new Panel(f);
        Button a = panel.Button("A", 100, 100, 200, 60);
        panel.Button("B", 400, 100, 200, 60);
        a.normalColor = new Color(0.5f, 0.5f, 0.5f);
        a.highlightedColor = Color.white;
        var frame = new Color(1f, 0.8f, 0.1f);
        panel.group.outlineColor = frame;
        panel.group.outlineWidth = 3;
        panel.group.outlinePadding = 2;
        f.Step();
        Assert.DoesNotContain(f.ui.drawCommands, c => c.color == frame);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), f.ui.drawCommands[0].color);

        Press(f, KeyCode.Tab);
        Assert.Equal(Color.white, f.ui.drawCommands[0].color);
        UiDrawCommand[] bands = f.ui.drawCommands.Where(c => c.color == frame).ToArray();
        Assert.Equal(4, bands.Length);
        // The bands enclose the button (100, 100, 200, 60) two pixels out, three thick.
        Assert.Equal(95f, bands.Min(c => c.rect.xMin), 3);
        Assert.Equal(305f, bands.Max(c => c.rect.xMax), 3);
        Assert.Equal(95f, bands.Min(c => c.rect.yMin), 3);
        Assert.Equal(165f, bands.Max(c => c.rect.yMax), 3);

        // Warm every path the measured presses take, so first-call work is not counted.
        for (int i = 0; i < 40; i++)
        {
            Press(f, (i % 3) switch { 0 => KeyCode.RightArrow, 1 => KeyCode.LeftArrow, _ => KeyCode.Tab });
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 40; i++)
        {
            Press(f, i % 2 == 0 ? KeyCode.RightArrow : KeyCode.Tab);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        f.MoveTo(700, 500);
        Assert.DoesNotContain(f.ui.drawCommands, c => c.color == frame);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), f.ui.drawCommands[0].color);
    }
}
