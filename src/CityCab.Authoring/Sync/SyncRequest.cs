namespace CityCab.Authoring.Sync;

/// <summary>What <c>sync</c> was asked for on the command line; null where a flag was not given.</summary>
internal sealed record SyncRequest(string? feedRoot, string? spreadsheetId, string? fromFile, string? outPath, bool dryRun, string? dataDir);
