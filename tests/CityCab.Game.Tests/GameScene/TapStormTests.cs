using CityCab.Engine.Audio;
using CityCab.Engine.Core;
using CityCab.Engine.Input;
using CityCab.Engine.UI;
using CityCab.Game.Session;
using Microsoft.Extensions.Logging;

namespace CityCab.Game.Tests.GameScene;

/// <summary>
/// A player mashing the screen: seeded random taps on every button of the scene (shown or not, as
/// a tap that lands the frame a panel hides would), Escape, driving keys, and frames in between.
/// Nothing may fail, money never goes below 0, time only ever stands still or runs at 1, and a
/// scene that is left leaves the clock running.
/// </summary>
[Collection(PlayAreaCollection.Name)]
public sealed class TapStormTests
{
    private static readonly KeyCode[] _driveKeys = [KeyCode.UpArrow, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.Space];

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    public void Random_taps_keys_and_driving_never_break_the_scene(int seed, int taxi)
    {
        using var world = new PlayAreaWorld(level: seed * 5, taxi: taxi);
        world.host.sceneManager.Register(PlayArea.MenuScene, _ => { });
        world.Place();
        var random = new Random(seed);
        int leaves = 0;
        int taps = 0;
        var buttons = new List<Button>();

        for (int step = 0; step < 600; step++)
        {
            if (PlayArea.instance is null)
            {
                // Left for the menu: the clock runs there, then the player comes back for another game.
                Assert.Equal(1f, world.host.time.timeScale);
                Assert.Equal(1f, world.host.audio.volume);
                leaves++;
                world.host.sceneManager.LoadSceneImmediately(Scenes.PlayArea.PlayAreaScene.SceneName);
                world.Place();
                continue;
            }
            int action = random.Next(10);
            if (action < 6)
            {
                CollectButtons(world, buttons);
                Button button = buttons[random.Next(buttons.Count)];
                // Straight to the handlers: hidden and disabled buttons get their tap too.
                button.onClick.Invoke(e => throw new InvalidOperationException($"button {button.name} failed", e));
                taps++;
            }
            else if (action < 8)
            {
                KeyCode key = action == 6 ? KeyCode.Escape : KeyCode.G;
                world.host.input.FeedKey(key, true);
                world.host.StepFrames(1);
                world.host.input.FeedKey(key, false);
            }
            else
            {
                KeyCode key = _driveKeys[random.Next(_driveKeys.Length)];
                world.host.input.FeedKey(key, true);
                world.host.StepFrames(random.Next(5, 40));
                world.host.input.FeedKey(key, false);
            }
            world.host.StepFrames(random.Next(1, 4));

            float scale = world.host.time.timeScale;
            Assert.True(scale is 0f or 1f, $"time scale {scale} after step {step}");
            Assert.True(world.store.GetInt(SavedState.TotalMoney) >= 0, $"money below 0 after step {step}");
        }

        Assert.True(taps > 300, $"only {taps} taps");
        Assert.True(leaves > 0, "the storm never left the scene");
        Assert.DoesNotContain(world.log.lines, l => l.level >= LogLevel.Error);
    }

    private static void CollectButtons(PlayAreaWorld world, List<Button> buttons)
    {
        buttons.Clear();
        foreach (GameObject root in world.host.sceneManager.activeScene.rootObjects)
        {
            buttons.AddRange(root.GetComponentsInChildren<Button>(includeInactive: true));
        }
        Assert.NotEmpty(buttons);
    }
}
