/*
 * Parks a traffic car 8 m behind the taxi on an empty lane, backs the taxi toward it for four
 * seconds, and measures the camera's distance from the taxi's colliders after every frame. The
 * closing checks on gap and rise prove that the taxi really got near the car and that the camera
 * had to react, so the clearance check cannot pass on a run where nothing happened.
 */
using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Input;
using CityCab.Engine.Physics;
using CityCab.Platform.Traffic;
using CityCab.Platform.Vehicles;

namespace CityCab.Game.Tests.GameScene;

/// <summary>
/// Backing the real taxi into the traffic car queued behind it: the follow camera rises over the
/// car behind rather than being pulled onto the taxi's roof or into its cabin.
/// </summary>
[Collection(PlayAreaCollection.Name)]
public sealed class ReverseCameraTests
{
    [Fact]
    public void Reversing_into_a_traffic_car_keeps_the_camera_off_and_out_of_the_taxi()
    {
        using var world = new PlayAreaWorld(level: 1);
        (TrafficSpawner spawner, Rigidbody body, Lane lane, float along) = world.PlaceOnEmptyLane();
        TrafficCar car = spawner.SpawnAt(lane, along - 8f);
        VehicleCamera camera = world.host.FindObjectOfType<VehicleCamera>()!;
        world.host.StepSeconds(2f);

        world.controller.GearClick();
        world.host.input.FeedKey(KeyCode.UpArrow, true);
        // Taken once, before the drive: the bounds are in the taxi's own frame, so they stay valid
        // as it moves.
        var (min, max) = Box(body.gameObject);
        float rise = 0f;
        for (int f = 0; f < 4 * 60; f++)
        {
            world.host.StepFrames(1);
            Vector3 local = body.transform.InverseTransformPoint(camera.transform.position);
            // On each axis this is the distance beyond the nearer face, or 0 between the faces.
            // With bounds -1 to 1, a camera at 1.6 gives max(-2.6, 0.6, 0) = 0.6; a camera inside
            // the box gives length 0 and fails.
            Vector3 outside = Vector3.Max(Vector3.Max(min - local, local - max), Vector3.Zero);
            Assert.True(outside.Length() > 0.5f, $"frame {f}: the camera is {outside.Length():0.00} m from the taxi, at {local} in its frame");
            rise = MathF.Max(rise, camera.rise);
        }
        world.host.input.FeedKey(KeyCode.UpArrow, false);
        // Measured along the lane between the two positions, so it starts near 8 m and shrinks as
        // the taxi backs up.
        float gap = Vector3.Dot(body.position - car.transform.position, lane.direction);
        Assert.True(gap < 5.5f, $"the taxi stopped {gap:0.0} m ahead of the car behind");
        Assert.True(rise > 0f, "the camera never had to rise over the car behind");
    }

    private static (Vector3 min, Vector3 max) Box(GameObject taxi)
    {
        // Inverted extremes, so the first collider sets both bounds.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (BoxCollider box in taxi.GetComponents<BoxCollider>())
        {
            min = Vector3.Min(min, box.center - (box.size * 0.5f));
            max = Vector3.Max(max, box.center + (box.size * 0.5f));
        }
        return (min, max);
    }
}
