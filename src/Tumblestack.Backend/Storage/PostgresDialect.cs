/*
 * Supplies what the store needs to run on PostgreSQL: connections, the lock around schema changes,
 * the duplicate-key test and the schema itself. The constructor builds one data source from the
 * connection string; OpenAsync draws every connection from it and disposal closes it. A migrating
 * caller opens a connection, begins a transaction and calls LockForMigrationAsync before it reads
 * the schema version and runs entries of Migrations. WriteGate keeps its inherited null, because
 * PostgreSQL queues competing writers itself.
 */
using System.Data.Common;
using Npgsql;

namespace Tumblestack.Backend.Storage;

/// <summary>A PostgreSQL database for operators who run more than one server or outgrow one machine.</summary>
internal sealed class PostgresDialect : SqlDialect
{
    // Any fixed number: every server of this service takes the same advisory lock while it migrates.
    const long MigrationLockKey = 0x54756d626c65;

    /// <summary>
    /// Owns the connection pool, so one instance serves the dialect's whole life; a new source per
    /// open would start a new pool each time.
    /// </summary>
    readonly NpgsqlDataSource source;

    public PostgresDialect(string connectionString)
    {
        var b = new NpgsqlConnectionStringBuilder(connectionString);
        // Built from chosen fields rather than the raw string, so the password cannot reach the
        // log. "Host=db;Database=game" gives "PostgreSQL database game on db:5432", with the port
        // filled in by Npgsql's default and no schema part.
        Describe = $"PostgreSQL database {b.Database ?? "(default)"} on {b.Host ?? "localhost"}:{b.Port}" +
                   (string.IsNullOrEmpty(b.SearchPath) ? "" : $" (schema {b.SearchPath})");
        // Nothing connects yet: a wrong host or password shows up at the first OpenAsync.
        source = NpgsqlDataSource.Create(b.ConnectionString);
    }

    public override string Describe { get; }

    /// <summary>
    /// The caller owns the connection and must dispose it, which hands it back to the pool; leaked
    /// ones eventually leave later opens waiting.
    /// </summary>
    public override async Task<DbConnection> OpenAsync(CancellationToken ct) => await source.OpenConnectionAsync(ct);

    /// <summary>
    /// Blocks until no other transaction holds the same key. The lock belongs to the transaction,
    /// so commit or rollback releases it and no unlock call exists; a wait longer than the command
    /// timeout throws.
    /// </summary>
    public override async Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct)
    {
        await using var cmd = connection.CreateCommand();
        cmd.Transaction = transaction;
        cmd.CommandText = $"SELECT pg_advisory_xact_lock({MigrationLockKey})";
        await cmd.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// True for a duplicate primary key or unique index entry. Foreign key and CHECK failures carry
    /// other SQLSTATE codes, and connection errors are not PostgresException, so both give false.
    /// </summary>
    public override bool IsUniqueViolation(DbException e) => e is PostgresException p && p.SqlState == PostgresErrorCodes.UniqueViolation;

    /// <summary>
    /// Position is the version, so new changes go at the end: an edited entry would not reach
    /// databases already past it. Order inside an entry matters too, since receipts must exist
    /// before grants.receipt_id can refer to it. The partial index receipts_open allows one
    /// unacknowledged receipt per player, while grants_idempotency still admits many grants without
    /// a key, because PostgreSQL treats NULLs as distinct there.
    /// </summary>
    public override IReadOnlyList<string[]> Migrations { get; } =
    [
        [
            """
            CREATE TABLE players (
                id         text PRIMARY KEY,
                game_id    text NOT NULL,
                created_at timestamptz NOT NULL)
            """,
            """
            CREATE TABLE grants (
                id         bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
                player_id  text NOT NULL REFERENCES players(id),
                gold       integer NOT NULL CHECK (gold BETWEEN 1 AND 1000000),
                reason     text NOT NULL,
                source     text NOT NULL,
                granted_at timestamptz NOT NULL,
                paid_at    timestamptz NULL)
            """,
            "CREATE INDEX grants_unpaid ON grants (player_id, id) WHERE paid_at IS NULL",
            "CREATE INDEX grants_player ON grants (player_id, id)",
        ],
        [
            """
            CREATE TABLE receipts (
                id         bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
                player_id  text NOT NULL REFERENCES players(id),
                gold       integer NOT NULL CHECK (gold >= 0),
                created_at timestamptz NOT NULL,
                acked_at   timestamptz NULL)
            """,
            "CREATE UNIQUE INDEX receipts_open ON receipts (player_id) WHERE acked_at IS NULL",
            "ALTER TABLE grants ADD COLUMN receipt_id bigint NULL REFERENCES receipts(id)",
            "ALTER TABLE grants ADD COLUMN idempotency_key text NULL",
            "CREATE UNIQUE INDEX grants_idempotency ON grants (idempotency_key)",
        ],
        [
            // The daily challenge: every submitted run with its verification (the staff page lists them), the best
            // verified run of each player and day (the board), and the names staff hid. A replay is ranked once a day:
            // the unique index refuses a second verified row of the same replay, whichever server writes it.
            """
            CREATE TABLE challenge_runs (
                id           bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
                day          text NOT NULL,
                player_id    text NOT NULL REFERENCES players(id),
                name         text NOT NULL,
                replay_hash  text NOT NULL,
                verified     integer NOT NULL,
                reason       text NOT NULL,
                cleared      integer NOT NULL,
                balls        integer NOT NULL,
                frames       integer NOT NULL,
                submitted_at timestamptz NOT NULL)
            """,
            "CREATE UNIQUE INDEX challenge_runs_once ON challenge_runs (day, replay_hash) WHERE verified = 1",
            "CREATE INDEX challenge_runs_day ON challenge_runs (day, id)",
            """
            CREATE TABLE challenge_best (
                day       text NOT NULL,
                player_id text NOT NULL REFERENCES players(id),
                run_id    bigint NOT NULL REFERENCES challenge_runs(id),
                name      text NOT NULL,
                name_key  text NOT NULL,
                cleared   integer NOT NULL,
                balls     integer NOT NULL,
                frames    integer NOT NULL,
                PRIMARY KEY (day, player_id))
            """,
            "CREATE INDEX challenge_best_order ON challenge_best (day, cleared DESC, balls, frames, run_id)",
            """
            CREATE TABLE challenge_hidden_names (
                name_key  text PRIMARY KEY,
                hidden_at timestamptz NOT NULL)
            """,
        ],
    ];

    protected override async ValueTask DisposeAsyncCore()
    {
        // Closes the pooled connections; OpenAsync cannot be used afterwards.
        await source.DisposeAsync();
        await base.DisposeAsyncCore();
    }
}
