using CityCab.Engine.Storage;

namespace CityCab.Hosting;

/// <summary>Where the game keeps its data: preferences, settings, logs and records.</summary>
internal static class DataFolder
{
    public const string EnvironmentVariable = "CITYCAB_DATA_DIR";

    // What the game itself keeps in the folder; only these have their modes tightened.
    private static readonly string[] _ownEntries =
        ["logs", "analytics", "ads", "prefs.db", "prefs.db-wal", "prefs.db-shm", InstanceLock.FileName, AppSettings.FileName];

    /// <summary>
    /// The folder from the command line, else $CITYCAB_DATA_DIR, else $XDG_DATA_HOME/citycab,
    /// else ~/.local/share/citycab (the platform's local application data elsewhere).
    /// </summary>
    public static string Resolve(string? fromCommandLine, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(fromCommandLine))
        {
            return Path.GetFullPath(fromCommandLine);
        }
        if (environment(EnvironmentVariable) is { Length: > 0 } fromEnv)
        {
            return Path.GetFullPath(fromEnv);
        }
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            // XDG: a relative XDG_DATA_HOME is invalid and must be ignored.
            if (environment("XDG_DATA_HOME") is { Length: > 0 } xdg && Path.IsPathRooted(xdg))
            {
                return Path.Combine(xdg, "citycab");
            }
            string home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, ".local", "share", "citycab");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "CityCab");
    }

    /// <summary>
    /// Makes the folder and the game's own entries in it owner-only: older versions created some
    /// of them readable by everyone. Links are left alone, and so is a folder that others share by
    /// design (the sticky bit, as on /tmp) and anything the game did not put there. Failures are
    /// ignored: the folder is still usable, only less private. Cost: a few dozen system calls.
    /// </summary>
    public static void Secure(string dataDir)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        var root = new DirectoryInfo(dataDir);
        if (!root.Exists)
        {
            return;
        }
        if (root.LinkTarget is null && (root.UnixFileMode & UnixFileMode.StickyBit) == 0)
        {
            Tighten(root, DataFile.FolderMode);
        }
        foreach (string name in _ownEntries)
        {
            if (DataFile.Describe(Path.Combine(dataDir, name)) is { } entry)
            {
                SecureEntry(entry, depth: 0);
            }
        }
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void SecureEntry(FileSystemInfo entry, int depth)
    {
        if (entry.LinkTarget is not null)
        {
            return;
        }
        if (entry is DirectoryInfo folder)
        {
            Tighten(folder, DataFile.FolderMode);
            if (depth >= 2)
            {
                return;
            }
            try
            {
                int seen = 0;
                foreach (FileSystemInfo inner in folder.EnumerateFileSystemInfos())
                {
                    // The outbox is bounded, the day files one a day: anything past this is not ours to walk.
                    if (++seen > 20_000)
                    {
                        break;
                    }
                    SecureEntry(inner, depth + 1);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Unreadable: its files keep their modes.
            }
            return;
        }
        Tighten(entry, entry.UnixFileMode & DataFile.FileMode);
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void Tighten(FileSystemInfo entry, UnixFileMode mode)
    {
        try
        {
            if (entry.UnixFileMode != mode)
            {
                entry.UnixFileMode = mode;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not ours to change (another owner); it stays as it is.
        }
    }
}
