/*
 * Checks the layout file as the link between an authoring host and a running game: what is saved,
 * what is applied on load, and how bad content is handled. Host installs a LayoutStore on the
 * test's temp folder and loads one menu, whose scene name gives the file name Menu.layout.json. A
 * test either edits and saves through one host and reads with another, or writes the file by hand
 * before the host starts. The path test covers the strings that tie file entries to scene
 * elements.
 */
using System.Numerics;
using CityCab.Engine.Hosting;
using CityCab.Engine.Rendering;
using CityCab.Engine.Scenes;
using CityCab.Engine.Tests.Preferences;
using CityCab.Engine.UI;
using CityCab.Engine.UI.Adaptive;
using CityCab.Engine.UI.Adaptive.Layouts;
using CityCab.Testing;
using Microsoft.Extensions.Logging;

namespace CityCab.Engine.Tests.UI.Adaptive;

public sealed class LayoutFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>A menu: two panels, a button that can move between them, two namesake bars, and an image with a sprite.</summary>
    private static void BuildMenu(Scene scene)
    {
        EngineHost host = scene.host;
        var canvas = UiObject.Create<Canvas>(host, "Canvas");
        RectTransform left = UiObject.Create(host, "Left", canvas.transform);
        UiObject.Create(host, "Right", canvas.transform);
        // The slash is part of the name, so a path to this element has to escape it as Play\/Go or
        // it would read as two levels.
        RectTransform play = UiObject.Create(host, "Play/Go", left);
        play.sizeDelta = new Vector2(100, 40);
        // The parent switcher holds the parent as well as position and size, as the round trip
        // below shows, so this button needs no second switcher.
        play.gameObject.AddComponent<RectTransformParentSwitcher>();
        var sprite = new Sprite(new Texture2D(2, 2), name: "Dot");
        // Two siblings of one name, told apart in paths by a zero-based index in creation order:
        // Bar[0] at x = -50 and Bar[1] at x = 50.
        foreach (float x in new[] { -50f, 50f })
        {
            Image bar = UiObject.Create<Image>(host, "Bar", canvas.transform);
            bar.sprite = sprite;
            bar.rectTransform.anchoredPosition = new Vector2(x, 0);
            bar.gameObject.AddComponent<RectTransformSwitcher>();
        }
    }

    /// <summary>
    /// Authoring mode, screen size and store are set before the scene loads, since the first pass
    /// and the file's layout take effect during the load. A file written by hand must therefore
    /// exist before this call.
    /// </summary>
    private HeadlessHost Host(int w, int h, bool authoring, out CapturingLoggerProvider log)
    {
        HeadlessHost host = TestHosts.Create(out log, catchExceptions: true);
        host.screen.Set(w, h, 96f);
        host.isAuthoring = authoring;
        LayoutStore.Install(host, _folder.Path);
        host.sceneManager.Register("Menu", BuildMenu);
        host.sceneManager.LoadSceneImmediately("Menu");
        return host;
    }

    /// <summary>
    /// Resolves against the scene as it is now. Once an element changes parent its old path no
    /// longer finds it, so tests that need it afterwards keep the reference.
    /// </summary>
    private static RectTransform At(EngineHost host, string path) => (RectTransform)LayoutPaths.Find(host.sceneManager.activeScene, path)!;

    [Fact]
    public void Edited_while_authoring_saved_and_loaded_in_the_game_the_element_follows_the_file()
    {
        // This host is disposed before the game starts, so the saved file is the sole carrier of
        // the edits.
        using (HeadlessHost author = Host(1280, 720, authoring: true, out _))
        {
            RectTransform play = At(author, "Canvas/Left/Play\\/Go");
            play.SetParent(At(author, "Canvas/Right"), worldPositionStays: false);
            play.anchoredPosition = new Vector2(30, 40);
            // The switchers record during a frame. Without this step the landscape edit would not
            // be stored before the screen turns.
            author.StepFrames(1);
            author.screen.Set(720, 1280, 96f);
            // The portrait state is still clean, so this frame fills it with the landscape layout.
            // The edits that follow then change portrait alone.
            author.StepFrames(1);
            play.SetParent(At(author, "Canvas/Left"), worldPositionStays: false);
            play.anchoredPosition = new Vector2(-5, -6);
            play.sizeDelta = new Vector2(200, 60);
            At(author, "Canvas/Bar[1]").anchoredPosition = new Vector2(0, -300);
            // Records the portrait edits; Save writes what the switchers hold.
            author.StepFrames(1);
            author.GetService<LayoutStore>()!.Save(author.sceneManager.activeScene);
        }
        Assert.True(File.Exists(Path.Combine(_folder.Path, "Menu.layout.json")));

        // The game starts in the class the author left it in: the file's layout is there from the first frame.
        using HeadlessHost game = Host(720, 1280, authoring: false, out CapturingLoggerProvider log);
        RectTransform moved = At(game, "Canvas/Left/Play\\/Go");
        Assert.Equal((new Vector2(-5, -6), new Vector2(200, 60)), (moved.anchoredPosition, moved.sizeDelta));
        Assert.Equal(new Vector2(0, -300), At(game, "Canvas/Bar[1]").anchoredPosition);
        // Bar[0] was not edited, so it keeps its built position. An index mixed up between the
        // namesakes would show here.
        Assert.Equal(new Vector2(-50, 0), At(game, "Canvas/Bar[0]").anchoredPosition);

        game.screen.Set(1280, 720, 96f);
        game.StepFrames(1);
        // The landscape state puts the button under Right. The reference taken earlier is used
        // because its path under Left is no longer valid.
        Assert.Same(At(game, "Canvas/Right"), moved.parent);
        // The size was changed in portrait alone, so landscape still has the 100x40 the menu was
        // built with.
        Assert.Equal((new Vector2(30, 40), new Vector2(100, 40)), (moved.anchoredPosition, moved.sizeDelta));
        Assert.DoesNotContain(log.lines, l => l.level >= LogLevel.Warning);
    }

    [Fact]
    public void Unknown_keys_and_bad_values_are_skipped_with_warnings_and_the_rest_loads()
    {
        // JSON turns the doubled backslash of the key into a single one, which gives the same
        // escaped path as the C# literals in these tests. The sound parts are Bar[0]'s first
        // Landscape entry and its position; nearly each thing around it is wrong in its own way.
        File.WriteAllText(Path.Combine(_folder.Path, "Menu.layout.json"), """
            { "format": 1, "extra": true,
              "elements": {
                "Canvas/Nowhere": { "RectTransformSwitcher": {} },
                "Canvas/Bar[0]": {
                  "System.IO.File": {},
                  "RectTransformSwitcher": { "statesSet": 9, "colour": 1, "currentStateId": "Landscape",
                    "states": [
                      { "id": "Landscape", "clean": false, "anchoredPosition": [7, 8], "sizeDelta": "big", "wobble": 1 },
                      { "id": "Landscape", "clean": false },
                      { "id": "Sideways" } ] } },
                "Canvas/Left/Play\\/Go": { "RectTransformParentSwitcher": { "states": [ { "id": "Portrait", "clean": false, "parent": "Canvas/Gone" } ] } }
              } }
            """);
        using HeadlessHost game = Host(1280, 720, authoring: false, out CapturingLoggerProvider log);
        RectTransform bar = At(game, "Canvas/Bar[0]");
        // The bad sizeDelta and the unknown "wobble" in the same entry do not cost it the valid
        // position, and the repeated Landscape entry does not replace it.
        Assert.Equal(new Vector2(7, 8), bar.anchoredPosition);
        // Set number 9 is not defined, so the switcher keeps the set it was built with.
        Assert.Equal(StatesSet.PortraitLandscape, bar.GetComponent<RectTransformSwitcher>()!.statesSet);
        string[] warnings = [.. log.lines.Where(l => l.level == LogLevel.Warning).Select(l => l.message)];
        // One fragment for each kind of problem. Some carry their quotation marks so that they
        // match a reported key and not a chance substring of another message.
        foreach (string expected in new[] { "\"extra\"", "Canvas/Nowhere", "System.IO.File", "statesSet 9", "\"colour\"", "sizeDelta", "\"wobble\"", "repeated", "Sideways", "Canvas/Gone" })
        {
            Assert.Contains(warnings, w => w.Contains(expected, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Four ways to be unusable as a whole: JSON cut off midway, a root that is not an object,
    /// "elements" that is not an object, and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("{ \"elements\": { \"Canvas/Bar[0]\": { \"RectTransformSwitcher\": { \"states\": [ ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"elements\": 5 }")]
    [InlineData("\u0000\u0001garbage")]
    public void A_damaged_file_leaves_the_built_in_layout_with_one_warning(string text)
    {
        File.WriteAllText(Path.Combine(_folder.Path, "Menu.layout.json"), text);
        using HeadlessHost game = Host(1280, 720, authoring: false, out CapturingLoggerProvider log);
        Assert.Equal(new Vector2(-50, 0), At(game, "Canvas/Bar[0]").anchoredPosition);
        // Exactly one line at Warning or above: a damaged file is reported once as a whole, not
        // entry by entry, and does not raise an error that stops the load.
        Assert.Single(log.lines, l => l.level >= LogLevel.Warning);
        Assert.Contains(log.lines, l => l.message.Contains("damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void Paths_index_namesakes_and_escape_separators()
    {
        using HeadlessHost host = Host(1280, 720, authoring: false, out _);
        Scene scene = host.sceneManager.activeScene;
        RectTransform second = At(host, "Canvas/Bar[1]");
        // PathOf and Find have to be inverses, otherwise a saved entry could land on a different
        // element.
        Assert.Equal("Canvas/Bar[1]", LayoutPaths.PathOf(second));
        Assert.True(LayoutPaths.HasNamesakes(second));
        Assert.Equal("Canvas/Left/Play\\/Go", LayoutPaths.PathOf(At(host, "Canvas/Left/Play\\/Go")));
        Assert.False(LayoutPaths.HasNamesakes(At(host, "Canvas/Left")));
        // In order: an index left open, one that is not a number, text after the bracket, an
        // escape with nothing behind it, an index past the two bars, and an empty path. Each has
        // to give null and not throw, since paths come from files.
        foreach (string bad in new[] { "Canvas/Bar[", "Canvas/Bar[x]", "Canvas/Bar[0]x", "Canvas\\", "Canvas/Bar[7]", "" })
        {
            Assert.Null(LayoutPaths.Find(scene, bad));
        }
    }
}
