using Microsoft.Data.Sqlite;

namespace CityCab.Engine.Preferences;

/// <summary>
/// Names the cause of a failed save in words a player understands, for the notice that tells
/// them. Causes are few and fixed, so a caller can tell each one once: the same cause always
/// gives the same text. Pure; any thread.
/// </summary>
public static class PreferenceStoreFailure
{
    public const string DiskFull = "disk full";
    public const string Locked = "the save file is in use by another program";
    public const string ReadOnly = "the save file is read-only";
    public const string Removed = "the save file was removed";
    public const string DiskError = "disk error";

    /// <summary>The cause of the failure that <see cref="PreferenceStore.WriteFailed"/> reported.</summary>
    public static string Cause(Exception failure)
    {
        ArgumentNullException.ThrowIfNull(failure);
        return failure switch
        {
            SqliteException { SqliteErrorCode: 13 } => DiskFull,
            SqliteException { SqliteErrorCode: 5 or 6 } => Locked,
            SqliteException { SqliteErrorCode: 8 or 3 or 23 } => ReadOnly,
            FileNotFoundException => Removed,
            _ => DiskError,
        };
    }

    /// <summary>The line shown to the player: "Progress could not be saved: " and the cause.</summary>
    public static string Notice(string cause) => "Progress could not be saved: " + cause;
}
