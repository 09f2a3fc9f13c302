using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace TidalCatch.Server.Store;

/// <summary>
/// The store in one SQLite file (write-ahead log, every commit synced before the reply goes out).
/// Writers queue in the process, and every write transaction takes the database's write lock at
/// its start, so writers never deadlock; readers never wait.
/// </summary>
public sealed class SqliteGameStore : SqlGameStore
{
    private readonly string _connectionString;
    private readonly SemaphoreSlim _writer = new(1, 1);

    public SqliteGameStore(string path)
    {
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        _checkpointPages = FreeBytes(path) is long free && free < SmallDiskBytes ? SmallDiskCheckpointPages : CheckpointPages;
        using var c = new SqliteConnection(_connectionString);
        c.Open();
        using var wal = c.CreateCommand();
        wal.CommandText = "PRAGMA journal_mode=WAL";
        wal.ExecuteNonQuery();
    }

    public override string Kind => "sqlite";

    private static long? FreeBytes(string path)
    {
        try { return new DriveInfo(Path.GetDirectoryName(Path.GetFullPath(path)) is { Length: > 0 } dir ? dir : "/").AvailableFreeSpace; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return null; }
    }

    protected override async ValueTask<IDisposable?> EnterWriteAsync()
    {
        await _writer.WaitAsync();
        return new Release(_writer);
    }

    private sealed class Release(SemaphoreSlim gate) : IDisposable
    {
        private SemaphoreSlim? _gate = gate;
        public void Dispose() => Interlocked.Exchange(ref _gate, null)?.Release();
    }
    protected override string AutoIdColumn => "INTEGER PRIMARY KEY";
    protected override string ForUpdate => "";
    protected override string ForShare => "";

    /// <summary>
    /// When the log is copied back into the database. SQLite's own default (1,000 pages, 4 MB) where
    /// the disk has room; on a disk with less than <see cref="SmallDiskBytes"/> free when the store
    /// opens, every 64 pages (256 kB), so the log alone never fills it. Either way the log is cut
    /// back after a checkpoint once it grew past twice its usual size, and once a full disk has
    /// room again the next checkpoint empties the log and writes go on.
    /// </summary>
    public const int CheckpointPages = 1000, SmallDiskCheckpointPages = 64;
    public const long SmallDiskBytes = 256L * 1024 * 1024;
    private readonly int _checkpointPages;

    // Each pooled database handle gets the log settings once (they belong to the handle, not the file).
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, object> _prepared = new();

    protected override async Task<DbConnection> OpenAsync()
    {
        var c = new SqliteConnection(_connectionString);
        await c.OpenAsync();
        if (c.Handle is { } handle && !_prepared.TryGetValue(handle, out _))
        {
            using var pragma = c.CreateCommand();
            pragma.CommandText = $"PRAGMA wal_autocheckpoint={_checkpointPages}; PRAGMA journal_size_limit={2L * _checkpointPages * 4096 + 65536}";
            pragma.ExecuteNonQuery();
            _prepared.AddOrUpdate(handle, handle);
        }
        return c;
    }

    // The prize center reads a book on every load: those reads go through connections kept open
    // with the statement already prepared (SQLite would otherwise parse and plan it each time),
    // each used by one request at a time. A read outside a transaction sees the last commit, as
    // on a pooled connection; between reads a kept connection holds no snapshot.
    // Slots rather than a concurrent bag: a bag's count takes every one of its locks, and a take on
    // another thread than the last put steals under a lock; a slot is one atomic exchange.
    private readonly BookReader?[] _bookReaders = new BookReader?[KeptBookReaders];
    private bool _disposed;

    private sealed class BookReader : IDisposable
    {
        private readonly SqliteConnection _connection;
        private readonly SQLitePCL.sqlite3_stmt _read;

        public BookReader(string connectionString)
        {
            _connection = new SqliteConnection(connectionString);
            _connection.Open();
            var db = _connection.Handle!;
            // The statement is stepped straight, so the connection waits out a writer's lock itself.
            SQLitePCL.raw.sqlite3_busy_timeout(db, _connection.DefaultTimeout * 1000);
            Check(SQLitePCL.raw.sqlite3_prepare_v2(db, BookQuery, out _read), db);
        }

        public PrizeBook? Read(string account)
        {
            var db = _connection.Handle!;
            try
            {
                Check(SQLitePCL.raw.sqlite3_bind_text(_read, 1, account), db);
                int rc = SQLitePCL.raw.sqlite3_step(_read);
                if (rc == SQLitePCL.raw.SQLITE_DONE) return null;
                if (rc != SQLitePCL.raw.SQLITE_ROW) Check(rc, db);
                return Book(SQLitePCL.raw.sqlite3_column_text(_read, 0).utf8_to_string(), SQLitePCL.raw.sqlite3_column_text(_read, 1).utf8_to_string());
            }
            finally
            {
                // Ends the read: between reads the connection holds no snapshot.
                SQLitePCL.raw.sqlite3_reset(_read);
            }
        }

        private static void Check(int rc, SQLitePCL.sqlite3 db)
        {
            if (rc != SQLitePCL.raw.SQLITE_OK) throw new SqliteException(SQLitePCL.raw.sqlite3_errmsg(db).utf8_to_string(), rc);
        }

        public void Dispose()
        {
            _read.Dispose();
            _connection.Dispose();
        }
    }

    public override Task<PrizeBook?> ReadBookAsync(string account)
    {
        ObjectDisposedException.ThrowIf(Volatile.Read(ref _disposed), this);
        var reader = TakeBookReader() ?? new BookReader(_connectionString);
        PrizeBook? book;
        try
        {
            book = reader.Read(account);
        }
        catch
        {
            // A reader that failed (a full disk, a damaged file) is not kept.
            reader.Dispose();
            throw;
        }
        // As many are kept as requests read at once, up to a bound; the store's end closes them.
        if (Volatile.Read(ref _disposed) || !KeepBookReader(reader)) reader.Dispose();
        // A read that ended while the store closed leaves nothing open behind it.
        if (Volatile.Read(ref _disposed)) CloseBookReaders();
        return Task.FromResult(book);
    }

    private const int KeptBookReaders = 64;

    /// <summary>A kept reader, or null when none is free; each slot gives its reader to one taker only.</summary>
    private BookReader? TakeBookReader()
    {
        // Each thread starts at a slot of its own, so requests on different threads rarely meet on one.
        int start = Environment.CurrentManagedThreadId;
        for (int i = 0; i < KeptBookReaders; i++)
        {
            ref var slot = ref _bookReaders[(uint)(start + i) % KeptBookReaders];
            if (Volatile.Read(ref slot) is not null && Interlocked.Exchange(ref slot, null) is { } reader) return reader;
        }
        return null;
    }

    /// <summary>Puts a reader into a free slot; false when every slot holds one.</summary>
    private bool KeepBookReader(BookReader reader)
    {
        int start = Environment.CurrentManagedThreadId;
        for (int i = 0; i < KeptBookReaders; i++)
        {
            ref var slot = ref _bookReaders[(uint)(start + i) % KeptBookReaders];
            if (Volatile.Read(ref slot) is null && Interlocked.CompareExchange(ref slot, reader, null) is null) return true;
        }
        return false;
    }

    private void CloseBookReaders()
    {
        for (int i = 0; i < KeptBookReaders; i++) Interlocked.Exchange(ref _bookReaders[i], null)?.Dispose();
    }

    // Microsoft.Data.Sqlite begins a non-deferred transaction with BEGIN IMMEDIATE.
    protected override Task<DbTransaction> BeginWriteAsync(DbConnection connection) =>
        Task.FromResult<DbTransaction>(((SqliteConnection)connection).BeginTransaction(deferred: false));

    // The write transaction holds the database's only write lock already.
    protected override Task LockAsync(DbConnection connection, DbTransaction tx, long key) => Task.CompletedTask;

    public override void Dispose()
    {
        Volatile.Write(ref _disposed, true);
        CloseBookReaders();
        SqliteConnection.ClearAllPools();
        _writer.Dispose();
    }
}
