using System.Numerics;
using CityCab.Engine.Input;
using CityCab.Platform.Vehicles;

namespace CityCab.Game.Tests.GameScene;

/// <summary>A taxi scraping along a ramp's wall, built of many short pieces, crashes once per bump, not once per piece.</summary>
[Collection(PlayAreaCollection.Name)]
public sealed class WallScrapeTests
{
    [Fact]
    public void Scraping_along_a_ramp_wall_of_many_pieces_costs_one_crash_per_half_second_at_most()
    {
        using var world = new PlayAreaWorld(level: 8);
        world.Place();
        VehicleController car = world.controller.PlayerObj!.GetComponent<VehicleController>()!;
        // Down the south terrace's road toward its eased ramp, angled into the wall on its left.
        world.SetTaxi(new Vector3(-60f, -51.0f, -198f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 75f * MathF.PI / 180f));
        world.host.StepSeconds(0.5f);
        int before = car.crashCount;
        world.host.input.FeedKey(KeyCode.UpArrow, true);
        world.host.StepSeconds(3f);
        Assert.Equal(1, car.crashCount - before);
        // Along the ramp's 2 m pieces for the next second: each piece used to count as a new crash.
        world.host.StepSeconds(1f);
        world.host.input.FeedKey(KeyCode.UpArrow, false);
        Assert.InRange(car.crashCount - before, 2, 3);
    }
}
