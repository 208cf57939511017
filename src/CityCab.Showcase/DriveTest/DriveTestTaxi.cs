/*
 * Assembles one car in Build, in the order root object, colliders and rigid body, painted shapes,
 * wheels, then vehicle controller. The physics boxes and the visible boxes are separate sets with
 * nearly the same measures, so a change of shape has to be made in both. Part adds the body
 * shapes, while the wheels are made in a loop because the controller needs their transforms. The
 * player flag decides the tag, the roof sign, the key input and the engine sound, so the same code
 * serves the taxi and parked traffic.
 */
using System.Numerics;
using CityCab.Engine.Audio.Synth;
using CityCab.Engine.Core;
using CityCab.Engine.Physics;
using CityCab.Engine.Rendering;
using CityCab.Engine.Scenes;
using CityCab.Game.Content;
using CityCab.Platform.Vehicles;

namespace CityCab.Showcase.DriveTest;

/// <summary>Builds a drivable taxi from boxes and cylinders: body, cabin, windows, roof sign and four wheels.</summary>
public static class DriveTestTaxi
{
    private static readonly Material _tyre = new(Color.FromBytes(30, 30, 32), "Tyre");
    private static readonly Material _sign = new(Color.FromBytes(255, 250, 230), "TaxiSign");

    /// <summary>
    /// Position is the ground point under the car: the root is set 0.1 above it, and yaw is in
    /// degrees. The returned controller is already wired to its wheels.
    /// </summary>
    public static VehicleController Build(Scene scene, string name, Vector3 position, float yaw, Material paint, bool player)
    {
        GameObject car = scene.CreateGameObject(name);
        car.tag = player ? "Player" : "TrafficCar";
        car.transform.SetPositionAndRotation(position + new Vector3(0, 0.1f, 0), EulerAngles.ToQuaternion(0, yaw, 0));

        var box = car.AddComponent<BoxCollider>();
        box.center = new Vector3(0, 0.8f, 0);
        box.size = new Vector3(1.8f, 0.8f, 4.3f);
        var cabinBox = car.AddComponent<BoxCollider>();
        cabinBox.center = new Vector3(0, 1.45f, -0.2f);
        // Slightly smaller than the body box and resting in its top: the body box ends at y = 1.2
        // and this one starts at 1.175, so no gap is left.
        cabinBox.size = new Vector3(1.6f, 0.55f, 2.2f);
        var body = car.AddComponent<Rigidbody>();
        body.mass = 1250f;
        // Below the body box, which starts at y = 0.4 and is centred on 0.8, the weight sits low,
        // which makes the car harder to tip over in turns.
        body.centerOfMass = new Vector3(0, 0.45f, 0);
        body.angularDrag = 0.5f;

        Part(scene, car, "Body", paint, new Vector3(0, 0.8f, 0), new Vector3(1.8f, 0.7f, 4.3f));
        Part(scene, car, "Cabin", paint, new Vector3(0, 1.42f, -0.2f), new Vector3(1.62f, 0.55f, 2.2f));
        Part(scene, car, "Windscreen", CityPalette.windows, new Vector3(0, 1.42f, 0.92f), new Vector3(1.5f, 0.45f, 0.04f));
        // At 1.64 wide against the cabin's 1.62, the glass stands out 0.01 on each side, so it
        // shows instead of lying inside the paint.
        Part(scene, car, "Side Windows", CityPalette.windows, new Vector3(0, 1.45f, -0.2f), new Vector3(1.64f, 0.38f, 1.9f));
        Part(scene, car, "Bumper Front", CityPalette.slate, new Vector3(0, 0.55f, 2.17f), new Vector3(1.82f, 0.22f, 0.1f));
        Part(scene, car, "Bumper Rear", CityPalette.slate, new Vector3(0, 0.55f, -2.17f), new Vector3(1.82f, 0.22f, 0.1f));
        if (player)
        {
            Part(scene, car, "Roof Sign", _sign, new Vector3(0, 1.83f, -0.2f), new Vector3(0.7f, 0.22f, 0.3f));
            Part(scene, car, "Checker", CityPalette.windows, new Vector3(0, 0.82f, 0), new Vector3(1.82f, 0.12f, 2.6f));
        }

        var visuals = new Transform[4];
        // Read together with zs, the order is front left, front right, rear left, rear right.
        float[] xs = [-0.8f, 0.8f, -0.8f, 0.8f];
        float[] zs = [1.35f, 1.35f, -1.35f, -1.35f];
        for (int i = 0; i < 4; i++)
        {
            GameObject hub = scene.CreateGameObject("Wheel " + i, car.transform);
            hub.transform.localPosition = new Vector3(xs[i], 0.34f, zs[i]);
            GameObject tyre = scene.CreateGameObject("Tyre", hub.transform);
            // The tilt and scale sit on this child, not on the hub, so the hub handed to the
            // controller keeps a plain rotation.
            tyre.transform.localEulerAngles = new Vector3(0, 0, 90);
            tyre.transform.localScale = new Vector3(0.68f, 0.26f, 0.68f);
            var r = tyre.AddComponent<MeshRenderer>();
            r.mesh = Primitives.cylinder;
            r.material = _tyre;
            visuals[i] = hub.transform;
        }

        var controller = car.AddComponent<VehicleController>();
        // The first three numbers repeat zs and xs above, so change them together or the drawn
        // wheels and the driven ones part.
        controller.SetWheels(1.35f, -1.35f, 0.8f, 0.56f, visuals);
        controller.crashClips = [.. SynthClips.crashThuds];
        if (player)
        {
            car.AddComponent<VehiclePlayerInput>();
        }
        controller.engineSound = player;
        var config = car.AddComponent<VehicleCameraConfig>();
        config.distance = 7.5f;
        config.height = 3.2f;
        return controller;
    }

    private static void Part(Scene scene, GameObject car, string name, Material material, Vector3 position, Vector3 size)
    {
        ShowcaseKit.AddShape(scene, name, Primitives.cube, material, position, size, isStatic: false, car.transform);
    }
}
