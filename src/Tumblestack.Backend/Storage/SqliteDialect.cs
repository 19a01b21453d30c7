using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Tumblestack.Backend.Storage;

/// <summary>One SQLite file in the data folder, in write-ahead-log mode so that readers never wait for a writer.</summary>
public sealed class SqliteDialect : SqlDialect
{
    public const string FileName = "tumblestack-backend.db";

    readonly string connectionString;
    readonly SemaphoreSlim gate = new(1, 1);

    public SqliteDialect(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        FilePath = Path.GetFullPath(Path.Combine(dataDir, FileName));
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public string FilePath { get; }

    public override string Describe => $"SQLite file {FilePath}";

    public override SemaphoreSlim WriteGate => gate;

    public override async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        // Opening a pooled connection is cheap; a PRAGMA on every open is not, so the connection's settings
        // come from the connection string and the file: a busy file is retried for DefaultTimeout, WAL is
        // kept by the file, and synchronous stays at SQLite's FULL, so a granted or paid mark survives a power cut.
        var c = new SqliteConnection(connectionString);
        await c.OpenAsync(ct);
        return c;
    }

    public override async Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct)
    {
        // The transaction is BEGIN IMMEDIATE already: it holds the write lock. WAL mode is kept by the file itself.
        await using var cmd = connection.CreateCommand();
        cmd.Transaction = transaction;
        cmd.CommandText = "SELECT 1";
        await cmd.ExecuteScalarAsync(ct);
    }

    /// <summary>Switches the file to write-ahead logging; it cannot change inside a transaction, so it runs first.</summary>
    public async Task UseWriteAheadLogAsync(DbConnection connection, CancellationToken ct)
    {
        await using var cmd = connection.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode = WAL";
        await cmd.ExecuteScalarAsync(ct);
    }

    public override bool IsUniqueViolation(DbException e) =>
        e is SqliteException s && s.SqliteErrorCode == 19 && s.SqliteExtendedErrorCode is 1555 or 2067;

    public override IReadOnlyList<string[]> Migrations { get; } =
    [
        [
            """
            CREATE TABLE players (
                id         TEXT PRIMARY KEY,
                game_id    TEXT NOT NULL,
                created_at TEXT NOT NULL)
            """,
            """
            CREATE TABLE grants (
                id         INTEGER PRIMARY KEY AUTOINCREMENT,
                player_id  TEXT NOT NULL REFERENCES players(id),
                gold       INTEGER NOT NULL CHECK (gold BETWEEN 1 AND 1000000),
                reason     TEXT NOT NULL,
                source     TEXT NOT NULL,
                granted_at TEXT NOT NULL,
                paid_at    TEXT NULL)
            """,
            "CREATE INDEX grants_unpaid ON grants (player_id, id) WHERE paid_at IS NULL",
            "CREATE INDEX grants_player ON grants (player_id, id)",
        ],
    ];

    protected override async ValueTask DisposeAsyncCore()
    {
        // Pooled handles keep the file open (and its -wal beside it) until they are cleared.
        SqliteConnection.ClearAllPools();
        await base.DisposeAsyncCore();
    }
}
