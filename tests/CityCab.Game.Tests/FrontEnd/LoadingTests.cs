/*
 * Covers the scenes and helpers between the menu and the game: the intro, the loading scene, the
 * fade overlay, the shared sound object and the scaling of buttons. Each test builds a headless
 * host, loads a scene and steps time by hand, reading the visible state between steps. Timed
 * values are read away from the moment they change, or a frame or two after it, so that rounding
 * to whole frames does not decide the result. The stored scene name tells the loading scene what
 * to open.
 */
using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.UI;
using CityCab.Game.FrontEnd;
using CityCab.Game.Scenes.Loading;
using CityCab.Game.Session;
using CityCab.Game.Tests.Analytics;
using CityCab.Testing;
using Microsoft.Extensions.Logging;

namespace CityCab.Game.Tests.FrontEnd;

/// <summary>The intro, the loading scene, the fade, the sound object and button scaling.</summary>
[Collection(ProcessWideAnalytics.Name)]
public sealed class LoadingTests
{
    [Fact]
    public void The_intro_opens_the_menu_after_three_dots_and_runs_the_launch_bookkeeping_without_waiting_for_analytics()
    {
        using var w = new MenuWorld(withAnalytics: false);
        w.host.sceneManager.LoadSceneImmediately(Scenes.IntroScene.SceneName);
        Text text = w.Find("Loading Text").GetComponent<Text>()!;
        string[] seen = new string[3];
        // A dot is added every 0.5 s. Reading 0.25 s into each interval keeps the check clear of
        // the change itself.
        for (int i = 0; i < 3; i++)
        {
            w.host.StepSeconds(0.25f);
            seen[i] = text.text;
            w.host.StepSeconds(0.25f);
        }
        Assert.Equal(["LOADING.", "LOADING..", "LOADING..."], seen);
        // Three intervals make 1.5 s; the extra frames let the requested scene change happen.
        w.host.StepFrames(2);

        Assert.Equal("Splash", w.host.sceneManager.activeScene.name);
        // Still false, so the launch work checked below did not wait for analytics to start.
        Assert.False(Game.Services.GoogleMobileAdsDemoScript.IsFirebaseInitied);
        Assert.False(string.IsNullOrEmpty(w.store.GetString(SavedState.LastPlayed)));
        // Other log lines are filtered out, which leaves the two whose order matters: the
        // bookkeeping comes after the intro has loaded.
        List<string> order = [.. w.log.lines.Select(l => l.message).Where(m => m is "Load Intro scene" or "DoAfterFirebaseInit")];
        Assert.Equal(["Load Intro scene", "DoAfterFirebaseInit"], order);
    }

    /// <summary>
    /// A name that is unknown or empty falls back to the menu with a warning, so a damaged stored
    /// value cannot leave the player stuck on the loading screen.
    /// </summary>
    [Theory]
    [InlineData("Splash", "Splash", false)]
    [InlineData("Nowhere", "Splash", true)] // a stored name of no scene in the build: the menu, with a warning
    [InlineData("", "Splash", true)]
    public void The_loading_scene_cycles_its_dots_and_opens_the_stored_scene_after_2_s_even_from_a_frozen_game(string stored, string opened, bool warned)
    {
        using var w = new MenuWorld();
        w.Launch();
        w.store.SetString(SavedState.SceneName, stored);
        w.host.time.timeScale = 0f; // left from a paused game
        w.host.sceneManager.LoadSceneImmediately(LoadingScene.SceneName);
        Text text = w.Find("Loading Text").GetComponent<Text>()!;
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            w.host.StepSeconds(0.25f);
            seen.Add(text.text);
            w.host.StepSeconds(0.25f);
        }
        // After three dots the text starts over with one. It also shows that the dots move
        // although timeScale was set to 0 before the scene loaded.
        Assert.Equal(["LOADING.", "LOADING..", "LOADING...", "LOADING."], seen);
        // At 2.0 s the loading scene is still active; the change comes within the two frames
        // stepped below.
        Assert.Equal(LoadingScene.SceneName, w.host.sceneManager.activeScene.name);
        Assert.True(w.Find("Picture").GetComponent<RawImage>()!.enabled);
        w.host.StepFrames(2);

        Assert.Equal(opened, w.host.sceneManager.activeScene.name);
        Assert.Equal(warned, w.log.Has(LogLevel.Warning, "is not in this build"));
    }

    [Fact]
    public void A_loader_without_pictures_shows_none_and_still_opens_its_scene()
    {
        using var w = new MenuWorld();
        w.Launch();
        w.store.SetString(SavedState.SceneName, "Splash");
        // A scene made for this test, because the ordinary loading scene does have pictures.
        w.host.sceneManager.Register("Bare Loading", scene =>
        {
            var image = UiObject.Create<RawImage>(scene.host, "Picture");
            var loader = scene.CreateGameObject("Loading").AddComponent<Loading>();
            loader.image = image;
            loader.textures = [];
        });
        w.host.sceneManager.LoadSceneImmediately("Bare Loading");
        w.host.StepFrames(1);
        // With no texture to choose from the image is switched off, and the loader carries on to
        // open its scene.
        Assert.False(w.Find("Picture").GetComponent<RawImage>()!.enabled);
        w.host.StepSeconds(2.1f);
        Assert.Equal("Splash", w.host.sceneManager.activeScene.name);
    }

    [Fact]
    public void Fading_out_returns_its_speed_covers_the_screen_within_1_25_s_and_clears_again()
    {
        using var host = TestHosts.WithScene("Fade", scene => FadeOverlay.Add(scene));
        Fading fade = host.FindGameObject("Fade")!.GetComponent<Fading>()!;
        // The overlay starts by clearing. At 0.8 a second a full fade takes 1 / 0.8 = 1.25 s, so
        // 1.3 s is enough to finish it.
        host.StepSeconds(1.3f);
        Assert.Equal(0f, fade.opacity);

        // 1 fades towards covered and -1 towards clear; the value returned is the speed, 0.8 a
        // second.
        Assert.Equal(0.8f, fade.BeginFade(1));
        host.StepSeconds(0.6f);
        // 0.6 s at 0.8 a second gives about 0.48; the range allows for frame steps.
        Assert.InRange(fade.opacity, 0.4f, 0.6f);
        host.StepSeconds(0.7f);
        // 1.3 s in all would come to 1.04, so the opacity is held at 1.
        Assert.Equal(1f, fade.opacity);

        fade.BeginFade(-1);
        host.StepSeconds(1.3f);
        Assert.Equal(0f, fade.opacity);
        fade.EndFade();
        host.StepSeconds(1.3f);
        // EndFade takes no direction and ends covered, as BeginFade(1) does.
        Assert.Equal(1f, fade.opacity);
    }

    [Fact]
    public void A_second_sound_object_removes_itself_and_the_first_plays_the_menu_music()
    {
        using var w = new MenuWorld();
        w.Launch();
        GameObject first = w.Find(Splash.SoundObjectName);
        Assert.Same(first.GetComponent<BGSound>(), BGSound.Instance);
        // The menu brought its own copy: it went, and the menu's music plays on the first.
        Assert.True(first.GetComponent<BGSound>()!.BG_Sound!.isPlaying);
        // Opening the menu again brings another sound object. BGSound.Instance must still be the
        // first one, or the music would restart or play twice.
        w.Reopen();
        Assert.Same(first, w.Find(Splash.SoundObjectName));
        Assert.Same(first.GetComponent<BGSound>(), BGSound.Instance);
        // The surviving object is not among the active scene's roots, so unloading the scene does
        // not take it away.
        Assert.DoesNotContain(w.host.sceneManager.activeScene.rootObjects, o => o.name == Splash.SoundObjectName);
    }

    /// <summary>
    /// The expected scale is the smaller of width / 1032 and height / 600. For 2064 x 600 that is
    /// the smaller of 2 and 1, so 1; for 516 x 300 both are 0.5, and the 200 x 80 button becomes
    /// 100 x 40.
    /// </summary>
    [Theory]
    [InlineData(2064, 600, 1f)]
    [InlineData(1032, 1200, 1f)]
    [InlineData(516, 300, 0.5f)]
    [InlineData(2064, 1200, 2f)] // equal ratios
    public void A_scaled_button_keeps_its_proportions_inside_its_parent(float width, float height, float scale)
    {
        using var host = TestHosts.Create();
        RectTransform parent = null!;
        RectTransform button = null!;
        host.sceneManager.Register("Scale", scene =>
        {
            parent = UiObject.Create<Canvas>(scene.host, "Canvas").rectTransform;
            button = UiObject.Create(scene.host, "Button", parent);
            var fit = button.gameObject.AddComponent<BTScale>();
            fit.parentsize = parent;
            fit.realwidth = 200;
            fit.realheight = 80;
        });
        host.sceneManager.LoadSceneImmediately("Scale");
        // The canvas follows the screen, so setting the screen sets the parent's size. The frames
        // stepped next let the layout and then the button pick it up.
        host.screen.Set((int)width, (int)height, 96f);
        host.StepFrames(2);

        Assert.Equal(new Vector2(200 * scale, 80 * scale), button.sizeDelta);
    }
}
