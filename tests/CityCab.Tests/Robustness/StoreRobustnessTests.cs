using CityCab.Engine.Preferences;
using CityCab.Game.Session;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;

namespace CityCab.Tests.Robustness;

/// <summary>
/// prefs.db as another program, a broken disk or a hostile user leaves it. The game must start
/// and run (a store that is not the game's is kept aside and a fresh one made), or refuse at once
/// with a line that names the data folder and says what is wrong, never hang or crash.
/// </summary>
public sealed class StoreRobustnessTests
{
    public enum Ending
    {
        Runs,
        RunsWithTheOldFileAside,
        Refused,
    }

    // name -> (prepare the data folder; return what must stay open while the game runs), how it must end, what stderr must say
    private static readonly Dictionary<string, (Func<string, IDisposable?> make, Ending ending, string? says)> _cases = new()
    {
        ["a foreign prefs table"] = (d => Sql(d, "CREATE TABLE prefs (name TEXT, score INTEGER); INSERT INTO prefs VALUES ('x', 1)"), Ending.RunsWithTheOldFileAside, null),
        ["prefs as a view"] = (d => Sql(d, "CREATE TABLE t (k TEXT, v); CREATE VIEW prefs AS SELECT k AS key, 'int' AS kind, v AS value FROM t"), Ending.RunsWithTheOldFileAside, null),
        ["NULL keys"] = (d => Sql(d, "CREATE TABLE prefs (key TEXT, kind TEXT, value); INSERT INTO prefs VALUES (NULL, 'int', 5), ('Total_Money', 'int', 7)"), Ending.RunsWithTheOldFileAside, null),
        ["rows of other types"] = (d => Sql(d, "CREATE TABLE prefs (key TEXT NOT NULL PRIMARY KEY, kind TEXT NOT NULL, value NOT NULL) WITHOUT ROWID; " +
            "INSERT INTO prefs VALUES ('Total_Money', 'int', 'lots'), (x'00ff', 'int', 1), ('Level', 'blob', x'01'), ('Quality', 'int', 99999999999)"), Ending.Runs, null),
        ["a folder"] = (d => Make(() => Directory.CreateDirectory(Path.Combine(d, PreferenceStore.DefaultFileName))), Ending.Refused, "is a folder"),
        ["a link"] = (d => Make(() => File.CreateSymbolicLink(Path.Combine(d, PreferenceStore.DefaultFileName), "/etc/hostname")), Ending.Refused, "symbolic link"),
        ["locked at open"] = (d => HoldLock(d, wal: false), Ending.Refused, "locked by another program"),
        ["locked mid-game"] = (d => HoldLock(d, wal: true), Ending.Runs, "could not save preference"),
    };

    public static TheoryData<string> Cases => [.. _cases.Keys];

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_store_ends_with_the_game_running_or_a_clear_refusal(string name)
    {
        (Func<string, IDisposable?> make, Ending ending, string? says) = _cases[name];
        using var folder = new GameRun.Folder();
        Directory.CreateDirectory(folder.data);
        int code;
        string stderr;
        using (make(folder.data))
        {
            (code, _, stderr) = GameRun.Headless(folder.data);
        }

        if (ending == Ending.Refused)
        {
            Assert.True(code != 0, $"{name}: the game ran\n{stderr}");
            Assert.Contains(folder.data, stderr);
        }
        else
        {
            Assert.True(code == 0, $"{name}: exit {code}\n{stderr}");
            // The run got as far as the first-install step, and what it stored reads back.
            if (name != "locked mid-game")
            {
                Assert.Equal(1234, GameRun.StoredInt(folder.data, SavedState.FirstTimeInstall));
            }
        }
        if (says is not null)
        {
            Assert.True(stderr.Contains(says, StringComparison.OrdinalIgnoreCase), $"{name}: no '{says}' in\n{stderr}");
        }
        string[] aside = [.. Directory.GetFiles(folder.data, PreferenceStore.DefaultFileName + ".corrupt-*").Where(f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal))];
        Assert.Equal(ending == Ending.RunsWithTheOldFileAside ? 1 : 0, aside.Length);
        Assert.DoesNotContain("Unhandled exception", stderr);
    }

    private static IDisposable? Sql(string dataDir, string sql)
    {
        using var c = new SqliteConnection($"Data Source={Path.Combine(dataDir, PreferenceStore.DefaultFileName)};Pooling=False");
        c.Open();
        using SqliteCommand command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
        return null;
    }

    private static IDisposable? Make(Action make)
    {
        make();
        return null;
    }

    /// <summary>A store of the game's own made first, then another connection holding its write lock until disposed.</summary>
    private static IDisposable HoldLock(string dataDir, bool wal)
    {
        PreferenceStore.Open(dataDir, NullLogger.Instance).Dispose();
        var c = new SqliteConnection($"Data Source={Path.Combine(dataDir, PreferenceStore.DefaultFileName)};Pooling=False");
        c.Open();
        using SqliteCommand command = c.CreateCommand();
        // Without the write-ahead log an exclusive lock keeps every reader out too.
        command.CommandText = (wal ? "" : "PRAGMA journal_mode = DELETE; ") + "BEGIN EXCLUSIVE";
        command.ExecuteNonQuery();
        return c;
    }
}
