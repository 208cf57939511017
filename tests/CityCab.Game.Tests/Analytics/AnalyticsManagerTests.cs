/*
 * Drives the static analytics facade against a real service writing to a temporary folder, and
 * judges it mostly by the records read back from disk. Logged parameters gather in one pending
 * list, and a call that fires sends the whole list as one event. Calls made before the readiness
 * flag is raised are deferred and counted, and run on the next host frame. Tests of deferral
 * therefore go in a fixed order: make the calls, MakeReady, step one frame, then read the records.
 * App open and values of the wrong kind bypass that deferral, and the last tests cover the facade
 * object and its game list.
 */
using CityCab.Engine.Core;
using CityCab.Game.Analytics;
using CityCab.Game.DesignData;
using CityCab.Game.Services;
using CityCab.Platform.AnalyticsService;
using Microsoft.Extensions.Logging;
using static CityCab.Game.Analytics.AnalyticEventParamNames;

namespace CityCab.Game.Tests.Analytics;

/// <summary>
/// The pending list, the deferred count and the entries' values are static, so a test running in
/// parallel would mix its calls into these.
/// </summary>
[Collection(ProcessWideAnalytics.Name)]
public sealed class AnalyticsManagerTests : IDisposable
{
    /// <summary>
    /// Made anew for each test case. Its constructor resets the static state, and WithServices
    /// loads the scene, so AnalyticsManager.instance exists before a test body starts. Readiness is
    /// left to each test.
    /// </summary>
    private readonly AnalyticsTestWorld _world = new AnalyticsTestWorld().WithServices();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// One logging call kept as data, so that a table row can list several. The runtime type of the
    /// value picks the overload, and null stands for the overload that takes no value and sends
    /// what the entry already holds.
    /// </summary>
    public sealed record Call(EventParams entry, object? value, bool fire)
    {
        public void Make()
        {
            switch (value)
            {
                case null:
                    AnalyticsManager.LogFireBaseEvent(entry, fire);
                    break;
                case int i:
                    AnalyticsManager.LogFireBaseEvent(entry, i, fire);
                    break;
                case float f:
                    AnalyticsManager.LogFireBaseEvent(entry, f, fire);
                    break;
                default:
                    // What is left must be a string; a value of another type, such as a double,
                    // fails on this cast.
                    AnalyticsManager.LogFireBaseEvent(entry, (string)value, fire);
                    break;
            }
        }

        /// <summary>
        /// Names the call by its parameter, since several entries share an event name: a fired
        /// FuelOver without a value reads "fuelempty=(entry) fire".
        /// </summary>
        public override string ToString() => $"{entry.ParameterName}={value ?? "(entry)"}{(fire ? " fire" : "")}";
    }

    /// <summary>
    /// The catalogue has no float entry, so the float path needs one of its own.
    /// </summary>
    private static readonly EventParamsFloat _floatEntry = new("speed_test", "speed");
    /// <summary>
    /// Neither integer, float nor text, so it has no value to add to the pending list.
    /// </summary>
    private static readonly EventParams _baseEntry = new("base_kind", "nothing");

    /// <summary>Calls made with the service ready, and the events that reach the service.</summary>
    public static TheoryData<string, Call[], string[]> ReadyCases => new()
    {
        {
            "the win report: three held, the distance fires all four in order",
            [
                new(GameWinDropPassenger, "3", false), new(GameWinEarnMoney, "12.50", false),
                new(GameWinDropTotalTime, "01:05", false), new(GameWinTotalKm, "2.3", true),
            ],
            ["game_win(totaldroppassenger=3, earnmoney=12.50, dropTotalTime=01:05, dropKm=2.3)"]
        },
        {
            "a held parameter leaves with the next fired entry of another event, under that event's name",
            [new(ScreenButtonTapPause, "Pause", false), new(FuelOver, null, true)],
            ["fuel_over(pause=Pause, fuelempty=empty)"]
        },
        {
            "a fired text with nothing pending is one event with one parameter",
            [new(ScreenButtonTapMarketingGame, "Close", true)],
            ["screen_button_tap(marketingGameLink=Close)"]
        },
        {
            "the same parameter name added twice goes out twice",
            [new(TaxiGearChange, "0", false), new(TaxiGearChange, "-1", true)],
            ["gear_change_taxi(gear_change=0, gear_change=-1)"]
        },
        {
            "an integer entry nobody wrote sends 0; presets go out as they stand",
            [new(InstallDays, null, true), new(Internet, null, true), new(TaxiCrashedLifeOver, null, true)],
            ["install_day(day_count=0)", "internet(action=on)", "taxi_Life_over(life_over=over)"]
        },
        {
            "a float entry is sent as a number; the pending list empties after each fire",
            [new(_floatEntry, 1.5f, true), new(ScreenButtonTapSplash, "Start", true)],
            ["speed_test(speed=1.5)", "screen_button_tap(splash=Start)"]
        },
        {
            "an entry of the base kind adds nothing, but a fire still sends what is pending",
            [new(ScreenButtonTapRefuel, "Fuel_20", false), new(_baseEntry, null, true), new(_baseEntry, null, true)],
            ["base_kind(refuel=Fuel_20)", "base_kind()"]
        },
    };

    /// <summary>
    /// Each row must end with a call that fires, because the test also expects the pending list and
    /// the current event name to be empty afterwards.
    /// </summary>
    [Theory]
    [MemberData(nameof(ReadyCases))]
    public void Parameters_collect_in_one_pending_list_and_leave_with_the_next_call_that_fires(string situation, Call[] calls, string[] events)
    {
        // With readiness raised first, calls run at once and no frame has to be stepped before
        // reading the records.
        _world.MakeReady();
        foreach (Call call in calls)
        {
            call.Make();
        }

        // Compared by hand rather than with Assert.Equal so that a failure names the situation and
        // shows what was recorded.
        Assert.True(events.SequenceEqual(_world.Records()), $"{situation}: recorded {string.Join(" | ", _world.Records())}");
        Assert.Empty(AnalyticsManager.listOfParams);
        Assert.Equal("", AnalyticsManager.currentEvent);
    }

    /// <summary>
    /// The call does not fire, so the empty list shows that the entry added nothing, not that a
    /// send cleared it.
    /// </summary>
    [Fact]
    public void An_entry_of_the_base_kind_is_reported_as_an_unknown_event_type()
    {
        _world.MakeReady();
        AnalyticsManager.LogFireBaseEvent(_baseEntry, false);

        Assert.True(_world.log.Has(LogLevel.Debug, "Unknown event type"));
        Assert.Empty(AnalyticsManager.listOfParams);
    }

    /// <summary>
    /// The value is written to the shared entry at once, while the send waits and reads the entry
    /// only when released. "Right" has replaced "Left" by then, so both sends carry it.
    /// </summary>
    [Fact]
    public void Two_value_calls_before_readiness_both_send_the_second_value()
    {
        AnalyticsManager.LogFireBaseEvent(ScreenButtonTapGarage, "Left", true);
        AnalyticsManager.LogFireBaseEvent(ScreenButtonTapGarage, "Right", true);
        Assert.Equal(2, GoogleMobileAdsDemoScript.deferredCount);
        Assert.Equal("Right", ScreenButtonTapGarage.Value);

        _world.MakeReady();
        // Raising the flag sends nothing by itself; the deferred calls are released by the next
        // frame.
        Assert.Empty(_world.Records());
        _world.host.StepFrames(1);

        Assert.Equal(["screen_button_tap(garage=Right)", "screen_button_tap(garage=Right)"], _world.Records());
        Assert.Equal(0, GoogleMobileAdsDemoScript.deferredCount);
    }

    /// <summary>
    /// The count goes up when a deferred call runs, not when it is requested. It is still 0 after
    /// two requests, then the release adds 1 and 2 to the pending list.
    /// </summary>
    [Fact]
    public void Session_counts_deferred_twice_count_when_released_and_stay_pending()
    {
        AnalyticsManager.SendSessionCount();
        AnalyticsManager.SendSessionCount();
        Assert.Equal(0, GoogleMobileAdsDemoScript.SessionCount);

        _world.MakeReady();
        _world.host.StepFrames(1);

        Assert.Equal(2, GoogleMobileAdsDemoScript.SessionCount);
        // Integers are held as long, hence the L suffix. Nothing has fired, so the parameters stay
        // in the list and no event is recorded.
        Assert.Equal([new AnalyticsParameter("count", 1L), new AnalyticsParameter("count", 2L)], AnalyticsManager.listOfParams);
        Assert.Empty(_world.Records());
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, "off")]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, "on")]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, "on")]
    public void The_internet_status_is_sent_as_on_or_off(NetworkReachability reachability, string sent)
    {
        _world.MakeReady();
        // The Internet entry starts with the preset "on". Sending "off" first proves that a later
        // "on" was written by the call and not left over from the preset.
        AnalyticsManager.OnInternetStatusChanged(NetworkReachability.NotReachable);
        AnalyticsManager.OnInternetStatusChanged(reachability);

        Assert.Equal(["internet(action=off)", $"internet(action={sent})"], _world.Records());
        Assert.Equal(sent, Internet.Value);
    }

    /// <summary>
    /// User properties pass through the same gate as events: nothing is recorded until the frame
    /// after readiness, and then they come out in the order they were set.
    /// </summary>
    [Fact]
    public void User_properties_are_set_as_decimal_text_and_wait_for_readiness()
    {
        AnalyticsManager.SetUserProperty("total_coins_balance", -5);
        AnalyticsManager.SetUserProperty("session_count", "7");
        Assert.Empty(_world.Records());

        _world.MakeReady();
        _world.host.StepFrames(1);

        Assert.Equal(["total_coins_balance := -5", "session_count := 7"], _world.Records());
    }

    [Fact]
    public void App_open_is_never_gated()
    {
        AnalyticsManager.SendAppOpen();
        // A count of 0 shows the call went straight to the service instead of into the deferred
        // calls.
        Assert.Equal(0, GoogleMobileAdsDemoScript.deferredCount);

        // The service holds it until its recording starts, then writes it first.
        AnalyticsManager.LogFireBaseEvent(ScreenButtonTapSplash, "Start", true);
        _world.MakeReady();
        _world.host.StepFrames(1);

        // The order comes from two stages: app_open is written when recording starts inside
        // MakeReady, the button tap only on the frame after it.
        Assert.Equal(["app_open()", "screen_button_tap(splash=Start)"], _world.Records());
    }

    /// <summary>
    /// The kind is checked before the value is written and before the readiness gate, so a mismatch
    /// leaves the entry as it was and defers nothing.
    /// </summary>
    [Fact]
    public void A_value_of_the_wrong_kind_writes_defers_and_sends_nothing()
    {
        AnalyticsManager.LogFireBaseEvent(AnalyticEventParamNames.SessionCount, "seven", true);
        AnalyticsManager.LogFireBaseEvent(ScreenButtonTapShop, 7, true);
        AnalyticsManager.LogFireBaseEvent(ScreenButtonTapShop, 7f, true);
        Assert.Equal(0, GoogleMobileAdsDemoScript.deferredCount);

        _world.MakeReady();
        AnalyticsManager.LogFireBaseEvent(ScreenButtonTapShop, 7, true);

        Assert.Empty(_world.Records());
        Assert.Equal(0, AnalyticEventParamNames.SessionCount.Value);
        Assert.Null(ScreenButtonTapShop.Value);
        // One warning for each refused call: three before readiness and one after it.
        Assert.Equal(4, _world.log.lines.Count(l => l.level == LogLevel.Warning && l.message.Contains("of another kind", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The first facade outlives the change of scene and remains the instance; a second one gives
    /// way without handing over its list.
    /// </summary>
    [Fact]
    public void A_later_facade_destroys_its_own_object_and_the_first_stays()
    {
        AnalyticsManager first = AnalyticsManager.instance!;
        // A list of its own lets Assert.Same tell it from the one the later scene assigns.
        var firstList = new GameURL();
        first.gameURL = firstList;
        _world.host.sceneManager.Register("Later", scene =>
            scene.CreateGameObject("AnalyticsManager").AddComponent<AnalyticsManager>().gameURL = new GameURL());
        _world.host.sceneManager.LoadSceneImmediately("Later");
        _world.host.StepFrames(1);

        Assert.Same(first, AnalyticsManager.instance);
        Assert.Same(firstList, AnalyticsManager.instance!.gameURL);
        Assert.True(EngineObject.IsAlive(first.gameObject));
        // The later facade's object is gone after one frame, and the surviving one is not among
        // the roots of the new scene.
        Assert.Empty(_world.host.sceneManager.activeScene.rootObjects);
    }

    /// <summary>
    /// The list the facade starts with is empty. A pick from it must leave the texture null and log
    /// nothing about cross-promotion.
    /// </summary>
    [Fact]
    public void The_facade_carries_the_shipped_game_list_ready_for_a_pick()
    {
        GameURL list = AnalyticsManager.instance!.gameURL!;
        Assert.Equal(0, list.Count);
        list.GetRandomGame();
        Assert.Null(list.randomTexture);
        Assert.DoesNotContain(_world.log.lines, l => l.message.Contains("cross-promotion", StringComparison.Ordinal));
    }

    /// <summary>
    /// The facade was created when the world loaded its scene, but its start waits for the first
    /// frame. A list assigned in between must still be usable, and its single game makes the random
    /// pick certain.
    /// </summary>
    [Fact]
    public void A_list_the_scene_assigns_after_creation_is_bound_when_the_facade_starts()
    {
        AnalyticsManager.instance!.gameURL = new GameURL { gameName = ["A"], gameURL = ["https://a"], gameImageURL = ["https://a.png"] };
        _world.host.StepFrames(1);
        AnalyticsManager.instance.gameURL.GetRandomGame();
        Assert.Equal("A", AnalyticsManager.instance.gameURL.randomGameName);
    }
}
