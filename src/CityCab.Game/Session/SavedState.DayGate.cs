using System.Globalization;
using CityCab.Engine.Preferences;
using CityCab.Engine.Timing;

namespace CityCab.Game.Session;

public static partial class SavedState
{
    /// <summary>The one form <see cref="DateTime"/> is written and read in (invariant culture).</summary>
    public const string DateTimeFormat = "MM/dd/yyyy HH:mm:ss";

    /// <summary>A day gate opens once more than this many whole days have passed since the reference.</summary>
    public const int DayGateDays = 4;

    /// <summary>
    /// The menu's day gate on <see cref="DateTime"/>: open when the local time now is more than
    /// <see cref="DayGateDays"/> whole days (truncated toward zero) after the stored reference,
    /// that is five whole days or more. A missing text, or one not exactly in
    /// <see cref="DateTimeFormat"/>, keeps the gate closed: the offers behind it wait rather than
    /// show on a date nobody set. Main thread; one store read and a parse, no I/O.
    /// </summary>
    public static bool IsDayGateOpen(PreferenceStore store, IClock clock)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(clock);
        return TryGetDaysSinceReference(store.GetString(DateTime), clock.Now, out int days) && days > DayGateDays;
    }

    /// <summary>
    /// Whole days (truncated toward zero, negative before the reference) from the stored
    /// reference text to <paramref name="now"/>; false when the text is not exactly in
    /// <see cref="DateTimeFormat"/>.
    /// </summary>
    public static bool TryGetDaysSinceReference(string? storedText, System.DateTime now, out int days)
    {
        if (!System.DateTime.TryParseExact(storedText, DateTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out System.DateTime reference))
        {
            days = 0;
            return false;
        }
        // Both are local wall-clock times; TimeSpan.Days truncates toward zero.
        days = (now - reference).Days;
        return true;
    }
}
