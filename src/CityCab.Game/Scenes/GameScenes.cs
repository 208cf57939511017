using CityCab.Engine.Hosting;

namespace CityCab.Game.Scenes;

/// <summary>Registers the game's own scenes with a host and names the one the app opens first.</summary>
public static class GameScenes
{
    /// <summary>The scene opened when the command line names none.</summary>
    public const string FirstScene = IntroScene.SceneName;

    public static void RegisterAll(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.sceneManager.Register(new IntroScene());
        host.sceneManager.Register(new PlayArea.PlayAreaScene());
        host.sceneManager.Register(new Loading.LoadingScene());
        host.sceneManager.Register(new Menu.MenuScene());
    }
}
