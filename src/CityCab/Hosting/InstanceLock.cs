namespace CityCab.Hosting;

/// <summary>
/// Keeps a second copy of the game off the same data folder: each copy holds the stored
/// preferences in memory, so two of them would overwrite each other's progress. Held for the
/// life of the process through an exclusive lock on a file in the data folder.
/// </summary>
internal sealed class InstanceLock : IDisposable
{
    private readonly FileStream _stream;

    private InstanceLock(FileStream stream) => _stream = stream;

    /// <summary>The lock, or null when another running copy holds it.</summary>
    public static InstanceLock? TryAcquire(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        try
        {
            var stream = new FileStream(Path.Combine(dataDir, "citycab.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new InstanceLock(stream);
        }
        catch (IOException)
        {
            return null;
        }
    }

    public void Dispose() => _stream.Dispose();
}
