using System.Data.Common;
using System.Diagnostics;
using System.Globalization;
using Tumblestack.Backend.Hosting;

namespace Tumblestack.Backend.Storage;

/// <summary>
/// The service's records: the issued customer-service ids and the gold staff granted to them. Every
/// statement is parameterised; nothing a request or a staff member types becomes SQL text.
/// Paying marks grants paid in the same transaction that reads their sum, and only the rows that this
/// statement itself changed from unpaid to paid are counted, so two requests for one id never both pay a grant.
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
    /// Pays the gold granted to the id and not yet paid, and marks those grants paid. An id not issued for
    /// this game is unknown. A total that would not fit the game's 32-bit gold is paid in parts, one per request.
    /// <paramref name="ct"/> may stop it only until the paying transaction begins: a caller that has gone away
    /// by then is paid nothing, so no grant is marked paid for an answer nobody reads; one that waited longer
    /// than <paramref name="deadline"/> gets a <see cref="TimeoutException"/> instead. Once begun, the
    /// transaction runs to its end.
    /// </summary>
    public async Task<PayResult> PayAsync(string gameId, string id, TimeSpan? deadline = null, CancellationToken ct = default)
    {
        long started = Stopwatch.GetTimestamp();
        await using var c = await dialect.OpenAsync(ct);
        // Reading first keeps the common answer (nothing granted) off the write lock: one query says whether
        // the id is known and what it has unpaid. A grant committed just after this read is paid by the next request.
        var unpaid = new List<(long Id, int Gold)>();
        bool known = false;
        await using (var cmd = Command(c, null,
            "SELECT g.id, g.gold FROM players p LEFT JOIN grants g ON g.player_id = p.id AND g.paid_at IS NULL " +
            $"WHERE p.id = @id AND p.game_id = @game ORDER BY g.id LIMIT {MaxGrantsPerPayment}", ("id", id), ("game", gameId)))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
            while (await r.ReadAsync(ct))
            {
                known = true;
                if (!r.IsDBNull(0)) unpaid.Add((Convert.ToInt64(r.GetValue(0), CultureInfo.InvariantCulture), Convert.ToInt32(r.GetValue(1), CultureInfo.InvariantCulture)));
            }
        if (!known) return PayResult.Unknown;
        if (unpaid.Count == 0) return new PayResult(true, 0);

        long last = unpaid[0].Id, sum = 0;
        foreach (var g in unpaid)
        {
            if (sum + g.Gold > int.MaxValue) break;
            sum += g.Gold;
            last = g.Id;
        }

        for (int attempt = 0; ; attempt++)
        {
            using var _ = await WriteLockAsync(ct);
            ct.ThrowIfCancellationRequested();
            if (deadline is { } limit && Stopwatch.GetElapsedTime(started) > limit)
                throw new TimeoutException("the database was busy for too long");
            await using var tx = await c.BeginTransactionAsync(CancellationToken.None);
            long paid = 0;
            await using (var cmd = Command(c, tx,
                "UPDATE grants SET paid_at = @now WHERE player_id = @id AND paid_at IS NULL AND id <= @last RETURNING gold",
                ("now", DateTime.UtcNow), ("id", id), ("last", last)))
            await using (var r = await cmd.ExecuteReaderAsync(CancellationToken.None))
                while (await r.ReadAsync(CancellationToken.None)) paid += Convert.ToInt64(r.GetValue(0), CultureInfo.InvariantCulture);
            if (paid > int.MaxValue && attempt == 0)
            {
                // Grants below 'last' committed after the read: pay only the oldest one this time.
                await tx.RollbackAsync(CancellationToken.None);
                last = unpaid[0].Id;
                continue;
            }
            await tx.CommitAsync(CancellationToken.None);
            return new PayResult(true, (int)Math.Min(paid, int.MaxValue));
        }
    }

    /// <summary>Grants gold to an issued id; null when the id is unknown.</summary>
    /// <exception cref="ArgumentException">The amount is not 1 to 1,000,000 or the reason is empty or too long.</exception>
    public async Task<Grant?> GrantAsync(string id, int gold, string reason, string source, CancellationToken ct = default)
    {
        if (gold is < 1 or > MaxGrantGold) throw new ArgumentException($"gold must be between 1 and {MaxGrantGold:N0}");
        reason = reason.Trim();
        if (reason.Length == 0) throw new ArgumentException("a reason is required");
        if (reason.Length > MaxReasonLength) throw new ArgumentException($"the reason may have at most {MaxReasonLength} characters");
        if (!PlayerIds.IsWellFormed(id)) return null;

        var now = DateTime.UtcNow;
        await using var c = await dialect.OpenAsync(ct);
        using var _ = await WriteLockAsync(ct);
        var newId = await ScalarAsync(c, null,
            "INSERT INTO grants (player_id, gold, reason, source, granted_at) " +
            "SELECT id, @gold, @reason, @source, @now FROM players WHERE id = @id RETURNING id", ct,
            ("id", id), ("gold", gold), ("reason", reason), ("source", source), ("now", now));
        return newId is null ? null : new Grant(Convert.ToInt64(newId, CultureInfo.InvariantCulture), id, gold, reason, source, now, null);
    }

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
            $"SELECT id, gold, reason, source, granted_at, paid_at FROM grants WHERE player_id = @id ORDER BY id DESC LIMIT {Math.Clamp(limit, 1, 10_000)}", ("id", id)))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
            while (await r.ReadAsync(ct))
                grants.Add(new Grant(Convert.ToInt64(r.GetValue(0), CultureInfo.InvariantCulture), id, Convert.ToInt32(r.GetValue(1), CultureInfo.InvariantCulture), r.GetString(2), r.GetString(3),
                    Utc(r.GetDateTime(4)), r.IsDBNull(5) ? null : Utc(r.GetDateTime(5))));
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

    static DateTime Utc(DateTime t) => t.Kind == DateTimeKind.Utc ? t : DateTime.SpecifyKind(t, DateTimeKind.Utc);

    async Task<IDisposable> WriteLockAsync(CancellationToken ct)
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

    static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, params (string Name, object Value)[] parameters)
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

    static async Task ExecAsync(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string, object)[] parameters)
    {
        await using var cmd = Command(c, tx, sql, parameters);
        await cmd.ExecuteNonQueryAsync(ct);
    }

    static async Task<object?> ScalarAsync(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string, object)[] parameters)
    {
        await using var cmd = Command(c, tx, sql, parameters);
        var v = await cmd.ExecuteScalarAsync(ct);
        return v is DBNull ? null : v;
    }

    public ValueTask DisposeAsync() => dialect.DisposeAsync();
}
