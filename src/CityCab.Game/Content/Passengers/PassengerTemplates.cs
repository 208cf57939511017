using System.Numerics;
using CityCab.Engine.Animations;
using CityCab.Engine.Core;
using CityCab.Engine.Physics;
using CityCab.Engine.Rendering;
using CityCab.Engine.Scenes;
using CityCab.Game.Content.City;
using CityCab.Game.Session;
using CityCab.Platform.MiniMap;

namespace CityCab.Game.Content.Passengers;

/// <summary>
/// The waiting passengers: low-poly figures built from boxes, each with its own clothes and one
/// accessory, all sharing the joints that <see cref="PassengerClips"/> animate. A template is an
/// inactive object whose root (at the feet) carries <see cref="Char_Walk"/> and the animation; its
/// "Figure" child carries the trigger collider tagged "Character" (so the pool takes back the
/// figure's parent, the root); its "PickupZone" child is the trigger volume with
/// <see cref="Char_Trigger"/>, and the volume's "Plane" child is the glowing pad on the road that
/// shows where to stop. Build time only; allocates.
/// </summary>
public static class PassengerTemplates
{
    public const string CharacterTag = "Character";

    /// <summary>How fast a passenger walks to the taxi, world units per second.</summary>
    public const float WalkSpeed = 2.5f;

    private static readonly Material _pad = new(Color.FromBytes(60, 230, 120), "PickupPad") { unlit = true };
    private static readonly Material _padEdge = new(Color.FromBytes(230, 255, 235), "PickupPadEdge") { unlit = true };
    private static readonly Material _shoes = new(Color.FromBytes(34, 30, 30), "Shoes");

    private static readonly PassengerLook[] _looks =
    [
        new("Business", Color.FromBytes(70, 76, 92), Color.FromBytes(52, 56, 68), Color.FromBytes(236, 196, 160), Color.FromBytes(50, 36, 26), PassengerAccessory.Briefcase),
        new("Tourist", Color.FromBytes(230, 90, 80), Color.FromBytes(214, 190, 140), Color.FromBytes(250, 214, 180), Color.FromBytes(200, 160, 90), PassengerAccessory.Hat),
        new("Student", Color.FromBytes(70, 140, 220), Color.FromBytes(60, 70, 110), Color.FromBytes(170, 120, 90), Color.FromBytes(24, 20, 20), PassengerAccessory.Backpack),
        new("Shopper", Color.FromBytes(150, 80, 170), Color.FromBytes(40, 40, 46), Color.FromBytes(224, 172, 130), Color.FromBytes(120, 60, 30), PassengerAccessory.Bag),
    ];

    /// <summary>The looks, in template order.</summary>
    public static IReadOnlyList<PassengerLook> looks => _looks;

    /// <summary>Creates one inactive template per look at the scene's top level and returns them.</summary>
    public static GameObject[] Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var templates = new GameObject[_looks.Length];
        for (int i = 0; i < _looks.Length; i++)
        {
            templates[i] = Figure(scene, _looks[i]);
        }
        return templates;
    }

    private static GameObject Figure(Scene scene, PassengerLook look)
    {
        GameObject root = scene.CreateGameObject("Passenger " + look.name);
        root.SetActive(false);
        var walk = root.AddComponent<Char_Walk>();
        walk.Speed = WalkSpeed;
        var anim = root.AddComponent<Animation>();
        anim.AddClip(PassengerClips.idle);
        anim.AddClip(PassengerClips.walk);
        anim.clip = PassengerClips.idle;

        var shirt = new Material(look.shirt, look.name + "Shirt");
        var trousers = new Material(look.trousers, look.name + "Trousers");
        var skin = new Material(look.skin, look.name + "Skin");
        var hair = new Material(look.hair, look.name + "Hair");

        GameObject figure = scene.CreateGameObject("Figure", root.transform);
        figure.tag = CharacterTag;
        var body = figure.AddComponent<BoxCollider>();
        body.isTrigger = true;
        body.center = new Vector3(0, 0.9f, 0);
        body.size = new Vector3(0.7f, 1.8f, 0.6f);

        Transform hips = Node(scene, "Hips", figure.transform, new Vector3(0, PassengerClips.HipHeight, 0));
        Part(scene, hips, "Torso", shirt, new Vector3(0, 0.3f, 0), new Vector3(0.46f, 0.6f, 0.26f));
        Part(scene, hips, "Neck", skin, new Vector3(0, 0.64f, 0), new Vector3(0.12f, 0.08f, 0.12f));
        Part(scene, hips, "Head", skin, new Vector3(0, 0.8f, 0), new Vector3(0.24f, 0.26f, 0.24f));
        Part(scene, hips, "Hair", hair, new Vector3(0, 0.92f, -0.02f), new Vector3(0.26f, 0.08f, 0.27f));
        Part(scene, hips, "Eyes", _shoes, new Vector3(0, 0.82f, 0.121f), new Vector3(0.14f, 0.03f, 0.01f));
        foreach ((string name, float side) in new[] { ("Arm L", -1f), ("Arm R", 1f) })
        {
            Transform shoulder = Node(scene, name, hips, new Vector3(side * 0.3f, 0.56f, 0));
            Part(scene, shoulder, "Sleeve", shirt, new Vector3(0, -0.2f, 0), new Vector3(0.13f, 0.4f, 0.15f));
            Part(scene, shoulder, "Hand", skin, new Vector3(0, -0.46f, 0), new Vector3(0.11f, 0.12f, 0.12f));
        }
        foreach ((string name, float side) in new[] { ("Leg L", -1f), ("Leg R", 1f) })
        {
            Transform hip = Node(scene, name, figure.transform, new Vector3(side * 0.12f, PassengerClips.HipHeight, 0));
            Part(scene, hip, "Thigh", trousers, new Vector3(0, -0.42f, 0), new Vector3(0.17f, 0.84f, 0.19f));
            Part(scene, hip, "Shoe", _shoes, new Vector3(0, -0.87f, 0.05f), new Vector3(0.17f, 0.1f, 0.28f));
        }
        Accessory(scene, hips, look);

        GameObject icon = scene.CreateGameObject("Map Icon", root.transform);
        var item = icon.AddComponent<MiniMapIconItem>();
        item.kind = MiniMapIconKind.Passenger;
        item.color = Color.FromBytes(60, 230, 120);
        item.size = 14f;
        item.clampToEdge = true;

        PickupVolume(scene, root);
        return root;
    }

    /// <summary>
    /// The pick-up volume and its pad. Built round the feet; the scene's fitter moves both onto the
    /// lane beside the passenger once the passenger is posed.
    /// </summary>
    private static void PickupVolume(Scene scene, GameObject root)
    {
        GameObject volume = scene.CreateGameObject("PickupZone", root.transform);
        volume.transform.localPosition = new Vector3(0, PickupZone.size.Y * 0.5f, 0);
        var box = volume.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = PickupZone.size;
        var trigger = volume.AddComponent<Char_Trigger>();

        GameObject plane = scene.CreateGameObject("Plane", volume.transform);
        plane.transform.localPosition = new Vector3(0, (-PickupZone.size.Y * 0.5f) + 0.03f, 0);
        trigger.Plane = plane;
        float w = PickupZone.size.X - 3f, l = PickupZone.size.Z - 2f;
        Part(scene, plane.transform, "Pad", _pad, Vector3.Zero, new Vector3(w - 0.6f, 0.02f, l - 0.6f));
        // A bright rim round the pad reads at a distance even on a pale road.
        Part(scene, plane.transform, "Edge", _padEdge, new Vector3(-w * 0.5f, 0.005f, 0), new Vector3(0.3f, 0.03f, l));
        Part(scene, plane.transform, "Edge", _padEdge, new Vector3(w * 0.5f, 0.005f, 0), new Vector3(0.3f, 0.03f, l));
        Part(scene, plane.transform, "Edge", _padEdge, new Vector3(0, 0.005f, -l * 0.5f), new Vector3(w, 0.03f, 0.3f));
        Part(scene, plane.transform, "Edge", _padEdge, new Vector3(0, 0.005f, l * 0.5f), new Vector3(w, 0.03f, 0.3f));
    }

    private static void Accessory(Scene scene, Transform hips, PassengerLook look)
    {
        var material = new Material(look.hair, look.name + "Accessory");
        switch (look.accessory)
        {
            case PassengerAccessory.Hat:
                Part(scene, hips, "Hat Brim", material, new Vector3(0, 0.95f, 0), new Vector3(0.42f, 0.03f, 0.42f));
                Part(scene, hips, "Hat Crown", material, new Vector3(0, 1.02f, 0), new Vector3(0.26f, 0.12f, 0.26f));
                break;
            case PassengerAccessory.Backpack:
                Part(scene, hips, "Backpack", new Material(Color.FromBytes(230, 160, 40), "Backpack"), new Vector3(0, 0.32f, -0.2f),
                    new Vector3(0.36f, 0.42f, 0.16f));
                break;
            case PassengerAccessory.Briefcase:
                Part(scene, hips.Find("Arm R")!, "Briefcase", material, new Vector3(0.02f, -0.58f, 0), new Vector3(0.08f, 0.3f, 0.4f));
                break;
            case PassengerAccessory.Bag:
                Part(scene, hips.Find("Arm L")!, "Bag", new Material(Color.FromBytes(240, 230, 210), "ShoppingBag"),
                    new Vector3(-0.02f, -0.6f, 0), new Vector3(0.1f, 0.3f, 0.3f));
                break;
        }
    }

    private static Transform Node(Scene scene, string name, Transform parent, Vector3 position)
    {
        GameObject node = scene.CreateGameObject(name, parent);
        node.transform.localPosition = position;
        return node.transform;
    }

    private static void Part(Scene scene, Transform parent, string name, Material material, Vector3 position, Vector3 size)
    {
        GameObject part = scene.CreateGameObject(name, parent);
        part.transform.localPosition = position;
        part.transform.localScale = size;
        var r = part.AddComponent<MeshRenderer>();
        r.mesh = Primitives.cube;
        r.material = material;
    }
}
