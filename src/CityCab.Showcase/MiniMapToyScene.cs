/*
 * Sets up a small town, a taxi on a LoopingCar, marked places and a MiniMap, then lets three
 * behaviours run it. LoopingCar moves the taxi, the map follows the taxi as its target, and
 * ToyRoute hands the map a new route about once a second. RingPoint turns a distance along the
 * ring into a point and Along does the reverse; both must keep the start corner, direction and
 * side order that LoopingCar uses. Distance 0 is the south-west corner, and a lap is 8 * Ring =
 * 320.
 */
using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Rendering;
using CityCab.Engine.Scenes;
using CityCab.Game.Content;
using CityCab.Game.Session;
using CityCab.Platform.MiniMap;

namespace CityCab.Showcase;

/// <summary>
/// A mini-map check you can watch: a taxi circles a ring road round a small block, with a
/// passenger, a drop place and two stations marked; the map in the top-right corner follows the
/// taxi and draws the route to the drop place, and an arrow above the taxi points along it.
/// The ring road's lane carries a path overlay that shows with --author. `--scene MiniMapToy`.
/// </summary>
public sealed class MiniMapToyScene : SceneDefinition
{
    public const string SceneName = "MiniMapToy";

    /// <summary>
    /// Half the side of the square, measured to the middle of the road. The roads, the taxi's loop,
    /// the lane points and the route all use it, so they change size together.
    /// </summary>
    private const float Ring = 40f;

    private static readonly Material _fuel = new(Color.FromBytes(240, 140, 30), "FuelStation");
    private static readonly Material _repair = new(Color.FromBytes(60, 110, 220), "RepairStation");
    private static readonly Material _drop = new(Color.FromBytes(70, 200, 120), "DropPlace");

    public override string name => SceneName;

    public override void Build(Scene scene)
    {
        scene.host.rendering.ambient = new Color(0.42f, 0.45f, 0.52f);
        ShowcaseKit.AddSun(scene, new Vector3(55f, -30f, 0f));

        ShowcaseKit.AddShape(scene, "Ground", Primitives.cube, CityPalette.grass, new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200), isStatic: true);
        // The ring road, and one avenue across the block.
        ShowcaseKit.AddShape(scene, "Road N", Primitives.cube, CityPalette.asphalt, new Vector3(0, 0.02f, Ring), new Vector3(2 * Ring + 10, 0.05f, 10), isStatic: true);
        ShowcaseKit.AddShape(scene, "Road S", Primitives.cube, CityPalette.asphalt, new Vector3(0, 0.02f, -Ring), new Vector3(2 * Ring + 10, 0.05f, 10), isStatic: true);
        ShowcaseKit.AddShape(scene, "Road E", Primitives.cube, CityPalette.asphalt, new Vector3(Ring, 0.02f, 0), new Vector3(10, 0.05f, 2 * Ring + 10), isStatic: true);
        ShowcaseKit.AddShape(scene, "Road W", Primitives.cube, CityPalette.asphalt, new Vector3(-Ring, 0.02f, 0), new Vector3(10, 0.05f, 2 * Ring + 10), isStatic: true);
        ShowcaseKit.AddShape(scene, "Avenue", Primitives.cube, CityPalette.asphalt, new Vector3(0, 0.02f, 0), new Vector3(10, 0.05f, 2 * Ring), isStatic: true);
        Material[] walls = [CityPalette.concrete, CityPalette.brick, CityPalette.sand, CityPalette.glass, CityPalette.slate];
        int n = 0;
        for (int x = -1; x <= 1; x += 2)
        {
            for (int z = -1; z <= 1; z += 2)
            {
                // Worked out before n moves on, and n grows by two per round, so it is 0, 2, 4, 6
                // here and the heights come out as 8, 20, 8, 20.
                float h = 8f + 6f * ((n * 7) % 4);
                // The centre is at half the height, so the foot stands on the ground at y = 0.
                // Each n++ also moves on to the next wall material.
                ShowcaseKit.AddShape(scene, "Building", Primitives.cube, walls[n++ % walls.Length], new Vector3(x * 20f, h * 0.5f, z * 20f), new Vector3(22, h, 22), isStatic: true);
                // The outer building is 0.8 of the height, hence 0.4 for its centre.
                ShowcaseKit.AddShape(scene, "Building", Primitives.cube, walls[n++ % walls.Length], new Vector3(x * 70f, h * 0.4f, z * 70f), new Vector3(30, h * 0.8f, 30), isStatic: true);
            }
        }

        GameObject taxi = scene.CreateGameObject("Taxi");
        // The radius has to equal Ring, or Along would measure a taxi that is not on the ring.
        taxi.AddComponent<LoopingCar>().radius = Ring;
        // At 14 units a second a lap of 320 takes about 23 seconds.
        taxi.GetComponent<LoopingCar>()!.speed = 14f;
        Part(scene, taxi.transform, CityPalette.taxi, new Vector3(0, 0.8f, 0), new Vector3(2, 1, 4.2f));
        Part(scene, taxi.transform, CityPalette.windows, new Vector3(0, 1.6f, -0.2f), new Vector3(1.8f, 0.7f, 2.2f));
        Icon(scene, taxi.transform, MiniMapIconKind.Player, Color.FromBytes(250, 196, 30), 14f).rotateWithObject = true;

        GameObject passenger = scene.CreateGameObject("Passenger");
        // One unit outside the west road, whose outer edge is at x = -45.
        passenger.transform.position = new Vector3(-Ring - 6f, 0f, 10f);
        Part(scene, passenger.transform, CityPalette.carRed, new Vector3(0, 0.9f, 0), new Vector3(0.6f, 1.8f, 0.6f));
        Icon(scene, passenger.transform, MiniMapIconKind.Passenger, Color.FromBytes(235, 60, 60), 12f).clampToEdge = true;

        GameObject drop = scene.CreateGameObject("Drop Place");
        // The north-east corner, at distance 160 along the ring. ToyRoute's goal is this same
        // corner, so moving the drop place alone would leave the route ending at the old spot.
        drop.transform.position = new Vector3(Ring, 0f, Ring);
        Part(scene, drop.transform, _drop, new Vector3(0, 0.1f, 0), new Vector3(8, 0.2f, 8));
        Icon(scene, drop.transform, MiniMapIconKind.DropPlace, Color.FromBytes(70, 220, 120), 14f).clampToEdge = true;

        Station(scene, "Fuel Station", _fuel, new Vector3(Ring + 12f, 0, -20f), MiniMapIconKind.FuelStation);
        Station(scene, "Repair Station", _repair, new Vector3(-Ring - 12f, 0, -25f), MiniMapIconKind.RepairStation);

        // The ring's lane as a path of points, for the authoring overlay.
        GameObject lane = scene.CreateGameObject("Ring Lane");
        lane.AddComponent<DrawGizmo>();
        // Seventeen points, 20 apart. The last has d = 320, which RingPoint wraps to 0, so it
        // repeats the first point and closes the loop.
        for (int i = 0; i <= 16; i++)
        {
            float d = i * (8f * Ring / 16f);
            GameObject p = scene.CreateGameObject($"Point {i}", lane.transform);
            p.transform.position = RingPoint(d) + new Vector3(0, 0.5f, 0);
        }

        GameObject mapObject = scene.CreateGameObject("MiniMap");
        var map = mapObject.AddComponent<MiniMap>();
        map.target = taxi.transform;
        map.viewSize = 55f;
        // The route needs the map before it can do anything; without one its Update returns early.
        mapObject.AddComponent<ToyRoute>().map = map;

        GameObject main = ShowcaseKit.AddMainCamera(scene).gameObject;
        main.transform.position = new Vector3(75, 55, -85);
        // Comes after the position is set, because the direction is worked out from where the
        // camera stands.
        main.transform.LookAt(new Vector3(0, 0, 0));
    }

    /// <summary>A point at a distance along the ring, going the way the looping car drives.</summary>
    private static Vector3 RingPoint(float d)
    {
        float side = Ring * 2f;
        // Wraps distances past a lap, so callers may pass 480 and get the point for 160. Negative
        // distances are not wrapped into range.
        d %= side * 4f;
        int edge = (int)(d / side);
        // Runs from -Ring at the start of a side to Ring at its end. For d = 130, edge is 1 and t
        // = 130 - 80 - 40 = 10, which gives (40, 0, 10).
        float t = d - edge * side - Ring;
        return edge switch
        {
            0 => new Vector3(t, 0, -Ring),
            1 => new Vector3(Ring, 0, t),
            2 => new Vector3(-t, 0, Ring),
            _ => new Vector3(-Ring, 0, -t),
        };
    }

    private static void Station(Scene scene, string name, Material material, Vector3 at, MiniMapIconKind kind)
    {
        GameObject station = scene.CreateGameObject(name);
        station.transform.position = at;
        Part(scene, station.transform, material, new Vector3(0, 2f, 0), new Vector3(8, 4, 6));
        // The icon takes the building's own colour, so a station looks the same on the map and in
        // the scene.
        Icon(scene, station.transform, kind, material.color, 11f);
    }

    /// <summary>
    /// Returns the item so that the caller can set further options, such as rotateWithObject or
    /// clampToEdge, on the same line.
    /// </summary>
    private static MiniMapIconItem Icon(Scene scene, Transform owner, MiniMapIconKind kind, Color color, float size)
    {
        var item = scene.CreateGameObject(kind + " Icon", owner).AddComponent<MiniMapIconItem>();
        item.kind = kind;
        item.color = color;
        item.size = size;
        return item;
    }

    /// <summary>
    /// Position and size are local to the parent, so the shapes on the taxi move and turn with it.
    /// </summary>
    private static void Part(Scene scene, Transform parent, Material material, Vector3 local, Vector3 size)
    {
        GameObject obj = scene.CreateGameObject("Part", parent);
        obj.transform.localPosition = local;
        obj.transform.localScale = size;
        var r = obj.AddComponent<MeshRenderer>();
        r.mesh = Primitives.cube;
        r.material = material;
    }

    /// <summary>Keeps a route from the taxi round the ring to the drop place's corner, as a lane graph would.</summary>
    private sealed class ToyRoute : Behaviour
    {
        public MiniMap? map;
        private readonly List<Vector3> _points = [];
        /// <summary>
        /// Seconds until the next rebuild. It starts at 0, so the first Update with a target builds
        /// a route at once.
        /// </summary>
        private float _wait;

        protected override void Update()
        {
            // Counts down even while there is no target, so a target that appears late is served
            // without a further wait.
            _wait -= Time.deltaTime;
            if (map?.target is not { } taxi || _wait > 0f)
            {
                return;
            }
            _wait = 1f;
            // The corners ahead of the taxi, the way it drives, up to the north-east corner.
            _points.Clear();
            Vector3 at = taxi.position;
            float d = Along(at);
            float side = Ring * 2f, goal = side * 2f;
            // A goal already reached or passed is taken from the next lap. At d = 130 the end is
            // 160; at d = 200 it is 160 + 320 = 480.
            float end = goal > d ? goal : goal + side * 4f;
            // Starts at the first corner strictly ahead and stops before the end, which is added
            // once after the loop. From d = 200 the corners are 240, 320 and 400, then 480; from d
            // = 130 only the end is added.
            for (float c = (MathF.Floor(d / side) + 1) * side; c < end; c += side)
            {
                _points.Add(RingPoint(c));
            }
            _points.Add(RingPoint(end));
            // The same list is cleared and passed again on each rebuild, and it begins with the
            // next corner, not with the taxi's own position.
            map.SetRoute(_points);
        }

        /// <summary>Distance along the ring of a point on it.</summary>
        private static float Along(Vector3 p)
        {
            float side = Ring * 2f;
            // Within 1 unit of a side's line counts as on that side. Near a corner two sides can
            // match and the earlier test wins; at (40, 0, -40) both give 80, so the order does no
            // harm there.
            if (MathF.Abs(p.Z + Ring) < 1f)
            {
                return p.X + Ring;
            }
            if (MathF.Abs(p.X - Ring) < 1f)
            {
                return side + p.Z + Ring;
            }
            if (MathF.Abs(p.Z - Ring) < 1f)
            {
                return 2 * side + Ring - p.X;
            }
            // Whatever matches none of the three sides is measured as the west side, so a point
            // off the ring still gets a number, though not a meaningful one.
            return 3 * side + Ring - p.Z;
        }
    }
}
