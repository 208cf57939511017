using CityCab.Engine.Preferences;
using CityCab.Engine.Storage;

namespace CityCab.Hosting;

/// <summary>
/// Keeps a second copy of the game off the same data folder: each copy holds the stored
/// preferences in memory, so two of them would overwrite each other's progress. Held for the
/// life of the process through an exclusive lock on <see cref="FileName"/> in the data folder.
/// Every mode that uses a data folder takes it first, before the log and the store are opened,
/// so a refused copy touches neither.
/// </summary>
internal sealed class InstanceLock : IDisposable
{
    public const string FileName = "citycab.lock";

    private readonly FileStream _stream;

    private InstanceLock(FileStream stream) => _stream = stream;

    /// <summary>
    /// Creates the data folder owner-only when missing, tightens the modes of what an older
    /// version left in it, and takes the lock. Null when another running copy holds it.
    /// </summary>
    /// <exception cref="PreferenceStoreUnavailableException">The folder or the lock file cannot be made or opened.</exception>
    public static InstanceLock? TryAcquire(string dataDir)
    {
        FileStream stream;
        try
        {
            DataFile.CreateFolder(dataDir, allowLink: true);
            DataFolder.Secure(dataDir);
            stream = DataFile.Open(Path.Combine(dataDir, FileName), DataFileAccess.ReadWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PreferenceStoreUnavailableException(dataDir, e.Message, e);
        }
        if (!DataFile.TryLock(stream))
        {
            stream.Dispose();
            return null;
        }
        return new InstanceLock(stream);
    }

    /// <summary>The line shown when another copy holds the folder.</summary>
    public static string Refusal(string dataDir) =>
        $"another copy of the game is running with the data folder {dataDir}. Close it, or start with --data-dir DIR.";

    public void Dispose() => _stream.Dispose();
}
