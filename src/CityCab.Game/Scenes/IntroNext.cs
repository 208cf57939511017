using System.Collections;
using CityCab.Engine.Core;
using CityCab.Engine.Rendering;
using CityCab.Engine.Sequences;
using CityCab.Game.Content;
using CityCab.Game.Services;

namespace CityCab.Game.Scenes;

/// <summary>
/// The intro's title and hand-off: after <see cref="Delay"/> seconds it runs the launch bookkeeping
/// and opens the menu, or, in a build that has no menu scene yet, the game scene. Main thread.
/// </summary>
public sealed class IntroNext : Behaviour
{
    /// <summary>How long the title shows, in seconds of game time.</summary>
    public const float Delay = 1.5f;

    /// <summary>The menu scene's name.</summary>
    public const string MenuScene = "Splash";

    protected override void Start() => StartCoroutine(GoOn());

    private IEnumerator GoOn()
    {
        yield return new WaitForSeconds(Delay);
        GoogleMobileAdsDemoScript.Instance?.DoAfterFirebaseInit();
        SceneManager.LoadScene(NextScene());
    }

    /// <summary>The scene the intro leads to in this build.</summary>
    public string NextScene() => SceneManager.IsRegistered(MenuScene) ? MenuScene : PlayArea.PlayAreaScene.SceneName;

    protected override void OnGUI()
    {
        var gui = Host.gui;
        float w = gui.screenWidth, h = gui.screenHeight;
        gui.DrawRect(new Rect(0, 0, w, h), new Color(0.11f, 0.12f, 0.16f));
        gui.color = CityPalette.taxi.color;
        gui.Label(new Rect((w * 0.5f) - 118f, (h * 0.5f) - 60f, 300f, 80f), "CityCab", 72f);
        gui.color = new Color(0.85f, 0.87f, 0.92f);
        gui.Label(new Rect((w * 0.5f) - 48f, (h * 0.5f) + 30f, 200f, 30f), "Loading...", 24f);
    }
}
