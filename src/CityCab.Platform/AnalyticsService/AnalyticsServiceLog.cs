/*
 * Turns the analytics service's events into structured log entries through partial methods whose
 * bodies the .NET logging source generator writes from their attributes. Callers pass the logger
 * first, then the values; the generator matches each value to a placeholder by name, ignoring
 * case, so renaming a parameter means renaming its placeholder too. The class keeps no state: the
 * choice of when to log, and how often, rests with the callers. Values are written as given, so
 * text must be stripped of secrets before it gets here. Each message needs an event id of its own,
 * as the generator reports duplicates within a class.
 */
using Microsoft.Extensions.Logging;

namespace CityCab.Platform.AnalyticsService;

/// <summary>
/// The log lines of the analytics service. None carries a record's contents, the collector's
/// full address or its key: a collector shows as its origin (scheme, host and port).
/// </summary>
internal static partial class AnalyticsServiceLog
{
    /// <summary>
    /// Written before the Enabled switch is tested, so it appears even when the check then ends as
    /// Disabled.
    /// </summary>
    [LoggerMessage(EventId = 4201, Level = LogLevel.Debug, Message = "Analytics: checking dependencies (folder {Folder}).")]
    public static partial void Checking(ILogger logger, string folder);

    /// <summary>
    /// The reason is the message of an I/O, access or not-supported exception; other exceptions
    /// from the check go to CheckFailed.
    /// </summary>
    [LoggerMessage(EventId = 4202, Level = LogLevel.Warning, Message = "Analytics cannot use the folder {Folder}: {Reason}")]
    public static partial void FolderNotWritable(ILogger logger, string folder, string reason);

    /// <summary>
    /// The reason is the text from AnalyticsSettings.Validate, which names the faulty setting
    /// without repeating the key or the address.
    /// </summary>
    [LoggerMessage(EventId = 4203, Level = LogLevel.Warning, Message = "Analytics settings are not usable: {Reason}")]
    public static partial void InvalidSettings(ILogger logger, string reason);

    /// <summary>
    /// The exception has no placeholder because the generator hands it to the logger as the entry's
    /// exception, stack trace included. The check then reports Failed instead of faulting its task.
    /// </summary>
    [LoggerMessage(EventId = 4204, Level = LogLevel.Error, Message = "Analytics dependency check failed unexpectedly.")]
    public static partial void CheckFailed(ILogger logger, Exception exception);

    /// <summary>
    /// Logged once, under the service's lock and before the held records are written. The collector
    /// is already cut to its origin, or is "nowhere" when none is set.
    /// </summary>
    [LoggerMessage(EventId = 4205, Level = LogLevel.Information, Message = "Analytics session {Session} started; records go to {Folder}, uploads to {Collector}.")]
    public static partial void SessionStarted(ILogger logger, string session, string folder, string collector);

    [LoggerMessage(EventId = 4206, Level = LogLevel.Warning,
        Message = "Could not write analytics records to {Path} ({Reason}). Records are skipped until a write succeeds; play goes on.")]
    public static partial void RecordWriteFailed(ILogger logger, string path, string reason);

    /// <summary>
    /// The count must be read before the held list is cleared. With three records held and
    /// analytics switched off, the line reads "Analytics is Disabled; 3 record(s) dropped."; with
    /// none held it is not written.
    /// </summary>
    [LoggerMessage(EventId = 4207, Level = LogLevel.Debug, Message = "Analytics is {Status}; {Count} record(s) dropped.")]
    public static partial void RecordsDropped(ILogger logger, DependencyStatus status, int count);

    /// <summary>
    /// The caller's flag limits this to one line per service: with a capacity of 256, the 257th
    /// record triggers it and later ones are dropped silently.
    /// </summary>
    [LoggerMessage(EventId = 4208, Level = LogLevel.Warning,
        Message = "Analytics held more than {Capacity} records before recording started; later ones are dropped.")]
    public static partial void HoldFull(ILogger logger, int capacity);

    [LoggerMessage(EventId = 4210, Level = LogLevel.Warning,
        Message = "The analytics collector {Collector} cannot be reached ({Reason}); {Count} batch(es) wait on disk for a retry.")]
    public static partial void CollectorUnreachable(ILogger logger, string collector, string reason, int count);

    /// <summary>
    /// Debug level, against Warning for CollectorUnreachable, keeps this line out of logs whose
    /// minimum is Information.
    /// </summary>
    [LoggerMessage(EventId = 4211, Level = LogLevel.Debug, Message = "The analytics collector {Collector} is still unreachable ({Reason}).")]
    public static partial void CollectorStillUnreachable(ILogger logger, string collector, string reason);

    [LoggerMessage(EventId = 4212, Level = LogLevel.Information, Message = "The analytics collector {Collector} is reachable again.")]
    public static partial void CollectorBack(ILogger logger, string collector);

    /// <summary>
    /// The status is a number here, while the same placeholder in RecordsDropped shows the name of
    /// a DependencyStatus.
    /// </summary>
    [LoggerMessage(EventId = 4213, Level = LogLevel.Warning, Message = "The analytics collector {Collector} refused a batch with status {Status}; the batch is dropped.")]
    public static partial void BatchRefused(ILogger logger, string collector, int status);

    [LoggerMessage(EventId = 4214, Level = LogLevel.Warning,
        Message = "More than {Capacity} analytics batches wait for the collector; the oldest are dropped.")]
    public static partial void OutboxFull(ILogger logger, int capacity);

    [LoggerMessage(EventId = 4215, Level = LogLevel.Warning,
        Message = "Could not save an analytics batch in {Folder} ({Reason}); it waits in memory for this run only.")]
    public static partial void OutboxSaveFailed(ILogger logger, string folder, string reason);

    [LoggerMessage(EventId = 4216, Level = LogLevel.Warning, Message = "Could not read the waiting analytics batch {Path} ({Reason}); it is dropped.")]
    public static partial void OutboxUnreadable(ILogger logger, string path, string reason);

    [LoggerMessage(EventId = 4217, Level = LogLevel.Warning,
        Message = "The analytics upload worker is more than {Capacity} records behind; new records are not uploaded until it catches up.")]
    public static partial void UploadBacklogFull(ILogger logger, int capacity);

    [LoggerMessage(EventId = 4218, Level = LogLevel.Error, Message = "The analytics upload worker stopped with an error.")]
    public static partial void UploaderFailed(ILogger logger, Exception exception);

    [LoggerMessage(EventId = 4219, Level = LogLevel.Warning, Message = "The analytics install id in {Path} cannot be read ({Reason}); a new one is made.")]
    public static partial void InstallIdUnreadable(ILogger logger, string path, string reason);

    [LoggerMessage(EventId = 4220, Level = LogLevel.Warning, Message = "The analytics install id cannot be kept in {Path} ({Reason}); it holds for this run only.")]
    public static partial void InstallIdNotKept(ILogger logger, string path, string reason);

    /// <summary>
    /// The rejected count is a long because OTLP's partial-success reply carries it as a 64-bit
    /// integer.
    /// </summary>
    [LoggerMessage(EventId = 4221, Level = LogLevel.Warning,
        Message = "The analytics collector {Collector} took a batch but rejected {Rejected} of its records: {Reason}")]
    public static partial void PartlyRejected(ILogger logger, string collector, long rejected, string reason);
}
