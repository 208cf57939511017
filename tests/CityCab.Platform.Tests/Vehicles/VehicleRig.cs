using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Hosting;
using CityCab.Engine.Physics;
using CityCab.Engine.Scenes;
using CityCab.Platform.Vehicles;
using CityCab.Testing;

namespace CityCab.Platform.Tests.Vehicles;

/// <summary>A headless host with a flat lot and one taxi-sized car on it, stepped at 60 frames a second.</summary>
internal sealed class VehicleRig
{
    public readonly HeadlessHost host;
    public VehicleController car = null!;
    public Rigidbody body = null!;

    /// <summary>The player's keys, pad and on-screen controls on the car; disable it to drive the car from code.</summary>
    public VehiclePlayerInput player => car.GetComponent<VehiclePlayerInput>()!;

    public VehicleRig(Action<Scene>? extra = null, bool settle = true)
    {
        host = TestHosts.Create();
        host.sceneManager.Register("Lot", scene =>
        {
            GameObject ground = scene.CreateGameObject("Ground");
            ground.tag = VehicleCrashRule.RoadTag;
            ground.transform.position = new Vector3(0, -0.5f, 0);
            ground.transform.localScale = new Vector3(4000, 1, 4000);
            ground.AddComponent<BoxCollider>();
            car = BuildCar(scene, Vector3.Zero);
            extra?.Invoke(scene);
        });
        host.sceneManager.LoadSceneImmediately("Lot");
        body = car.rigid!;
        if (settle)
        {
            host.StepSeconds(1.5f);
        }
    }

    public static VehicleController BuildCar(Scene scene, Vector3 position)
    {
        GameObject obj = scene.CreateGameObject("Taxi");
        obj.tag = "Player";
        obj.transform.position = position + new Vector3(0, 0.1f, 0);
        var box = obj.AddComponent<BoxCollider>();
        box.center = new Vector3(0, 0.8f, 0);
        box.size = new Vector3(1.8f, 0.8f, 4.3f);
        var rb = obj.AddComponent<Rigidbody>();
        rb.mass = 1250f;
        rb.centerOfMass = new Vector3(0, 0.45f, 0);
        rb.angularDrag = 0.5f;
        var car = obj.AddComponent<VehicleController>();
        car.engineSound = false;
        car.SetWheels(1.35f, -1.35f, 0.8f, 0.56f);
        obj.AddComponent<VehiclePlayerInput>();
        return car;
    }

    /// <summary>Steps until <paramref name="until"/> holds or <paramref name="limit"/> seconds pass; returns the seconds taken.</summary>
    public float StepUntil(Func<bool> until, float limit)
    {
        float t = 0f;
        while (t < limit && !until())
        {
            host.StepFrames(1);
            t += host.frameTime;
        }
        return t;
    }
}
