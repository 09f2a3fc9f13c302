/*
 * Runs the SQLite settings store against real files in a temporary folder, and checks the
 * on-screen notice that tells of refused saves. Most tests write through one store, dispose it and
 * open another on the same folder, since only that second read proves what reached the file. Some
 * build or inspect the file through a raw SQLite connection beside the store. Log lines collect in
 * one list and the clock stands still, so tests can count reports and know the name of a file
 * moved aside. xUnit makes a new instance per case, so folder and log are not shared.
 */
using Microsoft.Data.Sqlite;
using TidalCatch.Desktop.Storage;
using TidalCatch.Engine;
using Xunit;

namespace TidalCatch.Desktop.Tests.Storage;

public sealed class SqliteSettingsStoreTests : IDisposable
{
    /// <summary>
    /// Month, day, minute and second have one digit, so BrokenName also checks the padding: 3, 9, 5
    /// and 7 must appear as 03, 09, 05 and 07.
    /// </summary>
    private static readonly DateTime BreakTime = new(2024, 3, 9, 14, 5, 7);
    private const string BrokenName = "settings.db.broken-20240309-140507";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tc-settings-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();

    private string DbPath => Path.Combine(_dir, SqliteSettingsStore.FileName);

    /// <summary>
    /// xUnit calls this after the test, when its using blocks have closed the stores and
    /// connections. The check covers a test that ended before the folder was made, for which
    /// Directory.Delete would throw.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Each call gets a clock with the same time, so two breaks in one test compete for the same
    /// file name.
    /// </summary>
    private SqliteSettingsStore Open() => SqliteSettingsStore.Open(_dir, _log.Add, new ManualClock(BreakTime));

    /// <summary>
    /// Makes the database without the store, so a test can choose tables and rows freely. Pooling
    /// is off because a pooled connection keeps its file handle after Dispose, which could block
    /// the store from moving the file or the cleanup from deleting the folder.
    /// </summary>
    private void WriteRawDatabase(params string[] statements)
    {
        Directory.CreateDirectory(_dir);
        using var c = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        c.Open();
        foreach (var sql in statements)
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// Edges where a careless conversion would show: -0f and NaN need more than value equality,
    /// SQLite cannot hold NaN as a REAL, the quoted text must be stored as data and not run as SQL,
    /// and the last text must not end at its embedded zero character.
    /// </summary>
    public static TheoryData<SettingKind, object> Values => new()
    {
        { SettingKind.Int, 0 },
        { SettingKind.Int, int.MinValue },
        { SettingKind.Int, int.MaxValue },
        { SettingKind.Float, 0.1f },
        { SettingKind.Float, -0f },
        { SettingKind.Float, float.MaxValue },
        { SettingKind.Float, float.Epsilon },
        { SettingKind.Float, float.NegativeInfinity },
        { SettingKind.Float, float.NaN },
        { SettingKind.Text, "" },
        { SettingKind.Text, "[3]|[12]|" },
        { SettingKind.Text, "'; DROP TABLE kv; --" },
        { SettingKind.Text, "渔夫 ünï\n\0end" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Each_kind_round_trips_exactly_in_memory_and_after_reopen(SettingKind kind, object value)
    {
        using (var store = Open())
        {
            Set(store, "K", kind, value);
            AssertHolds(store, "K", kind, value);
        }
        using (var reopened = Open())
            AssertHolds(reopened, "K", kind, value);
        Assert.Empty(_log);
    }

    private static void Set(ISettingsStore s, string key, SettingKind kind, object value)
    {
        switch (kind)
        {
            case SettingKind.Int: s.SetInt(key, (int)value); break;
            case SettingKind.Float: s.SetFloat(key, (float)value); break;
            default: s.SetString(key, (string)value); break;
        }
    }

    /// <summary>
    /// The defaults passed here (42, 42f, "default") do not occur in Values, so a getter that fell
    /// back to its default would fail the comparison.
    /// </summary>
    private static void AssertHolds(ISettingsStore s, string key, SettingKind kind, object value)
    {
        Assert.True(s.HasKey(key));
        Assert.Equal(kind, s.KindOf(key));
        switch (kind)
        {
            case SettingKind.Int: Assert.Equal((int)value, s.GetInt(key, 42)); break;
            case SettingKind.Float:
                // Compares bits because == treats -0f and 0f as equal, though their bits are
                // 0x80000000 and 0, and treats NaN as unequal to itself.
                Assert.Equal(BitConverter.SingleToInt32Bits((float)value), BitConverter.SingleToInt32Bits(s.GetFloat(key, 42f)));
                break;
            default: Assert.Equal((string)value, s.GetString(key, "default")); break;
        }
    }

    [Fact]
    public void A_read_of_another_kind_gives_the_default_and_a_rewrite_changes_the_kind()
    {
        using (var store = Open())
        {
            Assert.False(store.HasKey("GOLD"));
            Assert.Null(store.KindOf("GOLD"));
            Assert.Equal(7, store.GetInt("GOLD", 7));

            store.SetInt("GOLD", 5);
            // No number conversion takes place: GOLD holds the integer 5, yet a float read gives
            // the caller's 2.5f and not 5.
            Assert.Equal(2.5f, store.GetFloat("GOLD", 2.5f));
            Assert.Equal("none", store.GetString("GOLD", "none"));

            store.SetString("NAME", "x");
            Assert.Equal(-1, store.GetInt("NAME", -1));

            store.SetFloat("GOLD", 1.5f);
            Assert.Equal(SettingKind.Float, store.KindOf("GOLD"));
            Assert.Equal(9, store.GetInt("GOLD", 9));
        }
        using var reopened = Open();
        Assert.Equal(1.5f, reopened.GetFloat("GOLD"));
        Assert.Equal(9, reopened.GetInt("GOLD", 9));
    }

    [Fact]
    public void Writes_are_committed_by_the_writer_and_read_back_from_memory_at_once()
    {
        using var store = Open();
        store.SetInt("A", 1);
        store.SetString("B", "two");
        store.SetInt("A", 3);
        Assert.Equal(3, store.GetInt("A"));
        // Flush waits for the queued changes to be stored and gives false if the time runs out.
        // With no change queued afterwards, the two serials must meet.
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal(store.QueuedSerial, store.StoredSerial);

        // A second connection sees only committed rows.
        Assert.Equal([("A", (object)3L), ("B", "two")], ReadRows());
    }

    private List<(string, object)> ReadRows()
    {
        using var c = new SqliteConnection($"Data Source={DbPath};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, value FROM kv ORDER BY key";
        using var r = cmd.ExecuteReader();
        var rows = new List<(string, object)>();
        while (r.Read()) rows.Add((r.GetString(0), r.GetValue(1)));
        return rows;
    }

    [Fact]
    public void A_locked_file_shows_the_problem_and_takes_the_changes_once_it_is_free()
    {
        using var store = Open();
        store.RetryDelay = TimeSpan.FromMilliseconds(50);
        store.SetInt("GOLD", 1);
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));

        using (var other = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            other.Open();
            using var cmd = other.CreateCommand();
            cmd.CommandText = "BEGIN EXCLUSIVE";
            cmd.ExecuteNonQuery();

            store.SetInt("GOLD", 2);
            Assert.Equal(2, store.GetInt("GOLD"));
            // This wait has to outlast the first failed attempt, or SaveProblem would still be
            // null on the next line.
            Assert.False(store.Flush(TimeSpan.FromSeconds(2.5)));
            Assert.NotNull(store.SaveProblem);
            Assert.True(store.FailedWrites >= 1);
            Assert.Contains("could not store", Assert.Single(_log));
            store.SetInt("GOLD", 3);
        }

        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        Assert.Null(store.SaveProblem);
        Assert.Contains(_log, l => l.Contains("takes changes again"));
        store.Dispose();
        using var reopened = Open();
        Assert.Equal(3, reopened.GetInt("GOLD"));
    }

    [Fact]
    public void A_disk_that_fills_during_play_keeps_every_change_waiting_until_there_is_room()
    {
        using var store = Open();
        store.RetryDelay = TimeSpan.FromMilliseconds(20);
        store.SetString("PAD", "");
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        // The file may not grow past its present size: the same refusal as a full disk.
        store.ExecuteForTests("PRAGMA max_page_count = " + PageCount());

        // max_page_count belongs to a connection and is not saved in the file, so the limit above
        // is set through the store and not from outside. With 4096-byte pages, this text alone
        // needs about 49 of them.
        store.SetString("PAD", new string('x', 200_000));
        store.SetInt("GOLD", 77);
        store.DeleteKey("PAD");
        // PAD is deleted again, so its text need not be stored in the end, but these 100,000
        // characters still do not fit under the limit.
        store.SetString("NAME", new string('y', 100_000));
        Assert.False(store.Flush(TimeSpan.FromMilliseconds(300)));
        Assert.Contains("full", store.SaveProblem);
        Assert.Equal(77, store.GetInt("GOLD"));

        store.ExecuteForTests("PRAGMA max_page_count = 1073741823");
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        Assert.Null(store.SaveProblem);
        store.Dispose();
        using var reopened = Open();
        Assert.Equal(77, reopened.GetInt("GOLD"));
        Assert.False(reopened.HasKey("PAD"));
        Assert.Equal(100_000, reopened.GetString("NAME").Length);
    }

    private long PageCount()
    {
        using var c = new SqliteConnection($"Data Source={DbPath};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA page_count";
        return (long)cmd.ExecuteScalar()!;
    }

    [Fact]
    public void Deleted_keys_stay_gone_after_reopen()
    {
        using (var store = Open())
        {
            store.SetInt("KEEP", 1);
            store.SetString("DROP", "x");
            store.DeleteKey("DROP");
            store.DeleteKey("NEVER_SET");
            Assert.False(store.HasKey("DROP"));
            Assert.Equal("gone", store.GetString("DROP", "gone"));
        }
        using var reopened = Open();
        Assert.False(reopened.HasKey("DROP"));
        Assert.Equal(1, reopened.GetInt("KEEP"));
    }

    [Fact]
    public void A_file_that_is_not_a_database_is_moved_aside_and_a_fresh_store_starts()
    {
        Directory.CreateDirectory(_dir);
        byte[] garbage = "this is not a database, just some bytes long enough to be a header............"u8.ToArray();
        File.WriteAllBytes(DbPath, garbage);
        // A log left behind would lie beside the fresh database under the name SQLite looks for,
        // so it has to move along with the file it belongs to.
        File.WriteAllText(DbPath + "-wal", "stale wal");

        using (var store = Open())
        {
            Assert.False(store.HasKey("GOLD"));
            store.SetInt("GOLD", 10);
        }

        string moved = Path.Combine(_dir, BrokenName);
        Assert.Equal(garbage, File.ReadAllBytes(moved));
        Assert.Equal("stale wal", File.ReadAllText(moved + "-wal"));
        string line = Assert.Single(_log);
        Assert.Contains(BrokenName, line);

        using var reopened = Open();
        Assert.Equal(10, reopened.GetInt("GOLD"));
        Assert.Single(_log);
    }

    [Fact]
    public void A_second_break_in_the_same_second_keeps_the_first_copy()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(DbPath, new string('a', 200));
        Open().Dispose();
        File.WriteAllText(DbPath, new string('b', 200));
        Open().Dispose();

        Assert.Equal(new string('a', 200), File.ReadAllText(Path.Combine(_dir, BrokenName)));
        Assert.Equal(new string('b', 200), File.ReadAllText(Path.Combine(_dir, BrokenName + "-2")));
        Assert.Equal(2, _log.Count);
    }

    [Fact]
    public void A_database_with_damaged_pages_is_moved_aside()
    {
        using (var store = Open())
        {
            for (int i = 0; i < 400; i++) store.SetString("KEY_" + i, new string('v', 50) + i);
        }
        // Overwrite the middle of the file (b-tree pages) and leave the header intact.
        using (var f = new FileStream(DbPath, FileMode.Open, FileAccess.Write))
        {
            // The damage starts in the second 4096-byte block and stops 16 bytes before the end:
            // with a length of 40960 it covers bytes 4112 to 40943. A much shorter file would
            // leave too little to overwrite, hence the check.
            Assert.True(f.Length > 8192);
            f.Position = 4096 + 16;
            f.Write(Enumerable.Repeat((byte)0xA5, (int)f.Length - 4096 - 32).ToArray());
        }

        using var fresh = Open();
        Assert.False(fresh.HasKey("KEY_1"));
        Assert.True(File.Exists(Path.Combine(_dir, BrokenName)));
        Assert.Single(_log);
    }

    /// <summary>
    /// In turn: other column names, an INTEGER key, a key without uniqueness, and a view in place
    /// of a table. The third would let two rows share one key; the last cannot be written to.
    /// </summary>
    [Theory]
    [InlineData("CREATE TABLE kv(k TEXT, v TEXT)")]
    [InlineData("CREATE TABLE kv(key INTEGER PRIMARY KEY, kind INTEGER, value)")]
    [InlineData("CREATE TABLE kv(key TEXT, kind INTEGER, value)")]
    [InlineData("CREATE VIEW kv AS SELECT 1 AS key, 0 AS kind, 1 AS value")]
    public void A_kv_table_of_the_wrong_shape_is_moved_aside(string create)
    {
        WriteRawDatabase(create);

        using (var store = Open())
        {
            store.SetString("USER_ACCOUNT", "abc");
            Assert.Equal("abc", store.GetString("USER_ACCOUNT"));
        }
        Assert.True(File.Exists(Path.Combine(_dir, BrokenName)));
        Assert.Contains(BrokenName, Assert.Single(_log));
        using var reopened = Open();
        Assert.Equal("abc", reopened.GetString("USER_ACCOUNT"));
    }

    [Fact]
    public void A_sound_database_without_kv_is_kept_and_gets_the_table()
    {
        WriteRawDatabase("CREATE TABLE other(x)", "INSERT INTO other VALUES (1)");

        using (var store = Open()) store.SetInt("A", 1);

        Assert.Empty(_log);
        Assert.Empty(Directory.GetFiles(_dir, "*broken*"));
        using var c = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        // One sum proves both halves: 1 from the old table plus 1 from the new kv gives 2, and a
        // lost row on either side would make the result NULL.
        cmd.CommandText = "SELECT (SELECT x FROM other) + (SELECT value FROM kv WHERE key = 'A')";
        Assert.Equal(2L, cmd.ExecuteScalar());
    }

    /// <summary>
    /// The rejected rows hold kind 7, text under kind 0, and 4294967296, which is 2^32 and would
    /// become 0 if merely cut to 32 bits. Each is skipped alone: GOOD still loads, and the three
    /// share one log line.
    /// </summary>
    [Fact]
    public void Rows_that_do_not_fit_their_kind_are_ignored_and_the_rest_load()
    {
        WriteRawDatabase(
            "CREATE TABLE kv(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID",
            "INSERT INTO kv VALUES ('GOOD', 0, 12), ('BAD_KIND', 7, 1), ('TEXT_IN_INT', 0, 'x'), ('TOO_BIG', 0, 4294967296)");

        using var store = Open();
        Assert.Equal(12, store.GetInt("GOOD"));
        Assert.False(store.HasKey("BAD_KIND"));
        Assert.False(store.HasKey("TEXT_IN_INT"));
        Assert.False(store.HasKey("TOO_BIG"));
        Assert.Contains("3", Assert.Single(_log));

        // The ignored rows are replaced by the next write, not left to clash.
        store.SetInt("BAD_KIND", 2);
        Assert.Equal(2, store.GetInt("BAD_KIND"));
    }

    [Fact]
    public void A_path_that_cannot_be_opened_is_an_error_and_is_not_moved_aside()
    {
        Directory.CreateDirectory(DbPath); // a folder where the file should be

        // Assert.Throws wants exactly IOException, not a subclass. A folder is not a broken
        // database, so the open fails and nothing is renamed or logged.
        var e = Assert.Throws<IOException>(() => Open());
        Assert.Contains("is a folder", e.Message);
        Assert.True(Directory.Exists(DbPath));
        Assert.Empty(_log);
    }

    [Fact]
    public void Open_creates_missing_folders_and_a_disposed_store_refuses_writes()
    {
        string nested = Path.Combine(_dir, "a", "b");
        var store = SqliteSettingsStore.Open(nested);
        Assert.Equal(Path.Combine(nested, SqliteSettingsStore.FileName), store.FilePath);
        store.SetInt("X", 1);
        store.Dispose();
        store.Dispose();

        Assert.Throws<ObjectDisposedException>(() => store.SetInt("X", 2));
        // Closed cleanly: the write-ahead log was folded back into the file.
        Assert.False(File.Exists(store.FilePath + "-wal"));
        using var reopened = SqliteSettingsStore.Open(nested);
        Assert.Equal(1, reopened.GetInt("X"));
    }
}

/// <summary>
/// Drives the notice through a delegate over a local variable, so a save problem can start and end
/// without a store. A Step follows each change so that the scene can react before the check.
/// </summary>
public sealed class SaveProblemNoticeTests
{
    [Fact]
    public void The_notice_shows_while_changes_are_refused_and_goes_when_they_are_stored()
    {
        string? problem = null;
        var host = new HeadlessHost(new Scene());
        var canvas = new SceneObject("Canvas");
        canvas.Stretch();
        var notice = SaveProblemNotice.Attach(host.Scene, () => problem);
        host.Step();
        Assert.False(notice.Showing);

        problem = "database or disk is full";
        host.Step();
        Assert.True(notice.Showing);
        Assert.Same(canvas, notice.Object.Parent);
        Assert.Equal(SaveProblemNotice.Message, notice.Object.GetComponentInChildren<Text>()!.Value);

        problem = null;
        host.Step();
        Assert.False(notice.Showing);
    }
}
