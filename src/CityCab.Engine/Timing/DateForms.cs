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
    /// Reads a short date written by <see cref="ToShortDate"/> with the same culture. Falls
    /// back to the culture's general date parsing; false when neither understands the text.
    /// </summary>
    public static bool TryParseShortDate(string? text, CultureInfo culture, out DateTime date)
    {
        ArgumentNullException.ThrowIfNull(culture);
        if (string.IsNullOrWhiteSpace(text))
        {
            date = default;
            return false;
        }
        if (DateTime.TryParseExact(text, culture.DateTimeFormat.ShortDatePattern, culture, DateTimeStyles.AllowWhiteSpaces, out date)
            || DateTime.TryParse(text, culture, DateTimeStyles.AllowWhiteSpaces, out date))
        {
            date = date.Date;
            return true;
        }
        return false;
    }
}
