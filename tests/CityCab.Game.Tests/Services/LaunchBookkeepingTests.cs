/*
 * Checks what GoogleMobileAdsDemoScript.DoAfterFirebaseInit records and stores at a launch, for
 * several gaps between the stored last-played date and the clock. Each test seeds the store of an
 * AnalyticsTestWorld, starts the services, and then compares the recorded analytics and the saved
 * date. The order of MakeReady and DoAfterFirebaseInit decides the outcome: ready first sends the
 * calls at once, ready later leaves them deferred until a frame runs. Dates are stored as text in
 * the culture's short form, so the cases cover several cultures and texts that do not parse.
 */
using CityCab.Game.Services;
using CityCab.Game.Session;
using CityCab.Game.Tests.Analytics;

namespace CityCab.Game.Tests.Services;

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests need that, because the
/// service instance and its counters are static and shared by the whole process.
/// </summary>
[Collection(ProcessWideAnalytics.Name)]
public sealed class LaunchBookkeepingTests
{
    /// <summary>
    /// Mid-morning leaves room to move the clock within one day: ten hours later is 19:30, still 15
    /// March. The 738959 in the unreadable-date rows is the number of days from 1 January 0001, the
    /// default DateTime, to this date.
    /// </summary>
    private static readonly DateTime Today = new(2024, 3, 15, 9, 30, 0);

    /// <summary>
    /// These three order or separate day, month and year differently, so a date written in one form
    /// and read in another would show up.
    /// </summary>
    public static TheoryData<string> Cultures => new() { "en-US", "de-DE", "ja-JP" };

    /// <summary>
    /// One launch: the stored last-played text ("{today}" and "{today-N}" in the culture's short
    /// form, or literal text), the clock, and what reaches the analytics service with it ready.
    /// </summary>
    public static TheoryData<string, string, string, DateTime, string[], string> Launches => new()
    {
        {
            "en-US", "same day", "{today}", Today.AddHours(10),
            ["app_open()", "session_count := 1", "total_coins_balance := 100", "gameplay(count=1, gplay_count=1)"],
            "{today}"
        },
        {
            "de-DE", "next day minutes after midnight", "{today-1}", Today.Date.AddMinutes(4),
            ["app_open()", "session_count := 1", "total_coins_balance := 100", "install_day(count=1, day_count=1)", "consec_days_played := 1"],
            "{today}"
        },
        {
            "ja-JP", "next day minutes after midnight", "{today-1}", Today.Date.AddMinutes(4),
            ["app_open()", "session_count := 1", "total_coins_balance := 100", "install_day(count=1, day_count=1)", "consec_days_played := 1"],
            "{today}"
        },
        {
            "en-US", "three days later", "{today-3}", Today,
            ["app_open()", "session_count := 1", "total_coins_balance := 100", "install_day(count=1, day_count=1)", "days_since_lastplay := 3"],
            "{today}"
        },
        {
            "de-DE", "three days later", "{today-3}", Today,
            ["app_open()", "session_count := 1", "total_coins_balance := 100", "install_day(count=1, day_count=1)", "days_since_lastplay := 3"],
            "{today}"
        },
        {
            "de-DE", "a date ahead of the clock (set back)", "{today+2}", Today,
            ["app_open()", "session_count := 1", "total_coins_balance := 100", "gameplay(count=1, gplay_count=1)"],
            "{today+2}"
        },
        {
            "de-DE", "a date in another culture's form", "3/9/2024", Today,
            ["app_open()", "session_count := 1", "total_coins_balance := 100", "install_day(count=1, day_count=1)", "days_since_lastplay := 738959"],
            "{today}"
        },
        {
            "en-US", "a date in another culture's form", "15.03.2024", Today,
            ["app_open()", "session_count := 1", "total_coins_balance := 100", "install_day(count=1, day_count=1)", "days_since_lastplay := 738959"],
            "{today}"
        },
        {
            "en-US", "garbage", "yesterday-ish", Today,
            ["app_open()", "session_count := 1", "total_coins_balance := 100", "install_day(count=1, day_count=1)", "days_since_lastplay := 738959"],
            "{today}"
        },
    };

    [Theory]
    [MemberData(nameof(Launches))]
    public void A_launch_reports_counters_and_the_day_gap(string culture, string situation, string stored, DateTime now, string[] expected, string storedAfter)
    {
        using var world = new AnalyticsTestWorld(culture, now);
        // The marker makes this a returning player's launch. The values go in before WithServices
        // starts the service, so that it finds them in place.
        world.store.SetInt(SavedState.FirstTimeInstall, SavedState.FirstTimeInstallMarker);
        world.store.SetInt(SavedState.TotalMoney, 100);
        world.store.SetString(SavedState.LastPlayed, Expand(stored, world));
        world.WithServices();
        world.MakeReady();

        GoogleMobileAdsDemoScript.Instance!.DoAfterFirebaseInit();

        // SequenceEqual makes order and count matter as well as content. The message names the
        // culture and situation because several rows share the same expected list.
        Assert.True(expected.SequenceEqual(world.Records()), $"{culture}, {situation}: recorded {string.Join(" | ", world.Records())}");
        // The saved date moves to today except when it lies ahead of the clock: a stored 17 March
        // stays 17 March on 15 March.
        Assert.Equal(Expand(storedAfter, world), world.store.GetString(SavedState.LastPlayed));
    }

    [Theory]
    [MemberData(nameof(Cultures))]
    public void The_first_launch_writes_the_defaults_and_takes_the_gameplay_path(string culture)
    {
        // Nothing is seeded here, so the 100 coins reported below come from the defaults.
        using var world = new AnalyticsTestWorld(culture, Today);
        world.WithServices();
        world.MakeReady();

        GoogleMobileAdsDemoScript.Instance!.DoAfterFirebaseInit();

        Assert.Equal(["app_open()", "session_count := 1", "total_coins_balance := 100", "gameplay(count=1, gplay_count=1)"], world.Records());
        Assert.Equal(world.ShortDate(Today), world.store.GetString(SavedState.LastPlayed));
        Assert.Equal(SavedState.FirstTimeInstallMarker, world.store.GetInt(SavedState.FirstTimeInstall));
    }

    [Theory]
    [MemberData(nameof(Cultures))]
    public void Analytics_ready_only_after_the_bookkeeping_defers_every_gated_call_until_the_next_frame(string culture)
    {
        using var world = new AnalyticsTestWorld(culture, Today);
        world.store.SetInt(SavedState.FirstTimeInstall, SavedState.FirstTimeInstallMarker);
        // 250 differs from the default of 100, so the balance in the records must come from the
        // store.
        world.store.SetInt(SavedState.TotalMoney, 250);
        world.store.SetString(SavedState.LastPlayed, world.ShortDate(Today.AddDays(-1)));
        world.WithServices();

        GoogleMobileAdsDemoScript.Instance!.DoAfterFirebaseInit();
        world.host.StepFrames(3);

        // Counted, moved to today, but nothing gated has gone out; the counters wait too.
        Assert.Equal(world.ShortDate(Today), world.store.GetString(SavedState.LastPlayed));
        // Five calls wait, one for each record expected at the end of the test.
        Assert.Equal(5, GoogleMobileAdsDemoScript.deferredCount);
        Assert.Equal(0, GoogleMobileAdsDemoScript.SessionCount);
        Assert.Equal(1, GoogleMobileAdsDemoScript.ConsecutiveDaysPlayed);

        world.MakeReady();
        // Becoming ready sends nothing by itself; the queue is emptied by the next frame.
        Assert.Equal(5, GoogleMobileAdsDemoScript.deferredCount);
        world.host.StepFrames(1);

        // The deferred session_count carries 0, although SessionCount ends at 1. A launch with
        // analytics already ready reports 1 instead.
        Assert.Equal(
            ["app_open()", "session_count := 0", "total_coins_balance := 250", "install_day(count=1, day_count=1)", "consec_days_played := 1"],
            world.Records());
        Assert.Equal(0, GoogleMobileAdsDemoScript.deferredCount);
        Assert.Equal(1, GoogleMobileAdsDemoScript.SessionCount);
        Assert.Equal(1, GoogleMobileAdsDemoScript.InstallDays);
    }

    /// <summary>
    /// Placeholders are worked out from the world's clock, not from Today, so they follow a case
    /// that moves the clock: at 00:04 on 15 March, "{today-1}" becomes 14 March in that culture.
    /// Other text passes through unchanged.
    /// </summary>
    private static string Expand(string text, AnalyticsTestWorld world) => text switch
    {
        "{today}" => world.ShortDate(world.clock.Now),
        "{today-1}" => world.ShortDate(world.clock.Now.AddDays(-1)),
        "{today-3}" => world.ShortDate(world.clock.Now.AddDays(-3)),
        "{today+2}" => world.ShortDate(world.clock.Now.AddDays(2)),
        _ => text,
    };
}
