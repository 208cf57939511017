using System.Numerics;
using CityCab.Engine.Input;
using CityCab.Engine.Physics;

namespace CityCab.Game.Tests.GameScene;

/// <summary>
/// The mouth of the south terrace's ramp, off a side street: a taxi turning in early, across the
/// ramp's first metres, is not stopped dead by a wall end standing in the mouth.
/// </summary>
[Collection(PlayAreaCollection.Name)]
public sealed class RampMouthTests
{
    [Theory]
    [InlineData(-189f)]
    [InlineData(-190f)]
    public void A_taxi_cutting_across_the_ramp_mouth_from_the_side_street_is_not_stopped_at_it(float turnAtZ)
    {
        using var world = new PlayAreaWorld(level: 8);
        world.Place();
        // Southbound on the side street, then a hard right a few metres before the ramp's mouth.
        Rigidbody body = world.SetTaxi(new Vector3(-13.5f, -55.0f, -180f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        world.host.StepSeconds(0.5f);
        world.host.input.FeedKey(KeyCode.UpArrow, true);
        for (int guard = 0; body.position.Z > turnAtZ && guard < 400; guard++)
        {
            world.host.StepFrames(1);
        }
        world.host.input.FeedKey(KeyCode.RightArrow, true);
        world.host.StepSeconds(0.6f);
        world.host.input.FeedKey(KeyCode.RightArrow, false);
        world.host.StepSeconds(5f);
        world.host.input.FeedKey(KeyCode.UpArrow, false);

        // Stopped at the mouth it stands about z -200; past it, it has gone on well beyond.
        Assert.True(body.position.Z < -205f, $"turning at z {turnAtZ} the taxi ended at {body.position}");
    }
}
