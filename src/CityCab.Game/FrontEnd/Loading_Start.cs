using System.Collections;
using CityCab.Engine.Core;
using CityCab.Engine.Rendering;
using CityCab.Engine.Sequences;
using CityCab.Engine.UI;
using CityCab.Game.Services;
using Microsoft.Extensions.Logging;

namespace CityCab.Game.FrontEnd;

/// <summary>
/// The intro's controller: a random picture and "LOADING" with one, two and three dots, 0.5 s
/// each; then the menu opens and the launch bookkeeping runs in the same step, whether or not
/// the analytics service has become ready. Main thread.
/// </summary>
public sealed class Loading_Start : Behaviour
{
    /// <summary>The menu scene's name.</summary>
    public const string MenuScene = "Splash";

    public RawImage? image;
    public Texture2D[] textures = [];
    public Text? loadingText;

    protected override void Start()
    {
        LoadingPicture.ShowRandom(Random, image, textures, Log);
        Time.timeScale = 1f;
        StartCoroutine(nameof(LoadingTextAnim));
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
                Log.LogDebug("Load Intro scene");
                SceneManager.LoadScene(MenuScene);
                GoogleMobileAdsDemoScript.Instance?.DoAfterFirebaseInit();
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
