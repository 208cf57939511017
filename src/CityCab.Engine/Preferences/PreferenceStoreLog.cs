/*
 * Declares log messages whose method bodies the logging source generator writes at build time,
 * filling each placeholder from the parameter of the same name, ignoring case, so renaming one
 * means renaming both.
 */
using Microsoft.Extensions.Logging;

namespace CityCab.Engine.Preferences;

/// <summary>The log lines of <see cref="PreferenceStore"/>.</summary>
internal static partial class PreferenceStoreLog
{
    /// <summary>
    /// Takes no exception, so the reason text is all the entry carries about the cause.
    /// </summary>
    [LoggerMessage(EventId = 4101, Level = LogLevel.Error,
        Message = "The preference store {Path} is damaged ({Reason}). It was moved aside to {AsidePath} and a fresh, empty store was started: saved progress and settings are reset.")]
    public static partial void StoreCorrupt(ILogger logger, string path, string reason, string asidePath);

    /// <summary>
    /// The exception has no placeholder because the generator hands it to the logger separately,
    /// beside the formatted text.
    /// </summary>
    [LoggerMessage(EventId = 4102, Level = LogLevel.Error,
        Message = "Could not save preference {Key} to {Path}; the store keeps its previous value for it.")]
    public static partial void WriteFailed(ILogger logger, string key, string path, Exception exception);

    /// <summary>
    /// Only the key and kind are logged; the rejected value itself does not appear.
    /// </summary>
    [LoggerMessage(EventId = 4103, Level = LogLevel.Warning,
        Message = "Ignoring preference {Key} in {Path}: its stored kind '{Kind}' or value does not fit.")]
    public static partial void RowSkipped(ILogger logger, string key, string path, string kind);

    [LoggerMessage(EventId = 4104, Level = LogLevel.Warning,
        Message = "The preference store {Path} could not switch to write-ahead logging and runs in '{JournalMode}' journal mode.")]
    public static partial void NotWal(ILogger logger, string path, string journalMode);

    [LoggerMessage(EventId = 4105, Level = LogLevel.Warning,
        Message = "Closing the preference store {Path} failed.")]
    public static partial void CloseFailed(ILogger logger, string path, Exception exception);
}
