using Microsoft.Data.Sqlite;

namespace LaneBrawler.Engine;

/// <summary>
/// The preferences store on disk: an embedded SQLite database, "saves.db" in the data folder, one row per
/// key holding its kind and value. Every write is its own committed transaction and is on disk when the
/// call returns (WAL journal with synchronous=FULL), so killing the game at any moment leaves each key with
/// its old or its new value; the writes inside <see cref="Atomically"/> share one transaction, and so do
/// the writes of a hold (<see cref="HoldCommits"/>: the world's frame), committed and on disk when it ends.
/// All statements are prepared once and parameterised; any string is a valid key.
/// A value read as another kind than it was stored under (or a row whose value has the wrong SQLite type)
/// reads as the default. Floats are kept as REAL, integers as INTEGER within the 32-bit range.
/// If a write fails at run time (disk full, file made read-only), the value is kept in memory for this
/// session, retried (with every other value still unsaved, as one transaction) on every later write and
/// every two seconds until one lands, and one line is logged; the game never sees an exception. The
/// write-ahead log is bounded (checkpointed every 16 pages and cut back to 64 KiB), checkpointed after a
/// refused write and every two seconds after commits, so on a small disk it never takes the space the
/// saves need, and saving resumes as soon as space returns.
/// </summary>
public sealed class SqlitePreferencesStore : IPreferencesStore, IDisposable
{
    /// <summary>File name of the database inside the data folder.</summary>
    public const string FileName = "saves.db";

    private const string TableSql = "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value)";
    private const string UpsertSql =
        "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
        "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";

    // SQLite primary result codes that decide how an open failure is handled.
    private const int SqliteBusy = 5, SqliteLocked = 6, SqliteCorrupt = 11, SqliteNotADatabase = 26;

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _select;
    // The commit's statements run through SQLite's own calls: a commit allocates nothing.
    private readonly RawStatement _upsert;
    private readonly RawStatement _begin;
    private readonly RawStatement _commit;
    private readonly int _keyIndex, _kindIndex, _valueIndex;
    private readonly SqliteCommand _rollback;
    private readonly Action<string> _log;
    private readonly Dictionary<string, (PrefKind kind, object value)> _unsaved = new();
    // Values written inside <see cref="Atomically"/>, saved when the outermost batch ends.
    private readonly Dictionary<string, (PrefKind kind, object value)> _batch = new();
    private int _depth;
    // Open holds (the world's frames), and whether anything waits for the outermost one to end.
    private int _holds;
    private bool _heldWrites;
    private readonly Dictionary<string, (PrefKind kind, object value)?> _readCache = new();
    private readonly Lock _gate = new();
    private bool _failing;
    private bool _disposed;
    // Commits since the log was last checkpointed; the timer checkpoints only after some.
    private int _commitsSinceCheckpoint;
    // Maintenance rounds so far, and the round whose failure line was the last said.
    private long _rounds;
    private long? _failureSaidAt;
    private bool _recoveryOwed;
    private long RoundsBetweenFailureLines => Math.Max(1, (long)(TimeSpan.FromMinutes(1) / _interval));
    private readonly TimeSpan _interval;
    private readonly SqliteCommand _truncate;
    private readonly SqliteCommand _restart;
    private readonly Timer _maintenance;

    /// <summary>Pages the write-ahead log may hold before a commit copies them into the database (64 KiB),
    /// and the size it is cut back to afterwards: the log never takes much of a small disk.</summary>
    internal const int LogPages = 16;
    internal const long LogBytesLimit = 64 * 1024;

    /// <summary>How often values a full or failing disk refused are tried again, and the log is checkpointed.</summary>
    internal static readonly TimeSpan DefaultMaintenance = TimeSpan.FromSeconds(2);

    private SqlitePreferencesStore(SqliteConnection connection, string path, Action<string> log, TimeSpan maintenance)
    {
        _connection = connection;
        _log = log;
        FilePath = path;
        _select = Prepare("SELECT kind, value FROM prefs WHERE key = $key", ("$key", SqliteType.Text));
        _upsert = new RawStatement(connection, UpsertSql);
        (_keyIndex, _kindIndex, _valueIndex) = (_upsert.IndexOf("$key"), _upsert.IndexOf("$kind"), _upsert.IndexOf("$value"));
        _begin = new RawStatement(connection, "BEGIN IMMEDIATE");
        _commit = new RawStatement(connection, "COMMIT");
        _rollback = Prepare("ROLLBACK");
        // TRUNCATE (after a refused write): the log is copied into the database and cut to nothing, which
        // gives its space back for the retry. RESTART (on the timer): copied, and the next commit writes the
        // log from its start again, in the space it already holds (at most 64 KiB), so a disk that another
        // program fills meanwhile does not stop the saving.
        _truncate = Prepare("PRAGMA wal_checkpoint(TRUNCATE)");
        _restart = Prepare("PRAGMA wal_checkpoint(RESTART)");
        _interval = maintenance;
        _maintenance = new Timer(_ => Maintain(), null, maintenance, maintenance);
    }

    /// <summary>Full path of the database file.</summary>
    public string FilePath { get; }

    /// <summary>
    /// Opens (or creates) "saves.db" in <paramref name="dataDir"/>, creating the folder. A file that is not a
    /// database, fails the integrity check or holds another schema is moved aside to
    /// "saves.db.damaged-YYYYMMDD-HHMMSS" (never deleted), one line naming both paths goes to
    /// <paramref name="log"/>, and a fresh database starts in its place.
    /// </summary>
    /// <exception cref="StoreUnavailableException">
    /// No database can be kept there: the folder or file is not writable, another running copy holds the
    /// database beyond the busy timeout, or SQLite itself cannot load. The existing file is left alone.
    /// </exception>
    public static SqlitePreferencesStore Open(string dataDir, Action<string> log) => Open(dataDir, log, () => DateTime.Now);

    /// <param name="busySeconds">How long a statement waits for another program's lock before it fails.</param>
    /// <param name="maintenance">How often refused values are retried and the log checkpointed.</param>
    internal static SqlitePreferencesStore Open(string dataDir, Action<string> log, Func<DateTime> clock, int busySeconds = 3, TimeSpan? maintenance = null)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        ArgumentNullException.ThrowIfNull(log);
        string path;
        try
        {
            Directory.CreateDirectory(dataDir);
            path = Path.Combine(Path.GetFullPath(dataDir), FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new StoreUnavailableException($"The data folder '{LogText.Value(dataDir)}' cannot be used ({LogText.Reason(e)}).", e);
        }
        // Opening a FIFO would wait for a writer for ever; a device or a folder is no save file either.
        foreach (var file in new[] { path, path + "-wal", path + "-shm" })
        {
            if (FileKind.NotRegular(file) is { } kind)
                throw new StoreUnavailableException($"'{LogText.Value(file)}' is {kind}, not a save file; it is left alone (move it away to save again).");
        }

        var outcome = TryOpenFile(path, log, busySeconds, maintenance ?? DefaultMaintenance, out var store, out var problem);
        if (outcome == OpenOutcome.Opened) return store!;
        if (outcome == OpenOutcome.Unavailable)
        {
            throw new StoreUnavailableException($"Saved progress in '{LogText.Value(path)}' cannot be opened ({LogText.Reason(problem)}).", problem);
        }

        string aside;
        try
        {
            aside = DamagedFiles.MoveAside(path, clock());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreUnavailableException($"Saved progress in '{LogText.Value(path)}' is damaged ({LogText.Reason(problem)}) and could not be moved aside ({LogText.Reason(e)}).", e);
        }
        log($"Saved progress in '{LogText.Value(path)}' could not be read ({LogText.Reason(problem)}); the file was moved to '{LogText.Value(aside)}' and the game starts from defaults.");

        outcome = TryOpenFile(path, log, busySeconds, maintenance ?? DefaultMaintenance, out store, out problem);
        if (outcome == OpenOutcome.Opened) return store!;
        throw new StoreUnavailableException($"A fresh save file '{LogText.Value(path)}' cannot be created ({LogText.Reason(problem)}).", problem);
    }

    /// <summary>
    /// <see cref="Open(string, Action{string})"/>, or an in-memory store when no database can be kept in
    /// <paramref name="dataDir"/>; in that case one line says that progress will not be saved this session.
    /// </summary>
    public static IPreferencesStore OpenOrFallBack(string dataDir, Action<string> log)
    {
        try
        {
            return Open(dataDir, log);
        }
        catch (Exception e)
        {
            var reason = e is StoreUnavailableException ? e.Message : $"The save file in '{LogText.Value(dataDir)}' cannot be opened ({e.GetType().Name}: {LogText.Reason(e)}).";
            var memory = new MemoryPreferencesStore();
            // A save file that can be read but not written (a read-only folder or disk) still holds the
            // player's progress: play on from it, in memory.
            bool read = ReadSavedInto(dataDir, memory);
            log(read
                ? $"{reason} The saved progress is played, but changes will not be saved in this session."
                : $"{reason} Progress will not be saved in this session.");
            return memory;
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _batch.ContainsKey(key) || _unsaved.ContainsKey(key) || Read(key) is not null;
        }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        Lookup(key) is (PrefKind.Int, long l) && l is >= int.MinValue and <= int.MaxValue ? (int)l : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => Lookup(key) switch
    {
        (PrefKind.Float, double d) => (float)d,
        (PrefKind.Float, long l) => l,
        _ => defaultValue,
    };

    public string GetString(string key, string defaultValue = "") =>
        Lookup(key) is (PrefKind.String, string s) ? s : defaultValue;

    public void SetInt(string key, int value) => Write(key, PrefKind.Int, (long)value);

    /// <remarks>SQLite keeps no NaN: a NaN written here reads back as the default.</remarks>
    public void SetFloat(string key, float value) => Write(key, PrefKind.Float, float.IsNaN(value) ? DBNull.Value : (double)value);

    public void SetString(string key, string value) => Write(key, PrefKind.String, value ?? "");

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            // What a hold left uncommitted (a frame that never ended) is saved now, once.
            if (_unsaved.Count > 0) Flush();
            _disposed = true;
            _maintenance.Dispose();
            _truncate.Dispose();
            _restart.Dispose();
            _select.Dispose();
            _upsert.Dispose();
            _begin.Dispose();
            _commit.Dispose();
            _rollback.Dispose();
            _connection.Dispose();
        }
    }

    /// <summary>Runs SQLite's full integrity check; "ok" when the file is sound. For tests and tools.</summary>
    public string CheckIntegrity()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return QuickOrFullCheck(_connection, "PRAGMA integrity_check");
        }
    }

    private (PrefKind kind, object value)? Lookup(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_batch.TryGetValue(key, out var batched)) return batched;
            return _unsaved.TryGetValue(key, out var pending) ? pending : Read(key);
        }
    }

    private (PrefKind kind, object value)? Read(string key)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        // This store is the file's only writer (the game holds its data folder's lock while it runs), so what
        // it read or wrote last is what the file holds: polled keys cost no query and no allocation after the
        // first read.
        if (_readCache.TryGetValue(key, out var known)) return known;
        try
        {
            _select.Parameters[0].Value = key;
            using var reader = _select.ExecuteReader();
            if (!reader.Read())
            {
                _readCache[key] = null;
                return null;
            }
            var kind = reader.IsDBNull(0) ? 0 : reader.GetInt64(0);
            (PrefKind kind, object value)? row = ((PrefKind)kind, reader.GetValue(1));
            _readCache[key] = row;
            return row;
        }
        catch (SqliteException e)
        {
            ReportFailure($"Could not read saved progress from '{LogText.Value(FilePath)}' ({LogText.Reason(e)}); defaults are used where it fails.");
            return null;
        }
    }

    public void Atomically(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _depth++;
        }
        try
        {
            writes();
        }
        catch
        {
            lock (_gate)
            {
                // The outermost batch drops everything it wrote; an inner one leaves that to it.
                if (_depth == 1) _batch.Clear();
            }
            throw;
        }
        finally
        {
            lock (_gate) _depth--;
        }
        lock (_gate)
        {
            if (_depth > 0 || _batch.Count == 0) return;
            foreach (var (key, pending) in _batch) _unsaved[key] = pending;
            _batch.Clear();
            FlushUnlessHeld();
        }
    }

    public void HoldCommits()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _holds++;
        }
    }

    public void CommitHeld()
    {
        lock (_gate)
        {
            if (_holds == 0) throw new InvalidOperationException("CommitHeld without a HoldCommits");
            if (--_holds > 0 || !_heldWrites) return;
            _heldWrites = false;
            if (!_disposed) Flush();
        }
    }

    private void FlushUnlessHeld()
    {
        if (_holds > 0) _heldWrites = true;
        else Flush();
    }

    private void Write(string key, PrefKind kind, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_depth > 0)
            {
                _batch[key] = (kind, value);
                return;
            }
            // The file holds this very value already (see Read: this store is its only writer), so there is
            // nothing to commit: a counter rewritten with its value costs no transaction.
            if (!_unsaved.ContainsKey(key) && _readCache.TryGetValue(key, out var known) && known is { } row
                && row.kind == kind && Equals(row.value, value)) return;
            _unsaved[key] = (kind, value);
            FlushUnlessHeld();
        }
    }

    /// <summary>
    /// Commits every value not yet on disk as one transaction: the one just written together with any that
    /// an earlier failed commit left in memory, so the values of one batch always land together.
    /// </summary>
    private void Flush()
    {
        if (_unsaved.Count == 0) return;
        // A refused commit may be the log's own growth on a full disk: a checkpoint gives the log's space
        // back, and the commit is tried once more at once.
        if (!TryCommit() && !(Checkpoint(_truncate) && TryCommit()))
        {
            foreach (var (key, _) in _unsaved) _readCache.Remove(key);
            return;
        }
        _commitsSinceCheckpoint++;
        foreach (var (key, saved) in _unsaved) _readCache[key] = saved;
        _unsaved.Clear();
        if (_failing)
        {
            _failing = false;
            if (!_recoveryOwed) return;
            _recoveryOwed = false;
            _log($"Saving progress to '{LogText.Value(FilePath)}' works again; the changes kept in memory are saved.");
        }
    }

    private bool TryCommit()
    {
        try
        {
            _begin.Run();
            foreach (var (key, (kind, value)) in _unsaved)
            {
                _upsert.Bind(_keyIndex, key);
                _upsert.Bind(_kindIndex, (long)kind);
                switch (value)
                {
                    case long l: _upsert.Bind(_valueIndex, l); break;
                    case double d: _upsert.Bind(_valueIndex, d); break;
                    case string text: _upsert.Bind(_valueIndex, text); break;
                    default: _upsert.BindNull(_valueIndex); break;
                }
                _upsert.Run();
            }
            _commit.Run();
            return true;
        }
        catch (SqliteException e)
        {
            RollBack();
            ReportFailure($"Could not save progress to '{LogText.Value(FilePath)}' ({LogText.Reason(e)}); changes are kept for this session and saving is retried on every change and every few seconds.");
            return false;
        }
    }

    /// <summary>Copies the log into the database; false when the disk refused.</summary>
    private bool Checkpoint(SqliteCommand checkpoint)
    {
        try
        {
            using var reader = checkpoint.ExecuteReader();
            // One row: busy (1 when the checkpoint could not finish), log pages, pages copied.
            bool done = reader.Read() && reader.GetInt64(0) == 0;
            if (done) _commitsSinceCheckpoint = 0;
            return done;
        }
        catch (SqliteException)
        {
            return false;
        }
    }

    /// <summary>
    /// The timer's round, on a thread of its own (everything it touches is behind the store's lock): values a
    /// full or failing disk refused are tried again, so they land once space returns even if the game writes
    /// nothing more, and a log that has taken commits is checkpointed, so its space is given back.
    /// </summary>
    private void Maintain()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _rounds++;
            // Inside a hold the retry waits for its end, so the hold's values still land together.
            if (_unsaved.Count > 0) FlushUnlessHeld();
            else if (_commitsSinceCheckpoint > 0) Checkpoint(_restart);
        }
    }

    /// <summary>Ends a transaction a failed statement left open (SQLite ends some by itself, not all).</summary>
    private void RollBack()
    {
        if (SQLitePCL.raw.sqlite3_get_autocommit(_connection.Handle) != 0) return;
        try
        {
            _rollback.ExecuteNonQuery();
        }
        catch (SqliteException)
        {
            // Nothing more can be done here; the next commit starts over.
        }
    }

    /// <summary>One line per failing spell; on a disk at the edge of full, where spells come and go, at most
    /// one a minute (counted in maintenance rounds), with the recovery said only after a failure said.</summary>
    private void ReportFailure(string message)
    {
        if (_failing) return;
        _failing = true;
        if (_failureSaidAt is { } said && _rounds - said < RoundsBetweenFailureLines) return;
        _failureSaidAt = _rounds;
        _recoveryOwed = true;
        _log(message);
    }

    private SqliteCommand Prepare(string sql, params (string name, SqliteType type)[] parameters)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, type) in parameters) command.Parameters.Add(name, type);
        command.Prepare();
        return command;
    }

    private enum OpenOutcome { Opened, Damaged, Unavailable }

    /// <summary>
    /// Readies SQLite on another thread while the game starts: the first open in a process spends 50 ms or
    /// more loading the native library, the provider and the connection's code before it touches the file.
    /// A store on an in-memory database runs the same steps as <see cref="Open(string, Action{string})"/>
    /// (the checks, the settings, a read and a committed write), so the real open, begun once the data folder
    /// is known and locked, finds them done. It touches no file; what fails here is the real open's to report.
    /// </summary>
    public static void WarmUp() => new Thread(() => WarmUpNow()) { IsBackground = true, Name = "SQLite warm-up" }.Start();

    /// <summary>The warm-up on this thread; false when SQLite could not be readied.</summary>
    internal static bool WarmUpNow()
    {
        try
        {
            var connection = Connect(":memory:", busySeconds: 0);
            if (QuickOrFullCheck(connection, "PRAGMA quick_check") != "ok" || !SchemaIsSound(connection, out bool hasTable, out _))
            {
                connection.Dispose();
                return false;
            }
            using var store = Start(connection, hasTable, ":memory:", _ => { }, Timeout.InfiniteTimeSpan);
            store.HoldCommits();
            store.SetInt("warm-up", store.GetInt("warm-up") + 1);
            store.CommitHeld();
            return store.GetInt("warm-up") == 1;
        }
        catch (Exception)
        {
            // Whatever stops SQLite here (a missing native library, no memory) stops the real open too, which
            // says so in its own words; on this thread it would end the process.
            return false;
        }
    }

    private static SqliteConnection Connect(string dataSource, int busySeconds)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = dataSource,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Without pooling, disposing really closes the file, so a damaged one can be moved aside.
            Pooling = false,
            DefaultTimeout = busySeconds,
        }.ToString());
        try
        {
            connection.Open();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>The settings every save file runs with, its table if it has none, and the store over it.</summary>
    private static SqlitePreferencesStore Start(SqliteConnection connection, bool hasTable, string path, Action<string> log, TimeSpan maintenance)
    {
        // WAL with a sync on every commit: a returned write survives a killed process and a power cut.
        Execute(connection, "PRAGMA journal_mode = WAL");
        Execute(connection, "PRAGMA synchronous = FULL");
        // A bounded log: on a small disk an unbounded one (4 MiB by default) fills it before its first
        // checkpoint, and then no write can ever land again.
        Execute(connection, $"PRAGMA wal_autocheckpoint = {LogPages}");
        Execute(connection, $"PRAGMA journal_size_limit = {LogBytesLimit}");
        if (!hasTable) Execute(connection, TableSql);
        return new SqlitePreferencesStore(connection, path, log, maintenance);
    }

    private static OpenOutcome TryOpenFile(string path, Action<string> log, int busySeconds, TimeSpan maintenance, out SqlitePreferencesStore? store, out Exception problem)
    {
        store = null;
        problem = null!;
        SqliteConnection? connection = null;
        try
        {
            // A file without the SQLite header is judged before SQLite opens it: SQLite would tidy away a
            // -wal file it cannot use when it closes, and a damaged file is kept whole with its companions.
            if (!HeaderIsSqlite(path, out var headerProblem)) return Fail(OpenOutcome.Damaged, new InvalidDataException(headerProblem), out problem);

            connection = Connect(path, busySeconds);

            // Checks first, before anything writes: a file that is moved aside stays exactly as it was found.
            var check = QuickOrFullCheck(connection, "PRAGMA quick_check");
            if (check != "ok") return Fail(OpenOutcome.Damaged, new InvalidDataException($"integrity check: {check}"), out problem);
            if (!SchemaIsSound(connection, out var hasTable, out var schemaProblem))
            {
                return Fail(OpenOutcome.Damaged, new InvalidDataException(schemaProblem), out problem);
            }
            if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
            {
                return Fail(OpenOutcome.Unavailable, new UnauthorizedAccessException("the file is read-only"), out problem);
            }

            store = Start(connection, hasTable, path, log, maintenance);
            connection = null;
            return OpenOutcome.Opened;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            return Fail(OpenOutcome.Damaged, e, out problem);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteBusy or SqliteLocked)
        {
            // A lock that outlives the timeout belongs to a live process (SQLite's locks die with their
            // owner), most likely another copy of the game: its file is sound and must not be moved.
            return Fail(OpenOutcome.Unavailable, new IOException($"the file is in use by another program: {e.Message}", e), out problem);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            return Fail(OpenOutcome.Unavailable, e, out problem);
        }
        finally
        {
            connection?.Dispose();
        }
    }

    /// <summary>
    /// Copies every soundly stored value of the save file in <paramref name="dataDir"/> into
    /// <paramref name="into"/> without writing anything (the file is opened as immutable, since a read-only
    /// folder cannot take SQLite's shared-memory file); false when there is no such file or it cannot be read.
    /// </summary>
    internal static bool ReadSavedInto(string dataDir, IPreferencesStore into)
    {
        try
        {
            var path = Path.Combine(Path.GetFullPath(dataDir), FileName);
            if (!File.Exists(path) || FileKind.NotRegular(path) != null || !HeaderIsSqlite(path, out _)) return false;
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = new Uri(path).AbsoluteUri + "?immutable=1",
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
            }.ToString());
            connection.Open();
            using var select = connection.CreateCommand();
            select.CommandText = "SELECT key, kind, value FROM prefs";
            using var reader = select.ExecuteReader();
            int count = 0;
            while (reader.Read())
            {
                if (reader.IsDBNull(0) || reader.IsDBNull(1)) continue;
                var key = reader.GetString(0);
                switch ((PrefKind)reader.GetInt64(1), reader.GetValue(2))
                {
                    case (PrefKind.Int, long l) when l is >= int.MinValue and <= int.MaxValue: into.SetInt(key, (int)l); break;
                    case (PrefKind.Float, double d): into.SetFloat(key, (float)d); break;
                    case (PrefKind.Float, long l): into.SetFloat(key, l); break;
                    case (PrefKind.String, string text): into.SetString(key, text); break;
                    default: continue;
                }
                count++;
            }
            return count > 0;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidCastException or UriFormatException)
        {
            return false;
        }
    }

    /// <summary>True for a missing or empty file (a new database) and for one that starts with the SQLite header.</summary>
    private static bool HeaderIsSqlite(string path, out string problem)
    {
        problem = "";
        if (!File.Exists(path)) return true;
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (file.Length == 0) return true;
        Span<byte> header = stackalloc byte[100];
        var read = file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        if (read < header.Length)
        {
            problem = $"the file is {file.Length} bytes long, shorter than a database header";
            return false;
        }
        if (!header[..16].SequenceEqual("SQLite format 3\0"u8))
        {
            problem = "the file is not an SQLite database";
            return false;
        }
        return true;
    }

    private static OpenOutcome Fail(OpenOutcome outcome, Exception e, out Exception problem)
    {
        problem = e;
        return outcome;
    }

    /// <summary>
    /// The prefs table with its three columns, or no table at all (a new file, where it is created next). A
    /// database with other tables but no prefs table belongs to something else and counts as damaged.
    /// </summary>
    private static bool SchemaIsSound(SqliteConnection connection, out bool hasTable, out string problem)
    {
        problem = "";
        var columns = new List<(string name, string type, long pk)>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name, type, pk FROM pragma_table_info('prefs')";
            using var reader = command.ExecuteReader();
            while (reader.Read()) columns.Add((reader.GetString(0), reader.GetString(1), reader.GetInt64(2)));
        }

        hasTable = columns.Count > 0;
        if (!hasTable)
        {
            using var count = connection.CreateCommand();
            count.CommandText = "SELECT count(*) FROM sqlite_schema";
            if ((long)count.ExecuteScalar()! == 0) return true;
            problem = "the database holds other tables and no prefs table";
            return false;
        }

        var sound = columns.Count == 3
            && columns[0] is ("key", "TEXT", 1)
            && columns[1] is ("kind", "INTEGER", 0)
            && columns[2] is ("value", _, 0);
        if (!sound) problem = "the prefs table has unexpected columns";
        return sound;
    }

    private static string QuickOrFullCheck(SqliteConnection connection, string pragma)
    {
        using var command = connection.CreateCommand();
        command.CommandText = pragma;
        using var reader = command.ExecuteReader();
        var lines = new List<string>();
        // A row may itself hold several lines ("*** in database main ***" and its findings): the result is
        // one line, the first findings only.
        try
        {
            while (lines.Count < 3 && reader.Read()) lines.Add(LogText.OneLine(reader.GetString(0)));
        }
        catch (SqliteException) when (lines.Count > 0)
        {
            // The check itself stumbled on the damage; the findings so far say enough.
        }
        return lines.Count == 0 ? "no result" : LogText.Reason(string.Join("; ", lines));
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
