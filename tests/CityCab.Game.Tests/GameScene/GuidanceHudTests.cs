using System.Globalization;
using System.Numerics;
using CityCab.Engine.Physics;
using CityCab.Engine.Preferences;
using CityCab.Engine.UI;
using CityCab.Game.Content.Guidance;
using CityCab.Game.Scenes.PlayArea;
using CityCab.Game.Session;
using CityCab.Platform.MiniMap;
using Microsoft.Extensions.Logging.Abstractions;

namespace CityCab.Game.Tests.GameScene;

/// <summary>The guidance on the driving screen: the mini-map's way up from the pause panel, and the line with the target's distance.</summary>
[Collection(PlayAreaCollection.Name)]
public sealed class GuidanceHudTests
{
    [Fact]
    public void The_pause_panels_map_buttons_turn_the_map_store_the_choice_and_move_the_highlight()
    {
        using var world = new PlayAreaWorld();
        world.Place();
        MiniMap map = world.Find("MiniMap").GetComponent<MiniMap>()!;
        MapHeading heading = world.Find("MiniMap").GetComponent<MapHeading>()!;
        Assert.False(map.rotateWithTarget);
        Assert.Equal([true, false], heading.highlights.Select(h => h.enabled));

        heading.MapClick(1);
        Assert.True(map.rotateWithTarget);
        Assert.Equal([false, true], heading.highlights.Select(h => h.enabled));

        // A number that is no option changes nothing.
        heading.MapClick(7);
        Assert.True(map.rotateWithTarget);

        // A change made elsewhere (the menu's settings) reaches the running map too.
        GameOptions.For(world.host).headingUpMap = false;
        Assert.False(map.rotateWithTarget);
        Assert.Equal([true, false], heading.highlights.Select(h => h.enabled));
        heading.MapClick(1);
        // Written through: a record read afresh from the file has the choice.
        Assert.True(PlayerOptions.Open(world.store, NullLogger.Instance).headingUpMap);
    }

    [Fact]
    public void A_stored_heading_up_choice_turns_the_map_from_the_first_frame()
    {
        using var world = new PlayAreaWorld();
        GameOptions.For(world.host).headingUpMap = true;
        world.Place();
        Assert.True(world.Find("MiniMap").GetComponent<MiniMap>()!.rotateWithTarget);
    }

    [Fact]
    public void The_target_line_names_the_pick_up_with_its_route_distance_and_follows_the_taxi()
    {
        using PlayAreaWorld world = Guided(level: 0);
        PlayArea pa = world.controller;
        TargetDistance line = world.Find("MiniMap").GetComponent<TargetDistance>()!;
        Assert.True(line.pill!.activeSelf);
        (string caption, float shown) = Read(line.label!);
        Assert.Equal(TargetDistance.PickupCaption, caption);
        MiniMap map = world.Find("MiniMap").GetComponent<MiniMap>()!;
        float route = map.RemainingRouteLength() ?? float.NaN;
        Assert.InRange(shown, route - 10f, route + 10f);
        Vector3 straight = pa.CharacterObj!.GetComponentInChildren<Char_Trigger>()!.transform.position - pa.PlayerObj!.position;
        Assert.True(shown + 10f >= new Vector2(straight.X, straight.Z).Length(), "the route is shorter than the straight line");

        // Halfway to the passenger the number has come down.
        Rigidbody body = pa.PlayerObj.GetComponent<Rigidbody>()!;
        Vector3 half = Vector3.Lerp(pa.PlayerObj.position, pa.CharacterObj.position, 0.5f);
        body.position = half with { Y = pa.PlayerObj.position.Y };
        body.velocity = Vector3.Zero;
        world.host.StepFrames(3);
        Assert.True(Read(line.label!).metres < shown, $"the distance did not shrink as the taxi came closer: {shown} m, then {line.label!.text}");

        // Beside the pad the straight distance counts, however the lanes loop to reach it.
        Vector3 goal = world.host.FindObjectOfType<TripGuide>()!.goal;
        body.position = new Vector3(goal.X + 15f, pa.PlayerObj.position.Y, goal.Z);
        body.velocity = Vector3.Zero;
        world.host.StepFrames(3);
        Assert.InRange(Read(line.label!).metres, 10f, 20f);

        // Without a target (after the win) the line is gone.
        pa.GameWin();
        world.host.StepFrames(2);
        Assert.False(line.pill.activeInHierarchy);
    }

    [Fact]
    public void The_distance_follows_small_moves_and_a_turn_round_plans_the_way_anew_once()
    {
        using PlayAreaWorld world = Guided(level: 5);
        PlayArea pa = world.controller;
        MiniMap map = world.Find("MiniMap").GetComponent<MiniMap>()!;
        RouteGuide guide = world.host.FindObjectOfType<TripGuide>()!.routeGuide!;
        Rigidbody body = pa.PlayerObj!.GetComponent<Rigidbody>()!;
        Vector3 heading = pa.PlayerObj.forward with { Y = 0f };
        int plans = guide.planCount;
        float before = map.RemainingRouteLength() ?? float.NaN;
        Assert.InRange(before, 100f, 260f);

        // Up the street a metre or two at a time: the number comes down by as much, and nothing is planned again.
        for (int i = 0; i < 6; i++)
        {
            float step = i % 2 == 0 ? 1f : 2f;
            body.position += Vector3.Normalize(heading) * step;
            body.velocity = Vector3.Zero;
            world.host.StepSeconds(0.6f);
            float now = map.RemainingRouteLength() ?? float.NaN;
            Assert.True(MathF.Abs(before - step - now) <= 1.5f, $"moved {step} m: {before:0.0} m, then {now:0.0} m");
            before = now;
        }
        Assert.Equal(plans, guide.planCount);

        // Turned round on the street: the way is planned once from the new heading, then kept.
        body.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * body.rotation;
        body.velocity = Vector3.Zero;
        world.host.StepSeconds(1.5f);
        Assert.Equal(plans + 1, guide.planCount);
        world.host.StepSeconds(3f);
        Assert.Equal(plans + 1, guide.planCount);
        Assert.True(map.RemainingRouteLength() is > 100f and < 320f, $"{map.RemainingRouteLength()}");
    }

    [Fact]
    public void Without_a_trip_guide_the_line_stays_hidden()
    {
        using var world = new PlayAreaWorld();
        world.Place();
        Assert.False(world.Find("MiniMap").GetComponent<TargetDistance>()!.pill!.activeSelf);
    }

    [Theory]
    [InlineData(0f, "en-US", "DROP-OFF  0 m")]
    [InlineData(4.9f, "en-US", "DROP-OFF  0 m")]
    [InlineData(355f, "en-US", "DROP-OFF  360 m")]
    [InlineData(994f, "en-US", "DROP-OFF  990 m")]
    [InlineData(995f, "en-US", "DROP-OFF  1.0 km")]
    [InlineData(1249f, "de-DE", "DROP-OFF  1,2 km")]
    [InlineData(-3f, "en-US", "DROP-OFF  0 m")]
    [InlineData(float.NaN, "en-US", "DROP-OFF  0 m")]
    [InlineData(float.PositiveInfinity, "en-US", "DROP-OFF  0 m")]
    [InlineData(3e9f, "en-US", "DROP-OFF  9999.0 km")]
    public void The_distance_reads_in_tens_of_metres_then_in_kilometres(float metres, string culture, string expected)
    {
        Span<char> buffer = stackalloc char[48];
        int n = TargetDistance.Format(buffer, TargetDistance.DropCaption, metres, CultureInfo.GetCultureInfo(culture));
        Assert.Equal(expected, buffer[..n].ToString());
    }

    /// <summary>The game scene at <paramref name="level"/> with a trip guide showing the way, placed and a few frames on.</summary>
    private static PlayAreaWorld Guided(int level)
    {
        var world = new PlayAreaWorld(level);
        TripGuide.Install(world.host, autopilot: false);
        world.Place();
        world.host.StepFrames(3);
        return world;
    }

    private static (string caption, float metres) Read(Text label)
    {
        string[] parts = label.text.Split("  ");
        string[] value = parts[1].Split(' ');
        float number = float.Parse(value[0], CultureInfo.InvariantCulture);
        return (parts[0], value[1] == "km" ? number * 1000f : number);
    }
}
