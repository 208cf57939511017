using Microsoft.Data.Sqlite;

namespace CityCab.Bench;

/// <summary>
/// The `prefs` section's baseline for a set: the same row written into a table of the same shape,
/// with the same journal (WAL) and sync level (FULL), through one prepared statement on one
/// connection, and nothing else: no cache, no checks, no logging.
/// </summary>
internal sealed class RawSqliteWriter : IDisposable
{
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _set;
    private readonly SqliteParameter _key, _value;

    public RawSqliteWriter(string path)
    {
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        _connection.Open();
        foreach (string sql in (string[])["PRAGMA journal_mode = WAL", "PRAGMA synchronous = FULL",
            "CREATE TABLE IF NOT EXISTS prefs (key TEXT NOT NULL PRIMARY KEY, kind TEXT NOT NULL, value NOT NULL) WITHOUT ROWID"])
        {
            using SqliteCommand command = _connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }
        _set = _connection.CreateCommand();
        _set.CommandText = "INSERT INTO prefs (key, kind, value) VALUES ($key, 'int', $value) "
            + "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        _key = _set.Parameters.Add("$key", SqliteType.Text);
        _value = _set.Parameters.Add("$value", SqliteType.Integer);
        _set.Prepare();
    }

    public void SetInt(string key, int value)
    {
        _key.Value = key;
        _value.Value = value;
        _set.ExecuteNonQuery();
    }

    public void Dispose()
    {
        _set.Dispose();
        _connection.Dispose();
    }
}
