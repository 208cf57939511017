/*
 * Holds the catalogue of analytics entries to a hand-written table: reflection checks which fields
 * exist and in what order, then each row checks one field's type, names and starting value. The
 * remaining tests cover the text form of entries and that entries sharing an event name keep
 * separate values. The entries are static objects with a writable value, so one test's write would
 * be seen by the next. The state is therefore reset before and after each test case, and the class
 * runs in a collection that is not parallelized.
 */
using System.Globalization;
using System.Reflection;
using CityCab.Game.Analytics;
using static CityCab.Game.Analytics.AnalyticEventParamNames;

namespace CityCab.Game.Tests.Analytics;

[Collection(ProcessWideAnalytics.Name)]
public sealed class AnalyticEventParamNamesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each table row starts from the presets
    /// even when an earlier test wrote to SessionCount or ScreenButtonTapPause.
    /// </summary>
    public AnalyticEventParamNamesTests() => AnalyticsTestWorld.ResetProcessState();

    /// <summary>
    /// Leaves no written values behind for the other classes that use the same static entries.
    /// </summary>
    public void Dispose() => AnalyticsTestWorld.ResetProcessState();

    /// <summary>The catalogue as the game's analytics reports it: field, kind, event name, parameter name, preset.</summary>
    public static TheoryData<string, string, string, string, string?> Catalogue => new()
    {
        { "Internet", "text", "internet", "action", "on" },
        { "SessionCount", "integer", "session_count", "count", null },
        { "InstallDays", "integer", "install_day", "day_count", null },
        { "GameplayCount", "integer", "gameplay", "gplay_count", null },
        { "ScreenButtonTapSplash", "text", "screen_button_tap", "splash", null },
        { "ScreenButtonTapSettings", "text", "screen_button_tap", "settings", null },
        { "ScreenButtonTapController", "text", "screen_button_tap", "controller", null },
        { "ScreenButtonTapQuality", "text", "screen_button_tap", "quality", null },
        { "ScreenButtonTapShop", "text", "screen_button_tap", "shop", null },
        { "ScreenButtonTapRateUs", "text", "screen_button_tap", "rateUs", null },
        { "ScreenButtonTapGarage", "text", "screen_button_tap", "garage", null },
        { "ScreenButtonTapMarketingGame", "text", "screen_button_tap", "marketingGameLink", null },
        { "ScreenButtonTapRefuel", "text", "screen_button_tap", "refuel", null },
        { "ScreenButtonTapRepair", "text", "screen_button_tap", "repair", null },
        { "ScreenButtonTapPause", "text", "screen_button_tap", "pause", null },
        { "GamePlayMode", "text", "game_play_mode", "mode", null },
        { "ChangeTaxiTap", "text", "taxi_change", "taxi", null },
        { "TaxiSelected", "text", "taxi_selected", "taxi_current", null },
        { "TaxiBuy", "text", "taxi_buyed", "buyed", null },
        { "FreeModeBuy", "text", "free_mode_buy", "free_mode", "buyed" },
        { "FuelOver", "text", "fuel_over", "fuelempty", "empty" },
        { "GameWinDropPassenger", "text", "game_win", "totaldroppassenger", null },
        { "GameWinEarnMoney", "text", "game_win", "earnmoney", null },
        { "GameWinDropTotalTime", "text", "game_win", "dropTotalTime", null },
        { "GameWinTotalKm", "text", "game_win", "dropKm", null },
        { "TaxiGearChange", "text", "gear_change_taxi", "gear_change", null },
        { "TaxiCrashedLifeOver", "text", "taxi_Life_over", "life_over", "over" },
    };

    /// <summary>
    /// The comparison is by sequence, so a field that is added, removed, renamed or moved fails
    /// until the table matches.
    /// </summary>
    [Fact]
    public void The_catalogue_declares_exactly_the_listed_entries_in_order()
    {
        // Reflection promises no order for GetFields. Metadata tokens follow the order of
        // declaration, which makes the sequence comparable with the table.
        string[] fields = [.. typeof(AnalyticEventParamNames)
            .GetFields(BindingFlags.Public | BindingFlags.Static)
            .OrderBy(f => f.MetadataToken)
            .Select(f => f.Name)];
        Assert.Equal(Catalogue.Select(row => (string)row[0]), fields);
    }

    [Theory]
    [MemberData(nameof(Catalogue))]
    public void Each_entry_has_its_names_kind_and_preset(string field, string kind, string eventName, string parameterName, string? preset)
    {
        // The target is null because the fields are static. A name with no matching field gives
        // null here and ends the test with an exception.
        var entry = (EventParams)typeof(AnalyticEventParamNames).GetField(field)!.GetValue(null)!;
        Assert.Equal(eventName, entry.EventName);
        Assert.Equal(parameterName, entry.ParameterName);
        switch (kind)
        {
            case "integer":
                // IsType demands the exact type, not a subclass. An integer entry has no unset
                // state, so its preset is 0 where the table says null.
                Assert.Equal(0, Assert.IsType<EventParamsInt>(entry).Value);
                break;
            default:
                // For a text entry the table's null is compared as it stands: no preset means a
                // null value, not an empty string.
                Assert.Equal(preset, Assert.IsType<EventParamsString>(entry).Value);
                break;
        }
    }

    [Fact]
    public void Text_forms_show_event_parameter_and_value()
    {
        // The culture belongs to the running thread, so it is put back in the finally block even
        // when an assertion throws.
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so 1.5 must appear as "1,5". This shows that ToString
            // follows the current culture.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            SessionCount.Value = -7;
            var speed = new EventParamsFloat("speed_test", "speed") { Value = 1.5f };

            Assert.Equal("Event session_count, Param count, Value -7", SessionCount.ToString());
            Assert.Equal("Event speed_test, Param speed, Value 1,5", speed.ToString());
            Assert.Equal("Event internet, Param action, Value on", Internet.ToString());
            // A null value prints as nothing, and the space after "Value" stays.
            Assert.Equal("Event screen_button_tap, Param pause, Value ", ScreenButtonTapPause.ToString());
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void Entries_that_share_an_event_name_stay_distinct()
    {
        ScreenButtonTapRefuel.Value = "Fuel_40";
        ScreenButtonTapPause.Value = "Resume";

        Assert.Equal("Fuel_40", ScreenButtonTapRefuel.Value);
        // Both entries carry the event name screen_button_tap, so an equality that looked at the
        // event name alone would fail here.
        Assert.NotEqual<EventParams>(ScreenButtonTapPause, ScreenButtonTapRefuel);
        // The number equals the table's row count. A new entry needs both changed.
        Assert.Equal(27, AnalyticEventParamNames.all.Distinct().Count());
    }
}
