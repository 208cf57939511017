using System.Collections;
using CityCab.Engine.Core;
using CityCab.Engine.Rendering;
using CityCab.Engine.Sequences;
using CityCab.Engine.UI;
using CityCab.Engine.Preferences;
using CityCab.Game.Session;
using Microsoft.Extensions.Logging;

namespace CityCab.Game.FrontEnd;

/// <summary>
/// The loading scene's controller: a random picture, "LOADING" with dots that cycle every 0.5 s,
/// and after 2 s of game time the scene stored under "SceneName". The time scale goes back to 1
/// first, so a game left while paused still loads. A stored name that no scene of this build has
/// opens the menu instead, with a warning. Main thread.
/// </summary>
public sealed class Loading : Behaviour
{
    /// <summary>How long the loading screen shows, in seconds of game time.</summary>
    public const float WaitSeconds = 2f;

    /// <summary>The scene opened when the stored name is not one of this build's.</summary>
    public const string FallbackScene = "Splash";

    public RawImage? image;
    public Texture2D[] textures = [];
    public Text? loadingText;

    protected override void Start() => StartCoroutine(LoadStoredScene());

    private IEnumerator LoadStoredScene()
    {
        LoadingPicture.ShowRandom(Random, image, textures, Log);
        Time.timeScale = 1f;
        StartCoroutine(nameof(LoadingTextAnim));
        yield return new WaitForSeconds(WaitSeconds);
        string target = Host.GetService<PreferenceStore>()?.GetString(SavedState.SceneName) ?? "";
        if (!SceneManager.IsRegistered(target))
        {
            Log.LogWarning("The stored scene '{Scene}' is not in this build; opening {Fallback}", target, FallbackScene);
            target = FallbackScene;
        }
        SceneManager.LoadScene(target);
    }

    private IEnumerator LoadingTextAnim()
    {
        SetText(LoadingPicture.Text);
        int i = 0;
        while (true)
        {
            SetText(loadingText?.text + ".");
            yield return new WaitForSeconds(LoadingPicture.DotSeconds);
            i++;
            if (i > 2)
            {
                SetText("");
                StartCoroutine(nameof(LoadingTextAnim));
                yield break;
            }
        }
    }

    private void SetText(string value)
    {
        if (Alive(loadingText) is { } label)
        {
            label.text = value;
        }
    }
}
