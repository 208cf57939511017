/*
 * Checks a signal of three lights running on a headless host's game time. Build makes the host,
 * the signal and one lamp per light, then hands the host to the test, which disposes it. Each test
 * steps the clock or picks a colour, then reads back the current light or the lamp materials.
 */
using CityCab.Engine.Hosting;
using CityCab.Engine.Rendering;
using CityCab.Platform.Traffic;
using CityCab.Testing;

namespace CityCab.Platform.Tests.Traffic;

public sealed class TrafficSignalTests
{
    private static (HeadlessHost host, TrafficSignal signal, MeshRenderer[] lamps) Build(float startOffset = 0f)
    {
        HeadlessHost host = TestHosts.Create();
        host.frameTime = 0.1f;
        var signal = host.CreateGameObject("Signal").AddComponent<TrafficSignal>();
        var lamps = new MeshRenderer[3];
        SignalColor[] colours = [SignalColor.Green, SignalColor.Yellow, SignalColor.Red];
        float[] durations = [3f, 1f, 4f];
        for (int i = 0; i < 3; i++)
        {
            lamps[i] = host.CreateGameObject("Lamp" + i, signal.transform).AddComponent<MeshRenderer>();
            lamps[i].mesh = Primitives.sphere;
            signal.lights.Add(new SignalLight { color = colours[i], duration = durations[i], lamp = lamps[i] });
        }
        signal.startOffset = startOffset;
        return (host, signal, lamps);
    }

    [Theory]
    [InlineData(1f, SignalColor.Green)]
    [InlineData(3.5f, SignalColor.Yellow)]
    [InlineData(5f, SignalColor.Red)]
    [InlineData(8.5f, SignalColor.Green)]   // round the cycle of 8 s
    public void The_lights_cycle_on_game_time(float seconds, SignalColor expected)
    {
        var (host, signal, _) = Build();
        using (host)
        {
            // Green runs from 0 to 3 s, yellow to 4 s and red to 8 s, so 8.5 s is half a second
            // into the next green.
            host.StepSeconds(seconds);
            Assert.Equal(expected, signal.current!.color);
            Assert.Equal(expected == SignalColor.Green, signal.isGreen);
        }
    }

    [Fact]
    public void A_start_offset_shifts_the_phase_and_a_frozen_clock_holds_the_light()
    {
        // An offset of 4 s skips green and yellow (3 + 1), so the first frame already falls in
        // red.
        var (host, signal, _) = Build(startOffset: 4f);
        using (host)
        {
            host.StepFrames(1);
            Assert.Equal(SignalColor.Red, signal.current!.color);
            host.time.timeScale = 0f;
            // Left running, the clock would move 20 s on, two and a half cycles, and show green.
            host.StepSeconds(20f);
            Assert.Equal(SignalColor.Red, signal.current!.color);
        }
    }

    [Fact]
    public void Set_light_jumps_to_that_colour_and_the_lamps_follow()
    {
        var (host, signal, lamps) = Build();
        using (host)
        {
            host.StepFrames(1);
            // Taken while green is lit, so a different material afterwards shows that this lamp
            // has changed.
            Material? greenOn = lamps[0].material;
            signal.SetLight(SignalColor.Red);
            Assert.Equal(2, signal.currentLight);
            Assert.Equal(0f, signal.timeInLight);
            Assert.NotSame(greenOn, lamps[0].material);
            Assert.NotSame(lamps[0].material, lamps[2].material);
        }
    }
}
