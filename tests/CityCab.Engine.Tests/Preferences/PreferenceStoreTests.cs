using CityCab.Engine.Preferences;
using Microsoft.Data.Sqlite;

namespace CityCab.Engine.Tests.Preferences;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly CapturingLogger _log = new();

    public void Dispose() => _folder.Dispose();

    private PreferenceStore Open() => PreferenceStore.Open(_folder.Path, _log);

    [Fact]
    public void Absent_keys_read_as_zero_the_default_or_empty_text()
    {
        using var store = Open();
        Assert.Equal(0, store.GetInt("Level"));
        Assert.Equal(7, store.GetInt("LastChoice", 7));
        Assert.Equal("", store.GetString("SceneName"));
        Assert.False(store.HasKey("RateClick"));
    }

    [Fact]
    public void Values_are_readable_at_once_and_after_reopening()
    {
        // Longer than a usual database page, so the value has to be spread over several.
        string longText = new('x', 20_000);
        using (var store = Open())
        {
            store.SetInt("Total_Money", 100);
            store.SetInt("Total_Money", -40);
            store.SetInt("Min", int.MinValue);
            store.SetInt("Max", int.MaxValue);
            // A stored zero must differ from an absent key: the read below passes 5 as default and
            // still expects 0.
            store.SetInt("RateClick", 0);
            store.SetString("SceneName", "PlayArea");
            store.SetString("Empty", "");
            // Quotes and SQL in a value must come back as plain text, which holds only if values
            // are never pasted into a statement.
            store.SetString("Unicode", "Größe 🚕 'x'; DROP TABLE prefs; --");
            store.SetString("Long", longText);
            AssertContents(store);
        }
        using var reopened = Open();
        AssertContents(reopened);
        Assert.Empty(_log.Lines);

        void AssertContents(PreferenceStore store)
        {
            Assert.Equal(-40, store.GetInt("Total_Money"));
            Assert.Equal(int.MinValue, store.GetInt("Min"));
            Assert.Equal(int.MaxValue, store.GetInt("Max"));
            Assert.True(store.HasKey("RateClick"));
            Assert.Equal(0, store.GetInt("RateClick", 5));
            Assert.Equal("PlayArea", store.GetString("SceneName"));
            // GetString gives empty text for an absent key as well, so only HasKey can show that
            // the empty value was stored.
            Assert.True(store.HasKey("Empty"));
            Assert.Equal("Größe 🚕 'x'; DROP TABLE prefs; --", store.GetString("Unicode"));
            Assert.Equal(longText, store.GetString("Long"));
        }
    }

    [Fact]
    public void Keys_are_case_sensitive()
    {
        using (var store = Open())
        {
            store.SetInt("Level", 3);
            store.SetInt("level", 5);
            store.SetString("LEVEL", "text");
        }
        using var reopened = Open();
        Assert.Equal(3, reopened.GetInt("Level"));
        Assert.Equal(5, reopened.GetInt("level"));
        Assert.Equal("text", reopened.GetString("LEVEL"));
        // A fourth spelling that was never set; a lookup that ignored case would find one of the
        // other three.
        Assert.False(reopened.HasKey("LeVeL"));
    }

    [Fact]
    public void A_key_read_as_the_other_kind_reads_as_absent_and_a_set_replaces_the_kind()
    {
        using (var store = Open())
        {
            store.SetString("Mode", "1");
            // The text "1" is not parsed into a number: the wrong kind yields the caller's
            // default, although HasKey still finds the key.
            Assert.Equal(-1, store.GetInt("Mode", -1));
            Assert.True(store.HasKey("Mode"));

            store.SetInt("Mode", 1);
            // One key holds one value, so setting the number removed the text instead of keeping
            // both kinds side by side.
            Assert.Equal("", store.GetString("Mode"));
            Assert.Equal(1, store.GetInt("Mode"));
        }
        using var reopened = Open();
        Assert.Equal(1, reopened.GetInt("Mode"));
        Assert.Equal("", reopened.GetString("Mode"));
    }

    [Fact]
    public void A_new_folder_and_its_files_are_owner_only()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        string folder = Path.Combine(_folder.Path, "nested", "data");
        using var store = PreferenceStore.Open(folder, _log);
        // Written before the listing below, so that the permission check also covers the files
        // SQLite creates on a write.
        store.SetInt("Quality", 2);

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
        foreach (string file in Directory.GetFiles(folder))
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        }
        // Checked while the store is open, because SQLite normally removes the -wal file when the
        // last connection closes.
        Assert.True(File.Exists(Path.Combine(folder, "prefs.db-wal")), "the store runs in WAL mode");
    }

    [Fact]
    public void A_write_the_storage_refuses_keeps_the_previous_value_and_is_reported()
    {
        using var store = Open();
        store.SetString("Poster", "old");
        var failures = new List<(string Key, Exception Error)>();
        store.WriteFailed += (key, error) => failures.Add((key, error));

        // Cap the file at its current size: the next write that needs a page fails as a full disk would.
        long pages = Scalar(store.Connection, "PRAGMA page_count");
        // SQLite keeps this limit per connection, not in the file, so it must be set on the
        // connection the store itself writes with.
        Scalar(store.Connection, $"PRAGMA max_page_count = {pages}");
        store.SetString("Poster", new string('p', 50_000));

        // The refused value must not linger in what the store reads back: reads show what was
        // really saved.
        Assert.Equal("old", store.GetString("Poster"));
        var (key, error) = Assert.Single(failures);
        Assert.Equal("Poster", key);
        // 13 is SQLite's result code for a full database.
        Assert.Equal(13, Assert.IsType<SqliteException>(error).SqliteErrorCode);
        Assert.Contains(_log.Errors, m => m.Contains("Poster", StringComparison.Ordinal));

        // Once space is back the store carries on.
        Scalar(store.Connection, "PRAGMA max_page_count = 1000000");
        store.SetString("Poster", "new");
        Assert.Equal("new", store.GetString("Poster"));
        // The count stays at one, so the successful write raised no event.
        Assert.Single(failures);
    }

    [Fact]
    public void Writes_after_the_file_was_deleted_are_reported_not_claimed()
    {
        using var store = Open();
        store.SetInt("Total_Money", 100);
        var failed = new List<string>();
        store.WriteFailed += (key, _) => failed.Add(key);

        // On Unix an open file can be deleted and still accept writes, which then vanish when it
        // is closed. The sets below must therefore be reported as failed rather than appear to
        // succeed.
        foreach (string file in Directory.GetFiles(_folder.Path))
        {
            File.Delete(file);
        }
        store.SetInt("Total_Money", 600);
        store.SetString("SceneName", "Splash");

        // The last value saved before the deletion, not the refused 600.
        Assert.Equal(100, store.GetInt("Total_Money"));
        Assert.False(store.HasKey("SceneName"));
        Assert.Equal(["Total_Money", "SceneName"], failed);
        Assert.Equal(2, _log.Errors.Count());
    }

    [Fact]
    public void A_batch_reads_back_at_once_and_reaches_the_file_whole_when_the_outermost_scope_ends()
    {
        using var store = Open();
        store.SetInt("Total_Money", 100);
        using (store.BeginBatch())
        {
            store.SetInt("Total_Money", 250);
            store.SetString("SceneName", "Menu");
            // Ending this inner scope writes nothing yet, as the disk check after it shows; only
            // the outer one does.
            using (store.BeginBatch())
            {
                store.SetString("SceneName", "Splash");
                store.SetInt("Quality", 2);
            }
            // Read back at once; the file still holds what it held before the batch.
            Assert.Equal(250, store.GetInt("Total_Money"));
            Assert.Equal("Splash", store.GetString("SceneName"));
            // The separate connection sees only committed rows, so neither 250 nor Splash may show
            // up here.
            Assert.Equal(["Total_Money=100"], RowsOnDisk());
        }
        // Only the last value of each key arrives: Menu was overwritten by Splash inside the
        // batch. Rows come sorted by key.
        Assert.Equal(["Quality=2", "SceneName=Splash", "Total_Money=250"], RowsOnDisk());
        // A set after the batch writes through again.
        store.SetInt("Level", 3);
        Assert.Contains("Level=3", RowsOnDisk());
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_batch_the_storage_refuses_is_undone_whole_and_every_key_is_reported()
    {
        using var store = Open();
        store.SetString("Poster", "old");
        store.SetInt("Total_Money", 100);
        var failed = new List<string>();
        store.WriteFailed += (key, _) => failed.Add(key);

        long pages = Scalar(store.Connection, "PRAGMA page_count");
        Scalar(store.Connection, $"PRAGMA max_page_count = {pages}");
        using (store.BeginBatch())
        {
            store.SetInt("Total_Money", 600);
            // This value alone exceeds the capped size, yet the small sets around it must be
            // undone with it.
            store.SetString("Poster", new string('p', 50_000));
            store.SetInt("Total_Money", 700);
            store.SetString("SceneName", "Splash");
        }

        Assert.Equal(100, store.GetInt("Total_Money"));
        Assert.Equal("old", store.GetString("Poster"));
        Assert.False(store.HasKey("SceneName"));
        // Four sets but three reports, since Total_Money was set twice and is named once. The
        // names are sorted first, so the order of reporting is left open.
        Assert.Equal(["Poster", "SceneName", "Total_Money"], failed.Order(StringComparer.Ordinal));
        Assert.Equal(3, _log.Errors.Count());

        // Nothing of it is left behind in the file, and with room again the store carries on.
        Scalar(store.Connection, "PRAGMA max_page_count = 1000000");
        Assert.Equal(["Poster=old", "Total_Money=100"], RowsOnDisk());
        store.SetInt("Total_Money", 800);
        Assert.Equal(800, store.GetInt("Total_Money"));
    }

    [Fact]
    public void Disposing_the_store_ends_an_open_batch_with_its_sets_written()
    {
        var store = Open();
        PreferenceStore.WriteBatch batch = store.BeginBatch();
        store.SetInt("Total_Money", 100);
        // The store goes first on purpose: it must write the open batch itself, and disposing the
        // batch afterwards must not throw.
        store.Dispose();
        batch.Dispose();

        using var reopened = Open();
        Assert.Equal(100, reopened.GetInt("Total_Money"));
    }

    /// <summary>The rows as another connection reads them from the file, "key=value", sorted.</summary>
    private List<string> RowsOnDisk()
    {
        // Read-only mode cannot create a missing file, and without pooling the file handle is
        // released when the method returns.
        using var connection = new SqliteConnection($"Data Source={Path.Combine(_folder.Path, PreferenceStore.DefaultFileName)};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, value FROM prefs ORDER BY key";
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read())
        {
            string value = reader.GetString(1);
            // Cuts long values to 20 characters to keep a failed comparison readable; numbers are
            // read as text, giving "Total_Money=250".
            rows.Add($"{reader.GetString(0)}={(value.Length > 20 ? value[..20] : value)}");
        }
        return rows;
    }

    private static long Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        // A statement that returns no row gives null, which converts to 0.
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
