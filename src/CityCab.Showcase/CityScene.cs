/*
 * Builds the city, then links camera and traffic through one shared transform: CityFlyover moves
 * the ground point each frame, and the spawner has it as its target. The city must be built before
 * the spawner is given its lane graph.
 */
using CityCab.Engine.Core;
using CityCab.Engine.Rendering;
using CityCab.Engine.Scenes;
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
        Camera cam = ShowcaseKit.AddMainCamera(scene);
        GameObject camera = cam.gameObject;
        cam.fieldOfView = 55f;
        cam.farClipPlane = 700f;
        // The point circles at 0.45 of the flight radii, half a radian ahead of the camera.
        camera.AddComponent<CityFlyover>().groundPoint = ground.transform;

        GameObject traffic = scene.CreateGameObject("Traffic");
        var spawner = traffic.AddComponent<TrafficSpawner>();
        spawner.graph = builder.lanes.graph;
        spawner.target = ground.transform;
    }
}
