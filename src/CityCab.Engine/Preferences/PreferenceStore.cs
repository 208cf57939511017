using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using SQLitePCL;

namespace CityCab.Engine.Preferences;

/// <summary>
/// The persistent key-value store of integers and texts that holds progress and settings
/// (PlayerPrefs-style). One SQLite file in the data folder, in WAL mode, with a table
/// <c>prefs(key TEXT PRIMARY KEY, kind TEXT 'int' or 'text', value)</c>; keys compare
/// case-sensitively. Reads are answered from an in-memory copy loaded at open; every set is
/// written through to the file before it returns, unless it is made inside a batch
/// (<see cref="BeginBatch"/>), whose sets go to the file together when it ends.
/// </summary>
/// <remarks>
/// <para>Thread: one at a time. The app opens it and reads its options on workers at start-up,
/// then hands it to the main thread for good. Nothing is locked; members must not be called
/// concurrently.</para>
/// <para>Kinds: a key holds an integer or a text. Reading it as the other kind reads as absent
/// (<see cref="GetInt(string)"/> on a text key gives 0 or the default, <see cref="GetString"/> on an
/// integer key gives ""), and <see cref="HasKey"/> is true for either. A set of the other kind
/// replaces the value and its kind.</para>
/// <para>Durability: WAL with <c>synchronous=FULL</c>, so a set has reached the disk (fsync of the
/// log) when it returns and survives a killed process and a power cut alike. On the reference
/// machine (ext4 on a virtual disk) the median set costs 130-180 us with FULL against about
/// 15 us with NORMAL; NORMAL would survive a killed process but not a power cut, and FULL fits
/// the 200 us budget of a set.</para>
/// <para>Failed writes (disk full, I/O error, the file deleted while open, a lock held by another
/// program for longer than <see cref="BusyTimeoutMilliseconds"/>): the set logs an error,
/// raises <see cref="WriteFailed"/> and leaves the in-memory value as it was, so every read keeps
/// telling what the file really holds. It does not throw: sets are made from button handlers and
/// per-frame work that have no error path, and an exception halfway through a handler would leave
/// its other writes half done. The app subscribes to <see cref="WriteFailed"/> to tell the player.</para>
/// <para>Disposing closes the file; SQLite folds the log back into the database on that close.</para>
/// </remarks>
public sealed partial class PreferenceStore : IDisposable
{
    /// <summary>The store's file name inside the data folder unless the caller names another.</summary>
    public const string DefaultFileName = "prefs.db";

    private const string IntKind = "int";
    private const string TextKind = "text";

    private readonly Dictionary<string, int> _ints;
    private readonly Dictionary<string, string> _texts;
    private readonly SqliteConnection _connection;
    private readonly sqlite3_stmt _setInt;
    private readonly sqlite3_stmt _setText;
    private readonly ILogger _logger;
    private bool _disposed;

    /// <summary>
    /// Raised on the calling thread when a set could not be stored, with the key and the cause.
    /// The value read for that key afterwards is still the one stored before.
    /// </summary>
    public event Action<string, Exception>? WriteFailed;

    /// <summary>The full path of the store's file.</summary>
    public string FilePath { get; }

    /// <summary>The stored integer, or 0 when the key holds none. Memory only, allocation-free.</summary>
    public int GetInt(string key) => GetInt(key, 0);

    /// <summary>The stored integer, or <paramref name="defaultValue"/> when the key holds none. Memory only, allocation-free.</summary>
    public int GetInt(string key, int defaultValue)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _ints.TryGetValue(key, out int value) ? value : defaultValue;
    }

    /// <summary>The stored text, or "" when the key holds none. Memory only, allocation-free.</summary>
    public string GetString(string key)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _texts.TryGetValue(key, out string? value) ? value : "";
    }

    /// <summary>True when the key holds a value of either kind. Memory only.</summary>
    public bool HasKey(string key)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _ints.ContainsKey(key) || _texts.ContainsKey(key);
    }

    /// <summary>
    /// Stores an integer under the key and writes it through to the file in one transaction
    /// before returning (about 0.1-0.3 ms; free when the key already holds this integer).
    /// On a failed write the previous value stays, see <see cref="WriteFailed"/>.
    /// </summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_ints.TryGetValue(key, out int current) && current == value)
        {
            return;
        }
        if (Batched(key, isInt: true, value, null))
        {
            _ints[key] = value;
            _texts.Remove(key);
            return;
        }
        raw.sqlite3_bind_text(_setInt, 1, key);
        raw.sqlite3_bind_int(_setInt, 2, value);
        if (!TryWrite(_setInt, key))
        {
            return;
        }
        _ints[key] = value;
        _texts.Remove(key);
    }

    /// <summary>
    /// Stores a text under the key and writes it through to the file in one transaction before
    /// returning (as <see cref="SetInt"/>). On a failed write the previous value stays.
    /// </summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_texts.TryGetValue(key, out string? current) && string.Equals(current, value, StringComparison.Ordinal))
        {
            return;
        }
        if (Batched(key, isInt: false, 0, value))
        {
            _texts[key] = value;
            _ints.Remove(key);
            return;
        }
        raw.sqlite3_bind_text(_setText, 1, key);
        raw.sqlite3_bind_text(_setText, 2, value);
        if (!TryWrite(_setText, key))
        {
            return;
        }
        _texts[key] = value;
        _ints.Remove(key);
    }

    /// <summary>Closes the file. Later calls of any member throw <see cref="ObjectDisposedException"/>.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        if (_batchDepth > 0)
        {
            _batchDepth = 1;
            EndBatch();
        }
        _disposed = true;
        try
        {
            _setInt.Dispose();
            _setText.Dispose();
            _connection.Dispose();
        }
        catch (SqliteException ex)
        {
            PreferenceStoreLog.CloseFailed(_logger, FilePath, ex);
        }
    }

    /// <summary>The open connection: the player options keep their table on it, and tests provoke storage failures through it.</summary>
    internal SqliteConnection Connection => _connection;

    /// <summary>Runs one prepared upsert as its own (implicit) transaction; false when it did not stick.</summary>
    private bool TryWrite(sqlite3_stmt statement, string key)
    {
        Exception? failure = StepWrite(_connection, statement);
        // SQLite keeps writing into a file that was deleted while open and reports success,
        // yet nothing of it would be found at the next start.
        if (failure is null && !File.Exists(FilePath))
        {
            failure = new FileNotFoundException($"The store file '{FilePath}' was removed while the game was running.", FilePath);
        }
        if (failure is null)
        {
            return true;
        }
        PreferenceStoreLog.WriteFailed(_logger, key, FilePath, failure);
        WriteFailed?.Invoke(key, failure);
        return false;
    }
}
