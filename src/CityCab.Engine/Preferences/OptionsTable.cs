using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace CityCab.Engine.Preferences;

/// <summary>
/// The options table in the preference store's file, on the store's own connection: made when
/// missing, read once, and one prepared upsert per change. Main thread only.
/// </summary>
internal sealed class OptionsTable
{
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _name;
    private readonly SqliteParameter _value;
    private readonly ILogger _logger;

    private OptionsTable(PreferenceStore store, ILogger logger)
    {
        _connection = store.Connection;
        _logger = logger;
        path = store.FilePath;
        _upsert = _connection.CreateCommand();
        _upsert.CommandText =
            $"INSERT INTO {PlayerOptions.TableName} (name, value) VALUES ($name, $value) " +
            "ON CONFLICT (name) DO UPDATE SET value = excluded.value";
        _name = _upsert.Parameters.Add("$name", SqliteType.Text);
        _value = _upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        // Flags and whole numbers are stored as integers, fractions as reals: the file reads as it means.
        _upsert.Prepare();
    }

    /// <summary>The store file's path, for log lines.</summary>
    public string path { get; }

    /// <summary>The table in <paramref name="store"/>'s file, made or set right as needed; null when the file refuses it.</summary>
    public static OptionsTable? Open(PreferenceStore store, ILogger logger)
    {
        try
        {
            Create(store.Connection);
            string? problem = Probe(store.Connection);
            if (problem is not null)
            {
                string aside = MoveAside(store.Connection);
                PlayerOptionsLog.TableMovedAside(logger, store.FilePath, problem, aside);
                Create(store.Connection);
            }
            return new OptionsTable(store, logger);
        }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException)
        {
            PlayerOptionsLog.TableUnavailable(logger, store.FilePath, ex);
            return null;
        }
    }

    /// <summary>Hands every row to <paramref name="row"/>: its name, its value when it is a number, and the stored type.</summary>
    public void Load(Action<string, double?, string> row)
    {
        try
        {
            using SqliteCommand select = _connection.CreateCommand();
            select.CommandText = $"SELECT name, value, typeof(value) FROM {PlayerOptions.TableName}";
            using SqliteDataReader reader = select.ExecuteReader();
            while (reader.Read())
            {
                if (reader.IsDBNull(0))
                {
                    continue;
                }
                string type = reader.GetString(2);
                double? value = type is "integer" or "real" ? reader.GetDouble(1) : null;
                row(reader.GetString(0), value, type);
            }
        }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException or InvalidCastException)
        {
            PlayerOptionsLog.TableUnavailable(_logger, path, ex);
        }
    }

    /// <summary>Writes one entry through to the file; false (logged) when it did not stick.</summary>
    public bool TryWrite(OptionDefinition definition, double value)
    {
        string name = definition.name;
        Exception? failure = null;
        try
        {
            _name.Value = name;
            _value.Value = definition.kind == OptionKind.Fraction ? value : (object)(long)value;
            _upsert.ExecuteNonQuery();
            // SQLite keeps writing into a file deleted while open and reports success.
            if (!File.Exists(path))
            {
                failure = new IOException($"The store file '{path}' was removed while the game was running.");
            }
        }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException or ObjectDisposedException)
        {
            failure = ex;
        }
        if (failure is null)
        {
            return true;
        }
        PlayerOptionsLog.WriteFailed(_logger, name, path, failure);
        return false;
    }

    private static void Create(SqliteConnection connection)
    {
        using SqliteCommand create = connection.CreateCommand();
        create.CommandText = $"CREATE TABLE IF NOT EXISTS {PlayerOptions.TableName} (name TEXT PRIMARY KEY NOT NULL, value)";
        create.ExecuteNonQuery();
    }

    // A table of that name made by something else (other columns, no key on name) would fail every write.
    private static string? Probe(SqliteConnection connection)
    {
        using SqliteCommand info = connection.CreateCommand();
        info.CommandText = $"SELECT name, pk FROM pragma_table_info('{PlayerOptions.TableName}')";
        bool name = false, value = false;
        using SqliteDataReader reader = info.ExecuteReader();
        while (reader.Read())
        {
            string column = reader.GetString(0);
            name |= column == "name" && reader.GetInt64(1) == 1;
            value |= column == "value";
        }
        return name && value ? null : "it lacks the name key or the value column";
    }

    private static string MoveAside(SqliteConnection connection)
    {
        for (int n = 1; ; n++)
        {
            string aside = $"{PlayerOptions.TableName}_unreadable_{n}";
            using SqliteCommand exists = connection.CreateCommand();
            exists.CommandText = "SELECT count(*) FROM sqlite_master WHERE name = $name";
            exists.Parameters.AddWithValue("$name", aside);
            if (Convert.ToInt64(exists.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) != 0)
            {
                continue;
            }
            using SqliteCommand rename = connection.CreateCommand();
            rename.CommandText = $"ALTER TABLE {PlayerOptions.TableName} RENAME TO \"{aside}\"";
            rename.ExecuteNonQuery();
            return aside;
        }
    }
}
