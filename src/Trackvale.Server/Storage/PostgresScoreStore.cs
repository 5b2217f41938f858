using System.Data.Common;
using Npgsql;

namespace Trackvale.Server;

/// <summary>
/// The scores in a PostgreSQL database, same schema as the SQLite file: several servers can share one database, since a
/// server keeps nothing of its own between requests.
/// </summary>
public sealed class PostgresScoreStore : ScoreStore
{
    private readonly NpgsqlDataSource _source;
    private readonly string _describe;

    public PostgresScoreStore(string connectionString)
    {
        var b = new NpgsqlConnectionStringBuilder(connectionString);
        // the log names the database, never its password
        _describe = $"PostgreSQL database {b.Database} on {b.Host}:{b.Port}";
        _source = NpgsqlDataSource.Create(b.ConnectionString);
    }

    public override string Describe => _describe;

    protected override string SerialKey => "BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY";

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct) => await _source.OpenConnectionAsync(ct);

    // any fixed number: every server of one deployment takes the same lock while it makes the schema
    protected override Task LockSchemaAsync(DbConnection c, DbTransaction tx, CancellationToken ct) =>
        ExecAsync(c, tx, "SELECT pg_advisory_xact_lock(7317001)", ct);

    protected override bool IsUniqueViolation(DbException ex) => ex is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    public override async ValueTask DisposeAsync()
    {
        await _source.DisposeAsync();
        await base.DisposeAsync();
    }
}
