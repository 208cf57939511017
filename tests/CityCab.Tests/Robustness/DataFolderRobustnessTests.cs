/*
 * Starts the game headless on a data folder prepared in one of several states, then checks the
 * exit code, standard error and what is left on disk. Each row of _cases pairs a preparing
 * delegate with the expected ending; the theory receives the row's name, looks it up, prepares the
 * folder and runs the game while holding whatever the delegate returned. Loose and Link build the
 * folder states, and AssertOwnerOnly walks the folder once the run has ended.
 */
using CityCab.Engine.Preferences;
using CityCab.Engine.Storage;
using CityCab.Platform.AnalyticsService;

namespace CityCab.Tests.Robustness;

/// <summary>
/// The data folder as an older version, a second copy of the game or a hostile user leaves it.
/// Whatever the case, nothing outside the folder is written through a link planted in it, and
/// every entry the game has made or kept is owner-only when the run is over.
/// </summary>
public sealed class DataFolderRobustnessTests
{
    /// <summary>
    /// Mode 0644, and 0755 for OpenFolder below: group and others can read, which the run has to
    /// take away.
    /// </summary>
    private const UnixFileMode Open = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    private const UnixFileMode OpenFolder = Open | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;

    /// <summary>
    /// The case delegates read this as they prepare a folder, so the name follows the local date at
    /// that moment and not the date the table was built.
    /// </summary>
    private static string Today => AnalyticsLogFormat.FileNameFor(DateTime.Now.Date);

    // name -> (prepare the data folder and the folder beside it; return what stays held during the run), the exit code, what stderr must say
    private static readonly Dictionary<string, (Func<string, string, IDisposable?> make, int exit, string? says)> _cases = new()
    {
        ["a fresh folder"] = ((_, _) => null, 0, null),
        ["an older version's folder, readable by all"] = ((d, _) =>
        {
            Loose(d, "logs", "citycab.log");
            Loose(d, "analytics", Today);
            Loose(d, "ads", "advertiser-id");
            Loose(d, null, "settings.json");
            Loose(d, null, "citycab.lock");
            return null;
        }, 0, null),
        ["a linked log file"] = ((d, o) => Link(d, "logs", "citycab.log", o), 0, "symbolic link"),
        ["a linked analytics day file"] = ((d, o) => Link(d, "analytics", Today, o), 0, "symbolic link"),
        ["a linked analytics folder"] = ((d, o) =>
        {
            // The data folder has to exist before the link can be put in it. Here the analytics
            // folder itself is the link, so a file made through it would turn up in the outside
            // folder.
            Directory.CreateDirectory(d);
            Directory.CreateSymbolicLink(Path.Combine(d, AnalyticsLogFormat.FolderName), o);
            return null;
        }, 0, "symbolic link"),
        ["held by another copy"] = ((d, _) =>
        {
            // The test process takes the lock through the game's own DataFile. The stream is
            // returned still open, because closing it would free the lock before the game tries
            // for it.
            DataFile.CreateFolder(d);
            FileStream held = DataFile.Open(Path.Combine(d, "citycab.lock"), DataFileAccess.ReadWrite);
            Assert.True(DataFile.TryLock(held));
            return held;
        }, 4, "another copy of the game is running"),
    };

    public static TheoryData<string> Cases => [.. _cases.Keys];

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_data_folder_case_ends_owner_only_and_writes_nothing_outside(string name)
    {
        (Func<string, string, IDisposable?> make, int exit, string? says) = _cases[name];
        // Only the path of the data folder exists so far; the fresh-folder case leaves creating it
        // to the game.
        using var folder = new GameRun.Folder();
        string outside = folder.outside;
        int code;
        string stderr;
        // A null from make is allowed here and disposes nothing. A held lock is freed as soon as
        // the run ends, before the checks.
        using (make(folder.data, outside))
        {
            (code, _, stderr) = GameRun.Headless(folder.data);
        }

        Assert.True(code == exit, $"{name}: exit {code}, not {exit}\n{stderr}");
        if (says is not null)
        {
            Assert.True(stderr.Contains(says, StringComparison.OrdinalIgnoreCase), $"{name}: no '{says}' in\n{stderr}");
        }
        Assert.DoesNotContain("Unhandled exception", stderr);
        foreach (string file in Directory.EnumerateFiles(outside, "*", SearchOption.AllDirectories))
        {
            // Link plants its target empty, so any length above zero means the game wrote through
            // the link.
            Assert.True(new FileInfo(file).Length == 0, $"{name}: the game wrote to {file} outside its folder");
        }
        // No case creates a folder outside, so one found here came from the game following a link.
        Assert.Empty(Directory.EnumerateDirectories(outside));
        if (exit == 0)
        {
            Assert.True(File.Exists(Path.Combine(folder.data, PreferenceStore.DefaultFileName)));
        }
        else
        {
            // Refused before the log and the store were touched.
            Assert.False(Directory.Exists(Path.Combine(folder.data, "logs")));
            Assert.False(File.Exists(Path.Combine(folder.data, PreferenceStore.DefaultFileName)));
            Assert.Contains(folder.data, stderr);
        }
        if (!OperatingSystem.IsWindows())
        {
            AssertOwnerOnly(folder.data, name);
        }
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void AssertOwnerOnly(string dataDir, string name)
    {
        var entries = new List<FileSystemInfo> { new DirectoryInfo(dataDir) };
        // The default options skip hidden entries, which on Unix include names starting with a
        // dot; zero brings them into the check.
        entries.AddRange(new DirectoryInfo(dataDir).EnumerateFileSystemInfos("*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 }));
        foreach (FileSystemInfo e in entries)
        {
            // A planted link is passed over, since its target lies outside the folder and is
            // covered by the length check.
            if (e.LinkTarget is not null)
            {
                continue;
            }
            UnixFileMode mode = e.UnixFileMode;
            UnixFileMode allowed = e is DirectoryInfo ? DataFile.FolderMode : DataFile.FileMode;
            // Fails on any permission bit beyond the allowed ones; fewer are fine. If 0600 is
            // allowed, 0644 leaves 0044 and fails, while 0400 leaves 0 and passes.
            Assert.True((mode & ~allowed) == 0, $"{name}: {e.FullName} is {mode}");
        }
    }

    private static void Loose(string dataDir, string? sub, string file)
    {
        Directory.CreateDirectory(dataDir);
        // Unix modes cannot be set on Windows, so there the case shrinks to an empty data folder.
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        // Modes are set explicitly after each creation, because the process umask could otherwise
        // have removed the very bits the case needs.
        File.SetUnixFileMode(dataDir, OpenFolder);
        string folder = sub is null ? dataDir : Path.Combine(dataDir, sub);
        Directory.CreateDirectory(folder);
        File.SetUnixFileMode(folder, OpenFolder);
        string path = Path.Combine(folder, file);
        File.WriteAllText(path, "");
        File.SetUnixFileMode(path, Open);
    }

    private static IDisposable? Link(string dataDir, string sub, string file, string outside)
    {
        string folder = Path.Combine(dataDir, sub);
        Directory.CreateDirectory(folder);
        // The target exists before the run, so a write through the link would succeed and show as
        // a non-zero length.
        string target = Path.Combine(outside, file + ".outside");
        File.WriteAllText(target, "");
        File.CreateSymbolicLink(Path.Combine(folder, file), target);
        return null;
    }
}
