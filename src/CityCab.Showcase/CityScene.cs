using CityCab.Engine.Core;
using CityCab.Engine.Rendering;
using CityCab.Engine.Scenes;
using CityCab.Game.Content;
using CityCab.Game.Content.City;
using CityCab.Platform.Traffic;
using CityCab.Showcase.City;

namespace CityCab.Showcase;

/// <summary>The whole city with its traffic, seen from a camera flying over it.</summary>
public sealed class CityScene : SceneDefinition
{
    public const string SceneName = "City";

    public override string name => SceneName;

    public override void Build(Scene scene)
    {
        CityDaylight.Add(scene);

        var builder = new CityBuilder(scene);
        builder.Build();

        GameObject ground = scene.CreateGameObject("CameraGroundPoint");
        GameObject camera = scene.CreateGameObject("Main Camera");
        camera.tag = Camera.MainCameraTag;
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.farClipPlane = 700f;
        cam.backgroundColor = CityPalette.sky;
        camera.AddComponent<CityFlyover>().groundPoint = ground.transform;

        GameObject traffic = scene.CreateGameObject("Traffic");
        var spawner = traffic.AddComponent<TrafficSpawner>();
        spawner.graph = builder.lanes.graph;
        spawner.target = ground.transform;
    }
}
