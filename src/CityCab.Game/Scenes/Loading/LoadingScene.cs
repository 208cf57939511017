using CityCab.Engine.Scenes;
using CityCab.Engine.UI;
using CityCab.Game.Content.Menu;
using Controller = CityCab.Game.FrontEnd.Loading;

namespace CityCab.Game.Scenes.Loading;

/// <summary>
/// The loading scene between the menu and the game: a random city picture and "LOADING" with
/// its dots; after 2 s it opens the scene stored under "SceneName". `--scene Loading`.
/// </summary>
public sealed class LoadingScene : SceneDefinition
{
    public const string SceneName = "Loading";

    public override string name => SceneName;

    public override void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        LoadingScreen.Build(scene, out RawImage picture, out Text text);
        var loader = scene.CreateGameObject("Loading").AddComponent<Controller>();
        loader.image = picture;
        loader.textures = LoadingPictures.Get(scene.host.logger);
        loader.loadingText = text;
    }
}
