using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Physics;
using CityCab.Engine.Rendering;
using CityCab.Engine.Scenes;
using CityCab.Game.Content;

namespace CityCab.Showcase;

/// <summary>The pieces the check scenes are built from: a sun, the main camera, a drawn shape, and a solid box. Scene building only.</summary>
internal static class ShowcaseKit
{
    /// <summary>A directional light named "Sun", turned to <paramref name="eulerAngles"/>.</summary>
    public static void AddSun(Scene scene, Vector3 eulerAngles, float intensity = 1.05f)
    {
        GameObject sun = scene.CreateGameObject("Sun");
        sun.transform.localEulerAngles = eulerAngles;
        sun.AddComponent<Light>().intensity = intensity;
    }

    /// <summary>The scene's main camera, on an object named "Main Camera" tagged as such, clearing to the sky colour.</summary>
    public static Camera AddMainCamera(Scene scene)
    {
        GameObject main = scene.CreateGameObject("Main Camera");
        main.tag = Camera.MainCameraTag;
        Camera cam = main.AddComponent<Camera>();
        cam.backgroundColor = CityPalette.sky;
        return cam;
    }

    /// <summary>
    /// An object that draws <paramref name="mesh"/> scaled by <paramref name="scale"/>, with no collider;
    /// <paramref name="position"/> is local to <paramref name="parent"/> when one is given.
    /// </summary>
    public static GameObject AddShape(Scene scene, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, bool isStatic, Transform? parent = null)
    {
        GameObject obj = scene.CreateGameObject(name, parent);
        obj.isStatic = isStatic;
        obj.transform.localPosition = position;
        obj.transform.localScale = scale;
        var r = obj.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
        return obj;
    }

    /// <summary>A static box that is drawn and collides: a unit cube scaled by the transform, like the cube it is drawn with.</summary>
    public static GameObject AddSolid(Scene scene, string name, Material material, Vector3 position, Quaternion rotation, Vector3 size, string? tag = null)
    {
        GameObject obj = AddShape(scene, name, Primitives.cube, material, position, size, isStatic: true);
        if (tag is not null)
        {
            obj.tag = tag;
        }
        obj.transform.rotation = rotation;
        obj.AddComponent<BoxCollider>();
        return obj;
    }
}
