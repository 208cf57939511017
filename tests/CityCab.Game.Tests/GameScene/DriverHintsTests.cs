/*
 * Steps the driving scene frame by frame and checks two kinds of on-screen help, both components
 * on the PlayArea Canvas. The warning test writes the static PlayArea.TimerCounter and reads the
 * shown flag after the next frames. The key cap tests send keys through Press, then compare the
 * hint objects' active flags with the learned flags in the player's options. Each test owns its
 * world, and has to place the taxi before the help behaves as in play.
 */
using CityCab.Engine.Input;
using CityCab.Engine.Preferences;
using CityCab.Game.Scenes.PlayArea;
using CityCab.Game.Session;
using Microsoft.Extensions.Logging.Abstractions;

namespace CityCab.Game.Tests.GameScene;

/// <summary>What the driving screen tells a new player: the low-fuel warning before the tank runs dry, and the key caps until the keys are used.</summary>
[Collection(PlayAreaCollection.Name)]
public sealed class DriverHintsTests
{
    /// <summary>
    /// The cases close in on the threshold from both sides without trying the exact value; zero and
    /// below count as dry, so the warning is hidden again there.
    /// </summary>
    [Theory]
    [InlineData(100f, false)]
    [InlineData(LowFuelWarning.DefaultThreshold + 0.5f, false)]
    [InlineData(LowFuelWarning.DefaultThreshold - 0.1f, true)]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    [InlineData(-4f, false)]
    public void The_warning_shows_while_the_tank_is_low_but_not_yet_dry(float fuel, bool shown)
    {
        using var world = new PlayAreaWorld();
        LowFuelWarning warning = world.Find("PlayArea Canvas").GetComponent<LowFuelWarning>()!;
        PlayArea.TimerCounter = 10f;
        world.host.StepFrames(1);
        Assert.False(warning.shown, "the warning shows before a taxi is placed");
        world.Place();
        // Written after Place, so the case's own value is what the two frames start from.
        PlayArea.TimerCounter = fuel;
        world.host.StepFrames(2);
        Assert.Equal(shown, warning.shown);

        // A refill puts it away.
        PlayArea.TimerCounter = 150f;
        world.host.StepFrames(1);
        Assert.False(warning.shown);
    }

    [Fact]
    public void Each_key_cap_goes_for_good_once_its_key_is_used()
    {
        using var world = new PlayAreaWorld();
        world.Place();
        KeyHints hints = world.Find("PlayArea Canvas").GetComponent<KeyHints>()!;
        Assert.True(hints.recoverHint!.activeSelf);
        Assert.True(hints.gearHint!.activeSelf);

        // Other keys teach nothing.
        Press(world, KeyCode.W);
        Assert.True(hints.recoverHint.activeSelf && hints.gearHint.activeSelf);

        // The two keys are learned separately: G must leave the recover cap standing.
        Press(world, KeyCode.G);
        Assert.False(hints.gearHint.activeSelf);
        Assert.True(hints.recoverHint.activeSelf);
        Press(world, KeyCode.R);
        Assert.False(hints.recoverHint.activeSelf);

        // Opened afresh from the store, so the flags must have been written there and not only
        // held in memory.
        PlayerOptions stored = PlayerOptions.Open(world.store, NullLogger.Instance);
        Assert.True(stored.gearKeyLearned && stored.recoverKeyLearned);

        // The next game starts without them.
        world.controller.RestartClick();
        world.host.StepFrames(2);
        // The restart builds a new canvas, so the taxi is placed again and KeyHints looked up
        // again; the old reference would prove nothing.
        world.Place();
        KeyHints next = world.Find("PlayArea Canvas").GetComponent<KeyHints>()!;
        Assert.NotSame(hints, next);
        Assert.False(next.recoverHint!.activeSelf);
        Assert.False(next.gearHint!.activeSelf);
    }

    [Fact]
    public void A_key_used_while_its_button_is_hidden_does_not_count()
    {
        using var world = new PlayAreaWorld();
        world.Place();
        KeyHints hints = world.Find("PlayArea Canvas").GetComponent<KeyHints>()!;
        // The on-screen controls are hidden while a passenger boards: the keys do nothing then.
        world.controller.PlayAreaMenu!.transform.Find("Menu")!.gameObject.SetActive(false);
        Press(world, KeyCode.G);
        Press(world, KeyCode.R);
        Assert.True(hints.gearHint!.activeSelf);
        Assert.True(hints.recoverHint!.activeSelf);
        Assert.False(GameOptions.For(world.host).gearKeyLearned);
    }

    private static void Press(PlayAreaWorld world, KeyCode key) => world.Press(key);
}
