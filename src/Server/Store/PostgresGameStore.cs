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
        _source = NpgsqlDataSource.Create(connectionString);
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
