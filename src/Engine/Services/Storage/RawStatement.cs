using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace LaneBrawler.Engine;

/// <summary>
/// A statement of the save store prepared once on its connection and run through SQLite's own calls, so
/// that running it allocates nothing: a command of the data provider builds a reader, binder objects and a
/// UTF-8 copy of each text on every run, and the store commits in every frame that saves (each coin landing
/// on the counter). Text is bound from the string's own characters (SQLite copies them). A statement that
/// finds the database locked by another program is tried again until the store's busy timeout has passed, as
/// the provider's commands are. A failure throws the provider's <see cref="SqliteException"/>, so the store
/// handles it as it handles any other.
/// </summary>
internal sealed class RawStatement : IDisposable
{
    private const int BusyRetryMilliseconds = 150;

    private readonly sqlite3 _db;
    private readonly sqlite3_stmt _statement;
    private readonly long _busyTicks;

    public RawStatement(SqliteConnection connection, string sql)
    {
        _db = connection.Handle ?? throw new InvalidOperationException("the store's connection is not open");
        _busyTicks = (long)(connection.DefaultTimeout * (double)System.Diagnostics.Stopwatch.Frequency);
        Check(raw.sqlite3_prepare_v2(_db, sql, out _statement));
    }

    /// <summary>The 1-based index of the named parameter (such as "$key").</summary>
    public int IndexOf(string parameter)
    {
        int index = raw.sqlite3_bind_parameter_index(_statement, parameter);
        return index > 0 ? index : throw new ArgumentException($"the statement has no parameter {parameter}", nameof(parameter));
    }

    public void Bind(int index, long value) => Check(raw.sqlite3_bind_int64(_statement, index, value));
    public void Bind(int index, double value) => Check(raw.sqlite3_bind_double(_statement, index, value));
    public void Bind(int index, string value) => Check(raw.sqlite3_bind_text16(_statement, index, value.AsSpan()));
    public void BindNull(int index) => Check(raw.sqlite3_bind_null(_statement, index));

    /// <summary>Runs the statement to its end and readies it for the next run.</summary>
    public void Run()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (true)
        {
            int rc = raw.sqlite3_step(_statement);
            if (rc is raw.SQLITE_DONE or raw.SQLITE_ROW)
            {
                raw.sqlite3_reset(_statement);
                return;
            }
            raw.sqlite3_reset(_statement);
            if ((rc & 0xFF) is raw.SQLITE_BUSY or raw.SQLITE_LOCKED
                && System.Diagnostics.Stopwatch.GetTimestamp() - start < _busyTicks)
            {
                Thread.Sleep(BusyRetryMilliseconds);
                continue;
            }
            throw Failure(rc);
        }
    }

    private void Check(int rc)
    {
        if (rc != raw.SQLITE_OK) throw Failure(rc);
    }

    private SqliteException Failure(int rc) =>
        new($"SQLite Error {rc & 0xFF}: '{raw.sqlite3_errmsg(_db).utf8_to_string()}'.", rc & 0xFF, rc);

    public void Dispose() => _statement.Dispose();
}
