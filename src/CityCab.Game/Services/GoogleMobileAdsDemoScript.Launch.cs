using System.Globalization;
using CityCab.Engine.Preferences;
using CityCab.Engine.Timing;
using CityCab.Game.Analytics;
using CityCab.Game.Session;
using Microsoft.Extensions.Logging;

namespace CityCab.Game.Services;

public sealed partial class GoogleMobileAdsDemoScript
{
    private const string SessionCountProperty = "session_count";
    private const string TotalCoinsBalanceProperty = "total_coins_balance";
    private const string ConsecutiveDaysPlayedProperty = "consec_days_played";
    private const string DaysSinceLastPlayProperty = "days_since_lastplay";

    /// <summary>
    /// The start-up bookkeeping, once per launch, called by the intro right after it asks for the
    /// menu scene: the session count (held), the app-open event, the user properties
    /// "session_count" and "total_coins_balance", then the day arithmetic on the stored
    /// "LastPlayed". A gap under one day sends the gameplay event; one of a day or more sends the
    /// install-day event and, for exactly one day, raises "consec_days_played", or for more sets
    /// "days_since_lastplay", and moves "LastPlayed" to today. Main thread; a few store reads and
    /// at most one write, and the analytics calls (deferred until the service is ready).
    /// </summary>
    public void DoAfterFirebaseInit()
    {
        Log.LogDebug("DoAfterFirebaseInit");
        AnalyticsManager.SendSessionCount();
        AnalyticsManager.SendAppOpen();
        // 1 when the service was ready and the count above ran at once, 0 when it was deferred.
        AnalyticsManager.SetUserProperty(SessionCountProperty, SessionCount);

        PreferenceStore? store = Host.GetService<PreferenceStore>();
        if (store is null)
        {
            Log.LogError("No preference store is registered; the launch day was not counted");
            return;
        }
        AnalyticsManager.SetUserProperty(TotalCoinsBalanceProperty, store.GetInt(SavedState.TotalMoney));

        DateTime now = Clock.Now;
        DateTime lastPlayed = ParseLastPlayed(store.GetString(SavedState.LastPlayed), Host.culture);
        // The stored date has no time of day, so this counts whole days since that day's midnight;
        // TimeSpan.Days truncates toward zero, and a date ahead of the clock gives 0 or less.
        int gap = (now - lastPlayed).Days;
        if (gap < 1)
        {
            AnalyticsManager.SendGameplayCount();
            return;
        }
        AnalyticsManager.SendInstallDays();
        if (gap == 1)
        {
            ConsecutiveDaysPlayed++;
            AnalyticsManager.SetUserProperty(ConsecutiveDaysPlayedProperty, ConsecutiveDaysPlayed);
        }
        else
        {
            DaysSinceLastPlay = gap;
            AnalyticsManager.SetUserProperty(DaysSinceLastPlayProperty, DaysSinceLastPlay);
        }
        store.SetString(SavedState.LastPlayed, DateForms.ToShortDate(now, culture: Host.culture));
    }

    /// <summary>
    /// The stored last-played date, read in the culture's exact short date form only; anything
    /// else, a missing text or another culture's form included, is the earliest representable
    /// date, and is rewritten with today.
    /// </summary>
    internal static DateTime ParseLastPlayed(string? text, CultureInfo culture) =>
        DateForms.TryParseShortDate(text, culture, out DateTime date) ? date : DateTime.MinValue;
}
