using System.Data.Common;
using Npgsql;

namespace TidalCatch.Server.Store;

/// <summary>
/// The store in a PostgreSQL database that any number of servers share. A prize request locks its
/// account's row; the raffle's draw and the schema upgrade take transaction advisory locks.
/// </summary>
public sealed class PostgresGameStore : SqlGameStore
{
    private readonly NpgsqlDataSource _source;

    public PostgresGameStore(string connectionString)
    {
        _source = NpgsqlDataSource.Create(Tuned(connectionString));
    }

    /// <summary>
    /// The operator's connection string with two defaults it does not set itself: the store's few
    /// statements are prepared once per connection instead of parsed and planned on every request,
    /// and a connection going back to the pool is not reset with DISCARD ALL (which would also drop
    /// those statements). Nothing the store does outlives its transaction on a connection: its
    /// locks are transaction locks and it sets nothing for the session. Together they halve what a
    /// read costs the database.
    /// </summary>
    internal static string Tuned(string connectionString)
    {
        // The keys as the operator wrote them ("Max Auto Prepare" and "MaxAutoPrepare" are one).
        var given = new DbConnectionStringBuilder { ConnectionString = connectionString }.Keys
            .Cast<string>().Select(k => k.Replace(" ", "", StringComparison.Ordinal).ToLowerInvariant()).ToHashSet();
        var b = new NpgsqlConnectionStringBuilder(connectionString);
        if (!given.Contains("maxautoprepare")) b.MaxAutoPrepare = 32;
        if (!given.Contains("noresetonclose")) b.NoResetOnClose = true;
        return b.ConnectionString;
    }

    public override string Kind => "postgres";
    protected override string AutoIdColumn => "BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY";
    protected override string ForUpdate => " FOR UPDATE";
    protected override string ForShare => " FOR SHARE";

    protected override async Task<DbConnection> OpenAsync() => await _source.OpenConnectionAsync();

    protected override Task LockAsync(DbConnection connection, DbTransaction tx, long key) =>
        Exec(connection, tx, "SELECT pg_advisory_xact_lock(@k)", ("k", key));

    public override void Dispose() => _source.Dispose();
}
