/*
 * Drives the placed taxi with the up arrow held through a headless world, one theory case per
 * level and sixteen headings inside a case. The headings of a case share one world, so fuel, life,
 * control, pose and motion are put back before each drive. Bounds are checked after each stepped
 * frame, and failing headings are collected so that a single assertion reports them together.
 */
using System.Numerics;
using CityCab.Engine.Input;
using CityCab.Engine.Physics;
using CityCab.Game.Content.City;
using CityCab.Game.Content.Guidance;
using CityCab.Game.Session;
using CityCab.Platform.Vehicles;

namespace CityCab.Game.Tests.GameScene;

/// <summary>
/// From every level's start, driven flat out for 14 s in each of 16 directions: wherever the taxi
/// ends up (a wall, the barrier, a railing), it never leaves the city for a second and never falls
/// below it.
/// </summary>
[Collection(PlayAreaCollection.Name)]
public sealed class LevelEdgeDriveTests
{
    public static TheoryData<int> levels()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < PlayArea.Levels.Count; i++)
        {
            data.Add(i);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(levels))]
    public void Flat_out_from_the_start_in_any_direction_the_taxi_stays_in_the_city(int level)
    {
        using var world = new PlayAreaWorld(level: level);
        world.Place();
        world.host.CreateGameObject("Recovery").AddComponent<TaxiRecovery>();
        Rigidbody body = world.controller.PlayerObj!.GetComponent<Rigidbody>()!;
        Vector3 start = body.position;
        Quaternion facing = body.rotation;
        var failures = new List<string>();
        for (int heading = 0; heading < 16; heading++)
        {
            // Undoes what the previous heading may have used up or switched off, so that a drive
            // isn't cut short by an earlier one.
            PlayArea.TimerCounter = 1000f;
            world.controller.GameOver = false;
            world.controller.LifeBar!.fillAmount = 1f;
            body.GetComponent<VehicleController>()!.canControl = true;
            body.position = start + new Vector3(0f, 0.3f, 0f);
            // Yaw around the world's up axis on top of the start facing: heading 4 gives 4 * π/8,
            // a quarter turn.
            body.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathF.PI / 8f) * facing;
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
            world.host.input.FeedKey(KeyCode.UpArrow, true);
            float outside = 0f, worst = 0f;
            Vector3 lowest = body.position;
            for (int f = 0; f < 14 * 60; f++)
            {
                world.host.StepFrames(1);
                // Counts an unbroken stretch only: two separate trips of 0.6 s outside leave worst
                // at 0.6 and pass.
                outside = CityBounds.Contains(body.position) ? 0f : outside + (1f / 60f);
                worst = MathF.Max(worst, outside);
                if (body.position.Y < lowest.Y)
                {
                    lowest = body.position;
                }
            }
            // The release gets its own frame, so the next heading begins with a fresh press.
            world.host.input.FeedKey(KeyCode.UpArrow, false);
            world.host.StepFrames(1);
            if (worst >= 1f || lowest.Y < CityBounds.Floor)
            {
                failures.Add($"heading {heading * 22.5f}: outside {worst:0.00} s, lowest at {lowest}, ended at {body.position}");
            }
        }
        Assert.True(failures.Count == 0, string.Join("; ", failures));
    }
}
