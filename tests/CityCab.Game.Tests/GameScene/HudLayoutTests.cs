/*
 * Measures on-screen rectangles of the driving scene and of the menu after the window has changed
 * size, and reports those that are cut off or cover each other. Both tests load their scene at
 * 1280 by 720, resize, step frames so the layout can follow, and then turn each RectTransform into
 * a pixel box with ScreenBox. Elements that are normally hidden are activated first, since they
 * must fit as well. Findings gather in a list and are asserted at the end, so one run names all
 * the misplaced elements it found. A logged warning that mentions a layout also fails the test.
 */
using System.Numerics;
using CityCab.Engine.UI;
using CityCab.Engine.UI.Adaptive;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Engine.Preferences;
using CityCab.Game.Content.Layouts;
using CityCab.Game.Scenes.Menu;
using CityCab.Testing;
using Microsoft.Extensions.Logging.Abstractions;

namespace CityCab.Game.Tests.GameScene;

/// <summary>
/// The driving screen and the menu with the game's own layout files, in a window resized to each
/// screen class: every element is whole on screen and none covers another.
/// </summary>
[Collection(PlayAreaCollection.Name)]
public sealed class HudLayoutTests
{
    /// <summary>
    /// Each name must match exactly one object, because Element uses Single. Order matters too:
    /// pairs are formed from earlier to later entries, so Left and Right have to stand before
    /// Steering Wheel to match the tuples in _alternatives.
    /// </summary>
    private static readonly string[] _elements =
    [
        "Pause Button", "Money", "Life", "Trip", "MiniMap Frame", "Dashboard", "Gas", "Brake", "Left", "Right",
        "Steering Wheel", "Gear Button", "Recover Button", "Gear Key Hint", "Recover Key Hint", "LoadBar Frame", "Low Fuel",
    ];

    // The arrows and the wheel are the two choices of steering control; only one is ever shown.
    private static readonly (string, string)[] _alternatives = [("Left", "Steering Wheel"), ("Right", "Steering Wheel")];

    /// <summary>
    /// The same pixel size is tried as tablet and as phone, told apart by dpi: at 400 dpi, 1280 by
    /// 720 is only 3.2 by 1.8 inches, while a dpi of 0 is expected to give the tablet class.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f, "LandscapeTablet")]
    [InlineData(1280, 720, 400f, "LandscapePhone")]
    [InlineData(1920, 1080, 0f, "LandscapeTablet")]
    [InlineData(1920, 1080, 400f, "LandscapePhone")]
    [InlineData(1280, 400, 0f, "LandscapeTablet")]
    [InlineData(1280, 400, 400f, "LandscapePhone")]
    [InlineData(1024, 768, 0f, "LandscapeTablet")]
    [InlineData(720, 1280, 0f, "PortraitTablet")]
    [InlineData(720, 1280, 400f, "PortraitPhone")]
    [InlineData(1080, 1920, 0f, "PortraitTablet")]
    [InlineData(1080, 1920, 400f, "PortraitPhone")]
    public void Every_element_is_on_screen_and_clear_of_the_others(int width, int height, float dpi, string screenClass)
    {
        // Layouts and the starting size are set before the scene loads, so the case's own size
        // arrives as a resize of a running screen.
        using var world = new PlayAreaWorld(beforeLoad: h =>
        {
            GameLayouts.Install(h);
            h.screen.Set(1280, 720, 0f);
        });
        world.Place();
        RectTransform[] all = [.. world.host.sceneManager.activeScene.rootObjects.SelectMany(o => o.GetComponentsInChildren<RectTransform>(includeInactive: true))];
        // Both steering controls, so that each is checked against the rest, and what shows only at times.
        foreach (string name in new[] { "Left", "Right", "Steering Wheel", "LoadBar Frame", "Gear Key Hint", "Recover Key Hint", "Low Fuel" })
        {
            Element(all, name).gameObject.SetActive(true);
        }
        // One frame in the starting class lets the newly activated elements settle before the
        // resize.
        world.host.StepFrames(1);

        // The window is resized; the next frame shows the new class's layout.
        world.host.screen.Set(width, height, dpi);
        world.host.StepFrames(1);

        // Checked before the boxes, so that a misplaced element is reported against the layout the
        // case names.
        Assert.Equal(screenClass, OrientationChangeHandler.GetCurrentStateId(StatesSet.PortraitLandscapePhoneTablet, world.host.screen));
        var boxes = _elements.Select(n => (n, box: ScreenBox(Element(all, n)))).ToList();
        // A key cap sits on its own button's corner: that pair is meant to touch, every other must not.
        var worn = _elements.Select(n => Element(all, n)).ToList();
        var problems = new List<string>();
        foreach ((string name, (Vector2 min, Vector2 max) box) in boxes)
        {
            if (box.min.X < 0 || box.min.Y < 0 || box.max.X > width || box.max.Y > height)
            {
                problems.Add($"{name} {Show(box)} is cut off");
            }
        }
        // Starting j at i + 1 compares each pair once and never an element with itself.
        for (int i = 0; i < boxes.Count; i++)
        {
            for (int j = i + 1; j < boxes.Count; j++)
            {
                // An element lies on its own ancestor by design, so the relation is tested in both
                // directions.
                bool nested = worn[i].IsChildOf(worn[j]) || worn[j].IsChildOf(worn[i]);
                // Overlap forgives one pixel: a box ending at x = 100 is clear of one starting at
                // 99, but not of one starting at 98.
                if (!nested && !_alternatives.Contains((boxes[i].n, boxes[j].n)) && Overlap(boxes[i].box, boxes[j].box))
                {
                    problems.Add($"{boxes[i].n} {Show(boxes[i].box)} overlaps {boxes[j].n} {Show(boxes[j].box)}");
                }
            }
        }
        // Each panel's card, shown now, in the class it opens in.
        foreach (RectTransform card in all.Where(r => r.gameObject.name == "Card"))
        {
            // Cards are opened one at a time, after the overlap pass, and closed again; they cover
            // the screen's elements on purpose and are only tested for being cut off.
            card.parent!.gameObject.SetActive(true);
            (Vector2 min, Vector2 max) box = ScreenBox(card);
            if (box.min.X < 0 || box.min.Y < 0 || box.max.X > width || box.max.Y > height)
            {
                problems.Add($"the card of {card.parent.gameObject.name} {Show(box)} is cut off");
            }
            card.parent.gameObject.SetActive(false);
        }
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
        Assert.DoesNotContain(world.log.lines, l => l.level >= Microsoft.Extensions.Logging.LogLevel.Warning && l.message.Contains("layout", StringComparison.OrdinalIgnoreCase));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1280, 400)]
    [InlineData(1920, 1080)]
    [InlineData(720, 1280)]
    [InlineData(1080, 1920)]
    public void The_menus_header_buttons_and_cards_fit_every_class(int width, int height)
    {
        DirectoryInfo folder = Directory.CreateTempSubdirectory("citycab-menu");
        try
        {
            // The work sits in its own method so that its using declarations close the store and
            // the host before the folder is deleted, even when an assertion throws.
            MenuFits(folder.FullName, width, height);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static void MenuFits(string folder, int width, int height)
    {
        using HeadlessHost host = TestHosts.Create(out CapturingLoggerProvider log);
        using var store = PreferenceStore.Open(folder, NullLogger.Instance);
        // The store and the layouts are handed to the host before the menu scene is loaded, so
        // they are there when it is built.
        host.SetService(store);
        GameLayouts.Install(host);
        host.screen.Set(1280, 720, 0f);
        host.sceneManager.Register(new MenuScene());
        host.sceneManager.LoadSceneImmediately(MenuScene.SceneName);
        host.StepFrames(2);
        host.screen.Set(width, height, 0f);
        host.StepFrames(2);

        RectTransform[] all = [.. host.sceneManager.activeScene.rootObjects.SelectMany(o => o.GetComponentsInChildren<RectTransform>(includeInactive: true))];
        var problems = new List<string>();
        foreach (string name in new[] { "Header", "Money", "Start", "Exit", "Stats", "Settings Card", "Shop Card" })
        {
            RectTransform rt = all.First(r => r.gameObject.name == name);
            // The sliding screens may stand off screen; what counts is the place within the screen shown.
            for (Transform? t = rt; t is not null; t = t.parent)
            {
                // Walking up to the root activates each ancestor, because an element under an
                // inactive parent is not shown. The ancestor directly under Panels is one of the
                // sliding screens and is moved to the origin. Nothing is undone, so later names
                // and the header check see these screens open.
                t.gameObject.SetActive(true);
                if (t.parent?.gameObject.name == "Panels" && t is RectTransform screen)
                {
                    screen.anchoredPosition = Vector2.Zero;
                }
            }
            host.StepFrames(1);
            (Vector2 min, Vector2 max) box = ScreenBox(rt);
            if (box.min.X < 0 || box.min.Y < 0 || box.max.X > width || box.max.Y > height)
            {
                problems.Add($"{name} {Show(box)} is cut off");
            }
        }
        (Vector2, Vector2) header = ScreenBox(all.First(r => r.gameObject.name == "Header"));
        // Back is tested only against the header here; it is not in the list checked for fitting
        // the window.
        foreach (string name in new[] { "Money", "Stats", "Back" })
        {
            (Vector2, Vector2) other = ScreenBox(all.First(r => r.gameObject.name == name));
            if (Overlap(header, other))
            {
                problems.Add($"the header {Show(header)} overlaps {name} {Show(other)}");
            }
        }
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
        Assert.DoesNotContain(log.lines, l => l.level >= Microsoft.Extensions.Logging.LogLevel.Warning && l.message.Contains("layout", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// Only the Left and Right directly under Menu count, so objects of the same name elsewhere do
    /// not make Single throw. A missing or doubled name fails the test at once.
    /// </summary>
    private static RectTransform Element(RectTransform[] all, string name) =>
        all.Single(r => r.gameObject.name == name && (name is not ("Left" or "Right") || r.parent?.gameObject.name == "Menu"));

    /// <summary>
    /// Corners 0 and 2 are diagonally opposite, so two points give the whole box. Taking the
    /// minimum and maximum keeps it ordered if the rectangle is mirrored: (300, 20) and (100, 80)
    /// become min (100, 20) and max (300, 80). Callers compare the result directly with the
    /// window's pixels.
    /// </summary>
    private static (Vector2 min, Vector2 max) ScreenBox(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        var min = new Vector2(MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y));
        var max = new Vector2(MathF.Max(c[0].X, c[2].X), MathF.Max(c[0].Y, c[2].Y));
        return (min, max);
    }

    // A pixel of shared edge is not an overlap.
    private static bool Overlap((Vector2 min, Vector2 max) a, (Vector2 min, Vector2 max) b) =>
        a.min.X < b.max.X - 1 && b.min.X < a.max.X - 1 && a.min.Y < b.max.Y - 1 && b.min.Y < a.max.Y - 1;

    /// <summary>
    /// Rounds to whole pixels for the messages only: 10.4 prints as 10, while the checks use the
    /// exact values.
    /// </summary>
    private static string Show((Vector2 min, Vector2 max) b) => $"[{b.min.X:0},{b.min.Y:0}..{b.max.X:0},{b.max.Y:0}]";
}
