using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace CityCab.Engine.Preferences;

// Statements run straight on SQLite's handle. The ADO.NET layer retries a busy database for
// its command timeout (whole seconds, 30 by default) with sleeps in between; here SQLite's own
// busy handler waits at most BusyTimeoutMilliseconds and the statement then fails, so a lock
// held by another program costs the main thread a quarter of a second, not half a minute.
public sealed partial class PreferenceStore
{
    /// <summary>Longest wait for a lock held by another connection before a statement gives up.</summary>
    public const int BusyTimeoutMilliseconds = 250;

    private const int SqliteOk = 0;
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteRow = 100;
    private const int SqliteDone = 101;
    private const int SqliteInteger = 1;
    private const int SqliteText = 3;

    private static sqlite3_stmt Prepare(SqliteConnection connection, string sql)
    {
        int rc = raw.sqlite3_prepare_v2(connection.Handle, sql, out sqlite3_stmt statement);
        if (rc != SqliteOk)
        {
            statement.Dispose();
            SqliteException.ThrowExceptionForRC(rc, connection.Handle);
        }
        return statement;
    }

    /// <summary>Runs a statement to its end; throws <see cref="SqliteException"/> with SQLite's code on failure.</summary>
    private static void Execute(SqliteConnection connection, string sql)
    {
        using sqlite3_stmt statement = Prepare(connection, sql);
        int rc;
        while ((rc = raw.sqlite3_step(statement)) == SqliteRow)
        {
        }
        if (rc != SqliteDone)
        {
            SqliteException.ThrowExceptionForRC(rc, connection.Handle);
        }
    }

    /// <summary>The first column of the first row as text ("" for none or NULL).</summary>
    private static string Scalar(SqliteConnection connection, string sql)
    {
        using sqlite3_stmt statement = Prepare(connection, sql);
        int rc = raw.sqlite3_step(statement);
        if (rc == SqliteRow)
        {
            return raw.sqlite3_column_text(statement, 0).utf8_to_string() ?? "";
        }
        if (rc != SqliteDone)
        {
            SqliteException.ThrowExceptionForRC(rc, connection.Handle);
        }
        return "";
    }

    /// <summary>Steps a prepared write once and resets it; null when it stuck, else the failure.</summary>
    private static SqliteException? StepWrite(SqliteConnection connection, sqlite3_stmt statement)
    {
        int rc = raw.sqlite3_step(statement);
        SqliteException? failure = null;
        if (rc != SqliteDone)
        {
            int extended = raw.sqlite3_extended_errcode(connection.Handle);
            string message = raw.sqlite3_errmsg(connection.Handle).utf8_to_string() ?? "";
            failure = new SqliteException($"SQLite Error {rc}: '{message}'.", rc, extended);
        }
        raw.sqlite3_reset(statement);
        raw.sqlite3_clear_bindings(statement);
        return failure;
    }
}
