using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Physics;
using CityCab.Engine.Rendering;
using CityCab.Engine.Scenes;
using CityCab.Platform.MiniMap;

namespace CityCab.Game.Content.DropPlace;

/// <summary>
/// The drop place: a trigger volume tagged "ParkingPlace" over the taxi rank's bay (the lane there
/// runs along X, and the place is created unturned), a glowing outline on the road, a bobbing
/// arrow high above it that can be seen over the traffic, and its mini-map icon. The template is
/// inactive; the game creates a copy at the drop position when the passenger has boarded.
/// Build time only; allocates.
/// </summary>
public static class DropPlaceTemplate
{
    public const string ParkingPlaceTag = "ParkingPlace";

    /// <summary>The volume: along the lane, high, across it. Long enough to stop in without precision driving.</summary>
    public static readonly Vector3 volumeSize = new(13f, 4f, 6f);

    private static readonly Material _glow = new(Color.FromBytes(60, 230, 120), "DropGlow") { unlit = true };
    private static readonly Material _rim = new(Color.FromBytes(230, 255, 235), "DropRim") { unlit = true };

    public static GameObject Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        GameObject place = scene.CreateGameObject("DropPlace");
        place.SetActive(false);

        GameObject volume = scene.CreateGameObject("ParkingPlace", place.transform);
        volume.tag = ParkingPlaceTag;
        volume.transform.localPosition = new Vector3(0, volumeSize.Y * 0.5f, 0);
        var box = volume.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = volumeSize;

        float w = volumeSize.X - 1f, d = volumeSize.Z - 2.4f;
        Part(scene, place.transform, "Edge", _rim, new Vector3(0, 0.04f, -d * 0.5f), new Vector3(w, 0.03f, 0.3f));
        Part(scene, place.transform, "Edge", _rim, new Vector3(0, 0.04f, d * 0.5f), new Vector3(w, 0.03f, 0.3f));
        Part(scene, place.transform, "Edge", _rim, new Vector3(-w * 0.5f, 0.04f, 0), new Vector3(0.3f, 0.03f, d));
        Part(scene, place.transform, "Edge", _rim, new Vector3(w * 0.5f, 0.04f, 0), new Vector3(0.3f, 0.03f, d));
        Part(scene, place.transform, "Pad", _glow, new Vector3(0, 0.03f, 0), new Vector3(w - 0.4f, 0.02f, d - 0.4f));

        GameObject beacon = scene.CreateGameObject("Beacon", place.transform);
        beacon.transform.localPosition = new Vector3(0, 5f, 0);
        beacon.AddComponent<DropBeacon>();
        // A downward arrow: a shaft over a head made of two slanted bars.
        Part(scene, beacon.transform, "Shaft", _glow, new Vector3(0, 1.2f, 0), new Vector3(0.6f, 2.2f, 0.6f));
        GameObject left = Part(scene, beacon.transform, "Head", _glow, new Vector3(-0.55f, 0.05f, 0), new Vector3(0.5f, 1.6f, 0.5f));
        left.transform.localEulerAngles = new Vector3(0, 0, 40f);
        GameObject right = Part(scene, beacon.transform, "Head", _glow, new Vector3(0.55f, 0.05f, 0), new Vector3(0.5f, 1.6f, 0.5f));
        right.transform.localEulerAngles = new Vector3(0, 0, -40f);

        GameObject icon = scene.CreateGameObject("Map Icon", place.transform);
        var item = icon.AddComponent<MiniMapIconItem>();
        item.kind = MiniMapIconKind.DropPlace;
        item.color = Color.FromBytes(60, 230, 120);
        item.size = 16f;
        item.clampToEdge = true;
        return place;
    }

    private static GameObject Part(Scene scene, Transform parent, string name, Material material, Vector3 position, Vector3 size)
    {
        GameObject part = scene.CreateGameObject(name, parent);
        part.transform.localPosition = position;
        part.transform.localScale = size;
        var r = part.AddComponent<MeshRenderer>();
        r.mesh = Primitives.cube;
        r.material = material;
        return part;
    }
}
