using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Rendering;
using CityCab.Engine.Scenes;
using CityCab.Game.Content.Menu;
using CityCab.Game.Content.Taxis;

namespace CityCab.Game.Scenes.Menu;

/// <summary>
/// The menu's 3D stage: a lit showroom on a street corner, with a glass front onto a kerb and a
/// lamp post, a turning platform in the middle carrying the garage's three taxi models (the game's
/// templates, same looks, shown one at a time), and the two camera poses the "Taxi" clip moves
/// between. The room's flat surfaces are drawn unlit in colours that look lit: they fill most of
/// the screen, and lighting every pixel of them would cost a software renderer more than the whole
/// rest of the frame. Build time only.
/// </summary>
internal static class MenuShowroom
{
    /// <summary>Where the camera stands on the main screen: wide, the taxi on the left of the picture.</summary>
    public static readonly Vector3 mainEye = new(-3.2f, 2.6f, 10.5f);

    /// <summary>Where the main view looks: right of the platform, so the buttons on the right do not cover the taxi.</summary>
    public static readonly Vector3 mainTarget = new(-1.9f, 1.0f, 0f);

    /// <summary>Where the camera stands in the garage: close and a little above, the taxi in the middle.</summary>
    public static readonly Vector3 garageEye = new(0.4f, 2.0f, 7.0f);

    public static readonly Vector3 garageTarget = new(0f, 0.75f, 0f);

    private static readonly Material _floor = new(Color.FromBytes(70, 72, 80), "ShowroomFloor") { unlit = true };
    private static readonly Material _wall = new(Color.FromBytes(176, 180, 190), "ShowroomWall") { unlit = true };
    private static readonly Material _ceiling = new(Color.FromBytes(128, 132, 144), "ShowroomCeiling") { unlit = true };
    private static readonly Material _backWall = new(Color.FromBytes(46, 54, 78), "ShowroomBackWall") { unlit = true };
    private static readonly Material _stripe = new(Color.FromBytes(236, 184, 28), "ShowroomStripe") { unlit = true };
    private static readonly Material _lampPanel = new(Color.FromBytes(255, 250, 236), "ShowroomLamp") { unlit = true };
    private static readonly Material _platform = new(Color.FromBytes(34, 36, 42), "Turntable");
    private static readonly Material _platformRing = new(Color.FromBytes(250, 196, 30), "TurntableRing") { unlit = true };
    private static readonly Material _glassFrame = new(Color.FromBytes(30, 32, 38), "ShowroomFrame") { unlit = true };
    private static readonly Material _pavement = new(Color.FromBytes(150, 150, 146), "ShowroomPavement") { unlit = true };
    private static readonly Material _road = new(Color.FromBytes(52, 54, 58), "ShowroomRoad") { unlit = true };
    private static readonly Material _kerbLine = new(Color.FromBytes(236, 236, 230), "ShowroomKerb");
    private static readonly Material _plant = new(Color.FromBytes(64, 140, 76), "ShowroomPlant");
    private static readonly Material _pot = new(Color.FromBytes(120, 84, 60), "ShowroomPot");

    /// <summary>Builds the room and the platform, and returns the taxi models in garage order (all but the first hidden).</summary>
    public static GameObject[] Build(Scene scene)
    {
        scene.host.rendering.ambient = new Color(0.5f, 0.5f, 0.56f);
        GameObject sunObject = scene.CreateGameObject("Showroom Light");
        sunObject.transform.localEulerAngles = new Vector3(52f, 150f, 0f);
        Light sun = sunObject.AddComponent<Light>();
        sun.intensity = 1.1f;
        sun.color = new Color(1f, 0.97f, 0.92f);

        GameObject room = scene.CreateGameObject("Showroom");
        Block(scene, room, "Floor", _floor, new Vector3(0, -0.05f, 0.5f), new Vector3(26f, 0.1f, 27f));
        Block(scene, room, "Back Wall", _backWall, new Vector3(0, 3f, -9f), new Vector3(26f, 6f, 0.3f));
        Block(scene, room, "Back Stripe", _stripe, new Vector3(0, 1.2f, -8.8f), new Vector3(26f, 0.35f, 0.05f));
        Block(scene, room, "Left Wall", _wall, new Vector3(-13f, 3f, 2f), new Vector3(0.3f, 6f, 22f));
        Block(scene, room, "Right Wall", _wall, new Vector3(13f, 3f, 2f), new Vector3(0.3f, 6f, 22f));
        Block(scene, room, "Ceiling", _ceiling, new Vector3(0, 6.1f, 2f), new Vector3(26f, 0.2f, 22f));
        for (int i = -2; i <= 2; i++)
        {
            Block(scene, room, "Ceiling Lamp " + (i + 3), _lampPanel, new Vector3(i * 4.5f, 5.95f, 1f), new Vector3(2.6f, 0.06f, 0.6f));
            Block(scene, room, "Wall Lamp " + (i + 3), _lampPanel, new Vector3(i * 4.5f, 4.2f, -8.82f), new Vector3(1.6f, 0.12f, 0.04f));
        }
        // The glass front: posts and a sill, the street beyond.
        for (int i = -3; i <= 3; i++)
        {
            Block(scene, room, "Window Post " + (i + 4), _glassFrame, new Vector3(i * 4.3f, 3f, 13f), new Vector3(0.16f, 6f, 0.16f));
        }
        Block(scene, room, "Window Head", _glassFrame, new Vector3(0, 5.9f, 13f), new Vector3(26f, 0.3f, 0.2f));
        Block(scene, room, "Pavement", _pavement, new Vector3(0, -0.04f, 16f), new Vector3(40f, 0.12f, 6f));
        Block(scene, room, "Kerb", _kerbLine, new Vector3(0, 0.02f, 19f), new Vector3(40f, 0.14f, 0.25f));
        Block(scene, room, "Road", _road, new Vector3(0, -0.1f, 25f), new Vector3(60f, 0.1f, 12f));
        Block(scene, room, "Lamp Post", _glassFrame, new Vector3(-7.5f, 2.5f, 18.4f), new Vector3(0.14f, 5f, 0.14f));
        Block(scene, room, "Lamp Head", _lampPanel, new Vector3(-7.5f, 5.0f, 18.1f), new Vector3(0.5f, 0.16f, 0.8f));
        Plant(scene, room, new Vector3(-10.5f, 0, -7.5f));
        Plant(scene, room, new Vector3(10.5f, 0, -7.5f));
        Plant(scene, room, new Vector3(10.5f, 0, 8.5f));

        GameObject platform = scene.CreateGameObject("Turntable");
        platform.AddComponent<Turntable>();
        GameObject ring = scene.CreateGameObject("Turntable Ring", room.transform);
        Drawn(ring, Primitives.cylinder, _platformRing);
        ring.transform.localPosition = new Vector3(0, 0.03f, 0);
        ring.transform.localScale = new Vector3(6.4f, 0.06f, 6.4f);
        GameObject disc = scene.CreateGameObject("Turntable Disc", platform.transform);
        Drawn(disc, Primitives.cylinder, _platform);
        disc.transform.localPosition = new Vector3(0, 0.09f, 0);
        disc.transform.localScale = new Vector3(6.0f, 0.1f, 6.0f);

        GameObject[] templates = TaxiTemplates.Build(scene);
        var models = new GameObject[templates.Length];
        for (int i = 0; i < templates.Length; i++)
        {
            GameObject model = TaxiShowModel.Copy(scene, templates[i], platform.transform);
            model.transform.localPosition = new Vector3(0, 0.14f, 0);
            model.SetActive(i == 0);
            models[i] = model;
        }
        return models;
    }

    /// <summary>Poses <paramref name="camera"/> at <paramref name="eye"/> looking at <paramref name="target"/> and returns its local Euler angles.</summary>
    public static Vector3 Pose(Transform camera, Vector3 eye, Vector3 target)
    {
        camera.position = eye;
        camera.LookAt(target);
        return camera.localEulerAngles;
    }

    private static void Plant(Scene scene, GameObject room, Vector3 at)
    {
        Block(scene, room, "Plant Pot", _pot, at + new Vector3(0, 0.35f, 0), new Vector3(0.7f, 0.7f, 0.7f));
        GameObject leaves = scene.CreateGameObject("Plant", room.transform);
        Drawn(leaves, Primitives.sphere, _plant);
        leaves.transform.localPosition = at + new Vector3(0, 1.25f, 0);
        leaves.transform.localScale = new Vector3(1.1f, 1.3f, 1.1f);
    }

    private static void Block(Scene scene, GameObject parent, string name, Material material, Vector3 position, Vector3 size)
    {
        GameObject block = scene.CreateGameObject(name, parent.transform);
        Drawn(block, Primitives.cube, material);
        block.transform.localPosition = position;
        block.transform.localScale = size;
    }

    private static void Drawn(GameObject target, Mesh mesh, Material material)
    {
        var renderer = target.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.material = material;
    }
}
