using System.Globalization;

namespace CityCab.Platform.AnalyticsService;

/// <summary>
/// The on-disk form of what the analytics service records, shared by the writer and by the
/// tools that read it back. In the data folder, <c>analytics/events-YYYY-MM-DD.jsonl</c> (the
/// local date of the record) holds one JSON object per line, appended:
/// <code>
/// {"v":1,"type":"event","time":"2024-03-15T12:00:00+01:00","session":"…","id":"…","name":"gameplay","params":[{"name":"count","type":"int","value":1}]}
/// {"v":1,"type":"user_property","time":"…","session":"…","id":"…","name":"session_count","value":"1"}
/// </code>
/// A parameter's type is "int" (a JSON integer), "double" (a JSON number, or the text "NaN",
/// "Infinity" or "-Infinity") or "string". A user property's value is a text, or null when it
/// was cleared. The app-open event is an event named <see cref="AppOpenEvent"/> without
/// parameters. "id" is unique per record (32 hex digits); the collector gets it as
/// <c>log.record.uid</c>. Batches waiting for the collector live in <c>analytics/outbox/</c>.
/// </summary>
public static class AnalyticsLogFormat
{
    /// <summary>The folder inside the data folder.</summary>
    public const string FolderName = "analytics";

    /// <summary>The folder inside <see cref="FolderName"/> that holds batches waiting for upload.</summary>
    public const string OutboxFolderName = "outbox";

    /// <summary>The version written in every record's "v".</summary>
    public const int Version = 1;

    /// <summary>The service's predefined event for the app being opened.</summary>
    public const string AppOpenEvent = "app_open";

    public const string EventType = "event";
    public const string UserPropertyType = "user_property";
    public const string IntType = "int";
    public const string DoubleType = "double";
    public const string StringType = "string";

    private const string FilePrefix = "events-";
    private const string FileExtension = ".jsonl";
    private const string DayFormat = "yyyy-MM-dd";

    /// <summary>The file name of one local day's records, e.g. "events-2024-03-15.jsonl".</summary>
    public static string FileNameFor(DateTime localDate) =>
        FilePrefix + localDate.ToString(DayFormat, CultureInfo.InvariantCulture) + FileExtension;

    /// <summary>The search pattern that finds every day's file.</summary>
    public const string FilePattern = FilePrefix + "*" + FileExtension;

    /// <summary>Reads a day given as YYYY-MM-DD (the form of the file names); nothing else is accepted.</summary>
    public static bool TryParseDay(string? text, out DateTime day) =>
        DateTime.TryParseExact(text, DayFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out day);

    /// <summary>The day a file name stands for; false for names that are not a day's file.</summary>
    public static bool TryParseFileName(string fileName, out DateTime day)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        day = default;
        return fileName.StartsWith(FilePrefix, StringComparison.Ordinal)
            && fileName.EndsWith(FileExtension, StringComparison.Ordinal)
            && TryParseDay(fileName[FilePrefix.Length..^FileExtension.Length], out day);
    }
}
