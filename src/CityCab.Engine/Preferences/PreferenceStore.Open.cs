using System.Globalization;
using CityCab.Engine.Timing;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using SQLitePCL;

namespace CityCab.Engine.Preferences;

public sealed partial class PreferenceStore
{
    // Primary SQLite result codes the open path tells apart.
    private const int SqlitePerm = 3;
    private const int SqliteReadOnly = 8;
    private const int SqliteIoErr = 10;
    private const int SqliteCorrupt = 11;
    private const int SqliteFull = 13;
    private const int SqliteCantOpen = 14;
    private const int SqliteNotADb = 26;

    private const int DbConfigNoCheckpointOnClose = 1006; // SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE

    private const UnixFileMode StoreFolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode StoreFileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private PreferenceStore(string path, SqliteConnection connection, ILogger logger)
    {
        FilePath = path;
        _connection = connection;
        _logger = logger;
        _ints = new Dictionary<string, int>();
        _texts = new Dictionary<string, string>();
        Load();

        _setInt = Prepare(connection,
            "INSERT INTO prefs (key, kind, value) VALUES (?1, 'int', ?2) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value");
        _setText = Prepare(connection,
            "INSERT INTO prefs (key, kind, value) VALUES (?1, 'text', ?2) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value");
    }

    /// <summary>
    /// Opens the store file <paramref name="fileName"/> in <paramref name="dataFolder"/> and loads
    /// every value into memory. At start-up, on the main thread or a worker that hands the store
    /// over when done; costs one file open and a read of the
    /// whole (small) table.
    /// </summary>
    /// <remarks>
    /// A missing folder is created owner-only (0700 on Unix) and a missing file owner-only (0600);
    /// existing ones keep their permissions. A file that SQLite finds damaged, that is no
    /// database at all, or whose <c>prefs</c> table is not this store's (other columns, a view)
    /// is renamed aside to <c>&lt;name&gt;.corrupt-yyyyMMdd-HHmmss</c> (its -wal and
    /// -shm files alongside, as <c>...-wal</c> and <c>...-shm</c> of the new name, so the set opens
    /// together), an error is logged, and the store starts empty.
    /// </remarks>
    /// <param name="dataFolder">The data folder; relative paths are taken from the working folder.</param>
    /// <param name="logger">Receives the corruption and write-failure lines.</param>
    /// <param name="fileName">A plain file name, no folders.</param>
    /// <param name="clock">Stamps the name of a file moved aside; the system clock by default.</param>
    /// <exception cref="PreferenceStoreUnavailableException">The folder or the file cannot be created, opened or
    /// written; the file is a folder, a link or a device; or another program holds it locked (waited for at most
    /// <see cref="BusyTimeoutMilliseconds"/>).</exception>
    public static PreferenceStore Open(string dataFolder, ILogger logger, string fileName = DefaultFileName, IClock? clock = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        ArgumentNullException.ThrowIfNull(logger);
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        if (Path.GetFileName(fileName) != fileName || fileName is "." or "..")
        {
            throw new ArgumentException($"'{fileName}' is not a plain file name.", nameof(fileName));
        }

        string folder = Path.GetFullPath(dataFolder);
        string path = Path.Combine(folder, fileName);
        CreateFolder(folder);
        CreateFile(folder, path);
        try
        {
            return OpenExisting(folder, path, logger);
        }
        catch (StoreDamagedException damaged)
        {
            string aside = MoveAside(folder, path, (clock ?? SystemClock.Instance).Now);
            PreferenceStoreLog.StoreCorrupt(logger, path, damaged.Message, aside);
            CreateFile(folder, path);
            try
            {
                return OpenExisting(folder, path, logger);
            }
            catch (StoreDamagedException again)
            {
                // A brand-new file reads as damaged: the storage itself is failing.
                throw new PreferenceStoreUnavailableException(folder, again.Message, again);
            }
        }
    }

    private static void CreateFolder(string folder)
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(folder);
            }
            else
            {
                Directory.CreateDirectory(folder, StoreFolderMode);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new PreferenceStoreUnavailableException(folder, ex.Message, ex);
        }
    }

    /// <summary>Creates the file with owner-only rights before SQLite would create it with default ones, and proves it writable.</summary>
    private static void CreateFile(string folder, string path)
    {
        // SQLite would open a link's target, block on a FIFO, or report a folder as "access denied".
        if (Storage.DataFile.Describe(path) is { } existing && Storage.DataFile.Kind(existing) is { } kind)
        {
            throw new PreferenceStoreUnavailableException(folder, $"'{Path.GetFileName(path)}' is {kind}, not a file", null);
        }
        var options = new FileStreamOptions
        {
            Mode = FileMode.OpenOrCreate,
            Access = FileAccess.ReadWrite,
            Share = FileShare.ReadWrite | FileShare.Delete,
        };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = StoreFileMode;
        }
        try
        {
            using var probe = new FileStream(path, options);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new PreferenceStoreUnavailableException(folder, ex.Message, ex);
        }
    }

    private static PreferenceStore OpenExisting(string folder, string path, ILogger logger)
    {
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWrite,
            // One long-lived connection; a pooled one would keep the file open after Dispose
            // and stop a damaged file from being moved aside.
            Pooling = false,
        }.ToString();
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            raw.sqlite3_busy_timeout(connection.Handle, BusyTimeoutMilliseconds);
            // Until the file has passed its checks, closing must not fold the log into it or
            // delete the log: a damaged set is moved aside as it was found.
            SetCheckpointOnClose(connection, false);
            string journalMode = Scalar(connection, "PRAGMA journal_mode = WAL");
            if (!string.Equals(journalMode, "wal", StringComparison.OrdinalIgnoreCase))
            {
                PreferenceStoreLog.NotWal(logger, path, journalMode);
            }
            Execute(connection, "PRAGMA synchronous = FULL");
            string check = Scalar(connection, "PRAGMA quick_check");
            if (!string.Equals(check, "ok", StringComparison.Ordinal))
            {
                throw new StoreDamagedException($"integrity check: {check}");
            }
            if (ForeignSchema(connection) is { } foreign)
            {
                throw new StoreDamagedException(foreign);
            }
            Execute(connection,
                "CREATE TABLE IF NOT EXISTS prefs (" +
                "key TEXT NOT NULL PRIMARY KEY, " +
                "kind TEXT NOT NULL CHECK (kind IN ('int', 'text')), " +
                "value NOT NULL) WITHOUT ROWID");
            var store = new PreferenceStore(path, connection, logger);
            SetCheckpointOnClose(connection, true);
            return store;
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode is SqliteBusy or SqliteLocked)
        {
            connection.Dispose();
            throw new PreferenceStoreUnavailableException(folder,
                $"the store file '{Path.GetFileName(path)}' is locked by another program; close it and start again", ex);
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode is SqliteCorrupt or SqliteNotADb)
        {
            connection.Dispose();
            throw new StoreDamagedException(ex.Message);
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode is SqlitePerm or SqliteReadOnly or SqliteIoErr or SqliteFull or SqliteCantOpen)
        {
            connection.Dispose();
            // SQLite reports a full disk met while making its log files as a plain I/O error.
            string reason = ex.SqliteErrorCode is SqliteFull or SqliteIoErr && NoRoomLeft(folder) ? $"the disk is full ({ex.Message})" : ex.Message;
            throw new PreferenceStoreUnavailableException(folder, reason, ex);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static bool NoRoomLeft(string folder)
    {
        try
        {
            return new DriveInfo(folder).AvailableFreeSpace < 64 * 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>
    /// Why the file's <c>prefs</c> table is not this store's, or null when it is (or there is none
    /// yet). Only that table is looked at: other tables in the file are other owners' business.
    /// </summary>
    private static string? ForeignSchema(SqliteConnection connection)
    {
        string type = Scalar(connection, "SELECT type FROM sqlite_master WHERE name = 'prefs'");
        if (type.Length == 0)
        {
            return null;
        }
        if (type != "table")
        {
            return $"'prefs' is a {type}, not this game's table";
        }
        using sqlite3_stmt columns = Prepare(connection, "SELECT name, \"notnull\", pk FROM pragma_table_info('prefs') ORDER BY cid");
        var names = new List<string>();
        bool keyIsPrimary = false;
        int rc;
        while ((rc = raw.sqlite3_step(columns)) == SqliteRow)
        {
            string name = raw.sqlite3_column_text(columns, 0).utf8_to_string() ?? "";
            names.Add(name);
            if (name == "key")
            {
                keyIsPrimary = raw.sqlite3_column_int64(columns, 1) == 1 && raw.sqlite3_column_int64(columns, 2) == 1;
            }
        }
        if (rc != SqliteDone)
        {
            SqliteException.ThrowExceptionForRC(rc, connection.Handle);
        }
        if (names is not ["key", "kind", "value"])
        {
            return $"the table 'prefs' has the columns ({string.Join(", ", names)}), not (key, kind, value)";
        }
        return keyIsPrimary ? null : "the table 'prefs' has no non-null primary key 'key'";
    }

    private void Load()
    {
        using sqlite3_stmt select = Prepare(_connection, "SELECT key, kind, value FROM prefs");
        int rc;
        while ((rc = raw.sqlite3_step(select)) == SqliteRow)
        {
            if (raw.sqlite3_column_type(select, 0) != SqliteText)
            {
                PreferenceStoreLog.RowSkipped(_logger, "(not a text)", FilePath, "");
                continue;
            }
            string key = raw.sqlite3_column_text(select, 0).utf8_to_string() ?? "";
            string kind = raw.sqlite3_column_type(select, 1) == SqliteText ? raw.sqlite3_column_text(select, 1).utf8_to_string() ?? "" : "";
            int storage = raw.sqlite3_column_type(select, 2);
            if (kind == IntKind && storage == SqliteInteger && raw.sqlite3_column_int64(select, 2) is >= int.MinValue and <= int.MaxValue and long number)
            {
                _ints[key] = (int)number;
            }
            else if (kind == TextKind && storage == SqliteText)
            {
                _texts[key] = raw.sqlite3_column_text(select, 2).utf8_to_string() ?? "";
            }
            else
            {
                // Not written by this store; left in the file, and the next set of the key replaces it.
                PreferenceStoreLog.RowSkipped(_logger, key, FilePath, kind);
            }
        }
        if (rc != SqliteDone)
        {
            SqliteException.ThrowExceptionForRC(rc, _connection.Handle);
        }
    }

    /// <summary>Renames the damaged file and its log files out of the way; returns the new name of the file.</summary>
    private static string MoveAside(string folder, string path, DateTime now)
    {
        string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{path}.corrupt-{stamp}";
        for (int n = 1; File.Exists(aside) || File.Exists(aside + "-wal") || File.Exists(aside + "-shm"); n++)
        {
            aside = $"{path}.corrupt-{stamp}-{n}";
        }
        try
        {
            foreach (string suffix in (ReadOnlySpan<string>)["-wal", "-shm"])
            {
                if (File.Exists(path + suffix))
                {
                    File.Move(path + suffix, aside + suffix);
                }
            }
            File.Move(path, aside);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new PreferenceStoreUnavailableException(folder, $"the damaged store could not be moved aside: {ex.Message}", ex);
        }
        return aside;
    }

    private static void SetCheckpointOnClose(SqliteConnection connection, bool enabled)
    {
        int rc = raw.sqlite3_db_config(connection.Handle, DbConfigNoCheckpointOnClose, enabled ? 0 : 1, out _);
        SqliteException.ThrowExceptionForRC(rc, connection.Handle);
    }

    /// <summary>Carries the reason a file was found damaged from the open attempt to the recovery.</summary>
    private sealed class StoreDamagedException(string message) : Exception(message);
}
