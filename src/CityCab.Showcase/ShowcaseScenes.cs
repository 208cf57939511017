using CityCab.Engine.Hosting;

namespace CityCab.Showcase;

/// <summary>Registers the check scenes, each of which shows one part of the engine or the game on its own (`--scene`).</summary>
public static class ShowcaseScenes
{
    public static void RegisterAll(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.sceneManager.Register(new CityBlockScene());
        host.sceneManager.Register(new ShapesScene());
        host.sceneManager.Register(new UiGalleryScene());
        host.sceneManager.Register(new PhysicsToyScene());
        host.sceneManager.Register(new DriveTestScene());
        host.sceneManager.Register(new MiniMapToyScene());
        host.sceneManager.Register(new CityScene());
    }
}
