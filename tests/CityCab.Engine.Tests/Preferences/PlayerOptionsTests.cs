/*
 * Drives PlayerOptions over a PreferenceStore in a temporary folder and checks the results from
 * three sides: the option properties, the captured log, and the SQLite file itself. Rows and
 * Execute open their own connections to that file, so they see or plant what is on disk without
 * going through the store. Tests that check reloading close one store before opening the next,
 * which forces the values to come from the file.
 */
using CityCab.Engine.Preferences;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace CityCab.Engine.Tests.Preferences;

/// <summary>The player's options record on a real store file: written through, reloaded, clamped, and sound on a hostile table.</summary>
public sealed class PlayerOptionsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so neither the folder nor the log
    /// is shared between tests.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly CapturingLogger _log = new();

    public void Dispose() => _folder.Dispose();

    private PreferenceStore OpenStore() => PreferenceStore.Open(_folder.Path, _log);

    [Fact]
    public void A_change_is_in_the_file_at_once_in_its_own_table_beside_untouched_prefs()
    {
        // The block closes the store at its end, so the reopening below has to read the values
        // back from the file.
        using (PreferenceStore store = OpenStore())
        {
            store.SetInt("Quality", 2);
            PlayerOptions options = PlayerOptions.Open(store, _log);
            Assert.True(options.persistent);
            Assert.False(options.headingUpMap);
            var heard = new List<OptionDefinition>();
            options.Changed += heard.Add;
            options.headingUpMap = true;
            // Setting the same value again must not raise Changed: three assignments, but two
            // entries in heard.
            options.headingUpMap = true;
            options.gearKeyLearned = true;
            Assert.Equal([PlayerOptions.HeadingUpMap, PlayerOptions.GearKeyLearned], heard);

            // Read by another connection while the game still runs: the rows are already on disk.
            Assert.Equal(["gear_key_learned=1", "heading_up_map=1"], Rows("SELECT name || '=' || value FROM options ORDER BY name"));
            // Options must not leak into the table of ordinary preferences, which holds just the
            // key set above.
            Assert.Equal(["Quality"], Rows("SELECT key FROM prefs"));
        }
        using PreferenceStore reopened = OpenStore();
        PlayerOptions again = PlayerOptions.Open(reopened, _log);
        Assert.True(again.headingUpMap);
        Assert.True(again.gearKeyLearned);
        Assert.False(again.recoverKeyLearned);
        Assert.Equal(2, reopened.GetInt("Quality"));
        // The log covers both openings, so creating the table and reloading it must each pass
        // without a warning.
        Assert.DoesNotContain(_log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Hostile_rows_are_clamped_or_defaulted_with_a_warning_and_unknown_ones_are_kept()
    {
        using (PreferenceStore store = OpenStore())
        {
            // Opening once creates the options table, which the inserts below need.
            PlayerOptions.Open(store, _log);
        }
        // One row for each kind of damage: a number out of range, text, a null, and a name that
        // PlayerOptions does not define.
        Execute(
            "INSERT INTO options (name, value) VALUES ('heading_up_map', 7)",
            "INSERT INTO options (name, value) VALUES ('gear_key_learned', 'yes please')",
            "INSERT INTO options (name, value) VALUES ('recover_key_learned', NULL)",
            "INSERT INTO options (name, value) VALUES ('music_volume', 0.25)");

        using (PreferenceStore store = OpenStore())
        {
            PlayerOptions options = PlayerOptions.Open(store, _log);
            // The 7 is clamped to 1 and reads as true, while text and null have no nearest valid
            // number and fall back to the default, false.
            Assert.True(options.headingUpMap);
            Assert.False(options.gearKeyLearned);
            Assert.False(options.recoverKeyLearned);
            // Setting an option whose row is unusable must replace that row, as the last assertion
            // confirms from the file.
            options.recoverKeyLearned = true;
        }
        string[] warnings = [.. _log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message)];
        Assert.Contains(warnings, w => w.Contains("heading_up_map", StringComparison.Ordinal) && w.Contains("taken as 1", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("gear_key_learned", StringComparison.Ordinal) && w.Contains("(text)", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("recover_key_learned", StringComparison.Ordinal) && w.Contains("(null)", StringComparison.Ordinal));
        // A row with an unknown name survives both the load and a later write to another option.
        Assert.Contains("music_volume=0.25", Rows("SELECT name || '=' || value FROM options"));
        Assert.Contains("recover_key_learned=1", Rows("SELECT name || '=' || value FROM options"));
    }

    /// <summary>
    /// Out-of-range numbers go to the nearest limit, so 5000 becomes 4096 and -3 becomes 320. NaN
    /// has no nearest limit and gives the default, 0.8. The in-range rows check that a valid value
    /// passes unchanged.
    /// </summary>
    public static TheoryData<string, float, float> ClampCases => new()
    {
        // entry kind, value set -> value read
        { "whole", 5000f, 4096f },
        { "whole", -3f, 320f },
        { "whole", 1280f, 1280f },
        { "fraction", 1.5f, 1f },
        { "fraction", -0.5f, 0f },
        { "fraction", float.NaN, 0.8f },
        { "fraction", 0.3f, 0.3f },
    };

    [Theory]
    [MemberData(nameof(ClampCases))]
    public void A_value_set_out_of_range_is_clamped_with_a_warning(string kind, float value, float read)
    {
        OptionDefinition width = OptionDefinition.Whole("window_width", 1280, 320, 4096);
        OptionDefinition volume = OptionDefinition.Fraction("music_volume", 0.8f);
        using PreferenceStore store = OpenStore();
        PlayerOptions options = PlayerOptions.Open(store, _log);
        if (kind == "whole")
        {
            options.SetWhole(width, (int)value);
            Assert.Equal((int)read, options.GetWhole(width));
        }
        else
        {
            options.SetFraction(volume, value);
            Assert.Equal(read, options.GetFraction(volume), 5);
        }
        bool warned = _log.Lines.Any(l => l.Level == LogLevel.Warning && l.Message.Contains("out of its range", StringComparison.Ordinal));
        // A warning is expected exactly when the value read differs from the value set. NaN equals
        // nothing, so its row expects one as well.
        Assert.Equal(!(value == read), warned);
        // Reading a number option as a flag is a caller's mistake and throws instead of
        // converting.
        Assert.Throws<ArgumentException>(() => options.GetFlag(kind == "whole" ? width : volume));
    }

    [Fact]
    public void A_table_of_another_shape_is_moved_aside_and_a_fresh_one_works()
    {
        // Creates the store file with one preference, to show later that replacing the options
        // table leaves the other data alone.
        using (PreferenceStore store = OpenStore())
        {
            store.SetInt("Total_Money", 77);
        }
        // Takes the table name before PlayerOptions first opens, with columns that it cannot use.
        Execute("CREATE TABLE options (id INTEGER, heading_up_map INTEGER)", "INSERT INTO options VALUES (1, 1)");
        using (PreferenceStore store = OpenStore())
        {
            PlayerOptions options = PlayerOptions.Open(store, _log);
            // The planted row holds 1, so false shows that nothing was carried over from the old
            // table.
            Assert.False(options.headingUpMap);
            options.headingUpMap = true;
        }
        Assert.Contains(_log.Errors, e => e.Contains("options_unreadable_1", StringComparison.Ordinal));
        // The old table is renamed with its contents intact, not dropped.
        Assert.Equal(["1"], Rows("SELECT heading_up_map FROM options_unreadable_1"));
        using PreferenceStore reopened = OpenStore();
        Assert.True(PlayerOptions.Open(reopened, _log).headingUpMap);
        Assert.Equal(77, reopened.GetInt("Total_Money"));
    }

    [Fact]
    public void A_write_that_does_not_stick_keeps_the_old_value_and_says_so()
    {
        using PreferenceStore store = OpenStore();
        PlayerOptions options = PlayerOptions.Open(store, _log);
        // Removes the file beneath the open store, so the next set cannot be kept on disk.
        File.Delete(store.FilePath);
        options.headingUpMap = true;
        // The property must not claim a value that was not stored, so it still reads false after
        // the assignment.
        Assert.False(options.headingUpMap);
        Assert.Contains(_log.Errors, e => e.Contains("heading_up_map", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_store_the_options_work_for_the_run_and_say_so()
    {
        PlayerOptions options = PlayerOptions.InMemory(_log);
        Assert.False(options.persistent);
        options.headingUpMap = true;
        // With no file behind it, the set still takes effect in memory; persistent and the warning
        // tell the caller that it will not last.
        Assert.True(options.headingUpMap);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("this run only", StringComparison.Ordinal));
    }

    /// <summary>
    /// Returns the first column of each row as culture-independent text, so queries join name and
    /// value in SQL. A null comes back as an empty string.
    /// </summary>
    private List<string> Rows(string sql)
    {
        // Without pooling, disposing the connection really closes the file, so no idle handle is
        // left on it when the store reopens or the folder is deleted.
        using var connection = new SqliteConnection($"Data Source={_folder.File(PreferenceStore.DefaultFileName)};Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        using SqliteDataReader reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read())
        {
            rows.Add(Convert.ToString(reader.GetValue(0), System.Globalization.CultureInfo.InvariantCulture)!);
        }
        return rows;
    }

    /// <summary>
    /// Runs the statements in order without a shared transaction, so each commits by itself and a
    /// failing one throws with the earlier ones kept. Both callers use it between two store
    /// sessions, so the next Open meets the planted rows.
    /// </summary>
    private void Execute(params string[] statements)
    {
        using var connection = new SqliteConnection($"Data Source={_folder.File(PreferenceStore.DefaultFileName)};Pooling=False");
        connection.Open();
        foreach (string sql in statements)
        {
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }
    }
}
