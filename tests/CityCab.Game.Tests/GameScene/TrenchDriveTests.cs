using System.Numerics;
using CityCab.Engine.Input;
using CityCab.Engine.Physics;

namespace CityCab.Game.Tests.GameScene;

/// <summary>The underpass trench: a taxi anywhere across its carriageway drives up out of it.</summary>
[Collection(PlayAreaCollection.Name)]
public sealed class TrenchDriveTests
{
    [Theory]
    [InlineData(2.59f)]
    [InlineData(6.94f)]
    [InlineData(-1.8f)]
    public void A_taxi_at_the_foot_of_the_trench_ramp_drives_up_it_even_hugging_a_wall(float x)
    {
        using var world = new PlayAreaWorld(level: 3);
        world.Place();
        Rigidbody body = world.SetTaxi(new Vector3(x, -69.9f, -0.74f), Quaternion.Identity);
        world.host.StepSeconds(1f);

        world.host.input.FeedKey(KeyCode.UpArrow, true);
        world.host.StepSeconds(4f);
        world.host.input.FeedKey(KeyCode.UpArrow, false);
        // A quarter of the way up the ramp and climbing: a wedged taxi stays at the foot.
        Assert.True(body.position.Z > 12f, $"from x {x} the taxi got to z {body.position.Z:0.0}");
        Assert.True(body.position.Y > -68f, $"from x {x} the taxi is still at height {body.position.Y:0.0}");
    }
}
