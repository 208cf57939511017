using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Rendering;
using CityCab.Engine.Scenes;

namespace CityCab.Game.Content.City;

/// <summary>The city's afternoon light: a sky-tinted ambient and one sun from the south-west.</summary>
public static class CityDaylight
{
    /// <summary>Sets the scene's ambient light and creates its sun. Build time only.</summary>
    public static Light Add(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.host.rendering.ambient = new Color(0.44f, 0.46f, 0.52f);
        GameObject sun = scene.CreateGameObject("Sun");
        sun.transform.localEulerAngles = new Vector3(48f, -35f, 0f);
        Light light = sun.AddComponent<Light>();
        light.intensity = 1.05f;
        return light;
    }
}
