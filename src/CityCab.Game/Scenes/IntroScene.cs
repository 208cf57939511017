using CityCab.Engine.Audio;
using CityCab.Engine.Scenes;
using CityCab.Engine.UI;
using CityCab.Game.Analytics;
using CityCab.Game.Content.Menu;
using CityCab.Game.FrontEnd;
using CityCab.Game.Scenes.Loading;
using CityCab.Game.Services;

namespace CityCab.Game.Scenes;

/// <summary>
/// The app's first scene: it starts the services (the service singleton, the analytics start-up
/// and the analytics facade) and the sound object that lives for the run, shows a random city
/// picture with "LOADING", and after three dots (1.5 s) opens the menu and runs the launch
/// bookkeeping. `--scene Intro`.
/// </summary>
public sealed class IntroScene : SceneDefinition
{
    public const string SceneName = "Intro";

    /// <summary>The name callers find the sound object by.</summary>
    public const string SoundObjectName = "forSound";

    public override string name => SceneName;

    public override void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // The singleton first: its creation writes the first-install defaults before anything reads them.
        scene.CreateGameObject(nameof(GoogleMobileAdsDemoScript)).AddComponent<GoogleMobileAdsDemoScript>();
        scene.CreateGameObject(nameof(FirebaseInit)).AddComponent<FirebaseInit>();
        // It loads the shipped cross-promotion list as it is created.
        scene.CreateGameObject(nameof(AnalyticsManager)).AddComponent<AnalyticsManager>();
        var sound = scene.CreateGameObject(SoundObjectName);
        sound.AddComponent<BGSound>();
        sound.AddComponent<FocusPause>();
        sound.AddComponent<AudioListener>();

        LoadingScreen.Build(scene, out RawImage picture, out Text text);
        var intro = scene.CreateGameObject("Loading_Start").AddComponent<Loading_Start>();
        intro.image = picture;
        intro.textures = LoadingPictures.Get(scene.host.logger);
        intro.loadingText = text;
    }
}
