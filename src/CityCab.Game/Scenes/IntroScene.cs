using CityCab.Engine.Scenes;
using CityCab.Game.Analytics;
using CityCab.Game.Services;

namespace CityCab.Game.Scenes;

/// <summary>
/// The app's first scene: it starts the services (the service singleton, the analytics start-up
/// and the analytics facade), shows the title, and after 1.5 s runs the launch bookkeeping and goes
/// on to the menu, or to the game scene while this build has no menu. `--scene Intro`.
/// </summary>
public sealed class IntroScene : SceneDefinition
{
    public const string SceneName = "Intro";

    public override string name => SceneName;

    public override void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // The singleton first: its creation writes the first-install defaults before anything reads them.
        scene.CreateGameObject(nameof(GoogleMobileAdsDemoScript)).AddComponent<GoogleMobileAdsDemoScript>();
        scene.CreateGameObject(nameof(FirebaseInit)).AddComponent<FirebaseInit>();
        // It loads the shipped cross-promotion list as it is created.
        scene.CreateGameObject(nameof(AnalyticsManager)).AddComponent<AnalyticsManager>();
        scene.CreateGameObject("Title").AddComponent<IntroNext>();
    }
}
