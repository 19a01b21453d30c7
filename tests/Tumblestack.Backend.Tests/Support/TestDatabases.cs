using Npgsql;

namespace Tumblestack.Backend.Tests.Support;

/// <summary>
/// Where the tests find their databases. SQLite is always there; PostgreSQL is the server named by
/// TUMBLESTACK_TEST_PG (a connection string). CI sets TUMBLESTACK_TEST_REQUIRE=1, and then a missing
/// server fails the tests instead of skipping them.
/// </summary>
public static class TestDatabases
{
    public const string PostgresVariable = "TUMBLESTACK_TEST_PG";
    public const string RequireVariable = "TUMBLESTACK_TEST_REQUIRE";

    public static string? Postgres => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } s ? s : null;

    public static bool Required => Environment.GetEnvironmentVariable(RequireVariable) == "1";

    public static string? PostgresSkipReason =>
        Postgres is null && !Required ? $"PostgreSQL tests need a server: set {PostgresVariable} to a connection string (.ci/run does)" : null;

    /// <summary>A fresh schema of its own on the test server, so that tests never see each other's rows.</summary>
    public static async Task<(string ConnectionString, Func<Task> Drop)> NewPostgresSchemaAsync()
    {
        var admin = Postgres ?? throw new InvalidOperationException($"{PostgresVariable} is not set, but {RequireVariable}=1 asks for the PostgreSQL tests");
        string schema = "ts_test_" + Guid.NewGuid().ToString("N")[..12];
        await using (var c = new NpgsqlConnection(admin))
        {
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema}", c);
            await cmd.ExecuteNonQueryAsync();
        }
        var cs = new NpgsqlConnectionStringBuilder(admin) { SearchPath = schema }.ConnectionString;
        return (cs, async () =>
        {
            NpgsqlConnection.ClearAllPools();
            await using var c = new NpgsqlConnection(admin);
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", c);
            await cmd.ExecuteNonQueryAsync();
        }
        );
    }
}
