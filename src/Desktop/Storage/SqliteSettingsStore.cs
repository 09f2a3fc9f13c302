using System.Globalization;
using Microsoft.Data.Sqlite;
using TidalCatch.Engine;

namespace TidalCatch.Desktop.Storage;

/// <summary>
/// The player's stored settings in one SQLite file, one row per key. Reads come from a cache
/// filled at open, so per-frame reads never touch the disk. Setters change the cache and queue the
/// row; a writer thread commits what is queued at once, one transaction per batch (WAL), and
/// keeps trying while the disk refuses. Getters and setters belong to the main thread.
/// </summary>
public sealed class SqliteSettingsStore : ISettingsStore, IDisposable
{
    public const string FileName = "settings.db";

    // Stored kind codes; fixed here rather than taken from the enum so reordering it cannot
    // reinterpret existing files.
    private const long KindIntCode = 0;
    private const long KindFloatCode = 1;
    private const long KindTextCode = 2;
    private static readonly object BoxedInt = KindIntCode, BoxedFloat = KindFloatCode, BoxedText = KindTextCode;

    // SQLite result codes that tell a broken file from one that is only busy or unreadable.
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADb = 26;
    private const int SqliteError = 1;
    private const int SqliteConstraint = 19;
    private const int SqliteMismatch = 20;

    private const string CreateTableSql =
        "CREATE TABLE IF NOT EXISTS kv(" +
        "key TEXT PRIMARY KEY NOT NULL, " +
        "kind INTEGER NOT NULL CHECK (kind IN (0, 1, 2)), " +
        "value ANY) STRICT, WITHOUT ROWID";

    private readonly Dictionary<string, Entry> _cache = new(StringComparer.Ordinal);
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertKind;
    private readonly SqliteParameter _upsertValue;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _deleteKey;
    private readonly Action<string>? _log;
    private bool _disposed;

    // Changes collect in a batch of the main thread's own, newest value per key, and are handed to
    // the writer thread through a slot, without a lock: a writer that the system has paused must
    // never hold up a frame. The writer commits each batch as one transaction (and with it any
    // checkpoint of the write-ahead log) and hands the emptied batch back.
    private sealed class Batch
    {
        public readonly Dictionary<string, Entry> Items = new(StringComparer.Ordinal);
        public long Serial;
    }

    private Batch _local = new();
    private Batch? _handoff, _spare = new();
    // The writer looks for work this often: handing over is then a plain store on the main
    // thread, with no lock or wake-up call that a paused writer could make it wait on.
    private const int PollMilliseconds = 4;
    private long _queuedSerial, _storedSerial;
    private string? _saveProblem;
    private volatile bool _stopping;
    private volatile bool _writerGone;
    private int _failedWrites;
    private readonly Thread _writer;
    private readonly object _connectionGate = new();

    /// <summary>Pause between attempts while the file refuses changes.</summary>
    internal TimeSpan RetryDelay { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>How long closing waits for the last changes to be stored.</summary>
    private static readonly TimeSpan QuitWait = TimeSpan.FromSeconds(5);

    // Seconds a write waits for a lock held elsewhere (a second copy of the game, a backup tool)
    // before it is given up; the main thread must not hang for the library's default 30 s.
    private const int WriteTimeoutSeconds = 1;

    private SqliteSettingsStore(string path, SqliteConnection connection, Action<string>? log)
    {
        FilePath = path;
        _connection = connection;
        _log = log;

        _upsert = connection.CreateCommand();
        _upsert.CommandText =
            "INSERT INTO kv(key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertKind = _upsert.Parameters.Add("$kind", SqliteType.Integer);
        // No declared type: each value binds with its own storage class (integer, real, text, null).
        _upsertValue = _upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        _upsert.CommandTimeout = WriteTimeoutSeconds;
        _upsert.Prepare();

        _delete = connection.CreateCommand();
        _delete.CommandText = "DELETE FROM kv WHERE key = $key";
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
        _delete.CommandTimeout = WriteTimeoutSeconds;
        _delete.Prepare();

        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "settings writer" };
    }

    /// <summary>Full path of the database file in use.</summary>
    public string FilePath { get; }

    /// <summary>Attempts to store changes that failed since open; the first of a run of them is logged.</summary>
    public int FailedWrites => Volatile.Read(ref _failedWrites);

    /// <summary>
    /// Opens (or creates) <see cref="FileName"/> in <paramref name="dataFolder"/>, creating the folder.
    /// A file that is not a usable settings database is renamed to
    /// "settings.db.broken-yyyyMMdd-HHmmss" beside it, logged, and replaced by a fresh one.
    /// </summary>
    public static SqliteSettingsStore Open(string dataFolder, Action<string>? log = null, IClock? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        Directory.CreateDirectory(dataFolder);
        string path = Path.Combine(Path.GetFullPath(dataFolder), FileName);
        if (Directory.Exists(path)) throw new IOException($"{path} is a folder, not a settings file");

        var first = TryOpen(path, log, out string? problem);
        if (first is not null) return first;

        string movedTo = MoveAside(path, (clock ?? new SystemClock()).Now);
        log?.Invoke($"settings: {path} could not be used ({problem}); moved aside to {Path.GetFileName(movedTo)}, starting fresh");

        var fresh = TryOpen(path, log, out problem);
        return fresh ?? throw new IOException($"settings: a fresh {path} could not be opened either ({problem})");
    }

    /// <summary>Null with a reason when the file is broken; other failures (locked, no access) throw.</summary>
    private static SqliteSettingsStore? TryOpen(string path, Action<string>? log, out string? problem)
    {
        // Inspect an existing file read-only first: a read-write connection to a broken file
        // would discard its write-ahead log on close, and that log belongs in the moved copy.
        if (File.Exists(path))
        {
            using var check = Connect(path, SqliteOpenMode.ReadOnly);
            try
            {
                check.Open();
                problem = CheckIntegrity(check) ?? CheckSchema(check);
            }
            // A damaged header can also read as a plain SQL error ("unsupported file format").
            catch (SqliteException e) when (IsBrokenFile(e))
            {
                problem = e.Message;
            }
            if (problem is not null) return null;
        }

        var connection = Connect(path, SqliteOpenMode.ReadWriteCreate);
        SqliteSettingsStore? store = null;
        try
        {
            connection.Open();
            Execute(connection, CreateTableSql);
            Execute(connection, "PRAGMA journal_mode=WAL");
            Execute(connection, "PRAGMA synchronous=NORMAL");
            store = new SqliteSettingsStore(path, connection, log);
            store.LoadCache();
            store._writer.Start();
            problem = null;
            return store;
        }
        catch (SqliteException e) when (IsBrokenFile(e))
        {
            problem = e.Message;
        }
        catch
        {
            if (store is not null) store.Dispose(); else connection.Dispose();
            throw;
        }
        if (store is not null) store.Dispose(); else connection.Dispose();
        return null;
    }

    private static SqliteConnection Connect(string path, SqliteOpenMode mode) =>
        new(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            // A pooled connection would keep the file open after Dispose and block the rename.
            Pooling = false,
            // Also the wait of BEGIN for a lock held elsewhere.
            DefaultTimeout = WriteTimeoutSeconds,
        }.ToString());

    /// <summary>
    /// Corruption, and SQL errors from a table our statements do not fit, mean the file is of no
    /// use. Locks, permissions and I/O errors do not: moving aside a healthy file that is merely
    /// busy would hide the player's progress.
    /// </summary>
    private static bool IsBrokenFile(SqliteException e) =>
        e.SqliteErrorCode is SqliteCorrupt or SqliteNotADb or SqliteError or SqliteConstraint or SqliteMismatch;

    private static string? CheckIntegrity(SqliteConnection connection)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check";
        using var reader = cmd.ExecuteReader();
        var lines = new List<string>();
        while (reader.Read()) lines.Add(reader.GetString(0));
        return lines is ["ok"] ? null : "integrity check failed: " + string.Join("; ", lines.Take(3));
    }

    /// <summary>Null when kv is absent (it will be created) or has the columns this store uses.</summary>
    private static string? CheckSchema(SqliteConnection connection)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT type FROM sqlite_schema WHERE name = 'kv'";
        string? type = cmd.ExecuteScalar() as string;
        if (type is null) return null;
        if (type != "table") return "kv is a " + type + ", not a table";

        var columns = new Dictionary<string, (string Type, bool Pk)>(StringComparer.OrdinalIgnoreCase);
        cmd.CommandText = "SELECT name, type, pk FROM pragma_table_info('kv')";
        using (var reader = cmd.ExecuteReader())
        {
            while (reader.Read())
                columns[reader.GetString(0)] = (reader.GetString(1), reader.GetInt64(2) != 0);
        }

        bool keyOk = columns.TryGetValue("key", out var key) && key.Pk &&
                     key.Type.Equals("TEXT", StringComparison.OrdinalIgnoreCase);
        bool pkAlone = columns.Values.Count(c => c.Pk) == 1;
        if (!keyOk || !pkAlone || !columns.ContainsKey("kind") || !columns.ContainsKey("value"))
            return "table kv has columns (" + string.Join(", ", columns.Keys) + "), expected key, kind, value";
        return null;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>Renames the file and its companions; never overwrites an earlier broken copy.</summary>
    private static string MoveAside(string path, DateTime now)
    {
        string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = path + ".broken-" + stamp;
        for (int n = 2; Exists(target); n++) target = path + ".broken-" + stamp + "-" + n;

        // Companions keep SQLite's suffixes so the moved copy still opens with its journal.
        foreach (string suffix in new[] { "-wal", "-shm", "-journal" })
        {
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        }
        if (File.Exists(path)) File.Move(path, target);
        return target;

        static bool Exists(string p) =>
            File.Exists(p) || File.Exists(p + "-wal") || File.Exists(p + "-shm") || File.Exists(p + "-journal");
    }

    private void LoadCache()
    {
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM kv";
        using var reader = cmd.ExecuteReader();
        int skipped = 0;
        while (reader.Read())
        {
            if (reader.IsDBNull(0) || reader.IsDBNull(1) || reader.GetFieldType(1) != typeof(long))
            {
                skipped++;
                continue;
            }
            string key = reader.GetString(0);
            long kind = reader.GetInt64(1);
            bool isNull = reader.IsDBNull(2);
            Type? valueType = isNull ? null : reader.GetFieldType(2);

            if (kind == KindIntCode && valueType == typeof(long))
            {
                long v = reader.GetInt64(2);
                if (v is < int.MinValue or > int.MaxValue) { skipped++; continue; }
                _cache[key] = Entry.OfInt((int)v);
            }
            else if (kind == KindFloatCode && isNull)
                _cache[key] = Entry.OfFloat(float.NaN);
            else if (kind == KindFloatCode && (valueType == typeof(double) || valueType == typeof(long)))
                _cache[key] = Entry.OfFloat((float)reader.GetDouble(2));
            else if (kind == KindTextCode && valueType is not null && valueType != typeof(byte[]))
                _cache[key] = Entry.OfText(reader.GetString(2));
            else
                skipped++;
        }
        if (skipped > 0) _log?.Invoke($"settings: ignored {skipped} unreadable row(s) in {FilePath}");
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _cache.ContainsKey(key);
    }

    public SettingKind? KindOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _cache.TryGetValue(key, out var e) ? e.Kind : null;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _cache.TryGetValue(key, out var e) && e.Kind == SettingKind.Int ? e.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _cache.TryGetValue(key, out var e) && e.Kind == SettingKind.Float ? e.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return _cache.TryGetValue(key, out var e) && e.Kind == SettingKind.Text ? e.Text! : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Write(key, Entry.OfInt(value));
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Write(key, Entry.OfFloat(value));
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Write(key, Entry.OfText(value ?? ""));
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_cache.Remove(key)) return;
        Queue(key, Entry.Deleted);
    }

    private void Write(string key, Entry entry)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        // The run goes on with the new value at once; the writer stores it a moment later, and
        // keeps trying while the disk refuses it (full, removed), with the problem on show.
        _cache[key] = entry;
        Queue(key, entry);
    }

    private void Queue(string key, Entry entry)
    {
        _local.Items[key] = entry;
        _local.Serial = ++_queuedSerial;
        HandOff();
    }

    /// <summary>
    /// Passes what the main thread collected to the writer when its slot is free; otherwise it
    /// waits for the next write or frame. The host calls this once a frame.
    /// </summary>
    public void HandOff()
    {
        if (_local.Items.Count == 0 || Volatile.Read(ref _handoff) != null) return;
        var next = Interlocked.Exchange(ref _spare, null);
        if (next == null) return; // the writer still holds the other batch
        Volatile.Write(ref _handoff, _local);
        _local = next;
    }

    /// <summary>Every change made so far, counted; <see cref="StoredSerial"/> catches up as the writer commits.</summary>
    public long QueuedSerial => _queuedSerial;

    /// <summary>How many of the changes counted by <see cref="QueuedSerial"/> are committed to the file.</summary>
    public long StoredSerial => Interlocked.Read(ref _storedSerial);

    /// <summary>Why the last attempt to store changes failed, while they still wait; null when all is stored or on its way.</summary>
    public string? SaveProblem => Volatile.Read(ref _saveProblem);

    /// <summary>Waits until every change made so far is committed; false if that did not happen in time. Main thread.</summary>
    public bool Flush(TimeSpan timeout)
    {
        long target = _queuedSerial;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (Interlocked.Read(ref _storedSerial) < target)
        {
            if (clock.Elapsed >= timeout || _writerGone) return Interlocked.Read(ref _storedSerial) >= target;
            HandOff();
            Thread.Sleep(1);
        }
        return true;
    }

    private void WriterLoop()
    {
        // Changes that failed to store wait here (the writer's own), under newer ones handed over since.
        var waiting = new Dictionary<string, Entry>(StringComparer.Ordinal);
        long waitingSerial = 0;
        bool failing = false;
        while (true)
        {
            if (waiting.Count == 0 && Volatile.Read(ref _handoff) == null)
            {
                if (_stopping) break;
                Thread.Sleep(PollMilliseconds);
                continue;
            }
            if (failing)
            {
                // A refusing disk is asked again after a pause.
                var pause = System.Diagnostics.Stopwatch.StartNew();
                while (!_stopping && pause.Elapsed < RetryDelay) Thread.Sleep(PollMilliseconds);
            }
            var batch = Interlocked.Exchange(ref _handoff, null);
            if (batch != null)
            {
                foreach (var (key, entry) in batch.Items) waiting[key] = entry;
                waitingSerial = batch.Serial;
                batch.Items.Clear();
                Volatile.Write(ref _spare, batch);
            }
            if (waiting.Count == 0) continue;

            string? problem = Store(waiting);
            if (problem == null)
            {
                waiting.Clear();
                Interlocked.Exchange(ref _storedSerial, waitingSerial);
                if (failing) _log?.Invoke($"settings: {FilePath} takes changes again; everything waiting is stored");
                failing = false;
                Volatile.Write(ref _saveProblem, null);
                continue;
            }
            Interlocked.Increment(ref _failedWrites);
            if (!failing) _log?.Invoke($"settings: could not store changes in {FilePath}: {problem}; trying again every {RetryDelay.TotalSeconds:0} s");
            failing = true;
            Volatile.Write(ref _saveProblem, problem);
            if (_stopping && Volatile.Read(ref _handoff) == null) break;
        }
        _writerGone = true;
    }

    /// <summary>One transaction for the whole batch; null when it committed.</summary>
    private string? Store(Dictionary<string, Entry> batch)
    {
        lock (_connectionGate) return StoreLocked(batch);
    }

    private string? StoreLocked(Dictionary<string, Entry> batch)
    {
        try
        {
            using var tx = _connection.BeginTransaction(deferred: false);
            _upsert.Transaction = tx;
            _delete.Transaction = tx;
            foreach (var (key, e) in batch)
            {
                if (e.IsDeleted)
                {
                    _deleteKey.Value = key;
                    _delete.ExecuteNonQuery();
                    continue;
                }
                _upsertKey.Value = key;
                _upsertKind.Value = e.Kind switch { SettingKind.Int => BoxedInt, SettingKind.Float => BoxedFloat, _ => BoxedText };
                // float -> double is exact, so the value reads back bit for bit; SQLite keeps NaN as NULL.
                _upsertValue.Value = e.Kind switch
                {
                    SettingKind.Int => e.Int,
                    SettingKind.Float => float.IsNaN(e.Float) ? DBNull.Value : (double)e.Float,
                    _ => e.Text!,
                };
                _upsert.ExecuteNonQuery();
            }
            tx.Commit();
            return null;
        }
        catch (SqliteException e)
        {
            return e.Message;
        }
        catch (InvalidOperationException e)
        {
            return e.Message;
        }
    }

    /// <summary>Runs a statement on the store's own connection (connection settings such as a size limit).</summary>
    internal void ExecuteForTests(string sql)
    {
        lock (_connectionGate) Execute(_connection, sql);
    }

    /// <summary>Stores what waits (giving up after a few seconds on a disk that refuses it), then closes the file.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // What the main thread still holds goes to the writer first (its slot frees as it takes a batch).
        var handing = System.Diagnostics.Stopwatch.StartNew();
        while (_local.Items.Count > 0 && !_writerGone && _writer.IsAlive && handing.Elapsed < QuitWait)
        {
            HandOff();
            if (_local.Items.Count > 0) Thread.Sleep(1);
        }
        _stopping = true;
        if (_writer.ThreadState.HasFlag(ThreadState.Unstarted)) { }
        else if (!_writer.Join(QuitWait))
            _log?.Invoke($"settings: {FilePath} did not take the last changes in {QuitWait.TotalSeconds:0} s; they are lost");
        else if (SaveProblem is { } problem)
            _log?.Invoke($"settings: the last changes could not be stored in {FilePath} ({problem}); they are lost");
        if (_writer.IsAlive) return; // the connection is the writer's until it gives up
        _upsert.Dispose();
        _delete.Dispose();
        _connection.Dispose();
    }

    private readonly struct Entry
    {
        public readonly SettingKind Kind;
        public readonly int Int;
        public readonly float Float;
        public readonly string? Text;

        private Entry(SettingKind kind, int i, float f, string? text)
        {
            Kind = kind;
            Int = i;
            Float = f;
            Text = text;
        }

        public static Entry OfInt(int v) => new(SettingKind.Int, v, 0f, null);
        public static Entry OfFloat(float v) => new(SettingKind.Float, 0, v, null);
        public static Entry OfText(string v) => new(SettingKind.Text, 0, 0f, v);
        /// <summary>A queued removal; never kept in the cache.</summary>
        public static readonly Entry Deleted = new((SettingKind)(-1), 0, 0f, null);
        public bool IsDeleted => Kind == (SettingKind)(-1);
    }
}
