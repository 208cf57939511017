/*
 * Runs an empty tank through PlayArea.FuelOver and checks whether the player gets the free fill
 * with its message or the fuel-over panel. World prepares the money, the ad mediation and the
 * network mode, then begins the session; the tests set the fuel, call FuelOver and read the
 * panels, the stored money and the analytics records. The fuel counter is static, so each test
 * sets it before it calls FuelOver for the first time.
 */
using CityCab.Game.Session;
using CityCab.Game.Tests.Analytics;
using CityCab.Platform.Ads;
using CityCab.Platform.Network;
using Microsoft.Extensions.Logging.Abstractions;

namespace CityCab.Game.Tests.Session;

/// <summary>The emergency fill on an empty tank: given only when the fuel-over panel offers nothing the player can take, and once per game.</summary>
[Collection(ProcessWideAnalytics.Name)]
public sealed class EmergencyFuelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each gets its own ad folder,
    /// and Dispose deletes it with its contents.
    /// </summary>
    private readonly DirectoryInfo _ads = Directory.CreateTempSubdirectory("citycab-emergency-ads");

    public void Dispose() => _ads.Delete(recursive: true);

    /// <summary>
    /// The money limit is 20: 19 offline still earns the fill, 20 does not. Being online or having
    /// a video ready is not enough alone; only both together count as a way to refill.
    /// </summary>
    public static TheoryData<int, bool, bool, bool> Cases => new()
    {
        // money, online, a video ready -> emergency fill
        { 0, false, true, true },
        { 19, false, false, true },
        { -40, false, false, true },
        { 0, true, false, true },
        { 20, false, false, false },
        { 500, false, false, false },
        { 0, true, true, false },
        { 19, true, true, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_empty_tank_is_filled_for_free_only_when_neither_money_nor_a_video_can_refill_it(int money, bool online, bool videoReady, bool emergency)
    {
        using SessionWorld world = World(money, online, videoReady);
        PlayArea play = world.play;
        // A negative start tells the outcomes apart: the counter stays at -0.5 when the panel
        // opens and becomes 72 when the fill is given.
        PlayArea.TimerCounter = -0.5f;
        play.FuelOver();
        Assert.True(play.GameOver);
        Assert.Equal(!emergency, play.FuelOverAlert!.activeSelf);
        Assert.Equal(emergency, play.MessageAlert!.activeSelf);
        Assert.Equal(emergency ? PlayArea.EmergencyFuel : -0.5f, PlayArea.TimerCounter);
        Assert.Equal(money, world.store.GetInt(SavedState.TotalMoney));
        Assert.Contains(world.records, r => r.StartsWith("fuel_over", StringComparison.Ordinal));
        if (emergency)
        {
            Assert.Equal(PlayArea.EmergencyFuelMessage, play.MsgTxt!.text);
            Assert.Equal(72f, PlayArea.EmergencyFuel);
        }
    }

    [Fact]
    public void The_fill_comes_once_per_game_and_closing_its_message_drives_on()
    {
        using SessionWorld world = World(money: 0, online: false, videoReady: false);
        PlayArea play = world.play;
        PlayArea.TimerCounter = 0f;
        play.FuelOver();
        Assert.False(world.taxi.canControl);
        // Closing the message is what ends the halt here; until then the taxi has fuel but cannot
        // be controlled.
        play.CancleClick();
        Assert.False(play.GameOver);
        Assert.True(world.taxi.canControl);
        Assert.False(play.FuelOverAlert!.activeSelf);

        // Dry again in the same game: the panel, with its give-up button, as before.
        PlayArea.TimerCounter = 0f;
        play.FuelOver();
        Assert.True(play.FuelOverAlert.activeSelf);
        Assert.False(play.MessageAlert!.activeSelf);
        Assert.Equal(0f, PlayArea.TimerCounter);
        // A message closed now leaves the halt alone.
        play.ShowMessage(PlayArea.NoMoneyMessage);
        play.CancleClick();
        Assert.True(play.GameOver);

        // The next game has a fill of its own.
        world.host.sceneManager.LoadSceneImmediately(SessionWorld.Scene);
        world.Begin();
        // The flag belongs to the PlayArea instance, so the newly loaded scene starts with it
        // cleared.
        Assert.False(world.play.emergencyFuelGiven);
        world.play.FuelOver();
        Assert.Equal(PlayArea.EmergencyFuel, PlayArea.TimerCounter);
        Assert.True(world.play.MessageAlert!.activeSelf);
    }

    private SessionWorld World(int money, bool online, bool videoReady)
    {
        // The money and both services are in place before Begin, so the session starts with the
        // conditions of the case.
        var world = new SessionWorld(prefs: s => s.SetInt(SavedState.TotalMoney, money));
        world.host.SetService(new AdMediation(new AdSettings { Available = videoReady }, _ads.FullName, world.host));
        var mode = online ? ReachabilityMode.Online : ReachabilityMode.Offline;
        world.host.SetService(new NetworkReachabilityProbe(new ReachabilitySettings { Mode = mode }, NullLogger.Instance));
        return world.Begin();
    }
}
