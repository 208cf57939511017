/*
 * Declares the warnings and errors about player options as partial methods whose bodies the
 * LoggerMessage source generator supplies, filling each placeholder from the parameter of the same
 * name, ignoring case, so the two must be renamed together.
 */
using Microsoft.Extensions.Logging;

namespace CityCab.Engine.Preferences;

/// <summary>The log lines of <see cref="PlayerOptions"/>.</summary>
internal static partial class PlayerOptionsLog
{
    /// <summary>
    /// Nothing is clamped here: the caller passes both numbers, so 1.5 and 1 log as "1.5 is out of
    /// its range and was taken as 1".
    /// </summary>
    [LoggerMessage(EventId = 4121, Level = LogLevel.Warning,
        Message = "Option {Name}: {Value} is out of its range and was taken as {Fitted}.")]
    public static partial void Clamped(ILogger logger, string name, double value, double fitted);

    /// <summary>
    /// The @ only escapes the C# keyword; the parameter is still named default and fills {Default}.
    /// </summary>
    [LoggerMessage(EventId = 4122, Level = LogLevel.Warning,
        Message = "Option {Name} in {Path} holds no number ({Type}); it reads as its default {Default}.")]
    public static partial void NotANumber(ILogger logger, string name, string path, string type, double @default);

    /// <summary>
    /// The exception needs no placeholder: it is attached to the log entry itself.
    /// </summary>
    [LoggerMessage(EventId = 4123, Level = LogLevel.Error,
        Message = "Could not save option {Name} to {Path}; it keeps its previous value.")]
    public static partial void WriteFailed(ILogger logger, string name, string path, Exception exception);

    /// <summary>
    /// Takes no exception, so the reason text alone must carry the cause.
    /// </summary>
    [LoggerMessage(EventId = 4124, Level = LogLevel.Error,
        Message = "The options table in {Path} could not be read ({Reason}). It was renamed to {Aside} and the options start from their defaults.")]
    public static partial void TableMovedAside(ILogger logger, string path, string reason, string aside);

    [LoggerMessage(EventId = 4125, Level = LogLevel.Error,
        Message = "The options table in {Path} cannot be used; the options are kept for this run only.")]
    public static partial void TableUnavailable(ILogger logger, string path, Exception exception);

    [LoggerMessage(EventId = 4126, Level = LogLevel.Warning,
        Message = "No preference store is open; the player's options are kept for this run only.")]
    public static partial void MemoryOnly(ILogger logger);
}
