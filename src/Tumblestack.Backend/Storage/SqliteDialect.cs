using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Tumblestack.Backend.Storage;

/// <summary>One SQLite file in the data folder, in write-ahead-log mode so that readers never wait for a writer.</summary>
internal sealed class SqliteDialect : SqlDialect
{
    public const string FileName = "tumblestack-backend.db";

    readonly string connectionString;
    readonly SemaphoreSlim gate = new(1, 1);

    public SqliteDialect(string dataDir)
    {
        FilePath = Path.GetFullPath(Path.Combine(dataDir, FileName));
        MakePrivate(dataDir, FilePath);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public string FilePath { get; }

    const UnixFileMode PrivateFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    const UnixFileMode PrivateFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// The database holds every player's id, which is their claim to their gold: on Linux and macOS its folder is
    /// 0700 and the file 0600 before SQLite opens it (SQLite gives its -wal and -shm files the database's mode).
    /// </summary>
    static void MakePrivate(string dataDir, string file)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(dataDir);
            return;
        }
        try
        {
            if (!Directory.Exists(dataDir)) Directory.CreateDirectory(dataDir, PrivateFolder);
            if ((File.GetUnixFileMode(dataDir) & ~PrivateFolder) != 0) File.SetUnixFileMode(dataDir, PrivateFolder);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new UnauthorizedAccessException($"the data folder {dataDir} cannot be made private to this user (0700): {e.Message}", e);
        }
        try
        {
            using var created = new FileStream(file, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = PrivateFile });
        }
        catch (IOException) when (File.Exists(file)) { }
        foreach (var f in new[] { file, file + "-wal", file + "-shm", file + "-journal" })
            if (File.Exists(f) && (File.GetUnixFileMode(f) & ~PrivateFile) != 0) File.SetUnixFileMode(f, PrivateFile);
    }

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
        [
            // AUTOINCREMENT: a receipt number is never handed out twice, and a later receipt has a larger one.
            """
            CREATE TABLE receipts (
                id         INTEGER PRIMARY KEY AUTOINCREMENT,
                player_id  TEXT NOT NULL REFERENCES players(id),
                gold       INTEGER NOT NULL CHECK (gold >= 0),
                created_at TEXT NOT NULL,
                acked_at   TEXT NULL)
            """,
            "CREATE UNIQUE INDEX receipts_open ON receipts (player_id) WHERE acked_at IS NULL",
            "ALTER TABLE grants ADD COLUMN receipt_id INTEGER NULL REFERENCES receipts(id)",
            "ALTER TABLE grants ADD COLUMN idempotency_key TEXT NULL",
            "CREATE UNIQUE INDEX grants_idempotency ON grants (idempotency_key)",
        ],
        [
            // The daily challenge: every submitted run with its verification (the staff page lists them), the best
            // verified run of each player and day (the board), and the names staff hid. A replay is ranked once a day:
            // the unique index refuses a second verified row of the same replay, whichever server writes it.
            """
            CREATE TABLE challenge_runs (
                id           INTEGER PRIMARY KEY AUTOINCREMENT,
                day          TEXT NOT NULL,
                player_id    TEXT NOT NULL REFERENCES players(id),
                name         TEXT NOT NULL,
                replay_hash  TEXT NOT NULL,
                verified     INTEGER NOT NULL,
                reason       TEXT NOT NULL,
                cleared      INTEGER NOT NULL,
                balls        INTEGER NOT NULL,
                frames       INTEGER NOT NULL,
                submitted_at TEXT NOT NULL)
            """,
            "CREATE UNIQUE INDEX challenge_runs_once ON challenge_runs (day, replay_hash) WHERE verified = 1",
            "CREATE INDEX challenge_runs_day ON challenge_runs (day, id)",
            """
            CREATE TABLE challenge_best (
                day       TEXT NOT NULL,
                player_id TEXT NOT NULL REFERENCES players(id),
                run_id    INTEGER NOT NULL REFERENCES challenge_runs(id),
                name      TEXT NOT NULL,
                name_key  TEXT NOT NULL,
                cleared   INTEGER NOT NULL,
                balls     INTEGER NOT NULL,
                frames    INTEGER NOT NULL,
                PRIMARY KEY (day, player_id))
            """,
            "CREATE INDEX challenge_best_order ON challenge_best (day, cleared DESC, balls, frames, run_id)",
            """
            CREATE TABLE challenge_hidden_names (
                name_key  TEXT PRIMARY KEY,
                hidden_at TEXT NOT NULL)
            """,
        ],
    ];

    protected override async ValueTask DisposeAsyncCore()
    {
        // Pooled handles keep the file open (and its -wal beside it) until they are cleared.
        SqliteConnection.ClearAllPools();
        await base.DisposeAsyncCore();
    }
}
