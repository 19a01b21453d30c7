using System.Data.Common;
using System.Diagnostics;
using System.Globalization;
using Tumblestack.Backend.Hosting;

namespace Tumblestack.Backend.Storage;

/// <summary>
/// The service's records: the issued customer-service ids, the gold staff granted to them and the receipts it
/// was offered under. Every statement is parameterised; nothing a request or a staff member types becomes SQL text.
/// A grant goes into a receipt (or, for a game that does not acknowledge, is paid) only in the statement that finds
/// it not yet offered and changes that, and only the rows that statement changed are counted, so two requests for
/// one id never both offer a grant.
/// </summary>
public sealed class GrantStore : IAsyncDisposable
{
    public const int MaxGrantGold = 1_000_000;
    public const int MaxReasonLength = 500;
    /// <summary>Unpaid grants looked at per request; the rest wait for the next one.</summary>
    const int MaxGrantsPerPayment = 1000;

    readonly SqlDialect dialect;

    GrantStore(SqlDialect dialect) => this.dialect = dialect;

    public string Describe => dialect.Describe;

    public SqlDialect Dialect => dialect;

    /// <summary>Opens the configured database and brings its schema up to date.</summary>
    public static async Task<GrantStore> OpenAsync(BackendOptions options, CancellationToken ct = default)
    {
        SqlDialect d = options.UsesPostgres ? new PostgresDialect(options.PostgresConnectionString!) : new SqliteDialect(options.DataDir);
        var store = new GrantStore(d);
        try
        {
            await store.MigrateAsync(ct);
            return store;
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }
    }

    public int SchemaVersion => dialect.Migrations.Count;

    async Task MigrateAsync(CancellationToken ct)
    {
        await using var c = await dialect.OpenAsync(ct);
        if (dialect is SqliteDialect sqlite) await sqlite.UseWriteAheadLogAsync(c, ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        await dialect.LockForMigrationAsync(c, tx, ct);
        await ExecAsync(c, tx, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", ct);
        var found = await ScalarAsync(c, tx, "SELECT MAX(version) FROM schema_version", ct);
        int version = found is null or DBNull ? 0 : Convert.ToInt32(found, CultureInfo.InvariantCulture);
        if (version > dialect.Migrations.Count)
            throw new InvalidOperationException($"the database has schema version {version}, newer than this service knows ({dialect.Migrations.Count}); run a newer build");
        for (int v = version; v < dialect.Migrations.Count; v++)
        {
            foreach (var statement in dialect.Migrations[v]) await ExecAsync(c, tx, statement, ct);
            await ExecAsync(c, tx, "INSERT INTO schema_version (version) VALUES (@v)", ct, ("v", v + 1));
        }
        await tx.CommitAsync(ct);
    }

    public async Task<int> ReadSchemaVersionAsync(CancellationToken ct = default)
    {
        await using var c = await dialect.OpenAsync(ct);
        return Convert.ToInt32(await ScalarAsync(c, null, "SELECT MAX(version) FROM schema_version", ct), CultureInfo.InvariantCulture);
    }

    /// <summary>Issues a new id for a player of the game.</summary>
    public async Task<string> IssueIdAsync(string gameId, CancellationToken ct = default)
    {
        await using var c = await dialect.OpenAsync(ct);
        for (int attempt = 0; ; attempt++)
        {
            var id = PlayerIds.New();
            try
            {
                using (await WriteLockAsync(ct))
                    await ExecAsync(c, null, "INSERT INTO players (id, game_id, created_at) VALUES (@id, @game, @now)", ct,
                        ("id", id), ("game", gameId), ("now", DateTime.UtcNow));
                return id;
            }
            catch (DbException e) when (dialect.IsUniqueViolation(e) && attempt < 5)
            {
                // 80 random bits: a clash means the random source is broken, or a one-in-a-lifetime draw.
            }
        }
    }

    /// <summary>
    /// Answers a reward request for the id: the gold it is paid now, and under which receipt. An id not issued for
    /// this game is unknown.
    /// <para>
    /// A request that acknowledges (<paramref name="ack"/> given, 0 before the game has saved any receipt) first marks
    /// paid the receipt it acknowledges (and any older one still open). Then the open receipt, if there is one, is
    /// offered again, unchanged: its answer may have been lost on the way. Only with no receipt open are the grants
    /// not yet offered put under a new receipt, whose number is larger than any before it. So each grant is in one
    /// receipt, a player has at most one receipt open, and it is paid when the game says it has saved it.
    /// </para>
    /// <para>
    /// A request that does not acknowledge (<paramref name="ack"/> null, a game that predates receipts) is paid the
    /// grants not yet offered, marked paid as it is answered. Grants offered under a receipt wait for a game that
    /// acknowledges.
    /// </para>
    /// A total that would not fit the game's 32-bit gold is paid in parts, one per request.
    /// <paramref name="ct"/> may stop it only until the writing transaction begins: a caller that has gone away by
    /// then is answered nothing and nothing changes; one that waited longer than <paramref name="deadline"/> gets a
    /// <see cref="TimeoutException"/> instead. Once begun, the transaction runs to its end.
    /// </summary>
    internal async Task<PayResult> PayAsync(string gameId, string id, long? ack = null, TimeSpan? deadline = null, CancellationToken ct = default)
    {
        long started = Stopwatch.GetTimestamp();
        await using var c = await dialect.OpenAsync(ct);
        // Reading first keeps the common answers off the write lock: one query says whether the id is known, which
        // receipt is open and what is not yet offered. A grant committed just after this read waits for the next request.
        var (known, open, unoffered) = await ReadPendingAsync(c, null, gameId, id, ct);
        if (!known) return PayResult.Unknown;
        if (ack is null)
            return unoffered.Count == 0 ? new PayResult(true, 0) : await PayUnacknowledgedAsync(c, id, unoffered, started, deadline, ct);
        if (open is { } o && o.Id > ack) return new PayResult(true, o.Gold, o.Id);
        if (open is null && unoffered.Count == 0) return new PayResult(true, 0);

        for (int attempt = 0; ; attempt++)
        {
            using var _ = await WriteLockAsync(ct);
            Begin(started, deadline, ct);
            await using var tx = await c.BeginTransactionAsync(CancellationToken.None);
            var now = DateTime.UtcNow;
            if (ack > 0)
            {
                await ExecAsync(c, tx, "UPDATE receipts SET acked_at = @now WHERE player_id = @id AND acked_at IS NULL AND id <= @ack", CancellationToken.None,
                    ("now", now), ("id", id), ("ack", ack.Value));
                await ExecAsync(c, tx, "UPDATE grants SET paid_at = @now WHERE player_id = @id AND paid_at IS NULL AND receipt_id IS NOT NULL AND receipt_id <= @ack",
                    CancellationToken.None, ("now", now), ("id", id), ("ack", ack.Value));
            }
            var (_, stillOpen, waiting) = await ReadPendingAsync(c, tx, gameId, id, CancellationToken.None);
            if (stillOpen is { } again)
            {
                // Another request opened one meanwhile: this answer offers the same.
                await tx.CommitAsync(CancellationToken.None);
                return new PayResult(true, again.Gold, again.Id);
            }
            if (waiting.Count == 0)
            {
                await tx.CommitAsync(CancellationToken.None);
                return new PayResult(true, 0);
            }

            long receipt;
            try
            {
                receipt = Convert.ToInt64(await ScalarAsync(c, tx, "INSERT INTO receipts (player_id, gold, created_at) VALUES (@id, 0, @now) RETURNING id",
                    CancellationToken.None, ("id", id), ("now", now)), CultureInfo.InvariantCulture);
            }
            catch (DbException e) when (dialect.IsUniqueViolation(e) && attempt < 5)
            {
                // A receipt opened by a server beside this one (PostgreSQL): the next attempt offers it.
                await tx.RollbackAsync(CancellationToken.None);
                continue;
            }
            long gold = await SumAsync(c, tx,
                "UPDATE grants SET receipt_id = @receipt WHERE player_id = @id AND paid_at IS NULL AND receipt_id IS NULL AND id <= @last RETURNING gold",
                ("receipt", receipt), ("id", id), ("last", LastThatFits(waiting)));
            if (gold > int.MaxValue && attempt < 5)
            {
                // Grants below the last one committed after the read: the next attempt reads again.
                await tx.RollbackAsync(CancellationToken.None);
                continue;
            }
            if (gold == 0)
            {
                await ExecAsync(c, tx, "DELETE FROM receipts WHERE id = @receipt", CancellationToken.None, ("receipt", receipt));
                await tx.CommitAsync(CancellationToken.None);
                return new PayResult(true, 0);
            }
            await ExecAsync(c, tx, "UPDATE receipts SET gold = @gold WHERE id = @receipt", CancellationToken.None, ("gold", gold), ("receipt", receipt));
            await tx.CommitAsync(CancellationToken.None);
            return new PayResult(true, (int)gold, receipt);
        }
    }

    /// <summary>Pays a request that does not acknowledge: the grants not yet offered, marked paid as it is answered.</summary>
    async Task<PayResult> PayUnacknowledgedAsync(DbConnection c, string id, List<(long Id, int Gold)> unoffered, long started, TimeSpan? deadline, CancellationToken ct)
    {
        long last = LastThatFits(unoffered);
        for (int attempt = 0; ; attempt++)
        {
            using var _ = await WriteLockAsync(ct);
            Begin(started, deadline, ct);
            await using var tx = await c.BeginTransactionAsync(CancellationToken.None);
            long paid = await SumAsync(c, tx,
                "UPDATE grants SET paid_at = @now WHERE player_id = @id AND paid_at IS NULL AND receipt_id IS NULL AND id <= @last RETURNING gold",
                ("now", DateTime.UtcNow), ("id", id), ("last", last));
            if (paid > int.MaxValue && attempt == 0)
            {
                // Grants below 'last' committed after the read: pay only the oldest one this time.
                await tx.RollbackAsync(CancellationToken.None);
                last = unoffered[0].Id;
                continue;
            }
            await tx.CommitAsync(CancellationToken.None);
            return new PayResult(true, (int)Math.Min(paid, int.MaxValue));
        }
    }

    /// <summary>Whether the id is known for the game, its open receipt, and its grants not yet offered (oldest first, at most a batch).</summary>
    async Task<(bool Known, (long Id, int Gold)? Open, List<(long Id, int Gold)> Unoffered)> ReadPendingAsync(DbConnection c, DbTransaction? tx, string gameId, string id, CancellationToken ct)
    {
        var unoffered = new List<(long Id, int Gold)>();
        (long Id, int Gold)? open = null;
        bool known = false;
        // At most one receipt is open per player (a unique index), so the join never repeats a grant.
        await using var cmd = Command(c, tx,
            "SELECT g.id, g.gold, r.id, r.gold FROM players p " +
            "LEFT JOIN receipts r ON r.player_id = p.id AND r.acked_at IS NULL " +
            "LEFT JOIN grants g ON g.player_id = p.id AND g.paid_at IS NULL AND g.receipt_id IS NULL " +
            $"WHERE p.id = @id AND p.game_id = @game ORDER BY g.id LIMIT {MaxGrantsPerPayment}", ("id", id), ("game", gameId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct))
        {
            known = true;
            if (!r.IsDBNull(0)) unoffered.Add((Convert.ToInt64(r.GetValue(0), CultureInfo.InvariantCulture), Convert.ToInt32(r.GetValue(1), CultureInfo.InvariantCulture)));
            if (!r.IsDBNull(2)) open = (Convert.ToInt64(r.GetValue(2), CultureInfo.InvariantCulture), Convert.ToInt32(r.GetValue(3), CultureInfo.InvariantCulture));
        }
        return (known, open, unoffered);
    }

    /// <summary>The last of the grants (oldest first) whose gold, with all before it, fits 32 bits.</summary>
    static long LastThatFits(List<(long Id, int Gold)> grants)
    {
        long last = grants[0].Id, sum = 0;
        foreach (var g in grants)
        {
            if (sum + g.Gold > int.MaxValue) break;
            sum += g.Gold;
            last = g.Id;
        }
        return last;
    }

    /// <summary>The last moment a request may give up: once a writing transaction begins, it runs to its end.</summary>
    static void Begin(long started, TimeSpan? deadline, CancellationToken ct)
    {
        ct.ThrowIfCancellationRequested();
        if (deadline is { } limit && Stopwatch.GetElapsedTime(started) > limit)
            throw new TimeoutException("the database was busy for too long");
    }

    static async Task<long> SumAsync(DbConnection c, DbTransaction tx, string sql, params (string Name, object Value)[] parameters)
    {
        long sum = 0;
        await using var cmd = Command(c, tx, sql, parameters);
        await using var r = await cmd.ExecuteReaderAsync(CancellationToken.None);
        while (await r.ReadAsync(CancellationToken.None)) sum += Convert.ToInt64(r.GetValue(0), CultureInfo.InvariantCulture);
        return sum;
    }

    /// <summary>Grants gold to an issued id; null when the id is unknown.</summary>
    /// <exception cref="ArgumentException">The amount is not 1 to 1,000,000 or the reason is empty or too long.</exception>
    public async Task<Grant?> GrantAsync(string id, int gold, string reason, string source, CancellationToken ct = default) =>
        (await GrantOnceAsync(id, gold, reason, source, null, ct)).Grant;

    /// <summary>
    /// Grants gold to an issued id once per <paramref name="key"/>: asked again with the same key and the same
    /// grant, it grants nothing and gives the grant made the first time. Without a key every call grants.
    /// </summary>
    /// <exception cref="ArgumentException">The amount, the reason or the key is out of bounds.</exception>
    /// <exception cref="IdempotencyConflictException">The key was used for another grant.</exception>
    internal async Task<GrantOnce> GrantOnceAsync(string id, int gold, string reason, string source, string? key, CancellationToken ct = default)
    {
        if (gold is < 1 or > MaxGrantGold) throw new ArgumentException($"gold must be between 1 and {MaxGrantGold:N0}");
        reason = reason.Trim();
        if (reason.Length == 0) throw new ArgumentException("a reason is required");
        if (reason.Length > MaxReasonLength) throw new ArgumentException($"the reason may have at most {MaxReasonLength} characters");
        if (key is not null && !IsIdempotencyKey(key)) throw new ArgumentException($"an idempotency key is 1 to {MaxKeyLength} visible ASCII characters");
        if (!PlayerIds.IsWellFormed(id)) return new GrantOnce(null, false);

        var now = DateTime.UtcNow;
        await using var c = await dialect.OpenAsync(ct);
        object? newId;
        try
        {
            using var _ = await WriteLockAsync(ct);
            newId = await ScalarAsync(c, null,
                "INSERT INTO grants (player_id, gold, reason, source, granted_at, idempotency_key) " +
                "SELECT id, @gold, @reason, @source, @now, @key FROM players WHERE id = @id RETURNING id", ct,
                ("id", id), ("gold", gold), ("reason", reason), ("source", source), ("now", now), ("key", (object?)key ?? DBNull.Value));
        }
        catch (DbException e) when (key is not null && dialect.IsUniqueViolation(e))
        {
            var earlier = await GrantByKeyAsync(c, key, ct) ?? throw new InvalidOperationException("an idempotency key is taken by no grant", e);
            if (earlier.PlayerId == id && earlier.Gold == gold && earlier.Reason == reason) return new GrantOnce(earlier, true);
            throw new IdempotencyConflictException(earlier);
        }
        return newId is null
            ? new GrantOnce(null, false)
            : new GrantOnce(new Grant(Convert.ToInt64(newId, CultureInfo.InvariantCulture), id, gold, reason, source, now, null), false);
    }

    public const int MaxKeyLength = 200;

    public static bool IsIdempotencyKey(string key) => key.Length is > 0 and <= MaxKeyLength && key.All(ch => ch is > ' ' and <= '~');

    async Task<Grant?> GrantByKeyAsync(DbConnection c, string key, CancellationToken ct)
    {
        await using var cmd = Command(c, null, $"SELECT {GrantColumns} FROM grants WHERE idempotency_key = @key", ("key", key));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        return await r.ReadAsync(ct) ? ReadGrant(r) : null;
    }

    const string GrantColumns = "id, player_id, gold, reason, source, granted_at, paid_at, receipt_id";

    static Grant ReadGrant(DbDataReader r) => new(Convert.ToInt64(r.GetValue(0), CultureInfo.InvariantCulture), r.GetString(1),
        Convert.ToInt32(r.GetValue(2), CultureInfo.InvariantCulture), r.GetString(3), r.GetString(4), Utc(r.GetDateTime(5)),
        r.IsDBNull(6) ? null : Utc(r.GetDateTime(6)), r.IsDBNull(7) ? null : Convert.ToInt64(r.GetValue(7), CultureInfo.InvariantCulture));

    /// <summary>The id's record and its grant history (newest first, at most <paramref name="limit"/>); null when unknown.</summary>
    public async Task<PlayerInfo?> FindAsync(string id, int limit = 500, CancellationToken ct = default)
    {
        if (!PlayerIds.IsWellFormed(id)) return null;
        await using var c = await dialect.OpenAsync(ct);
        string gameId;
        DateTime created;
        await using (var cmd = Command(c, null, "SELECT game_id, created_at FROM players WHERE id = @id", ("id", id)))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
        {
            if (!await r.ReadAsync(ct)) return null;
            gameId = r.GetString(0);
            created = Utc(r.GetDateTime(1));
        }
        var grants = new List<Grant>();
        await using (var cmd = Command(c, null,
            $"SELECT {GrantColumns} FROM grants WHERE player_id = @id ORDER BY id DESC LIMIT {Math.Clamp(limit, 1, 10_000)}", ("id", id)))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
            while (await r.ReadAsync(ct)) grants.Add(ReadGrant(r));
        return new PlayerInfo(id, gameId, created, grants);
    }

    /// <summary>True when the database answers a query.</summary>
    public async Task<bool> PingAsync(CancellationToken ct = default)
    {
        try
        {
            await using var c = await dialect.OpenAsync(ct);
            return await ScalarAsync(c, null, "SELECT MAX(version) FROM schema_version", ct) is not null;
        }
        catch (DbException)
        {
            return false;
        }
    }

    internal static DateTime Utc(DateTime t) => t.Kind == DateTimeKind.Utc ? t : DateTime.SpecifyKind(t, DateTimeKind.Utc);

    internal async Task<IDisposable> WriteLockAsync(CancellationToken ct)
    {
        var gate = dialect.WriteGate;
        if (gate is null) return NoLock.Instance;
        await gate.WaitAsync(ct);
        return new Release(gate);
    }

    sealed class NoLock : IDisposable
    {
        public static readonly NoLock Instance = new();
        public void Dispose() { }
    }

    sealed class Release(SemaphoreSlim gate) : IDisposable
    {
        int done;
        public void Dispose() { if (Interlocked.Exchange(ref done, 1) == 0) gate.Release(); }
    }

    internal static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, params (string Name, object Value)[] parameters)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = "@" + name;
            p.Value = value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    internal static async Task ExecAsync(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string, object)[] parameters)
    {
        await using var cmd = Command(c, tx, sql, parameters);
        await cmd.ExecuteNonQueryAsync(ct);
    }

    internal static async Task<object?> ScalarAsync(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string, object)[] parameters)
    {
        await using var cmd = Command(c, tx, sql, parameters);
        var v = await cmd.ExecuteScalarAsync(ct);
        return v is DBNull ? null : v;
    }

    public ValueTask DisposeAsync() => dialect.DisposeAsync();
}
