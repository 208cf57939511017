using System.Globalization;

namespace CityCab.Engine.Timing;

/// <summary>
/// Culture-dependent date forms: the short date text of a culture, written and read back
/// with the same culture. Pure functions, safe from any thread.
/// </summary>
public static class DateForms
{
    /// <summary>The date (time of day dropped) in the culture's short date pattern.</summary>
    public static string ToShortDate(DateTime date, CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        return date.Date.ToString(culture.DateTimeFormat.ShortDatePattern, culture);
    }

    /// <summary>
    /// Reads a short date written by <see cref="ToShortDate"/> with the same culture: the
    /// culture's exact short date pattern, surrounding spaces allowed, nothing else. A lenient
    /// parse would read a date written under another culture with day and month swapped
    /// ("3/9/2024" as 3 September in German), so such a text is refused. False for a missing text.
    /// </summary>
    public static bool TryParseShortDate(string? text, CultureInfo culture, out DateTime date)
    {
        ArgumentNullException.ThrowIfNull(culture);
        if (string.IsNullOrWhiteSpace(text)
            || !DateTime.TryParseExact(text.Trim(), culture.DateTimeFormat.ShortDatePattern, culture, DateTimeStyles.None, out date))
        {
            date = default;
            return false;
        }
        date = date.Date;
        return true;
    }
}
