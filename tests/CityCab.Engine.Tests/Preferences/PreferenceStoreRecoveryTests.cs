/*
 * Checks what PreferenceStore.Open does when the disk holds something unusable. A damaged prefs.db
 * must be moved aside with its log files, logged once and replaced by an empty store, while a
 * folder that cannot be created or written must raise PreferenceStoreUnavailableException. Damaged
 * prepares the bad bytes, either from a plain text pattern or by spoiling a file that RealStore
 * has filled through the store itself. Within one case a single logger serves all stores, so an
 * error logged while preparing the file would break the count too.
 */
using System.Text;
using CityCab.Engine.Preferences;
using CityCab.Engine.Timing;

namespace CityCab.Engine.Tests.Preferences;

public sealed class PreferenceStoreRecoveryTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly CapturingLogger _log = new();

    public void Dispose() => _folder.Dispose();

    public static TheoryData<string> Damages => new() { "garbage", "garbage with log files", "truncated", "pages overwritten", "header overwritten" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_kept_aside_logged_and_replaced_by_an_empty_store(string damage)
    {
        string path = _folder.File("prefs.db");
        byte[] bytes = Damaged(damage);
        File.WriteAllBytes(path, bytes);
        if (damage == "garbage with log files")
        {
            File.WriteAllBytes(path + "-wal", Garbage(3000));
            File.WriteAllBytes(path + "-shm", Garbage(32768));
        }

        var clock = new ManualClock(new DateTime(2024, 3, 5, 14, 7, 9));
        using (var store = PreferenceStore.Open(_folder.Path, _log, clock: clock))
        {
            // RealStore wrote Total_Money, so for the damages built from it this also shows that
            // no old row was carried over.
            Assert.False(store.HasKey("Total_Money"));
            store.SetInt("Total_Money", 100);
        }

        string aside = path + ".corrupt-20240305-140709";
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        if (damage == "garbage with log files")
        {
            Assert.True(File.Exists(aside + "-wal"));
            Assert.True(File.Exists(aside + "-shm"));
        }
        string error = Assert.Single(_log.Errors);
        Assert.Contains(aside, error, StringComparison.Ordinal);

        using var reopened = PreferenceStore.Open(_folder.Path, _log);
        Assert.Equal(100, reopened.GetInt("Total_Money"));
        // Still the one error from the first opening: the replacement file opened without
        // complaint.
        Assert.Single(_log.Errors);
    }

    [Theory]
    [InlineData("under a file")]
    [InlineData("is a file")]
    public void A_folder_that_cannot_be_created_is_refused_with_a_way_out(string shape)
    {
        string file = _folder.File("occupied");
        File.WriteAllText(file, "not a folder");
        // Either the file itself, or occupied/data, which cannot be created because its parent is
        // a file.
        string folder = shape == "is a file" ? file : Path.Combine(file, "data");

        var error = Assert.Throws<PreferenceStoreUnavailableException>(() => PreferenceStore.Open(folder, _log));

        Assert.Equal(folder, error.DataFolder);
        Assert.Contains(folder, error.Message, StringComparison.Ordinal);
        Assert.Contains("--data-dir DIR", error.Message, StringComparison.Ordinal);
        Assert.Contains("CITYCAB_DATA_DIR", error.Message, StringComparison.Ordinal);
    }

    [NotRootFact]
    public void A_read_only_folder_is_refused()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        string folder = Path.Combine(_folder.Path, "locked");
        Directory.CreateDirectory(folder);
        // Without the write bit the folder can be entered and listed, but no file can be created
        // in it. Root is not held back by mode bits, so only an ordinary user sees the refusal.
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            var error = Assert.Throws<PreferenceStoreUnavailableException>(() => PreferenceStore.Open(folder, _log));
            Assert.Contains(folder, error.Message, StringComparison.Ordinal);
        }
        finally
        {
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    private byte[] Damaged(string damage)
    {
        if (damage.StartsWith("garbage", StringComparison.Ordinal))
        {
            return Garbage(8192);
        }
        byte[] real = RealStore();
        switch (damage)
        {
            case "truncated":
                // The header survives. The extra 100 bytes make the cut fall inside a page: a file
                // of 40960 bytes keeps 20580.
                return real[..(real.Length / 2 + 100)];
            case "pages overwritten":
                // Keeps the first 4096 bytes, SQLite header included, and the total length, so the
                // damage lies only in later pages.
                Garbage(real.Length - 4096).CopyTo(real, 4096);
                return real;
            default:
                // SQLite's file header is 100 bytes long; the rest stays as it was.
                Garbage(100).CopyTo(real, 0);
                return real;
        }
    }

    /// <summary>The bytes of a store that held a few hundred values, spread over many pages.</summary>
    private byte[] RealStore()
    {
        string folder = Path.Combine(_folder.Path, "source");
        // The store must be closed before the file is read, because in WAL mode recent writes may
        // still sit in the -wal file.
        using (var store = PreferenceStore.Open(folder, _log))
        {
            for (int i = 0; i < 300; i++)
            {
                store.SetString("key" + i, new string((char)('a' + i % 26), 200));
                store.SetInt("Total_Money", i);
            }
        }
        return File.ReadAllBytes(Path.Combine(folder, "prefs.db"));
    }

    private static byte[] Garbage(int length)
    {
        byte[] pattern = Encoding.ASCII.GetBytes("this is no database, just bytes. ");
        var bytes = new byte[length];
        for (int i = 0; i < length; i++)
        {
            bytes[i] = pattern[i % pattern.Length];
        }
        return bytes;
    }
}
