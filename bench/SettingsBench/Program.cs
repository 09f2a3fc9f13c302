/*
 * Plays the game headless through TimedStore, which times the set and delete calls and records
 * them, then has Direct replay the recorded list into a plain SQLite table, so both report rows
 * cover the same keys and values in the same order. The scene is built and the auto-player
 * attached before the counters are reset, and the replay starts only after play has ended and the
 * queued store was given time to flush. Both databases sit under one temporary folder named after
 * the process id, which is removed even when the run throws.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using TidalCatch.Bench;
using TidalCatch.Desktop.Storage;
using TidalCatch.Engine;
using TidalCatch.Game;

// What each settings write costs the main thread over a long headless autoplay at the deepest line
// (the real settings file; the writer thread commits in the background), against the same writes
// committed one by one on the calling thread as they were before (the same file settings: WAL,
// synchronous=NORMAL). Usage: SettingsBench [game minutes, default 10] [length level, default 199]

double minutes = args.Length > 0 && double.TryParse(args[0], out var m) ? m : 10;
// Text that does not parse falls back to the default without a message, so "abc" measures level
// 199.
int level = args.Length > 1 && int.TryParse(args[1], out var l) ? l : 199;
string dir = Path.Combine(Path.GetTempPath(), "tc-settingsbench-" + Environment.ProcessId);
try
{
    // Declared inside the try so that the store is disposed before the finally block deletes the
    // folder holding its file.
    using var store = SqliteSettingsStore.Open(Path.Combine(dir, "queued"));
    var timed = new TimedStore(store);
    var host = new HeadlessHost(new Scene());
    // Build makes the timed store the game's settings, so writes made during play pass through it.
    DeepCastScene.Build(host.Scene, level, timed);
    host.Step(3);
    AutoPlayer.Attach(host.Scene);
    timed.Reset(); // the set-up writes are not play
    var wall = Stopwatch.StartNew();
    host.StepSeconds((float)(minutes * 60));
    double seconds = wall.Elapsed.TotalSeconds;
    // Runs after the wall time is read, so waiting for the writer does not count as play. A false
    // result is only printed.
    bool flushed = store.Flush(TimeSpan.FromSeconds(30));
    host.Scene.Clear();

    var direct = Direct(Path.Combine(dir, "direct"), timed.Writes);
    Console.WriteLine($"settings writes over {minutes:F0} game minutes of autoplay at length level {level} ({seconds:F1} s of wall time): {timed.Writes.Count} writes, all stored: {flushed}");
    Console.WriteLine($"  queued for the writer thread : {Percentiles(timed.Times)}");
    Console.WriteLine($"  committed on the caller      : {Percentiles(direct)}  (as before)");
    if (Environment.GetEnvironmentVariable("SETTINGSBENCH_SLOW") == "1")
        for (int i = 0; i < timed.Times.Count; i++) if (timed.Times[i] > 100) Console.WriteLine($"    write {i} ({timed.Writes[i].Key}): {timed.Times[i]:F0} us, gen0 collections so far {timed.Gc[i]}");
    Console.WriteLine("  target: p99.9 of the queued writes at most 1 ms");
}
finally
{
    if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
}

static string Percentiles(List<double> us)
{
    // An empty list has no last element for s[^1] to read. With 250 times, P(0.5) takes index 125,
    // P(0.99) index 247 and P(0.999) index 249, which is also the maximum.
    if (us.Count == 0) return "no writes";
    var s = us.OrderBy(x => x).ToList();
    double P(double q) => s[Math.Min(s.Count - 1, (int)(q * s.Count))];
    return $"p50 {P(0.5),7:F1} us, p99 {P(0.99),7:F1} us, p99.9 {P(0.999),8:F1} us, max {s[^1],8:F1} us";
}

// The same writes, each its own committed statement on this thread.
static List<double> Direct(string folder, List<(string Key, object? Value)> writes)
{
    Directory.CreateDirectory(folder);
    // Without pooling, disposing the connection closes the file, so the folder can be deleted
    // afterwards.
    using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(folder, "settings.db"), Pooling = false }.ToString());
    c.Open();
    foreach (var sql in new[] { "PRAGMA journal_mode=WAL", "PRAGMA synchronous=NORMAL", "CREATE TABLE kv(key TEXT PRIMARY KEY NOT NULL, value ANY) STRICT, WITHOUT ROWID" })
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
    using var upsert = c.CreateCommand();
    upsert.CommandText = "INSERT INTO kv(key, value) VALUES ($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
    var pk = upsert.Parameters.Add("$k", SqliteType.Text);
    // No type is fixed here because the recorded values are a mix of long, double and string.
    var pv = upsert.Parameters.Add(new SqliteParameter { ParameterName = "$v" });
    // Compiles the statement up front, so the first timed upsert does not pay for it.
    upsert.Prepare();
    using var delete = c.CreateCommand();
    delete.CommandText = "DELETE FROM kv WHERE key = $k";
    var dk = delete.Parameters.Add("$k", SqliteType.Text);
    var times = new List<double>(writes.Count);
    foreach (var (key, value) in writes)
    {
        long t0 = Stopwatch.GetTimestamp();
        // A null value is how TimedStore records a DeleteKey. No transaction is open, so each
        // statement commits inside its own timing.
        if (value == null) { dk.Value = key; delete.ExecuteNonQuery(); }
        else { pk.Value = key; pv.Value = value; upsert.ExecuteNonQuery(); }
        times.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
    }
    return times;
}

/// <summary>Passes every call on and times the writes, keeping what was written for the baseline.</summary>
sealed class TimedStore(ISettingsStore inner) : ISettingsStore
{
    /// <summary>
    /// Times, Gc and Writes are parallel: index i in each describes the same write, so they must be
    /// filled and cleared together.
    /// </summary>
    public readonly List<double> Times = new();
    public readonly List<int> Gc = new();
    public readonly List<(string Key, object? Value)> Writes = new();

    public void Reset() { Times.Clear(); Writes.Clear(); Gc.Clear(); }

    /// <summary>
    /// The clock is read before the lists grow, which keeps the bookkeeping out of the figure. A
    /// write that throws is not recorded.
    /// </summary>
    private void Timed(string key, object? value, Action write)
    {
        long t0 = Stopwatch.GetTimestamp();
        write();
        Times.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
        Writes.Add((key, value));
        Gc.Add(GC.CollectionCount(0));
    }

    public bool HasKey(string key) => inner.HasKey(key);
    public SettingKind? KindOf(string key) => inner.KindOf(key);
    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
    /// <summary>
    /// Widened to long, as floats are to double below, so the replay binds SQLite's own integer and
    /// real types.
    /// </summary>
    public void SetInt(string key, int value) => Timed(key, (long)value, () => inner.SetInt(key, value));
    public void SetFloat(string key, float value) => Timed(key, (double)value, () => inner.SetFloat(key, value));
    public void SetString(string key, string value) => Timed(key, value, () => inner.SetString(key, value));
    public void DeleteKey(string key) => Timed(key, null, () => inner.DeleteKey(key));
}
