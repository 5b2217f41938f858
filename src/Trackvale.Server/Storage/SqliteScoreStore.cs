using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Trackvale.Server;

/// <summary>The scores in one SQLite file in the server's data folder (write-ahead log, one writer at a time).</summary>
public sealed class SqliteScoreStore : ScoreStore
{
    public const string FileName = "scores.db";

    private readonly string _connection;
    private readonly SemaphoreSlim _writer = new(1, 1);

    public string Path { get; }

    public SqliteScoreStore(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        Path = System.IO.Path.Combine(dataDir, FileName);
        // a command waits up to 30 s for a lock held by another process on the same file
        _connection = new SqliteConnectionStringBuilder
        {
            DataSource = Path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true, DefaultTimeout = 30, ForeignKeys = true,
        }.ToString();
        using var c = new SqliteConnection(_connection);
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode = WAL";
        cmd.ExecuteNonQuery();
    }

    public override string Describe => "SQLite " + Path;

    protected override string SerialKey => "INTEGER PRIMARY KEY";

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct)
    {
        var c = new SqliteConnection(_connection);
        await c.OpenAsync(ct);
        // with the write-ahead log the file stays whole after any crash; a power cut may lose the last moment's scores,
        // which is the price of not waiting for the disk at every score
        await using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA synchronous = NORMAL";
        await cmd.ExecuteNonQueryAsync(ct);
        return c;
    }

    protected override bool IsUniqueViolation(DbException ex) => ex is SqliteException { SqliteErrorCode: 19 };

    protected override async ValueTask<IDisposable?> WriteTurnAsync(CancellationToken ct)
    {
        await _writer.WaitAsync(ct);
        return new Turn(_writer);
    }

    private sealed class Turn(SemaphoreSlim s) : IDisposable
    {
        public void Dispose() => s.Release();
    }

    public override ValueTask DisposeAsync()
    {
        SqliteConnection.ClearAllPools();
        return base.DisposeAsync();
    }
}
