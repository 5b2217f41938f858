using System.Data.Common;
using System.Globalization;

namespace Trackvale.Server;

/// <summary>A registered device: its name and the hash of the secret it was issued.</summary>
public sealed record DeviceRow(string DeviceId, string Name, string SecretHash);

/// <summary>One posted score as kept: what was claimed, what the replay reached, and whether it counts on the world board.</summary>
public sealed record ScoreRow(string DeviceId, string PostKey, int Claimed, int? Replayed, string Status, string Reason, string Track, string RecordingHash);

/// <summary>A line of the world board.</summary>
public sealed record BoardEntry(int Rank, string Name, int Score, string Track);

/// <summary>What the status check tells a device.</summary>
public sealed record DeviceStatus(string Name, int Best, int Rank, int Posts);

/// <summary>
/// The scores and devices, kept in one SQL database: SQLite in a file, or PostgreSQL. The schema is the same on both and is
/// made or brought up to date when the store opens; every statement takes what a client sent as parameters, never as text.
/// </summary>
public abstract class ScoreStore : IAsyncDisposable
{
    /// <summary>The schema's version; a database at an older one is brought up to it when the store opens.</summary>
    public const int SchemaVersion = 1;

    /// <summary>The statuses a score can have; only the first counts on the world board (and the second with autopilot runs allowed).</summary>
    public const string Verified = "verified", Autopilot = "autopilot", Unverified = "unverified";

    /// <summary>Where the store keeps its data, for the log (never a password).</summary>
    public abstract string Describe { get; }

    protected abstract ValueTask<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>The column type of an auto-numbered key, and of a moment in time.</summary>
    protected abstract string SerialKey { get; }

    /// <summary>Whether an exception is a unique key refusing a row.</summary>
    protected abstract bool IsUniqueViolation(DbException ex);

    /// <summary>Writes go one at a time in one process (SQLite has one writer; PostgreSQL does not need it).</summary>
    protected virtual ValueTask<IDisposable?> WriteTurnAsync(CancellationToken ct) => ValueTask.FromResult<IDisposable?>(null);

    /// <summary>Keeps other servers from making the schema at the same moment (inside the migration's transaction).</summary>
    protected virtual Task LockSchemaAsync(DbConnection c, DbTransaction tx, CancellationToken ct) => Task.CompletedTask;

    /// <summary>Makes the schema, or brings an older one up to <see cref="SchemaVersion"/>.</summary>
    public async Task MigrateAsync(CancellationToken ct = default)
    {
        using var turn = await WriteTurnAsync(ct);
        await using var c = await OpenAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        await LockSchemaAsync(c, tx, ct);
        await ExecAsync(c, tx, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", ct);
        var version = Convert.ToInt32(await ScalarAsync(c, tx, "SELECT COALESCE(MAX(version), 0) FROM schema_version", ct) ?? 0, CultureInfo.InvariantCulture);
        if (version > SchemaVersion)
            throw new InvalidOperationException($"the database's schema is version {version}, newer than this server's {SchemaVersion}");
        if (version < 1)
        {
            await ExecAsync(c, tx, """
                CREATE TABLE devices (
                  device_id TEXT PRIMARY KEY,
                  name TEXT NOT NULL,
                  secret_hash TEXT NOT NULL,
                  registered_at TEXT NOT NULL)
                """, ct);
            await ExecAsync(c, tx, $"""
                CREATE TABLE scores (
                  id {SerialKey},
                  device_id TEXT NOT NULL REFERENCES devices(device_id),
                  post_key TEXT NOT NULL,
                  claimed INTEGER NOT NULL,
                  replayed INTEGER,
                  status TEXT NOT NULL,
                  reason TEXT NOT NULL,
                  track TEXT NOT NULL,
                  recording_hash TEXT NOT NULL,
                  posted_at TEXT NOT NULL,
                  UNIQUE (device_id, post_key))
                """, ct);
            await ExecAsync(c, tx, "CREATE INDEX scores_board ON scores (status, claimed DESC, id)", ct);
            await ExecAsync(c, tx, "CREATE INDEX scores_device ON scores (device_id, claimed DESC, id)", ct);
            // one recording counts once, whoever sends it
            await ExecAsync(c, tx, "CREATE UNIQUE INDEX scores_one_recording ON scores (recording_hash) WHERE status <> 'unverified' AND recording_hash <> ''", ct);
            await ExecAsync(c, tx, "INSERT INTO schema_version (version) VALUES (1)", ct);
        }
        await tx.CommitAsync(ct);
    }

    public async Task<DeviceRow?> DeviceAsync(string deviceId, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, "SELECT device_id, name, secret_hash FROM devices WHERE device_id = @id", ("id", deviceId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        return await r.ReadAsync(ct) ? new DeviceRow(r.GetString(0), r.GetString(1), r.GetString(2)) : null;
    }

    /// <summary>Registers a device; false (and nothing changed) when it was registered before.</summary>
    public async Task<bool> AddDeviceAsync(string deviceId, string name, string secretHash, CancellationToken ct = default)
    {
        using var turn = await WriteTurnAsync(ct);
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null,
            "INSERT INTO devices (device_id, name, secret_hash, registered_at) VALUES (@id, @name, @secret, @at) ON CONFLICT (device_id) DO NOTHING",
            ("id", deviceId), ("name", name), ("secret", secretHash), ("at", Now()));
        return await cmd.ExecuteNonQueryAsync(ct) == 1;
    }

    public async Task RenameDeviceAsync(string deviceId, string name, CancellationToken ct = default)
    {
        using var turn = await WriteTurnAsync(ct);
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, "UPDATE devices SET name = @name WHERE device_id = @id", ("id", deviceId), ("name", name));
        await cmd.ExecuteNonQueryAsync(ct);
    }

    /// <summary>The score a device posted under this key before, if it did (a post sent again is answered, not kept twice).</summary>
    public async Task<ScoreRow?> PostedAsync(string deviceId, string postKey, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        return await PostedAsync(c, null, deviceId, postKey, ct);
    }

    private async Task<ScoreRow?> PostedAsync(DbConnection c, DbTransaction? tx, string deviceId, string postKey, CancellationToken ct)
    {
        await using var cmd = Command(c, tx,
            "SELECT claimed, replayed, status, reason, track, recording_hash FROM scores WHERE device_id = @id AND post_key = @key",
            ("id", deviceId), ("key", postKey));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return new ScoreRow(deviceId, postKey, Convert.ToInt32(r.GetValue(0), CultureInfo.InvariantCulture),
            r.IsDBNull(1) ? null : Convert.ToInt32(r.GetValue(1), CultureInfo.InvariantCulture),
            r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5));
    }

    /// <summary>Whether a recording already counts for some score.</summary>
    public async Task<bool> RecordingCountedAsync(string recordingHash, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, "SELECT COUNT(*) FROM scores WHERE recording_hash = @h AND status <> 'unverified'", ("h", recordingHash));
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(ct), CultureInfo.InvariantCulture) > 0;
    }

    /// <summary>
    /// Keeps a score once: a second post under the same key answers the first one's row (<c>repeat</c> true). A counted
    /// recording that another score already counts with is kept as unverified instead.
    /// </summary>
    public async Task<(ScoreRow row, bool repeat)> AddScoreAsync(ScoreRow row, CancellationToken ct = default)
    {
        using var turn = await WriteTurnAsync(ct);
        await using var c = await OpenAsync(ct);
        try
        {
            if (await InsertAsync(c, row, ct)) return (row, false);
        }
        catch (DbException ex) when (IsUniqueViolation(ex) && row.Status != Unverified)
        {
            row = row with { Status = Unverified, Reason = "this recording already counts for another score" };
            if (await InsertAsync(c, row, ct)) return (row, false);
        }
        return (await PostedAsync(c, null, row.DeviceId, row.PostKey, ct) ?? row, true);
    }

    private async Task<bool> InsertAsync(DbConnection c, ScoreRow row, CancellationToken ct)
    {
        await using var cmd = Command(c, null, """
            INSERT INTO scores (device_id, post_key, claimed, replayed, status, reason, track, recording_hash, posted_at)
            VALUES (@id, @key, @claimed, @replayed, @status, @reason, @track, @hash, @at)
            ON CONFLICT (device_id, post_key) DO NOTHING
            """,
            ("id", row.DeviceId), ("key", row.PostKey), ("claimed", row.Claimed), ("replayed", row.Replayed), ("status", row.Status),
            ("reason", row.Reason), ("track", row.Track), ("hash", row.RecordingHash), ("at", Now()));
        return await cmd.ExecuteNonQueryAsync(ct) == 1;
    }

    /// <summary>The world board: each device's best counted score, best first (ties: the earlier post first).</summary>
    public async Task<IReadOnlyList<BoardEntry>> BoardAsync(int limit, bool withAutopilot, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, $"""
            SELECT name, claimed, track FROM (
              SELECT d.name, s.claimed, s.track, s.id,
                     ROW_NUMBER() OVER (PARTITION BY s.device_id ORDER BY s.claimed DESC, s.id) AS place
              FROM scores s JOIN devices d ON d.device_id = s.device_id
              WHERE {Counted("s")}) best
            WHERE place = 1
            ORDER BY claimed DESC, id
            LIMIT @limit
            """, ("limit", limit), ("autopilot", withAutopilot ? 1 : 0));
        var list = new List<BoardEntry>();
        await using var r = await cmd.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct))
            list.Add(new BoardEntry(list.Count + 1, r.GetString(0), Convert.ToInt32(r.GetValue(1), CultureInfo.InvariantCulture), r.GetString(2)));
        return list;
    }

    /// <summary>A device's name, best counted score, its place on the board (0 with none) and how many scores it posted.</summary>
    public async Task<DeviceStatus?> StatusAsync(string deviceId, bool withAutopilot, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, $"""
            SELECT d.name,
                   (SELECT MAX(s.claimed) FROM scores s WHERE s.device_id = d.device_id AND {Counted("s")}),
                   (SELECT COUNT(*) FROM scores s WHERE s.device_id = d.device_id)
            FROM devices d WHERE d.device_id = @id
            """, ("id", deviceId), ("autopilot", withAutopilot ? 1 : 0));
        string name;
        int? best;
        int posts;
        await using (var r = await cmd.ExecuteReaderAsync(ct))
        {
            if (!await r.ReadAsync(ct)) return null;
            name = r.GetString(0);
            best = r.IsDBNull(1) ? null : Convert.ToInt32(r.GetValue(1), CultureInfo.InvariantCulture);
            posts = Convert.ToInt32(r.GetValue(2), CultureInfo.InvariantCulture);
        }
        if (best is not int b) return new DeviceStatus(name, 0, 0, posts);
        await using var rank = Command(c, null, $"""
            SELECT COUNT(DISTINCT s.device_id) FROM scores s WHERE {Counted("s")} AND s.claimed > @best
            """, ("best", b), ("autopilot", withAutopilot ? 1 : 0));
        var above = Convert.ToInt32(await rank.ExecuteScalarAsync(ct), CultureInfo.InvariantCulture);
        return new DeviceStatus(name, b, above + 1, posts);
    }

    /// <summary>Every score kept, for tests and the load check: (device, key, claimed, status).</summary>
    public async Task<IReadOnlyList<ScoreRow>> AllScoresAsync(CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, "SELECT device_id, post_key, claimed, replayed, status, reason, track, recording_hash FROM scores ORDER BY id");
        var list = new List<ScoreRow>();
        await using var r = await cmd.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct))
            list.Add(new ScoreRow(r.GetString(0), r.GetString(1), Convert.ToInt32(r.GetValue(2), CultureInfo.InvariantCulture),
                r.IsDBNull(3) ? null : Convert.ToInt32(r.GetValue(3), CultureInfo.InvariantCulture), r.GetString(4), r.GetString(5), r.GetString(6), r.GetString(7)));
        return list;
    }

    private static string Counted(string s) => $"({s}.status = 'verified' OR ({s}.status = 'autopilot' AND @autopilot = 1))";

    private static string Now() => DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);

    protected static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, params (string name, object? value)[] parameters)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (name, value) in parameters)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = "@" + name;
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    protected static async Task ExecAsync(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct)
    {
        await using var cmd = Command(c, tx, sql);
        await cmd.ExecuteNonQueryAsync(ct);
    }

    private static async Task<object?> ScalarAsync(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct)
    {
        await using var cmd = Command(c, tx, sql);
        var v = await cmd.ExecuteScalarAsync(ct);
        return v is DBNull ? null : v;
    }

    public virtual ValueTask DisposeAsync()
    {
        GC.SuppressFinalize(this);
        return ValueTask.CompletedTask;
    }
}
