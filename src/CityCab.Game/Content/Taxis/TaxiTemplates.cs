/*
 * Builds the inactive player taxis that the game copies or activates later, one builder per model.
 * Each builder takes its figures from the stats table by fixed index, starts the root with its
 * colliders and rigid body, hangs boxes on it for the looks, then adds lamps, wheels and finally
 * the game components. That order matters: the last step finds the wheel hubs by their place at
 * the end of the child list and expects the rigid body to exist. Positions are local to the root,
 * whose origin is at ground level with +Z towards the front. The dark, lamp, sign and wheel
 * materials are shared between models, while the van and sport paints are made during the build.
 */
using System.Numerics;
using CityCab.Engine.Audio.Synth;
using CityCab.Engine.Core;
using CityCab.Engine.Physics;
using CityCab.Engine.Rendering;
using CityCab.Engine.Scenes;
using CityCab.Game.Session;
using CityCab.Platform.MiniMap;
using CityCab.Platform.Vehicles;

namespace CityCab.Game.Content.Taxis;

/// <summary>
/// The three taxi models of the game scene, in the garage's order (index = stored "UserTaxi"):
/// the classic yellow cab, the roomy city van and the low sport cab. Each template is an inactive
/// object carrying everything the game's rules need: a rigid body with colliders on the root
/// (tagged "Player"), the vehicle, its camera settings, the taxi rules (<see cref="CarDrive"/>),
/// a "LookDoor" marker just outside the kerb-side rear door, a mini-map icon, and the engine hum
/// and crash sounds. Build time only; allocates.
/// </summary>
public static class TaxiTemplates
{
    public const string PlayerTag = "Player";
    /// <summary>
    /// Tags the door marker. The marker's object name is a separate literal with the same text, so
    /// changing this constant leaves the name as it is.
    /// </summary>
    public const string LookDoorTag = "LookDoor";

    /// <summary>The figures of each model, index = template index.</summary>
    public static IReadOnlyList<TaxiStats> stats { get; } =
    [
        new("Classic Cab", 130, 420, 1250),
        new("City Van", 140, 520, 1550),
        new("Sport Cab", 165, 560, 1150),
    ];

    /// <summary>
    /// One instance serves the tyres of all the models, so a change to its colour is a change for
    /// the whole garage.
    /// </summary>
    private static readonly Material _tyre = new(Color.FromBytes(30, 30, 32), "TaxiTyre");
    private static readonly Material _rim = new(Color.FromBytes(190, 192, 196), "TaxiRim");
    private static readonly Material _sign = new(Color.FromBytes(255, 250, 230), "TaxiSign") { unlit = true };
    private static readonly Material _lamp = new(Color.FromBytes(255, 244, 210), "TaxiHeadlamp") { unlit = true };
    private static readonly Material _tail = new(Color.FromBytes(200, 30, 30), "TaxiTailLamp") { unlit = true };
    /// <summary>
    /// Trim on the classic cab, but the sport cab's whole cabin too, so recolouring it alters more
    /// than details.
    /// </summary>
    private static readonly Material _black = new(Color.FromBytes(26, 26, 28), "TaxiBlack");

    /// <summary>Creates the three templates (inactive, at the scene's top level) and returns them in garage order.</summary>
    public static GameObject[] Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // The order here must match the stats table. Each builder reads its own fixed index, so
        // swapping two calls alone would show one model's figures beside another model's car.
        return [Classic(scene), Van(scene), Sport(scene)];
    }

    private static GameObject Classic(Scene scene)
    {
        TaxiStats s = stats[0];
        // The boxes given here are the solid shape; the parts below are only for show and are
        // sized by hand to fit them.
        GameObject car = Chassis(scene, "Taxi Classic", new Vector3(1.8f, 0.8f, 4.3f), 0.8f, new Vector3(1.6f, 0.55f, 2.2f), -0.2f);
        Part(scene, car, "Body", CityPalette.taxi, new Vector3(0, 0.8f, 0), new Vector3(1.8f, 0.7f, 4.3f));
        Part(scene, car, "Cabin", CityPalette.taxi, new Vector3(0, 1.42f, -0.2f), new Vector3(1.62f, 0.55f, 2.2f));
        Part(scene, car, "Windscreen", CityPalette.windows, new Vector3(0, 1.42f, 0.92f), new Vector3(1.5f, 0.45f, 0.04f));
        Part(scene, car, "Rear Window", CityPalette.windows, new Vector3(0, 1.42f, -1.32f), new Vector3(1.5f, 0.42f, 0.04f));
        // A single box makes the windows of both sides: at 1.64 wide it stands 0.01 out of the
        // 1.62 cabin on each side, and at 1.9 long it leaves painted pillars at the ends.
        Part(scene, car, "Side Windows", CityPalette.windows, new Vector3(0, 1.45f, -0.2f), new Vector3(1.64f, 0.38f, 1.9f));
        Part(scene, car, "Checker", _black, new Vector3(0, 0.9f, -0.1f), new Vector3(1.82f, 0.14f, 2.4f));
        Part(scene, car, "Roof Sign", _sign, new Vector3(0, 1.83f, -0.2f), new Vector3(0.75f, 0.24f, 0.32f));
        Trim(scene, car, 1.8f, 4.3f, 0.55f);
        // The axle positions, half track and radius are repeated in the call to Finish and must
        // agree, or the drawn wheels would sit apart from the ones the vehicle is given. Nothing
        // may be parented to the car between these two calls.
        Wheels(scene, car, 1.35f, -1.35f, 0.8f, 0.34f);
        return Finish(scene, car, s, frontZ: 1.35f, rearZ: -1.35f, halfTrack: 0.8f, wheelRadius: 0.34f, doorZ: -0.55f, halfWidth: 0.9f,
            cameraDistance: 7.5f, cameraHeight: 3.2f, grip: 1.1f, maxSteer: 45f);
    }

    private static GameObject Van(Scene scene)
    {
        TaxiStats s = stats[1];
        GameObject car = Chassis(scene, "Taxi Van", new Vector3(1.95f, 1.0f, 4.7f), 0.9f, new Vector3(1.9f, 0.8f, 3.4f), -0.45f);
        Material paint = new(Color.FromBytes(36, 110, 84), "TaxiVanGreen");
        Part(scene, car, "Body", paint, new Vector3(0, 0.9f, 0), new Vector3(1.95f, 0.9f, 4.7f));
        Part(scene, car, "Cabin", paint, new Vector3(0, 1.75f, -0.45f), new Vector3(1.9f, 0.8f, 3.4f));
        Part(scene, car, "Windscreen", CityPalette.windows, new Vector3(0, 1.7f, 1.26f), new Vector3(1.75f, 0.62f, 0.04f));
        Part(scene, car, "Side Windows", CityPalette.windows, new Vector3(0, 1.8f, -0.45f), new Vector3(1.92f, 0.5f, 3.1f));
        // Slightly wider and longer than the body (1.97 by 4.72 against 1.95 by 4.7), so the band
        // shows all the way round instead of sharing a surface with the paint.
        Part(scene, car, "Stripe", CityPalette.taxi, new Vector3(0, 1.05f, 0), new Vector3(1.97f, 0.16f, 4.72f));
        Part(scene, car, "Roof Sign", _sign, new Vector3(0, 2.27f, 0.2f), new Vector3(0.8f, 0.24f, 0.32f));
        Part(scene, car, "Roof Rails", CityPalette.metal, new Vector3(0, 2.18f, -0.9f), new Vector3(1.6f, 0.06f, 1.8f));
        Trim(scene, car, 1.95f, 4.7f, 0.6f);
        Wheels(scene, car, 1.55f, -1.5f, 0.86f, 0.37f);
        return Finish(scene, car, s, frontZ: 1.55f, rearZ: -1.5f, halfTrack: 0.86f, wheelRadius: 0.37f, doorZ: -0.7f, halfWidth: 0.98f,
            cameraDistance: 8.5f, cameraHeight: 3.6f, grip: 1.05f, maxSteer: 40f);
    }

    private static GameObject Sport(Scene scene)
    {
        TaxiStats s = stats[2];
        GameObject car = Chassis(scene, "Taxi Sport", new Vector3(1.85f, 0.6f, 4.4f), 0.65f, new Vector3(1.55f, 0.45f, 1.9f), -0.35f);
        Material paint = new(Color.FromBytes(255, 150, 20), "TaxiSportOrange");
        Part(scene, car, "Body", paint, new Vector3(0, 0.65f, 0), new Vector3(1.85f, 0.5f, 4.4f));
        Part(scene, car, "Cabin", _black, new Vector3(0, 1.12f, -0.35f), new Vector3(1.55f, 0.45f, 1.9f));
        Part(scene, car, "Windscreen", CityPalette.windows, new Vector3(0, 1.1f, 0.62f), new Vector3(1.45f, 0.38f, 0.04f));
        Part(scene, car, "Side Windows", CityPalette.windows, new Vector3(0, 1.14f, -0.35f), new Vector3(1.57f, 0.3f, 1.6f));
        // The body's top is at 0.65 + 0.25 = 0.9, so this 0.02 thick strip rests exactly on it. It
        // runs from z 0.25 to 2.15, its back end hidden under the cabin, which starts at 0.6.
        Part(scene, car, "Bonnet Stripe", _black, new Vector3(0, 0.91f, 1.2f), new Vector3(0.5f, 0.02f, 1.9f));
        Part(scene, car, "Spoiler", _black, new Vector3(0, 1.05f, -2.05f), new Vector3(1.7f, 0.08f, 0.35f));
        // The posts span 0.83 to 1.03, sinking into the body top at 0.9 and into the spoiler's
        // underside at 1.01, so no gap shows at either end.
        Part(scene, car, "Spoiler Post L", _black, new Vector3(-0.6f, 0.93f, -2.05f), new Vector3(0.08f, 0.2f, 0.2f));
        Part(scene, car, "Spoiler Post R", _black, new Vector3(0.6f, 0.93f, -2.05f), new Vector3(0.08f, 0.2f, 0.2f));
        Part(scene, car, "Roof Sign", _sign, new Vector3(0, 1.45f, -0.4f), new Vector3(0.7f, 0.2f, 0.3f));
        Trim(scene, car, 1.85f, 4.4f, 0.5f);
        Wheels(scene, car, 1.4f, -1.4f, 0.82f, 0.33f);
        return Finish(scene, car, s, frontZ: 1.4f, rearZ: -1.4f, halfTrack: 0.82f, wheelRadius: 0.33f, doorZ: -0.5f, halfWidth: 0.93f,
            cameraDistance: 7f, cameraHeight: 2.9f, grip: 1.25f, maxSteer: 42f);
    }

    /// <summary>The root: tagged "Player", inactive, with a body collider, a cabin collider and the rigid body.</summary>
    private static GameObject Chassis(Scene scene, string name, Vector3 bodySize, float bodyY, Vector3 cabinSize, float cabinZ)
    {
        GameObject car = scene.CreateGameObject(name);
        // Switched off before the components and children are added, and not switched on again
        // here, so the template stays out of play.
        car.SetActive(false);
        car.tag = PlayerTag;
        var body = car.AddComponent<BoxCollider>();
        body.center = new Vector3(0, bodyY, 0);
        body.size = bodySize;
        var cabin = car.AddComponent<BoxCollider>();
        // Half of both heights added together stacks the cabin box flush on the body box. For the
        // classic cab that is 0.8 + (0.8 + 0.55) / 2 = 1.475, so the cabin spans 1.2 to 1.75 and
        // the body ends at 1.2.
        cabin.center = new Vector3(0, bodyY + (bodySize.Y + cabinSize.Y) * 0.5f, cabinZ);
        cabin.size = cabinSize;
        car.AddComponent<Rigidbody>();
        return car;
    }

    /// <summary>The vehicle, its tuning from the model's figures, the camera settings, the rules, the door marker and the map icon.</summary>
    private static GameObject Finish(Scene scene, GameObject car, TaxiStats s, float frontZ, float rearZ, float halfTrack, float wheelRadius,
        float doorZ, float halfWidth, float cameraDistance, float cameraHeight, float grip, float maxSteer)
    {
        // Chassis has already added the rigid body, which is why the result is taken as non-null.
        var body = car.GetComponent<Rigidbody>()!;
        // Mass, torque and top speed come from the stats record, so tune them there to keep the
        // garage figures true. Grip and steering angle are passed in by each model's builder.
        body.mass = s.weightKg;
        // Below the centre of every model's body box (0.65 at the lowest), which makes the taxi
        // harder to tip over in a turn.
        body.centerOfMass = new Vector3(0, 0.45f, 0);
        body.angularDrag = 0.5f;

        var visuals = new Transform?[4];
        for (int i = 0; i < 4; i++)
        {
            // Takes the last four children, in the order Wheels made them. The classic cab has 17
            // children at this point, so these are 13 to 16. The door marker and map icon must be
            // added after this loop, or they would be picked up as wheels.
            visuals[i] = car.transform.GetChild(car.transform.childCount - 4 + i);
        }
        var controller = car.AddComponent<VehicleController>();
        controller.SetWheels(frontZ, rearZ, halfTrack, wheelRadius + 0.22f, visuals);
        controller.wheelRadius = wheelRadius;
        controller.engineTorque = s.torqueNm;
        controller.maxSpeed = s.topSpeedKmh;
        controller.tyreGrip = grip;
        controller.maxSteerAngle = maxSteer;
        // The spread gives this controller its own collection of the shared clips.
        controller.crashClips = [.. SynthClips.crashThuds];
        controller.engineClip = SynthClips.engineHum;
        // Reverse is chosen with the gear button only: a brake held at a standstill only holds the taxi.
        controller.semiAutomaticGear = true;
        car.AddComponent<VehiclePlayerInput>();

        var config = car.AddComponent<VehicleCameraConfig>();
        config.distance = cameraDistance;
        config.height = cameraHeight;
        car.AddComponent<CarDrive>();

        // The passenger walks at this point; just outside the body, so they touch the taxi before reaching it.
        GameObject door = scene.CreateGameObject("LookDoor", car.transform);
        door.tag = LookDoorTag;
        // At ground level on the +X side, 0.12 beyond the half width: 0.9 + 0.12 = 1.02 for the
        // classic cab. A negative doorZ places it behind the middle of the car.
        door.transform.localPosition = new Vector3(halfWidth + 0.12f, 0f, doorZ);

        GameObject icon = scene.CreateGameObject("Map Icon", car.transform);
        var item = icon.AddComponent<MiniMapIconItem>();
        item.kind = MiniMapIconKind.Player;
        item.color = Color.FromBytes(250, 196, 30);
        item.size = 24f;
        item.shape = MiniMapIconShape.Arrow;
        item.rotateWithObject = true;
        return car;
    }

    /// <summary>Bumpers, head and tail lamps at the ends of a body of the given width and length.</summary>
    private static void Trim(Scene scene, GameObject car, float width, float length, float y)
    {
        // The body is centred on the root, so its ends lie at plus and minus half the length. The
        // small offsets below push bumpers and lamps just past those faces while keeping them sunk
        // in by 0.01.
        float end = length * 0.5f;
        Part(scene, car, "Bumper Front", CityPalette.slate, new Vector3(0, y, end + 0.04f), new Vector3(width + 0.02f, 0.22f, 0.1f));
        Part(scene, car, "Bumper Rear", CityPalette.slate, new Vector3(0, y, -end - 0.04f), new Vector3(width + 0.02f, 0.22f, 0.1f));
        foreach (float side in new[] { -1f, 1f })
        {
            // Sets each lamp's centre 0.25 in from the side of the body: 0.65 from the middle on a
            // 1.8 wide car.
            float x = side * (width * 0.5f - 0.25f);
            Part(scene, car, "Headlamp", _lamp, new Vector3(x, y + 0.22f, end + 0.01f), new Vector3(0.34f, 0.14f, 0.04f));
            Part(scene, car, "Tail Lamp", _tail, new Vector3(x, y + 0.22f, -end - 0.01f), new Vector3(0.3f, 0.14f, 0.04f));
        }
    }

    /// <summary>Four wheel hubs, the last four children of the car (front-left, front-right, rear-left, rear-right).</summary>
    private static void Wheels(Scene scene, GameObject car, float frontZ, float rearZ, float halfTrack, float radius)
    {
        // The two arrays are read in step, and their order is the wheel order that Finish hands to
        // the vehicle.
        float[] xs = [-halfTrack, halfTrack, -halfTrack, halfTrack];
        float[] zs = [frontZ, frontZ, rearZ, rearZ];
        for (int i = 0; i < 4; i++)
        {
            GameObject hub = scene.CreateGameObject("Wheel " + i, car.transform);
            // A hub height equal to the radius puts the bottom of the tyre at the root's ground
            // level. The hub itself is left unscaled and unrotated; its children carry the wheel's
            // shape.
            hub.transform.localPosition = new Vector3(xs[i], radius, zs[i]);
            Cylinder(scene, hub, "Tyre", _tyre, new Vector3(radius * 2f, 0.26f, radius * 2f));
            // Longer along the axle than the tyre (0.28 against 0.26), so the rim stands out at
            // both faces instead of being hidden inside.
            Cylinder(scene, hub, "Rim", _rim, new Vector3(radius * 1.1f, 0.28f, radius * 1.1f));
        }
    }

    private static void Cylinder(Scene scene, GameObject hub, string name, Material material, Vector3 scale)
    {
        GameObject part = scene.CreateGameObject(name, hub.transform);
        // Lays the cylinder's upright axis along the car's X axis, the axle. Scale applies before
        // rotation, so the Y scale is the wheel's width, and X and Z its diameter.
        part.transform.localEulerAngles = new Vector3(0, 0, 90);
        part.transform.localScale = scale;
        var r = part.AddComponent<MeshRenderer>();
        r.mesh = Primitives.cylinder;
        r.material = material;
    }

    private static void Part(Scene scene, GameObject car, string name, Material material, Vector3 position, Vector3 size)
    {
        // Adds a renderer and no collider, so moving or resizing a part changes the look but not
        // what the taxi bumps into; that is set in Chassis.
        GameObject part = scene.CreateGameObject(name, car.transform);
        part.transform.localPosition = position;
        part.transform.localScale = size;
        var r = part.AddComponent<MeshRenderer>();
        r.mesh = Primitives.cube;
        r.material = material;
    }
}
