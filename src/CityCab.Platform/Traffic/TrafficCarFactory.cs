using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Engine.Physics;
using CityCab.Engine.Rendering;

namespace CityCab.Platform.Traffic;

/// <summary>
/// Builds traffic cars: a painted body with glass, wheels and lamps, a solid box collider, a
/// kinematic rigid body, the tag "TrafficCar" and the <see cref="TrafficCar"/> state the driver
/// moves. Paints are handed out in turn. Main thread; each car costs a few kilobytes and a physics
/// body, so cars are built up front and reused.
/// </summary>
public sealed class TrafficCarFactory
{
    /// <summary>The footprint and height of the collider every car gets.</summary>
    public static readonly Vector3 colliderSize = new(1.9f, 1.3f, 4.3f);

    private static readonly Material[] _paints =
    [
        new(Color.FromBytes(196, 48, 44), "TrafficRed"), new(Color.FromBytes(44, 92, 170), "TrafficBlue"),
        new(Color.FromBytes(230, 230, 226), "TrafficWhite"), new(Color.FromBytes(40, 40, 44), "TrafficBlack"),
        new(Color.FromBytes(70, 140, 90), "TrafficGreen"), new(Color.FromBytes(150, 150, 156), "TrafficSilver"),
    ];
    private static readonly Material _glass = new(Color.FromBytes(40, 52, 66), "TrafficGlass");
    private static readonly Material _tyre = new(Color.FromBytes(28, 28, 30), "TrafficTyre");
    private static readonly Material _headLamp = new(Color.FromBytes(250, 244, 214), "TrafficHeadLamp");
    private static readonly Material _tailLamp = new(Color.FromBytes(200, 30, 30), "TrafficTailLamp");
    private static readonly Quaternion _wheelTurn = EulerAngles.ToQuaternion(0f, 0f, 90f);

    /// <summary>How many cars this factory has built.</summary>
    public int built { get; private set; }

    /// <summary>
    /// Builds one car, inactive, at the top level of the current scene (under <paramref name="parent"/>
    /// when given). The caller activates it once it is placed.
    /// </summary>
    public TrafficCar Create(EngineHost host, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        GameObject obj = host.CreateGameObject("TrafficCar", parent);
        obj.SetActive(false);
        obj.tag = TrafficCar.Tag;
        // Colours in turn: the order cars enter the road already mixes them.
        Material paint = _paints[built % _paints.Length];
        built++;
        // The body rides a little above the wheels, which stand just proud of its sides.
        AddPart(host, obj, paint, new Vector3(0, 0.8f, 0), new Vector3(1.9f, 0.8f, 4.2f));
        AddPart(host, obj, _glass, new Vector3(0, 1.45f, -0.2f), new Vector3(1.6f, 0.6f, 2.2f));
        AddPart(host, obj, _headLamp, new Vector3(0, 0.85f, 2.11f), new Vector3(1.5f, 0.16f, 0.04f));
        AddPart(host, obj, _tailLamp, new Vector3(0, 0.9f, -2.11f), new Vector3(1.6f, 0.14f, 0.04f));
        for (int i = 0; i < 4; i++)
        {
            float x = (i & 1) == 0 ? -0.88f : 0.88f;
            float z = i < 2 ? 1.35f : -1.35f;
            AddPart(host, obj, _tyre, new Vector3(x, 0.36f, z), new Vector3(0.72f, 0.13f, 0.72f), Primitives.cylinder, _wheelTurn);
        }
        var box = obj.AddComponent<BoxCollider>();
        box.center = new Vector3(0, 0.9f, 0);
        box.size = colliderSize;
        var body = obj.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var car = obj.AddComponent<TrafficCar>();
        car.halfWidth = colliderSize.X * 0.5f;
        car.body = body;
        car.renderers = obj.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        return car;
    }

    private static void AddPart(EngineHost host, GameObject car, Material material, Vector3 position, Vector3 scale, Mesh? mesh = null,
        Quaternion? rotation = null)
    {
        GameObject part = host.CreateGameObject("Part", car.transform);
        part.transform.localPosition = position;
        part.transform.localRotation = rotation ?? Quaternion.Identity;
        part.transform.localScale = scale;
        var r = part.AddComponent<MeshRenderer>();
        r.mesh = mesh ?? Primitives.cube;
        r.material = material;
    }
}
