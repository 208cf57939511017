using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace CityCab.Engine.Preferences;

public sealed partial class PreferenceStore
{
    /// <summary>The sets of the open batch, latest per key; null while no batch is open.</summary>
    private Dictionary<string, (bool isInt, int number, string? text)>? _batch;
    /// <summary>What each key of the open batch held before it, to put back when the batch fails.</summary>
    private Dictionary<string, (bool hadInt, int number, string? text)>? _before;
    private int _batchDepth;

    /// <summary>
    /// Opens a write batch. Until the returned scope is disposed, sets read back at once as always,
    /// but they reach the file together when the outermost batch ends, in one transaction: one sync
    /// to disk for all of them instead of one each. A batch is all or nothing: when its transaction
    /// fails, every key set in it goes back to what the file holds, and each is logged and reported
    /// through <see cref="WriteFailed"/>. Batches nest; the outermost one writes. Keep a batch to a
    /// few sets made together (a first start's defaults): nothing of it is on disk before it ends.
    /// Disposing the store ends an open batch first.
    /// </summary>
    public WriteBatch BeginBatch()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_batchDepth++ == 0)
        {
            _batch = new Dictionary<string, (bool, int, string?)>(StringComparer.Ordinal);
            _before = new Dictionary<string, (bool, int, string?)>(StringComparer.Ordinal);
        }
        return new WriteBatch(this);
    }

    /// <summary>The scope of a batch from <see cref="BeginBatch"/>; disposing it ends the batch (once).</summary>
    public sealed class WriteBatch : IDisposable
    {
        private PreferenceStore? _store;

        internal WriteBatch(PreferenceStore store) => _store = store;

        public void Dispose()
        {
            PreferenceStore? store = _store;
            _store = null;
            store?.EndBatch();
        }
    }

    /// <summary>True when the set was taken into the open batch (memory updated, the file later).</summary>
    private bool Batched(string key, bool isInt, int number, string? text)
    {
        if (_batch is null || _before is null)
        {
            return false;
        }
        if (!_before.ContainsKey(key))
        {
            bool hadInt = _ints.TryGetValue(key, out int oldNumber);
            _texts.TryGetValue(key, out string? oldText);
            _before[key] = (hadInt, oldNumber, oldText);
        }
        _batch[key] = (isInt, number, text);
        return true;
    }

    private void EndBatch()
    {
        if (_batchDepth == 0 || --_batchDepth > 0 || _batch is null || _before is null)
        {
            return;
        }
        Dictionary<string, (bool isInt, int number, string? text)> batch = _batch;
        Dictionary<string, (bool hadInt, int number, string? text)> before = _before;
        _batch = null;
        _before = null;
        if (batch.Count == 0)
        {
            return;
        }
        Exception? failure = WriteAll(batch);
        // As for a single set: a file deleted while open takes writes and keeps none.
        if (failure is null && !File.Exists(FilePath))
        {
            failure = new FileNotFoundException($"The store file '{FilePath}' was removed while the game was running.", FilePath);
        }
        if (failure is null)
        {
            return;
        }
        foreach ((string key, (bool hadInt, int number, string? text)) in before)
        {
            _ints.Remove(key);
            _texts.Remove(key);
            if (hadInt)
            {
                _ints[key] = number;
            }
            else if (text is not null)
            {
                _texts[key] = text;
            }
        }
        foreach (string key in batch.Keys)
        {
            PreferenceStoreLog.WriteFailed(_logger, key, FilePath, failure);
            WriteFailed?.Invoke(key, failure);
        }
    }

    /// <summary>Writes the batch in one transaction; null when it is committed, else the failure (the transaction rolled back).</summary>
    private SqliteException? WriteAll(Dictionary<string, (bool isInt, int number, string? text)> batch)
    {
        try
        {
            Execute(_connection, "BEGIN IMMEDIATE");
        }
        catch (SqliteException e)
        {
            return e;
        }
        SqliteException? failure = null;
        foreach ((string key, (bool isInt, int number, string? text)) in batch)
        {
            sqlite3_stmt statement = isInt ? _setInt : _setText;
            raw.sqlite3_bind_text(statement, 1, key);
            if (isInt)
            {
                raw.sqlite3_bind_int(statement, 2, number);
            }
            else
            {
                raw.sqlite3_bind_text(statement, 2, text);
            }
            failure = StepWrite(_connection, statement);
            if (failure is not null)
            {
                break;
            }
        }
        if (failure is null)
        {
            try
            {
                Execute(_connection, "COMMIT");
                return null;
            }
            catch (SqliteException e)
            {
                failure = e;
            }
        }
        // SQLite may have rolled back on its own already (a full disk, an I/O error).
        if (raw.sqlite3_get_autocommit(_connection.Handle) == 0)
        {
            try
            {
                Execute(_connection, "ROLLBACK");
            }
            catch (SqliteException)
            {
                // Nothing more to undo: the next write starts its own transaction.
            }
        }
        return failure;
    }
}
