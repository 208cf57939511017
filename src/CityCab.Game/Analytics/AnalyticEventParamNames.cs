namespace CityCab.Game.Analytics;

/// <summary>
/// Every analytics event the game reports, declared once. Game code never spells an event or
/// parameter name: it picks an entry, optionally writes a value through
/// <see cref="AnalyticsManager.LogFireBaseEvent(EventParams, string, bool)"/> and its siblings,
/// and the dispatcher decides when the event goes out. The entries are shared and mutable: a
/// written value stays in its entry until the next write. They are created together when the
/// class is first touched and live for the process. Names are sent exactly as they stand,
/// irregular forms included. Main thread.
/// </summary>
public static partial class AnalyticEventParamNames
{
    public static readonly EventParamsString Internet = new("internet", "action", "on");
    public static readonly EventParamsInt SessionCount = new("session_count", "count");
    public static readonly EventParamsInt InstallDays = new("install_day", "day_count");
    public static readonly EventParamsInt GameplayCount = new("gameplay", "gplay_count");

    // Eleven entries share "screen_button_tap": the parameter names the screen, the value the button.
    public static readonly EventParamsString ScreenButtonTapSplash = new("screen_button_tap", "splash");
    public static readonly EventParamsString ScreenButtonTapSettings = new("screen_button_tap", "settings");
    public static readonly EventParamsString ScreenButtonTapController = new("screen_button_tap", "controller");
    public static readonly EventParamsString ScreenButtonTapQuality = new("screen_button_tap", "quality");
    public static readonly EventParamsString ScreenButtonTapShop = new("screen_button_tap", "shop");
    public static readonly EventParamsString ScreenButtonTapRateUs = new("screen_button_tap", "rateUs");
    public static readonly EventParamsString ScreenButtonTapGarage = new("screen_button_tap", "garage");
    public static readonly EventParamsString ScreenButtonTapMarketingGame = new("screen_button_tap", "marketingGameLink");
    public static readonly EventParamsString ScreenButtonTapRefuel = new("screen_button_tap", "refuel");
    public static readonly EventParamsString ScreenButtonTapRepair = new("screen_button_tap", "repair");
    public static readonly EventParamsString ScreenButtonTapPause = new("screen_button_tap", "pause");

    public static readonly EventParamsString GamePlayMode = new("game_play_mode", "mode");
    public static readonly EventParamsString ChangeTaxiTap = new("taxi_change", "taxi");
    public static readonly EventParamsString TaxiSelected = new("taxi_selected", "taxi_current");
    public static readonly EventParamsString TaxiBuy = new("taxi_buyed", "buyed");
    public static readonly EventParamsString FreeModeBuy = new("free_mode_buy", "free_mode", "buyed");
    public static readonly EventParamsString FuelOver = new("fuel_over", "fuelempty", "empty");

    // One "game_win" event with four parameters: the first three are held, the distance fires them all.
    public static readonly EventParamsString GameWinDropPassenger = new("game_win", "totaldroppassenger");
    public static readonly EventParamsString GameWinEarnMoney = new("game_win", "earnmoney");
    public static readonly EventParamsString GameWinDropTotalTime = new("game_win", "dropTotalTime");
    public static readonly EventParamsString GameWinTotalKm = new("game_win", "dropKm");

    public static readonly EventParamsString TaxiGearChange = new("gear_change_taxi", "gear_change");
    public static readonly EventParamsString TaxiCrashedLifeOver = new("taxi_Life_over", "life_over", "over");

    /// <summary>Every entry, in declaration order.</summary>
    internal static IReadOnlyList<EventParams> all { get; } =
    [
        Internet, SessionCount, InstallDays, GameplayCount,
        ScreenButtonTapSplash, ScreenButtonTapSettings, ScreenButtonTapController, ScreenButtonTapQuality,
        ScreenButtonTapShop, ScreenButtonTapRateUs, ScreenButtonTapGarage, ScreenButtonTapMarketingGame,
        ScreenButtonTapRefuel, ScreenButtonTapRepair, ScreenButtonTapPause,
        GamePlayMode, ChangeTaxiTap, TaxiSelected, TaxiBuy, FreeModeBuy, FuelOver,
        GameWinDropPassenger, GameWinEarnMoney, GameWinDropTotalTime, GameWinTotalKm,
        TaxiGearChange, TaxiCrashedLifeOver,
    ];

    /// <summary>
    /// Puts every value back to what it was at creation. The game never does this (a written value
    /// stays for the process); tests do, since the entries are process-wide.
    /// </summary>
    internal static void ResetValues()
    {
        foreach (EventParams entry in all)
        {
            switch (entry)
            {
                case EventParamsInt i:
                    i.Value = 0;
                    break;
                case EventParamsString s:
                    s.Value = s.Preset;
                    break;
            }
        }
    }
}
