using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Physics;
using CityCab.Engine.Rendering;
using CityCab.Engine.Scenes;
using CityCab.Game.Content;

namespace CityCab.Showcase;

/// <summary>
/// A physics check you can watch: crates drop onto a ramp, slide down it and come to rest on a
/// pad whose trigger zone turns it red while anything is inside. The crates are interpolated
/// dynamic bodies, the ramp and the floor static colliders. `--scene PhysicsToy`.
/// </summary>
public sealed class PhysicsToyScene : SceneDefinition
{
    public const string SceneName = "PhysicsToy";

    private static readonly Material _padIdle = new(Color.FromBytes(92, 150, 72), "PadIdle");
    private static readonly Material _padBusy = new(Color.FromBytes(214, 58, 48), "PadBusy");

    public override string name => SceneName;

    public override void Build(Scene scene)
    {
        scene.host.rendering.ambient = new Color(0.42f, 0.45f, 0.52f);
        ShowcaseKit.AddSun(scene, new Vector3(50f, -30f, 0f));

        ShowcaseKit.AddSolid(scene, "Floor", CityPalette.asphalt, new Vector3(0, -0.5f, 0), Quaternion.Identity, new Vector3(30, 1, 30));
        // Tilted 20 degrees so that its far (+Z) end is high and crates slide toward the camera.
        ShowcaseKit.AddSolid(scene, "Ramp", CityPalette.sidewalk, new Vector3(0, 1.6f, 3f), EulerAngles.ToQuaternion(-20f, 0f, 0f), new Vector3(6, 0.4f, 8));

        GameObject pad = scene.CreateGameObject("Pad");
        pad.transform.position = new Vector3(0, 0.03f, -4.5f);
        pad.transform.localScale = new Vector3(6, 0.06f, 4);
        var padRenderer = pad.AddComponent<MeshRenderer>();
        padRenderer.mesh = Primitives.cube;
        padRenderer.material = _padIdle;
        GameObject zone = scene.CreateGameObject("Zone");
        zone.tag = "ParkingPlace";
        zone.transform.position = new Vector3(0, 1f, -4.5f);
        var zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.size = new Vector3(6, 2, 4);
        zoneBox.isTrigger = true;
        zone.AddComponent<ZonePainter>().pad = padRenderer;

        scene.CreateGameObject("Dropper").AddComponent<CrateDropper>();

        GameObject main = ShowcaseKit.AddMainCamera(scene).gameObject;
        main.transform.position = new Vector3(9, 8, -15);
        main.transform.LookAt(new Vector3(0, 1, -1));
    }

    /// <summary>Turns the pad red while any collider is inside the zone.</summary>
    private sealed class ZonePainter : Behaviour
    {
        public MeshRenderer? pad;
        private int _inside;

        protected override void OnTriggerEnter(Collider other) => Paint(++_inside);

        protected override void OnTriggerExit(Collider other) => Paint(--_inside);

        private void Paint(int count)
        {
            if (pad is not null)
            {
                pad.material = count > 0 ? _padBusy : _padIdle;
            }
        }
    }

    /// <summary>Drops a crate above the ramp every 0.4 s; after 24 it reuses the oldest one.</summary>
    private sealed class CrateDropper : Behaviour
    {
        private const int MaxCrates = 24;
        private static readonly Material[] _colours = [CityPalette.taxi, CityPalette.brick, CityPalette.glass, CityPalette.carRed, CityPalette.sand];
        private readonly List<Rigidbody> _crates = [];
        private float _wait;
        private int _next;

        protected override void Update()
        {
            _wait -= Time.deltaTime;
            if (_wait > 0f)
            {
                return;
            }
            _wait = 0.4f;
            var spawn = new Vector3(Random.Range(-2.4f, 2.4f), 6f, Random.Range(4f, 6f));
            Quaternion turn = EulerAngles.ToQuaternion(Random.Range(0f, 40f), Random.Range(0f, 360f), 0f);
            if (_crates.Count < MaxCrates)
            {
                _crates.Add(NewCrate(spawn, turn));
                return;
            }
            Rigidbody reused = _crates[_next];
            _next = (_next + 1) % MaxCrates;
            reused.position = spawn;
            reused.rotation = turn;
            reused.velocity = Vector3.Zero;
            reused.angularVelocity = Vector3.Zero;
        }

        private Rigidbody NewCrate(Vector3 position, Quaternion rotation)
        {
            GameObject crate = CreateGameObject("Crate");
            crate.transform.SetPositionAndRotation(position, rotation);
            crate.transform.localScale = new Vector3(0.8f, 0.8f, 0.8f);
            var r = crate.AddComponent<MeshRenderer>();
            r.mesh = Primitives.cube;
            r.material = _colours[_crates.Count % _colours.Length];
            crate.AddComponent<BoxCollider>();
            var body = crate.AddComponent<Rigidbody>();
            body.mass = 20f;
            body.interpolation = RigidbodyInterpolation.Interpolate;
            return body;
        }
    }
}
