using Npgsql;

namespace Trackvale.Server.Tests;

/// <summary>
/// Where the PostgreSQL tests find their server: TRACKVALE_TEST_POSTGRES holds a connection string (the CI script starts
/// a server of its own and sets it). Without one they are skipped with the reason; with TRACKVALE_POSTGRES_TESTS=required
/// (as the CI script sets) they always run, so a missing server fails them.
/// </summary>
internal static class PostgresConditions
{
    public const string ConnectionVariable = "TRACKVALE_TEST_POSTGRES", RequiredVariable = "TRACKVALE_POSTGRES_TESTS";

    public static string? Connection => Environment.GetEnvironmentVariable(ConnectionVariable) is { Length: > 0 } c ? c : null;

    public static string? Missing =>
        Environment.GetEnvironmentVariable(RequiredVariable) == "required" || Connection != null
            ? null
            : $"no PostgreSQL server to test against: set {ConnectionVariable} to a connection string (.ci/run starts one)";

    /// <summary>A connection string to a schema of its own, made empty for one test, so tests side by side never meet.</summary>
    public static string FreshSchema()
    {
        var connection = Connection ?? throw new InvalidOperationException($"{ConnectionVariable} is not set, and {RequiredVariable}=required asks for PostgreSQL");
        var schema = "t_" + Guid.NewGuid().ToString("N");
        using (var c = new NpgsqlConnection(connection))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = $"CREATE SCHEMA {schema}"; // a name made here, not outside input
            cmd.ExecuteNonQuery();
        }
        return new NpgsqlConnectionStringBuilder(connection) { SearchPath = schema }.ConnectionString;
    }
}

/// <summary>A table of tests that need a real PostgreSQL server.</summary>
public sealed class PostgresTheoryAttribute : TheoryAttribute
{
    public PostgresTheoryAttribute() => Skip = PostgresConditions.Missing;
}

/// <summary>A test that needs a real PostgreSQL server.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute() => Skip = PostgresConditions.Missing;
}
