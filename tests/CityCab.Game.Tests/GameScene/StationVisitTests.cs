using System.Numerics;
using CityCab.Engine.Core;
using CityCab.Engine.Input;
using CityCab.Engine.Physics;
using CityCab.Game.Session;

namespace CityCab.Game.Tests.GameScene;

/// <summary>
/// A station offers once per visit. The real taxi (body, cabin and door colliders) is driven by
/// key into a real forecourt and on through it: the panel opens once, however many of the taxi's
/// colliders cross into the volume and however the taxi rocks at its edge, and again on the next
/// visit.
/// </summary>
[Collection(PlayAreaCollection.Name)]
public sealed class StationVisitTests
{
    [Theory]
    [InlineData("FuelHere")]
    [InlineData("RepairHere")]
    public void Driving_in_and_on_through_a_station_opens_its_panel_once_per_visit(string tag)
    {
        using var world = new PlayAreaWorld(level: 1);
        world.Place();
        PlayArea play = world.controller;
        Rigidbody body = play.PlayerObj!.GetComponent<Rigidbody>()!;
        GameObject panel = tag == "FuelHere" ? play.FuelStationsAlert! : play.CarRepairAlert!;
        BoxCollider station = Nearest(world, tag, body.position);
        Vector3 centre = station.transform.position;
        float depth = station.size.Z;

        for (int visit = 1; visit <= 2; visit++)
        {
            // Out on the street before the driveway, facing in, at walking pace.
            body.position = new Vector3(centre.X, body.position.Y, centre.Z - (depth * 0.5f) - 5f);
            body.rotation = Quaternion.Identity;
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
            world.host.StepFrames(2);
            int opened = 0;
            bool wasOpen = false;
            world.host.input.FeedKey(KeyCode.UpArrow, true);
            for (int f = 0; f < 8 * 60; f++)
            {
                world.host.StepFrames(1);
                bool open = panel.activeSelf;
                if (open && !wasOpen)
                {
                    opened++;
                    // The player declines and drives on.
                    if (tag == "FuelHere")
                    {
                        play.FuelCancleClick();
                    }
                    else
                    {
                        play.RepairCancleClick();
                    }
                    open = panel.activeSelf;
                }
                wasOpen = open;
                // Slow enough to rock in and out at the edges rather than shoot through.
                if (body.velocity.Length() > 3f)
                {
                    body.velocity *= 0.8f;
                }
            }
            world.host.input.FeedKey(KeyCode.UpArrow, false);
            Assert.True(body.position.Z > centre.Z + (depth * 0.5f) + 2f, $"visit {visit}: the taxi did not get through the forecourt at {centre} (at {body.position}, opened {opened}, control {play.PlayerScrpt?.canControl}, over {play.GameOver})");
            Assert.Equal(1, opened);
            // Clear of the volume for a while: the next drive in is a new visit.
            world.host.StepSeconds(2f);
        }
    }

    private static BoxCollider Nearest(PlayAreaWorld world, string tag, Vector3 from)
    {
        BoxCollider? best = null;
        foreach (GameObject o in world.host.FindGameObjectsWithTag(tag))
        {
            if (o.GetComponent<BoxCollider>() is { isTrigger: true } box
                && (best is null || Vector3.Distance(box.transform.position, from) < Vector3.Distance(best.transform.position, from)))
            {
                best = box;
            }
        }
        return best ?? throw new InvalidOperationException($"no '{tag}' volume");
    }
}
