using Npgsql;
using TidalCatch.Server.Store;

namespace TidalCatch.Server.Tests;

/// <summary>
/// A fresh database of either kind: a SQLite file in a temporary folder, or a new database on the
/// PostgreSQL cluster that TIDALCATCH_TEST_PG names (tests/pg-cluster.sh starts one). Without that
/// variable the PostgreSQL cases are skipped, except under CI, where they fail.
/// </summary>
public sealed class TestDatabase : IAsyncDisposable
{
    public const string Variable = "TIDALCATCH_TEST_PG";
    private readonly string? _folder;
    private readonly string? _adminConnection;
    private readonly string? _name;

    private TestDatabase(string kind, string[] args, string? folder, string? admin, string? name)
    {
        Kind = kind;
        ServerArgs = args;
        _folder = folder;
        _adminConnection = admin;
        _name = name;
    }

    public string Kind { get; }
    /// <summary>The server options that choose this database.</summary>
    public string[] ServerArgs { get; }

    public static async Task<TestDatabase> CreateAsync(string kind)
    {
        if (kind == "sqlite")
        {
            string folder = Directory.CreateTempSubdirectory("tidalcatch-store-").FullName;
            return new TestDatabase(kind, ["--db", Path.Combine(folder, "server.db")], folder, null, null);
        }
        string admin = PostgresOrSkip();
        string name = "t_" + Guid.NewGuid().ToString("N");
        await using (var c = new NpgsqlConnection(admin))
        {
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE DATABASE {name}", c);
            await cmd.ExecuteNonQueryAsync();
        }
        string cs = new NpgsqlConnectionStringBuilder(admin) { Database = name }.ConnectionString;
        return new TestDatabase(kind, ["--postgres", cs], null, admin, name);
    }

    /// <summary>The cluster's connection string; skips the test when there is none (fails under CI).</summary>
    public static string PostgresOrSkip()
    {
        string? cs = Environment.GetEnvironmentVariable(Variable);
        if (!string.IsNullOrEmpty(cs)) return cs;
        if (Environment.GetEnvironmentVariable("CI") == "true")
            Assert.Fail($"{Variable} is not set: under CI the PostgreSQL cases must run (.ci/run starts a cluster)");
        throw new SkipException($"{Variable} is not set; start a cluster with: eval \"$(bash tests/pg-cluster.sh start)\"");
    }

    /// <summary>A store on this database (not migrated yet).</summary>
    public IGameStore Open() => Kind == "sqlite" ? new SqliteGameStore(ServerArgs[1]) : new PostgresGameStore(ServerArgs[1]);

    public async ValueTask DisposeAsync()
    {
        if (_folder is not null)
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(_folder, recursive: true);
        }
        if (_adminConnection is not null)
        {
            NpgsqlConnection.ClearAllPools();
            await using var c = new NpgsqlConnection(_adminConnection);
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"DROP DATABASE IF EXISTS {_name} WITH (FORCE)", c);
            await cmd.ExecuteNonQueryAsync();
        }
    }
}
