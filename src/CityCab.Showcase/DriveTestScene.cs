/*
 * Builds the whole driving lot in one pass: ground and markings, obstacles, two cars, camera, then
 * the session and its HUD. The order matters towards the end, because the camera, session and
 * dashboard are all given the taxi that DriveTestTaxi returns. The session goes to the HUD builder
 * as the scene controller, and the controls that come back are stored in the session, so each side
 * can reach the other. The lot's surface is y = 0, and the heights of the other pieces are
 * measured from it.
 */
using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Physics;
using CityCab.Engine.Rendering;
using CityCab.Engine.Scenes;
using CityCab.Game.Content;
using CityCab.Platform.Vehicles;
using CityCab.Showcase.DriveTest;

namespace CityCab.Showcase;

/// <summary>
/// A driving check: a flat lot with ramps, curbs, boxes to knock over and a parked traffic car,
/// the taxi with its follow camera, dashboard and on-screen controls. Arrows or WASD and space,
/// a pad's stick and triggers, or the on-screen pedals, arrows and wheel drive it; R changes
/// between reverse and forward, 1/2/3 pick wheel, arrows or tilt. `--scene DriveTest`.
/// </summary>
public sealed class DriveTestScene : SceneDefinition
{
    public const string SceneName = "DriveTest";

    private static readonly Material _lines = CityPalette.marking;
    /// <summary>
    /// Crates take these in turn by index modulo the length, so the array may grow or shrink but
    /// must not be empty.
    /// </summary>
    private static readonly Material[] _crates = [CityPalette.brick, CityPalette.sand, CityPalette.glass];

    public override string name => SceneName;

    public override void Build(Scene scene)
    {
        scene.host.rendering.ambient = new Color(0.45f, 0.47f, 0.52f);
        ShowcaseKit.AddSun(scene, new Vector3(50f, -30f, 0f));

        ShowcaseKit.AddSolid(scene, "Grass", CityPalette.grass, new Vector3(0, -0.55f, 0), Quaternion.Identity, new Vector3(400, 1, 400), tag: "Road");
        // The top is at -0.5 + 0.5 = 0, and the grass top is at -0.05, so the two large surfaces
        // don't flicker through each other.
        ShowcaseKit.AddSolid(scene, "Lot", CityPalette.asphalt, new Vector3(0, -0.5f, 0), Quaternion.Identity, new Vector3(120, 1, 120), tag: "Road");
        // Eleven bay lines, 8 apart, from x = -40 to 40.
        for (int i = -5; i <= 5; i++)
        {
            Decal(scene, new Vector3(i * 8f, 0.01f, 30f), new Vector3(0.15f, 0.02f, 5f));
        }
        // Dashes of a centre line along x = 0: each is 3 long on a step of 8, leaving gaps of 5.
        for (int i = -6; i <= 6; i++)
        {
            Decal(scene, new Vector3(0, 0.01f, i * 8f), new Vector3(0.2f, 0.02f, 3f));
        }

        // Curbs along a street edge, low enough to mount.
        for (int i = 0; i < 6; i++)
        {
            // Pieces of 6 on a step of 6.2 leave gaps of 0.2. The row runs from z = -23 to 14, the
            // same span as the sidewalk, whose edge at x = -12.2 meets the curbs.
            ShowcaseKit.AddSolid(scene, "Curb", CityPalette.sidewalk, new Vector3(-12f, 0.07f, -20f + (i * 6.2f)), Quaternion.Identity, new Vector3(0.4f, 0.15f, 6f), tag: "Curb");
        }
        ShowcaseKit.AddSolid(scene, "Sidewalk", CityPalette.sidewalk, new Vector3(-16f, 0.07f, -4.5f), Quaternion.Identity, new Vector3(7.6f, 0.15f, 37f), tag: "Road");

        // Ramps: a gentle one and a steep kicker.
        ShowcaseKit.AddSolid(scene, "Ramp", CityPalette.concrete, new Vector3(14f, 0.6f, 10f), EulerAngles.ToQuaternion(-8f, 0f, 0f), new Vector3(6f, 0.4f, 10f), tag: "Road");
        // The deck spans z = 15 to 23, starting about where the ramp, centred on 10 with a half
        // length of 5, ends.
        ShowcaseKit.AddSolid(scene, "Ramp Top", CityPalette.concrete, new Vector3(14f, 1.1f, 19f), Quaternion.Identity, new Vector3(6f, 0.4f, 8f), tag: "Road");
        ShowcaseKit.AddSolid(scene, "Kicker", CityPalette.slate, new Vector3(-20f, 0.5f, 30f), EulerAngles.ToQuaternion(-14f, 90f, 0f), new Vector3(5f, 0.3f, 5f), tag: "Road");

        // Walls and boxes to bump into.
        ShowcaseKit.AddSolid(scene, "Wall", CityPalette.brick, new Vector3(0, 1.5f, 60f), Quaternion.Identity, new Vector3(120, 3, 1), tag: "Wall");
        ShowcaseKit.AddSolid(scene, "Wall", CityPalette.brick, new Vector3(0, 1.5f, -60f), Quaternion.Identity, new Vector3(120, 3, 1), tag: "Wall");
        ShowcaseKit.AddSolid(scene, "Wall", CityPalette.brick, new Vector3(60f, 1.5f, 0), Quaternion.Identity, new Vector3(1, 3, 120), tag: "Wall");
        ShowcaseKit.AddSolid(scene, "Wall", CityPalette.brick, new Vector3(-60f, 1.5f, 0), Quaternion.Identity, new Vector3(1, 3, 120), tag: "Wall");
        for (int i = 0; i < 6; i++)
        {
            // Column is i % 3 and row is i / 3, giving two layers of three. For i = 4 the crate is
            // at x = 7.3, y = 1.8. The steps of 1.3 and 1.2 exceed the crate size of 1.1, so none
            // overlap at the start.
            Crate(scene, new Vector3(6f + ((i % 3) * 1.3f), 0.6f + ((i / 3) * 1.2f), -6f), _crates[i % _crates.Length]);
        }

        VehicleController parked = DriveTestTaxi.Build(scene, "Traffic Car", new Vector3(-6f, 0f, 8f), 0f, CityPalette.carRed, player: false);
        // This car has no player input, and its engine is stopped so that it stays a parked
        // obstacle.
        parked.KillEngine();
        VehicleController taxi = DriveTestTaxi.Build(scene, "Taxi", new Vector3(0f, 0f, -20f), 0f, CityPalette.taxi, player: true);

        Camera cam = ShowcaseKit.AddMainCamera(scene);
        GameObject main = cam.gameObject;
        cam.fieldOfView = 60f;
        main.AddComponent<Engine.Audio.AudioListener>();
        var follow = main.AddComponent<VehicleCamera>();
        follow.SetPlayerCar(taxi.gameObject);
        // The distance and height come from the config that Build put on the car, so they are
        // tuned there and not here.
        taxi.GetComponent<VehicleCameraConfig>()?.SetCameraSettings(follow);

        GameObject sessionObject = scene.CreateGameObject("Session");
        var session = sessionObject.AddComponent<DriveTestSession>();
        session.taxi = taxi;
        (VehicleDashboard dashboard, VehicleMobileButtons controls) = VehicleHud.Build(scene.host, session);
        dashboard.vehicle = taxi;
        // Can only be set now, since the controls are made by the HUD builder, which itself needs
        // the session. Until then the session's number keys do nothing.
        session.controls = controls;
        // Starts with the same choice as key 2 in the session.
        controls.ChangeController(1);
    }

    /// <summary>
    /// The callers use y = 0.01 with a height of 0.02, so a line rests on the lot and rises just
    /// above it.
    /// </summary>
    private static void Decal(Scene scene, Vector3 position, Vector3 size)
    {
        ShowcaseKit.AddShape(scene, "Line", Primitives.cube, _lines, position, size, isStatic: true);
    }

    /// <summary>
    /// Unlike a line, a crate is not static and gets a collider and a body, so a car can push it.
    /// </summary>
    private static void Crate(Scene scene, Vector3 position, Material material)
    {
        GameObject crate = ShowcaseKit.AddShape(scene, "Box", Primitives.cube, material, position, new Vector3(1.1f, 1.1f, 1.1f), isStatic: false);
        crate.AddComponent<BoxCollider>();
        var body = crate.AddComponent<Rigidbody>();
        body.mass = 40f;
        // Draws the crate between physics steps, which keeps its motion smooth when frames and
        // steps don't line up.
        body.interpolation = RigidbodyInterpolation.Interpolate;
    }
}
