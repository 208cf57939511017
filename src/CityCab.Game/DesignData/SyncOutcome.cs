namespace CityCab.Game.DesignData;

/// <summary>What one spreadsheet sync came to: success with the number of worksheets read, or the failure.</summary>
public sealed record SyncOutcome(bool succeeded, int worksheetCount, Exception? failure)
{
    /// <summary>The start of the log line a failed sync writes.</summary>
    public const string FailurePrefix = "Failed to sync with google data: ";

    /// <summary>The development-log line of a failure: the prefix and the failure's full text (kind, message and trace); null on success.</summary>
    public string? logLine => failure is null ? null : FailurePrefix + failure;

    internal static SyncOutcome Success(int worksheets) => new(true, worksheets, null);

    internal static SyncOutcome Failure(Exception failure) => new(false, 0, failure);
}
