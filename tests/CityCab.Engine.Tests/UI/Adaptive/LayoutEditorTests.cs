/*
 * Drives the layout editor through real input samples and frame steps, then checks both the live
 * scene and the saved layout file. Host builds a headless host over two temp folders, one for
 * preferences and one for layouts, loads the same small menu into it and opens the editor when
 * asked. Pointer, Drag and Key feed input and step frames, so an assertion placed after them sees
 * the result. Hosts made within one test share the folders, which is how an edit saved by one
 * reaches another.
 */
using System.Numerics;
using CityCab.Engine.Hosting;
using CityCab.Engine.Input;
using CityCab.Engine.Preferences;
using CityCab.Engine.Scenes;
using CityCab.Engine.Tests.Preferences;
using CityCab.Engine.UI;
using CityCab.Engine.UI.Adaptive;
using CityCab.Engine.UI.Adaptive.Editing;
using CityCab.Engine.UI.Adaptive.Layouts;
using CityCab.Testing;
using Microsoft.Extensions.Logging.Abstractions;

namespace CityCab.Engine.Tests.UI.Adaptive;

/// <summary>The layout editor driven as a designer would: pointer and keys into a headless host, the file read back by a game.</summary>
public sealed class LayoutEditorTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly TempFolder _prefs = new();
    /// <summary>
    /// Hosts and stores in the order they were created; Dispose walks the list backwards.
    /// </summary>
    private readonly List<IDisposable> _owned = [];

    public void Dispose()
    {
        // Goes from last to first, so a preference store closes before the host it was registered
        // with, and the folders are let go only after their users are closed.
        for (int i = _owned.Count - 1; i >= 0; i--)
        {
            _owned[i].Dispose();
        }
        _folder.Dispose();
        _prefs.Dispose();
    }

    /// <summary>A card of 200x100 in the middle of the screen with a rectangle switcher, a label on it without one, and a button under both.</summary>
    private static void BuildMenu(Scene scene)
    {
        EngineHost host = scene.host;
        var canvas = UiObject.Create<Canvas>(host, "Canvas");
        // Created before the card and stretched over the canvas, so it lies under the card
        // wherever the pointer goes. Its button counts the presses that get past the editor.
        Image back = UiObject.Create<Image>(host, "Back", canvas.transform);
        back.rectTransform.StretchToParent();
        back.gameObject.AddComponent<Button>().onClick.AddListener(() => taps++);
        Image card = UiObject.Create<Image>(host, "Card", canvas.transform);
        card.rectTransform.sizeDelta = new Vector2(200, 100);
        card.gameObject.AddComponent<RectTransformSwitcher>();
        // Left without a switcher on purpose: the undo test needs an element that refuses to move
        // until one is added.
        RectTransform label = UiObject.Create(host, "Label", card.transform);
        label.sizeDelta = new Vector2(80, 20);
    }

    /// <summary>
    /// One count per thread, so test classes running in parallel on other threads cannot disturb
    /// it. Nothing sets it back to zero.
    /// </summary>
    [ThreadStatic]
    private static int taps;

    /// <summary>
    /// The order matters: preferences, screen size and layout store are in place before the scene
    /// loads, because loading builds the switchers and applies the saved file for the class of that
    /// screen. One frame then settles the scene before the editor opens over it.
    /// </summary>
    private HeadlessHost Host(int w, int h, float dpi, bool edit)
    {
        HeadlessHost host = TestHosts.Create(out _, catchExceptions: true);
        _owned.Add(host);
        PreferenceStore store = PreferenceStore.Open(_prefs.Path, NullLogger.Instance);
        _owned.Add(store);
        host.SetService(store);
        host.screen.Set(w, h, dpi);
        LayoutStore.Install(host, _folder.Path);
        host.sceneManager.Register("Menu", BuildMenu);
        host.sceneManager.LoadSceneImmediately("Menu");
        host.StepFrames(1);
        if (edit)
        {
            LayoutEditor.Open(host, settleSeconds: 0f);
            host.StepFrames(1);
        }
        return host;
    }

    /// <summary>
    /// Looks the path up afresh on each call. A path that matches nothing gives null in spite of
    /// the "!", so a mistyped path shows up as a null failure in the calling test.
    /// </summary>
    private static RectTransform At(EngineHost host, string path) => (RectTransform)LayoutPaths.Find(host.sceneManager.activeScene, path)!;

    /// <summary>
    /// One sample, one frame: without the step, a later sample could replace this one before the
    /// editor had read it. Pixel y grows downwards, whereas anchoredPosition.y grows upwards.
    /// </summary>
    private static void Pointer(HeadlessHost host, float x, float y, bool held)
    {
        host.input.FeedPointer(new Vector2(x, y), held, Vector2.Zero);
        host.StepFrames(1);
    }

    /// <summary>
    /// Press, halfway move, full move, then release on the spot where the move ended, so the
    /// release adds no distance of its own. That takes four frames.
    /// </summary>
    private static void Drag(HeadlessHost host, Vector2 from, Vector2 to)
    {
        Pointer(host, from.X, from.Y, held: true);
        Pointer(host, (from.X + to.X) / 2, (from.Y + to.Y) / 2, held: true);
        Pointer(host, to.X, to.Y, held: true);
        Pointer(host, to.X, to.Y, held: false);
    }

    /// <summary>
    /// Modifiers go down before the key, so the frame that sees the key press also sees them held.
    /// The second frame lets the releases register; pressing the same key again then counts as a
    /// new press.
    /// </summary>
    private static void Key(HeadlessHost host, KeyCode key, params KeyCode[] held)
    {
        foreach (KeyCode k in held)
        {
            host.input.FeedKey(k, true);
        }
        host.input.FeedKey(key, true);
        host.StepFrames(1);
        host.input.FeedKey(key, false);
        foreach (KeyCode k in held)
        {
            host.input.FeedKey(k, false);
        }
        host.StepFrames(1);
    }

    /// <summary>
    /// The editor is the view on the host's modal layer, so this works only after Host was called
    /// with edit: true.
    /// </summary>
    private static LayoutEditor Editor(EngineHost host) => (LayoutEditor)Engine.Gui.ModalLayer.For(host).view!;

    [Fact]
    public void Moved_resized_and_nudged_per_class_then_saved_the_game_shows_each_class_as_edited()
    {
        HeadlessHost host = Host(1280, 720, 100f, edit: true);
        LayoutEditor editor = Editor(host);
        RectTransform card = At(host, "Canvas/Card");
        // Opening the editor freezes game time and turns authoring on, which makes the switchers
        // record edits instead of only applying states.
        Assert.Equal((0f, true), (host.time.timeScale, host.isAuthoring));

        // A press selects the topmost element with a switcher; the game's button under it hears nothing.
        Drag(host, new Vector2(640, 360), new Vector2(690, 330));
        Assert.Same(card, editor.selected);
        // The card's centre starts at (640, 360). Dragging to (690, 330) is 50 right and 30 up on
        // the screen, and up is positive here, hence (50, 30).
        Assert.Equal(new Vector2(50, 30), card.anchoredPosition);
        Assert.Equal(0, taps);

        // The upper-right corner (now at 790, 280) goes 20 right and 10 up; the lower-left one stays.
        Vector3[] before = Corners(card);
        Drag(host, new Vector2(790, 280), new Vector2(810, 270));
        Vector3[] after = Corners(card);
        Assert.Equal(new Vector2(220, 110), card.sizeDelta);
        Assert.Equal((before[0].X, before[0].Y), (after[0].X, after[0].Y));

        Key(host, KeyCode.RightArrow, KeyCode.LeftShift);
        Key(host, KeyCode.DownArrow);
        // Growing by (20, 10) from a fixed lower-left corner moved the centre by half of that,
        // from (50, 30) to (60, 35). Shift+Right adds 10 and a plain Down takes 1, which gives
        // (70, 34).
        Assert.Equal(new Vector2(70, 34), card.anchoredPosition);

        // Portrait phone: the clean portrait state starts from the landscape layout; edits go there only.
        Key(host, KeyCode.F1);
        Assert.Equal((540, 960), (host.screen.width, host.screen.height));
        Assert.Equal("PortraitPhone", OrientationChangeHandler.GetCurrentStateId(StatesSet.PortraitLandscapePhoneTablet, host.screen));
        Key(host, KeyCode.UpArrow, KeyCode.LeftShift);
        Assert.Equal(new Vector2(70, 44), card.anchoredPosition);
        Key(host, KeyCode.F4);
        // Back in landscape the portrait nudge of 10 is gone, which shows that the two classes
        // hold separate values.
        Assert.Equal(new Vector2(70, 34), card.anchoredPosition);

        Assert.True(editor.hasUnsavedEdits);
        Key(host, KeyCode.S, KeyCode.LeftControl);
        Assert.False(editor.hasUnsavedEdits);

        // A second host on the same folders, without the editor, reads the file just saved. At 100
        // dpi its 720x1280 screen is about 14.7 inches, a tablet, yet it shows the portrait edit
        // made on the phone screen: the card's set tells apart orientation alone.
        HeadlessHost game = Host(720, 1280, 100f, edit: false);
        RectTransform shown = At(game, "Canvas/Card");
        Assert.Equal((new Vector2(70, 44), new Vector2(220, 110)), (shown.anchoredPosition, shown.sizeDelta));
        game.screen.Set(1280, 720, 100f);
        game.StepFrames(1);
        Assert.Equal(new Vector2(70, 34), shown.anchoredPosition);
    }

    [Fact]
    public void Undo_and_redo_walk_the_edits_including_an_added_switcher()
    {
        HeadlessHost host = Host(1280, 720, 100f, edit: true);
        LayoutEditor editor = Editor(host);
        RectTransform card = At(host, "Canvas/Card");
        RectTransform label = At(host, "Canvas/Card/Label");
        Drag(host, new Vector2(640, 360), new Vector2(700, 360));
        Key(host, KeyCode.LeftArrow);
        Key(host, KeyCode.LeftArrow);
        // The drag gives 60 and each plain arrow takes 1. The two nudges in a row matter below,
        // where one undo takes both back.
        Assert.Equal(new Vector2(58, 0), card.anchoredPosition);

        // Clicks on the chosen element go round all under the pointer: the backdrop, then the label on the card.
        Pointer(host, 700, 360, held: true);
        Pointer(host, 700, 360, held: false);
        Assert.Same(At(host, "Canvas/Back"), editor.selected);
        Pointer(host, 700, 360, held: true);
        Pointer(host, 700, 360, held: false);
        Assert.Same(label, editor.selected);
        // Without a switcher the label cannot move: the file would not keep it.
        Key(host, KeyCode.RightArrow);
        Assert.Equal(Vector2.Zero, label.anchoredPosition);
        Assert.Contains("press A", editor.message, StringComparison.Ordinal);
        Key(host, KeyCode.A);
        Key(host, KeyCode.RightArrow);
        Assert.Equal(new Vector2(1, 0), label.anchoredPosition);

        Key(host, KeyCode.Z, KeyCode.LeftControl); // the nudge
        Assert.Equal(Vector2.Zero, label.anchoredPosition);
        Key(host, KeyCode.Z, KeyCode.LeftControl); // the add
        Assert.Null(label.gameObject.GetComponent<Switcher>());
        // Selecting the backdrop and the label left no steps behind, so this undo reaches straight
        // back to the card.
        Key(host, KeyCode.Z, KeyCode.LeftControl); // both nudges of the card are one step
        Assert.Equal(new Vector2(60, 0), card.anchoredPosition);
        Key(host, KeyCode.Z, KeyCode.LeftControl);
        Assert.Equal(Vector2.Zero, card.anchoredPosition);
        // With the steps undone the layout equals the starting one, so there is nothing to save.
        Assert.False(editor.hasUnsavedEdits);
        Key(host, KeyCode.Z, KeyCode.LeftControl);
        Assert.Equal("Nothing to undo", editor.message);

        // Both redo shortcuts are mixed here. Three redos bring back the drag, the pair of nudges
        // and the added switcher; the label's own nudge, the fourth step, stays undone.
        Key(host, KeyCode.Z, KeyCode.LeftControl, KeyCode.LeftShift);
        Key(host, KeyCode.Y, KeyCode.LeftControl);
        Key(host, KeyCode.Z, KeyCode.LeftControl, KeyCode.LeftShift);
        Assert.Equal(new Vector2(58, 0), card.anchoredPosition);
        Assert.NotNull(label.gameObject.GetComponent<RectTransformSwitcher>());
        Assert.True(editor.hasUnsavedEdits);
    }

    [Fact]
    public void The_state_set_keys_and_reset_act_on_the_selected_switchers()
    {
        HeadlessHost host = Host(1280, 720, 100f, edit: true);
        RectTransform card = At(host, "Canvas/Card");
        var switcher = card.gameObject.GetComponent<RectTransformSwitcher>()!;
        Pointer(host, 640, 360, held: true);
        Pointer(host, 640, 360, held: false);
        Key(host, KeyCode.Alpha2);
        Assert.Equal(StatesSet.PortraitLandscapePhoneTablet, switcher.statesSet);
        // 1280x720 at 100 dpi is about 14.7 inches across, so the four-class set picks the
        // landscape tablet.
        Assert.Equal("LandscapeTablet", switcher.CurrentStateId);
        Assert.Equal(2, host.GetService<PreferenceStore>()!.GetInt(OrientationChangeHandler.LastChoiceKey));

        // Reset forgets every class and takes the set chosen last (2); the layout shown now is its first state.
        Key(host, KeyCode.Alpha1);
        Key(host, KeyCode.R);
        // The digit keys match the enum values: Alpha1 chose PhoneTablet (1) just before the
        // reset, so the rebuilt states are Phone and Tablet.
        Assert.Equal(StatesSet.PhoneTablet, switcher.statesSet);
        Assert.Equal(["Phone", "Tablet"], switcher.States.Select(s => s.Id));
        // This screen is a tablet, so the reset records the layout in Tablet and leaves Phone
        // clean.
        Assert.True(switcher.States[0].Clean);
        Assert.False(switcher.States[1].Clean);

        // A held arrow nudges once, then repeats after a moment.
        host.input.FeedKey(KeyCode.RightArrow, true);
        host.StepFrames(12);
        Assert.Equal(1f, card.anchoredPosition.X);
        host.StepFrames(48);
        host.input.FeedKey(KeyCode.RightArrow, false);
        host.StepFrames(1);
        // A range, not an exact value, so the repeat rate may be tuned a little. The repeat has to
        // run although timeScale is 0 in the editor.
        Assert.InRange(card.anchoredPosition.X, 8f, 16f);
    }

    [Fact]
    public void Quitting_with_unsaved_edits_asks_first()
    {
        HeadlessHost host = Host(1280, 720, 100f, edit: true);
        LayoutEditor editor = Editor(host);
        Assert.True(host.closeGuard!()); // nothing to lose: the window may close
        Drag(host, new Vector2(640, 360), new Vector2(650, 360));

        Key(host, KeyCode.Escape);
        Assert.True(editor.askingToQuit);
        Assert.False(host.quitRequested);
        // A second Escape takes the question back without quitting or saving.
        Key(host, KeyCode.Escape);
        Assert.False(editor.askingToQuit);

        // Asking the guard has a side effect: with unsaved edits it refuses the close and opens
        // the same question as Escape.
        Assert.False(host.closeGuard!());
        Assert.True(editor.askingToQuit);
        Key(host, KeyCode.S);
        Assert.True(host.quitRequested);
        Assert.True(File.Exists(Path.Combine(_folder.Path, "Menu.layout.json")));
    }

    private static Vector3[] Corners(RectTransform rt)
    {
        // GetWorldCorners fills an array of four that the caller supplies. Index 0 is the
        // lower-left corner, the one the resize check expects to stay put.
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return c;
    }
}
