using CityCab.Engine.Core;
using CityCab.Engine.Input;
using CityCab.Game.Session;
using CityCab.Platform.Vehicles;

namespace CityCab.Game.Tests.GameScene;

/// <summary>The gear button's indicator, the dashboard's gear and the gear key all read one gear, whatever the player did before.</summary>
[Collection(PlayAreaCollection.Name)]
public sealed class GearAgreementTests
{
    // B: hold the brake 1.5 s (at a standstill too); A: gas 0.4 s; C: gas, then let it roll down
    // to walking pace; G: tap the gear key (after C: the taxi must come to a stand at once, as the
    // new gear asks); g: tap it again mid-change (a frame later); W: wait 1 s.
    [Theory]
    [InlineData("CG")]
    [InlineData("CGCG")]
    [InlineData("GCGA")]
    [InlineData("ACGgW")]
    [InlineData("BBB")]
    [InlineData("GBWG")]
    [InlineData("AGBAG")]
    [InlineData("GgBW")]
    [InlineData("GgggWBG")]
    [InlineData("BAGWAGBW")]
    public void Indicator_dashboard_and_taps_agree_and_the_brake_never_picks_reverse(string moves)
    {
        using var world = new PlayAreaWorld();
        world.Place();
        PlayArea pa = world.controller;
        VehicleController taxi = pa.PlayerScrpt!;
        VehicleDashboard dash = world.host.FindObjectOfType<VehicleDashboard>()!;
        bool reverseChosen = false;
        char previous = ' ';

        foreach (char move in moves)
        {
            switch (move)
            {
                case 'C':
                    Creep(world, taxi);
                    break;
                case 'G' when previous == 'C':
                    Tap(world, KeyCode.G, framesAfter: 1);
                    reverseChosen = !reverseChosen;
                    for (int f = 0; f < 36 && taxi.speed >= 0.2f; f++)
                    {
                        world.host.StepFrames(1);
                    }
                    Assert.True(taxi.speed < 0.2f, $"still rolling at {taxi.forwardSpeed:0.00} km/h 0.6 s after the tap in {moves}");
                    break;
                case 'B':
                    Hold(world, KeyCode.Space, 1.5f);
                    break;
                case 'A':
                    Hold(world, KeyCode.UpArrow, 0.4f);
                    break;
                case 'G':
                case 'g':
                    Tap(world, KeyCode.G, framesAfter: move == 'G' ? 30 : 1);
                    reverseChosen = !reverseChosen;
                    break;
                default:
                    world.host.StepSeconds(1f);
                    break;
            }

            previous = move;
            string step = $"after '{move}' in {moves}";
            Assert.True(reverseChosen == taxi.selectedGear < 0, $"the taxi's gear {taxi.selectedGear} is not what the taps chose {step}");
            Assert.True(reverseChosen == (pa.GearImg!.rectTransform.pivot == PlayArea.ReversePivot), $"the gear button shows the other direction {step}");
            Assert.True(reverseChosen == (dash.gearText!.text == "R"), $"the dashboard shows '{dash.gearText.text}' {step}");
        }
    }

    [Fact]
    public void The_gear_and_engine_keys_do_nothing_under_the_pause_panel_or_a_notice()
    {
        using var world = new PlayAreaWorld();
        world.Place();
        PlayArea pa = world.controller;
        VehicleController taxi = pa.PlayerScrpt!;

        foreach (GameObject panel in new[] { pa.PauseMenu!, pa.MessageAlert! })
        {
            panel.SetActive(true);
            Tap(world, KeyCode.G);
            Tap(world, KeyCode.E);
            Assert.True(taxi.selectedGear >= 0, $"G changed gear under {panel.name}");
            Assert.True(taxi.engineRunning, $"E stopped the engine under {panel.name}");
            panel.SetActive(false);
        }

        Tap(world, KeyCode.G);
        Tap(world, KeyCode.E);
        Assert.True(taxi.selectedGear < 0);
        Assert.False(taxi.engineRunning);
        Tap(world, KeyCode.E);
        Assert.True(taxi.engineRunning);
    }

    // Gas until the taxi rolls, then off until it is down to walking pace (2 to 3 km/h), the gear's way.
    private static void Creep(PlayAreaWorld world, VehicleController taxi)
    {
        world.host.input.FeedKey(KeyCode.UpArrow, true);
        for (int f = 0; f < 120 && taxi.speed < 4f; f++)
        {
            world.host.StepFrames(1);
        }
        world.host.input.FeedKey(KeyCode.UpArrow, false);
        for (int f = 0; f < 600 && taxi.speed > 3f; f++)
        {
            world.host.StepFrames(1);
        }
        Assert.InRange(taxi.speed, 1.9f, 3.1f);
    }

    private static void Tap(PlayAreaWorld world, KeyCode key, int framesAfter = 1)
    {
        world.host.input.FeedKey(key, true);
        world.host.StepFrames(1);
        world.host.input.FeedKey(key, false);
        world.host.StepFrames(framesAfter);
    }

    private static void Hold(PlayAreaWorld world, KeyCode key, float seconds)
    {
        world.host.input.FeedKey(key, true);
        world.host.StepSeconds(seconds);
        world.host.input.FeedKey(key, false);
        world.host.StepFrames(2);
    }
}
