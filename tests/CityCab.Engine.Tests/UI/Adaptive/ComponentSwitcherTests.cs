/*
 * Tests the switchers that keep one set of component settings per screen class, here portrait at
 * index 0 and landscape at index 1. While the host is authoring, a frame records the component
 * into the state of the current class; in the game, rotating applies the stored state to the
 * component instead. A state that was never written stays Clean and is not applied. Most tests
 * therefore build an element through AdaptiveFixture, rotate and edit it while authoring, then
 * turn authoring off and rotate again to see what comes back. Member and Snapshot let one theory
 * cover all the switchers listed in Members.
 */
using System.Numerics;
using System.Reflection;
using CityCab.Engine.Rendering;
using CityCab.Engine.Text;
using CityCab.Engine.UI;
using CityCab.Engine.UI.Adaptive;
using Label = CityCab.Engine.UI.Text;

namespace CityCab.Engine.Tests.UI.Adaptive;

public sealed class ComponentSwitcherTests
{
    /// <summary>For each of the ten: the component to add, and a change of every setting it keeps.</summary>
    public static TheoryData<string> Members => new()
    {
        nameof(TextSwitcher), nameof(ImageSwitcher), nameof(HorizontalLayoutGroupSwitcher), nameof(VerticalLayoutGroupSwitcher),
        nameof(GridLayoutGroupSwitcher), nameof(LayoutElementSwitcher), nameof(ScrollRectSwitcher), nameof(CanvasScalerSwitcher),
        nameof(AspectRatioFitterSwitcher), nameof(ContentSizeFitterSwitcher),
    };

    /// <summary>
    /// Pairs two delegates for a switcher name: build adds the component and its switcher to a new
    /// element, change edits the component later. Only the scroll view's change uses f directly, to
    /// create the objects it refers to. A name added to Members also needs an arm here, or the last
    /// arm throws.
    /// </summary>
    private static (Func<AdaptiveFixture, Switcher> build, Action<RectTransform> change) Member(string name, AdaptiveFixture f) => name switch
    {
        nameof(TextSwitcher) => (x => x.AddWith<TextSwitcher>(r => r.gameObject.AddComponent<Label>().text = "portrait"), r =>
        {
            // Flags written with ! are flipped from their present value, so they change whatever
            // their default is.
            Label t = r.GetComponent<Label>()!;
            (t.text, t.fontStyle, t.fontSize, t.lineSpacing, t.supportRichText) = ("landscape", FontStyle.Bold, 31, 1.5f, !t.supportRichText);
            (t.alignment, t.alignByGeometry, t.horizontalOverflow, t.verticalOverflow) = (TextAnchor.LowerRight, true, HorizontalWrapMode.Overflow, VerticalWrapMode.Overflow);
            (t.resizeTextForBestFit, t.resizeTextMaxSize, t.resizeTextMinSize, t.color, t.raycastTarget) = (true, 60, 12, Color.red, !t.raycastTarget);
            t.material = new Material(Color.blue, "Blue");
        }),
        nameof(ImageSwitcher) => (x => x.AddWith<ImageSwitcher>(r => r.gameObject.AddComponent<Image>()), r =>
        {
            Image i = r.GetComponent<Image>()!;
            (i.sprite, i.color, i.material, i.raycastTarget) = (new Sprite(new Texture2D(4, 4), name: "Dot"), Color.green, new Material(Color.red), !i.raycastTarget);
        }),
        nameof(HorizontalLayoutGroupSwitcher) => (x => x.AddWith<HorizontalLayoutGroupSwitcher>(r => r.gameObject.AddComponent<HorizontalLayoutGroup>()), ChangeGroup),
        nameof(VerticalLayoutGroupSwitcher) => (x => x.AddWith<VerticalLayoutGroupSwitcher>(r => r.gameObject.AddComponent<VerticalLayoutGroup>()), ChangeGroup),
        nameof(GridLayoutGroupSwitcher) => (x => x.AddWith<GridLayoutGroupSwitcher>(r => r.gameObject.AddComponent<GridLayoutGroup>()), r =>
        {
            GridLayoutGroup g = r.GetComponent<GridLayoutGroup>()!;
            // Edits the padding object in place rather than assigning a new one.
            g.padding.left = 3;
            g.padding.bottom = 9;
            (g.cellSize, g.spacing, g.startCorner, g.startAxis) = (new Vector2(50, 60), new Vector2(4, 5), GridLayoutGroup.Corner.LowerRight, GridLayoutGroup.Axis.Vertical);
            (g.childAlignment, g.constraint, g.constraintCount) = (TextAnchor.MiddleCenter, GridLayoutGroup.Constraint.FixedColumnCount, 5);
        }),
        nameof(LayoutElementSwitcher) => (x => x.AddWith<LayoutElementSwitcher>(r => r.gameObject.AddComponent<LayoutElement>()), r =>
        {
            // Six different numbers, so a switcher that writes one field and applies it to another
            // changes the snapshot.
            LayoutElement e = r.GetComponent<LayoutElement>()!;
            (e.ignoreLayout, e.minWidth, e.minHeight, e.preferredWidth, e.preferredHeight, e.flexibleWidth, e.flexibleHeight) = (true, 1, 2, 3, 4, 5, 6);
        }),
        nameof(ScrollRectSwitcher) => (x => x.AddWith<ScrollRectSwitcher>(r => r.gameObject.AddComponent<ScrollRect>()), r =>
        {
            // The referenced objects are made only now, as children of the scroll view, so the
            // portrait state was recorded without them.
            ScrollRect s = r.GetComponent<ScrollRect>()!;
            (s.content, s.viewport) = (f.Add("Content", r), f.Add("Viewport", r));
            (s.horizontal, s.vertical, s.movementType, s.elasticity, s.inertia) = (false, false, ScrollRect.MovementType.Clamped, 0.4f, false);
            (s.decelerationRate, s.scrollSensitivity) = (0.5f, 20f);
            s.verticalScrollbar = f.Add("Bar", r).gameObject.AddComponent<Scrollbar>();
        }),
        nameof(CanvasScalerSwitcher) => (x => x.AddWith<CanvasScalerSwitcher>(r => r.gameObject.AddComponent<CanvasScaler>()), r =>
        {
            CanvasScaler c = r.GetComponent<CanvasScaler>()!;
            (c.referenceResolution, c.matchWidthOrHeight) = (new Vector2(720, 1280), 1f);
        }),
        nameof(AspectRatioFitterSwitcher) => (x => x.AddWith<AspectRatioFitterSwitcher>(r => r.gameObject.AddComponent<AspectRatioFitter>()), r =>
        {
            AspectRatioFitter a = r.GetComponent<AspectRatioFitter>()!;
            (a.aspectMode, a.aspectRatio) = (AspectRatioFitter.AspectMode.HeightControlsWidth, 1.7f);
        }),
        nameof(ContentSizeFitterSwitcher) => (x => x.AddWith<ContentSizeFitterSwitcher>(r => r.gameObject.AddComponent<ContentSizeFitter>()), r =>
        {
            // The two axes get different modes; with equal ones, a mix-up between them would go
            // unnoticed.
            ContentSizeFitter c = r.GetComponent<ContentSizeFitter>()!;
            (c.horizontalFit, c.verticalFit) = (ContentSizeFitter.FitMode.PreferredSize, ContentSizeFitter.FitMode.MinSize);
        }),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    /// <summary>
    /// Serves both the horizontal and the vertical group, since GetComponent with their common base
    /// type finds either one. It touches all seven settings that LayoutGroupState keeps.
    /// </summary>
    private static void ChangeGroup(RectTransform r)
    {
        HorizontalOrVerticalLayoutGroup g = r.GetComponent<HorizontalOrVerticalLayoutGroup>()!;
        // Four different edges, changed in place. A state that held on to the component's own
        // padding object would change along with it, and the portrait comparison would then fail.
        g.padding.left = 1;
        g.padding.right = 2;
        g.padding.top = 3;
        g.padding.bottom = 4;
        (g.spacing, g.childAlignment, g.childControlWidth, g.childControlHeight) = (7, TextAnchor.LowerCenter, true, true);
        (g.childForceExpandWidth, g.childForceExpandHeight) = (false, false);
    }

    /// <summary>The state's settings as text, one entry per property, in order.</summary>
    private static string[] Snapshot(StateData s) => [.. s.GetType().GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly)
        .Select(p => p.GetValue(s) is RectOffset o ? $"{p.Name}={o.left},{o.right},{o.top},{o.bottom}" : $"{p.Name}={p.GetValue(s)}")];

    [Theory]
    [MemberData(nameof(Members))]
    public void Each_member_records_per_class_and_puts_every_setting_back(string member)
    {
        using var f = new AdaptiveFixture(1080, 1920, authoring: true);
        var (build, change) = Member(member, f);
        Switcher s = build(f);
        var element = (RectTransform)s.transform;
        // Building ran the switcher's first pass, which recorded the portrait state. The snapshot
        // is text, so later edits to the state cannot alter it.
        string[] portrait = Snapshot(s.States[0]);
        f.Rotate();
        change(element);
        // The edit is recorded by this frame, while authoring is still on and the screen is
        // landscape.
        f.Step();
        string[] landscape = Snapshot(s.States[1]);
        // Guards the rest of the test: if the change had no effect, both comparisons below would
        // pass without proving anything.
        Assert.NotEqual(portrait, landscape);

        f.host.isAuthoring = false;
        // Back to portrait, now in the game: the stored state is applied to the component. Writing
        // it back and comparing shows any setting that was not restored.
        f.Rotate();
        s.Write(); // what the component holds now, recorded back
        Assert.Equal(portrait, Snapshot(s.States[0]));
        f.Rotate();
        s.Write();
        Assert.Equal(landscape, Snapshot(s.States[1]));
    }

    [Fact]
    public void A_text_rotation_replaces_a_text_the_game_has_changed_since()
    {
        using var f = new AdaptiveFixture(1080, 1920, authoring: true);
        var s = f.AddWith<TextSwitcher>(r => r.gameObject.AddComponent<Label>().text = "TAP TO PLAY");
        f.Rotate();
        Label label = s.GetComponent<Label>()!;
        label.text = "CLICK TO PLAY";
        // Needed to record the landscape text before authoring ends; otherwise the last rotation
        // would have nothing of its own to apply.
        f.Step();
        f.host.isAuthoring = false;
        // Set in the game, so it is shown but not recorded: the landscape state still holds CLICK
        // TO PLAY when the screen returns to it.
        label.text = "$ 120";
        f.Rotate();
        Assert.Equal("TAP TO PLAY", label.text);
        label.text = "$ 130";
        f.Rotate();
        Assert.Equal("CLICK TO PLAY", label.text);
    }

    [Fact]
    public void An_image_rotating_into_a_clean_class_keeps_its_sprite_and_colour()
    {
        using var f = new AdaptiveFixture(1080, 1920);
        var sprite = new Sprite(new Texture2D(2, 2), name: "Mine");
        var s = f.AddWith<ImageSwitcher>(r =>
        {
            Image i = r.gameObject.AddComponent<Image>();
            (i.sprite, i.color) = (sprite, Color.yellow);
        });
        // Authoring is off, so the landscape state was never written. It is still Clean, and its
        // own sprite and colour must not replace those on the component.
        f.Rotate();
        Image image = s.GetComponent<Image>()!;
        Assert.Same(sprite, image.sprite);
        Assert.Equal(Color.yellow, image.color);
    }

    [Fact]
    public void A_grid_state_never_written_holds_the_defaults_and_is_never_applied()
    {
        using var f = new AdaptiveFixture(1080, 1920);
        var s = f.AddWith<GridLayoutGroupSwitcher>(r =>
        {
            GridLayoutGroup g = r.gameObject.AddComponent<GridLayoutGroup>();
            (g.cellSize, g.constraintCount) = (new Vector2(30, 30), 4);
        });
        // The landscape state. Its defaults differ from the component's 30 by 30 cells and
        // constraint count of 4, so applying it by mistake would show after the rotation.
        GridLayoutGroupState fresh = s.gridStates[1];
        Assert.Equal((new Vector2(100, 100), 2, Vector2.Zero, true), (fresh.CellSize, fresh.ConstraintCount, fresh.Spacing, fresh.Clean));
        f.Rotate();
        GridLayoutGroup grid = s.GetComponent<GridLayoutGroup>()!;
        Assert.Equal((new Vector2(30, 30), 4), (grid.cellSize, grid.constraintCount));
    }

    [Fact]
    public void A_scroll_view_returns_to_its_start_when_a_state_is_applied_in_the_game_only()
    {
        using var f = new AdaptiveFixture(1080, 1920, authoring: true);
        ScrollRect scroll = null!;
        var s = f.AddWith<ScrollRectSwitcher>(r =>
        {
            r.sizeDelta = new Vector2(200, 200);
            scroll = r.gameObject.AddComponent<ScrollRect>();
            RectTransform content = f.Add("Content", r);
            // Content of 600 in a view of 200 leaves 400 units to scroll on each axis, so a
            // position of 0.5 is a real offset.
            content.sizeDelta = new Vector2(600, 600);
            scroll.content = content;
            scroll.movementType = ScrollRect.MovementType.Clamped;
        });
        // Records portrait; the next rotation does the same for landscape, so both later rotations
        // have a written state to apply.
        f.Step();
        f.Rotate();
        f.Rotate(); // both states written
        scroll.normalizedPosition = new Vector2(0.5f, 0.5f);
        f.Step();
        f.Rotate();
        Assert.Equal(0.5f, scroll.normalizedPosition.X, 3); // authoring keeps the position

        f.host.isAuthoring = false;
        // Same kind of rotation as before, but in the game, where applying the state also resets
        // the scroll position to zero.
        f.Rotate();
        Assert.Equal(Vector2.Zero, scroll.normalizedPosition);
    }

    [Fact]
    public void Both_layout_group_switchers_keep_the_same_seven_settings_in_order()
    {
        // DeclaredOnly leaves out Id and Clean, which come from StateData. The comparison depends
        // on order, so adding, renaming or moving a property breaks it.
        string[] names = [.. typeof(LayoutGroupState).GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly).Select(p => p.Name)];
        Assert.Equal(["Padding", "Spacing", "ChildAlignment", "ChildControlWidth", "ChildControlHeight", "ChildForceExpandWidth", "ChildForceExpandHeight"], names);
        var fresh = new LayoutGroupState("Portrait");
        Assert.True(fresh.ChildForceExpandWidth && fresh.ChildForceExpandHeight && fresh.Clean);
        // Compares the element types of the two state lists, which shows that both switchers store
        // the very same class. No host is needed for this.
        Assert.Equal(typeof(LayoutGroupState), new HorizontalLayoutGroupSwitcher().horizontalLayoutGroupStates.GetType().GetGenericArguments()[0]);
        Assert.Equal(typeof(LayoutGroupState), new VerticalLayoutGroupSwitcher().layoutGroupStates.GetType().GetGenericArguments()[0]);
    }

    [Fact]
    public void A_copy_gives_the_target_its_own_padding()
    {
        using var f = new AdaptiveFixture(1080, 1920, authoring: true);
        var s = f.AddWith<VerticalLayoutGroupSwitcher>(r => r.gameObject.AddComponent<VerticalLayoutGroup>().padding.left = 8);
        s.CopyStateData("Portrait", "Landscape");
        // The source must still read 8 after this; if the copy had shared the padding object, it
        // would read 1.
        s.layoutGroupStates[1].Padding.left = 1;
        Assert.Equal(8, s.layoutGroupStates[0].Padding.left);
        // The portrait state was written while authoring and so is not Clean. The copy carries
        // that over, which lets the landscape state be applied without ever having been written
        // itself.
        Assert.False(s.layoutGroupStates[1].Clean);
    }
}
