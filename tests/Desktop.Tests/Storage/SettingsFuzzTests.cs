/*
 * Feeds damaged or unusual input to the two readers that run at start: the SQLite settings store
 * and the JSON config file. The random tests generate a case with CsCheck, write it into a folder
 * of its own from NewFolder, open it through the real reader and check what comes back. Further
 * tests fix single config cases and look for the message each must log. The samples run on one
 * thread because the folder counter and the tally of moved files are plain shared fields and
 * locals.
 */
using CsCheck;
using Microsoft.Data.Sqlite;
using TidalCatch.Desktop.Config;
using TidalCatch.Desktop.Storage;
using TidalCatch.Engine;
using Xunit;

namespace TidalCatch.Desktop.Tests.Storage;

/// <summary>
/// The settings reader on settings files it did not write: random rows of every storage type,
/// and a real file with bytes damaged. Opening never throws, what is read has the kind its row
/// claims, and the store that comes back takes writes. CsCheck prints the seed of a failure.
/// </summary>
public sealed class SettingsFuzzTests : IDisposable
{
    // In memory where the machine has a tmpfs: each case opens a database, and disk syncs would dominate.
    private readonly string _root = Path.Combine(Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath(),
        "tc-settings-fuzz-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Clears the pools first so that no pooled connection holds a file open. The folder is made by
    /// NewFolder on demand, hence the check that it exists.
    /// </summary>
    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Gives each case its own folder name, so no case sees a file left by an earlier one. The
    /// increment is not atomic, which is why the samples use a single thread.
    /// </summary>
    private int _case;

    private string NewFolder()
    {
        string dir = Path.Combine(_root, (_case++).ToString());
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>A row: its key, its kind code (the valid 0..2) and a value of any SQLite type.</summary>
    private static readonly Gen<(string Key, int Kind, object? Value)> Row =
        Gen.Select(
            Gen.String[0, 12],
            Gen.Int[0, 2],
            Gen.OneOf<object?>(
                Gen.Long.Select(v => (object?)v),
                Gen.Double.Select(v => (object?)v),
                Gen.String[0, 40].Select(v => (object?)v),
                Gen.Byte.Array[0, 16].Select(v => (object?)v),
                Gen.Const<object?>(DBNull.Value)),
            (k, kind, v) => (k, kind, v));

    /// <summary>
    /// Opening without an exception is not enough: the store must also accept a write and give the
    /// same value back.
    /// </summary>
    private static void CheckUsable(SqliteSettingsStore store)
    {
        store.SetInt("FUZZ_PROBE", 7);
        Assert.Equal(7, store.GetInt("FUZZ_PROBE"));
    }

    [Fact]
    public void Rows_of_any_storage_type_read_as_their_kind_or_not_at_all()
    {
        Row.Array[0, 12].Sample(rows =>
        {
            string dir = NewFolder();
            // With pooling off, disposing the connection really closes the file before the store
            // under test opens it.
            using (var c = new SqliteConnection($"Data Source={Path.Combine(dir, SqliteSettingsStore.FileName)};Pooling=False"))
            {
                c.Open();
                using var create = c.CreateCommand();
                // In a STRICT table an ANY column keeps each value in the type it was given, so a
                // row can claim to be a number while holding text, a blob or null.
                create.CommandText = "CREATE TABLE kv(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL CHECK (kind IN (0, 1, 2)), value ANY) STRICT, WITHOUT ROWID";
                create.ExecuteNonQuery();
                // One transaction per case, so its rows are committed together and not one by one.
                using var batch = c.BeginTransaction();
                foreach (var (key, kind, value) in rows)
                {
                    using var insert = c.CreateCommand();
                    // Random keys can repeat. The later row replaces the earlier one, and the
                    // dictionary below follows the same rule with ordinal comparison, so it holds
                    // what the table ends up with.
                    insert.CommandText = "INSERT OR REPLACE INTO kv(key, kind, value) VALUES ($k, $t, $v)";
                    insert.Parameters.AddWithValue("$k", key);
                    insert.Parameters.AddWithValue("$t", kind);
                    insert.Parameters.AddWithValue("$v", value ?? DBNull.Value);
                    insert.ExecuteNonQuery();
                }
                batch.Commit();
            }
            var last = new Dictionary<string, (int Kind, object? Value)>(StringComparer.Ordinal);
            foreach (var (key, kind, value) in rows) last[key] = (kind, value);

            using var store = SqliteSettingsStore.Open(dir, _ => { });
            foreach (var (key, (kind, value)) in last)
            {
                var read = store.KindOf(key);
                if (read == null) continue;   // an unreadable row is skipped
                // A row that is read at all must report the kind code it was written with, even
                // when its value is of another type.
                Assert.Equal((SettingKind)kind, read);
                switch (read)
                {
                    // A number read as Int must equal the one written, so a value that cannot be
                    // represented has to be skipped and not truncated.
                    case SettingKind.Int: Assert.Equal(Convert.ToInt64(value), store.GetInt(key)); break;
                    // The null default would show through if the store claimed text but could not
                    // deliver it.
                    case SettingKind.Text: Assert.NotNull(store.GetString(key, null!)); break;
                    // For the remaining kind the call itself is the check: it must not throw,
                    // whatever number comes back.
                    default: store.GetFloat(key); break;
                }
            }
            CheckUsable(store);
        }, iter: 200, threads: 1);
    }

    [Fact]
    public void A_damaged_settings_file_is_opened_or_moved_aside_never_thrown()
    {
        string source = NewFolder();
        using (var s = SqliteSettingsStore.Open(source))
        {
            // Sixty texts of 20 to 69 characters give the file some content, so random damage can
            // hit stored rows as well as the file's structure. GOLD is the row whose kind is
            // checked later.
            for (int i = 0; i < 60; i++) s.SetString("KEY_" + i, new string((char)('a' + i % 26), 20 + i % 50));
            s.SetInt("GOLD", 1234);
        }
        // Read after the store is closed, so the bytes are those of a finished file.
        byte[] good = File.ReadAllBytes(Path.Combine(source, SqliteSettingsStore.FileName));
        int movedAside = 0;

        Gen.Select(Gen.Int[0, good.Length - 1], Gen.Byte.Array[1, 8], Gen.Bool).Sample((at, bytes, cut) =>
        {
            string dir = NewFolder();
            // Works on a copy, as every case starts from the same good bytes.
            var damaged = (byte[])good.Clone();
            // A cut keeps the first "at" bytes, down to an empty file at 0. Otherwise one to eight
            // bytes are overwritten, clipped at the end of the file: at the last byte just one is
            // written.
            if (cut) damaged = damaged[..at];
            else bytes.AsSpan(0, Math.Min(bytes.Length, damaged.Length - at)).CopyTo(damaged.AsSpan(at));
            File.WriteAllBytes(Path.Combine(dir, SqliteSettingsStore.FileName), damaged);

            using var store = SqliteSettingsStore.Open(dir, _ => { });
            // A file that cannot be used is kept under a ".broken-" name beside the new one;
            // finding such a file shows that the case took that path.
            if (Directory.GetFiles(dir, SqliteSettingsStore.FileName + ".broken-*").Length > 0) movedAside++;
            // Damage may change the stored number or drop the row, never its kind.
            Assert.True(store.KindOf("GOLD") is null or SettingKind.Int, "GOLD read as " + store.KindOf("GOLD"));
            CheckUsable(store);
        }, iter: 120, threads: 1);
        // Guards the test itself: if no sample damaged the file badly enough, the moving aside
        // would have gone untested.
        Assert.True(movedAside > 0, "no damaged file was moved aside");
    }

    private const string GoodConfig =
        """{ "serverBaseUrl": "https://game.example/", "adVideoSeconds": 3, "adLoadFailureRate": 0.25, "smtpPort": 587, "adAlwaysFail": true, "rewardedUnitId": "0d8f5b2a9c4e47a1b3f6e8d2c7a91b54" }""";

    /// <summary>
    /// Fragments that upset a JSON reader in different ways: lone surrogate halves as value and as
    /// key, unbalanced brackets and quotes, a number beyond the range of a double, NaN, and a raw
    /// NUL inside a string.
    /// </summary>
    private static readonly string[] Breaks =
        ["\"\\ud800\"", "\"\\udc00x\":1,", "null", "{", "}", "[", "1e400", "-1", "\"", ",", "NaN", "\"\u0000\""];

    [Fact]
    public void A_damaged_config_file_never_stops_the_start()
    {
        // One to four edits per case, each inserting a fragment in place of zero to six
        // characters.
        Gen.Select(Gen.Int[0, GoodConfig.Length], Gen.Int[0, Breaks.Length - 1], Gen.Int[0, 6]).Array[1, 4].Sample(edits =>
        {
            string text = GoodConfig;
            foreach (var (at, which, cut) in edits)
            {
                // An earlier edit may have shortened the text, so the position is clamped to its
                // end; the end of the removed stretch is clamped in the same way.
                int i = Math.Min(at, text.Length);
                text = text[..i] + Breaks[which] + text[Math.Min(text.Length, i + cut)..];
            }
            string dir = NewFolder();
            File.WriteAllText(Path.Combine(dir, "config.json"), text);
            var log = new List<string>();
            // The last argument looks up environment variables. Answering null keeps the variables
            // of the machine running the tests out of the result.
            var settings = DeploymentSettings.Load(dir, log.Add, _ => null);
            Assert.NotNull(settings);
        }, iter: 300, threads: 1);
    }

    [Theory]
    [InlineData("""{ "serverBaseUrl": "\ud800" }""")]
    [InlineData("""{ "\udc00": 1 }""")]
    public void Half_a_surrogate_pair_in_the_config_file_is_reported_not_thrown(string text)
    {
        string dir = NewFolder();
        File.WriteAllText(Path.Combine(dir, "config.json"), text);
        var log = new List<string>();
        DeploymentSettings.Load(dir, log.Add, _ => null);
        // The exact wording after this phrase is left open; what counts is that the problem is
        // told and that Load returns.
        Assert.Contains(log, l => l.Contains("could not be read"));
    }

    [Theory]
    [InlineData("http://game.example", true)]
    [InlineData("http://10.1.1.1:5080/", true)]
    [InlineData("http://127.0.0.1:5080", false)]
    [InlineData("https://game.example", false)]
    public void A_plain_http_server_address_outside_loopback_is_reported_at_start(string url, bool reported)
    {
        var log = new List<string>();
        // The address comes in through the environment lookup, since the new folder has no config
        // file. Other variables are answered with null.
        var settings = DeploymentSettings.Load(NewFolder(), log.Add, v => v == "TIDALCATCH_SERVER_URL" ? url : null);
        // The address is kept and given its closing slash even when it is reported. An address on
        // a private network still counts as outside loopback.
        Assert.EndsWith("/", settings.ServerBaseUrl);
        Assert.Equal(reported, log.Exists(l => l.Contains("will not be used: " + TidalCatch.Game.WebAddressPolicy.PlainHttpRefused)));
    }

    [Fact]
    public void Old_mail_settings_are_ignored_with_a_word_and_their_password_is_never_echoed()
    {
        string dir = NewFolder();
        File.WriteAllText(Path.Combine(dir, "config.json"), """{ "smtpHost": "smtp.example", "smtpPort": 587, "smtpPassword": "hunter2-secret" }""");
        var log = new List<string>();
        DeploymentSettings.Load(dir, log.Add, _ => null);
        // Each old name must be mentioned in the log by itself, so one general message would not
        // do.
        foreach (var name in new[] { "smtpHost", "smtpPort", "smtpPassword" })
            Assert.Contains(log, l => l.Contains("'" + name + "' is no longer used"));
        // Looks through every logged line, not only those naming the password setting, for the
        // secret value.
        Assert.DoesNotContain(log, l => l.Contains("hunter2-secret"));
    }
}
