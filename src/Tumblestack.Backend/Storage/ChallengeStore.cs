using System.Data.Common;
using System.Globalization;

namespace Tumblestack.Backend.Storage;

/// <summary>
/// The daily challenge's records, in the service's database beside the grants: every submitted run with its
/// verification, each player's best verified run of a day, and the names staff hid. Servers sharing one database
/// agree through it alone: a verified replay is stored once a day (a unique index), a player's best is replaced
/// only by a better run in the same statement that compares them, and ranks are counted from the rows.
/// </summary>
public sealed class ChallengeStore(GrantStore store)
{
    public const int BoardSize = 50;

    /// <summary>Ordered as the board is: cleared first, then fewest balls, then fewest frames, then the earlier run.</summary>
    const string BoardOrder = "cleared DESC, balls, frames, run_id";

    /// <summary>Whether row b is ahead of row m on the board.</summary>
    const string Ahead = "(b.cleared > m.cleared OR (b.cleared = m.cleared AND (b.balls < m.balls OR (b.balls = m.balls AND (b.frames < m.frames OR (b.frames = m.frames AND b.run_id < m.run_id))))))";

    SqlDialect Dialect => store.Dialect;

    public static string Day(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The key by which a name is hidden: the same name in any letter case is the same name.</summary>
    public static string NameKey(string name) => name.ToLowerInvariant();

    /// <summary>Whether the customer-service id was issued (of any game this database serves).</summary>
    public async Task<bool> IsPlayerAsync(string id, CancellationToken ct = default)
    {
        if (!PlayerIds.IsWellFormed(id)) return false;
        await using var c = await Dialect.OpenAsync(ct);
        return await GrantStore.ScalarAsync(c, null, "SELECT 1 FROM players WHERE id = @id", ct, ("id", id)) is not null;
    }

    /// <summary>The player who has this replay verified on the day's board, with its balls and frames; null when none has.</summary>
    public async Task<(string PlayerId, int Balls, int Frames)?> FindVerifiedAsync(DateOnly day, string replayHash, CancellationToken ct = default)
    {
        await using var c = await Dialect.OpenAsync(ct);
        return await FindVerifiedAsync(c, null, Day(day), replayHash, ct);
    }

    static async Task<(string, int, int)?> FindVerifiedAsync(DbConnection c, DbTransaction? tx, string day, string hash, CancellationToken ct)
    {
        await using var cmd = GrantStore.Command(c, tx, "SELECT player_id, balls, frames FROM challenge_runs WHERE day = @day AND replay_hash = @hash AND verified = 1",
            ("day", day), ("hash", hash));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return (r.GetString(0), Int(r, 1), Int(r, 2));
    }

    /// <summary>Keeps a run the re-play refused, for the staff page.</summary>
    public async Task RefusedAsync(DateOnly day, string playerId, string name, string replayHash, string reason, CancellationToken ct = default)
    {
        await using var c = await Dialect.OpenAsync(ct);
        using var _ = await store.WriteLockAsync(ct);
        await GrantStore.ExecAsync(c, null,
            "INSERT INTO challenge_runs (day, player_id, name, replay_hash, verified, reason, cleared, balls, frames, submitted_at) VALUES (@day, @id, @name, @hash, 0, @reason, 0, 0, 0, @now)",
            CancellationToken.None, ("day", Day(day)), ("id", playerId), ("name", name), ("hash", replayHash), ("reason", reason), ("now", DateTime.UtcNow));
    }

    /// <summary>
    /// Ranks a verified run: stores it, and makes it the player's best of the day when it beats the one there, in one
    /// transaction. The same replay verified again for the same player ranks nothing new and answers as before; for
    /// another player it is not ranked at all.
    /// </summary>
    internal async Task<RankResult> RankAsync(DateOnly day, string playerId, string name, string replayHash, bool cleared, int balls, int frames, string reason, CancellationToken ct = default)
    {
        string d = Day(day);
        await using var c = await Dialect.OpenAsync(ct);
        for (int attempt = 0; ; attempt++)
        {
            using (await store.WriteLockAsync(ct))
            {
                await using var tx = await c.BeginTransactionAsync(CancellationToken.None);
                var earlier = await FindVerifiedAsync(c, tx, d, replayHash, CancellationToken.None);
                if (earlier is { } e)
                {
                    await tx.CommitAsync(CancellationToken.None);
                    if (e.Item1 != playerId) return new RankResult(false, e.Item2, e.Item3, 0);
                    return new RankResult(true, e.Item2, e.Item3, await RankOfAsync(c, d, playerId, ct) ?? 0);
                }
                long run;
                try
                {
                    run = Convert.ToInt64(await GrantStore.ScalarAsync(c, tx,
                        "INSERT INTO challenge_runs (day, player_id, name, replay_hash, verified, reason, cleared, balls, frames, submitted_at) " +
                        "VALUES (@day, @id, @name, @hash, 1, @reason, @cleared, @balls, @frames, @now) RETURNING id", CancellationToken.None,
                        ("day", d), ("id", playerId), ("name", name), ("hash", replayHash), ("reason", reason), ("cleared", cleared ? 1 : 0),
                        ("balls", balls), ("frames", frames), ("now", DateTime.UtcNow)), CultureInfo.InvariantCulture);
                }
                catch (DbException x) when (Dialect.IsUniqueViolation(x) && attempt < 3)
                {
                    // A server beside this one stored the same replay meanwhile: the next attempt finds it.
                    await tx.RollbackAsync(CancellationToken.None);
                    continue;
                }
                await GrantStore.ExecAsync(c, tx,
                    "INSERT INTO challenge_best (day, player_id, run_id, name, name_key, cleared, balls, frames) VALUES (@day, @id, @run, @name, @key, @cleared, @balls, @frames) " +
                    "ON CONFLICT (day, player_id) DO UPDATE SET run_id = excluded.run_id, name = excluded.name, name_key = excluded.name_key, " +
                    "cleared = excluded.cleared, balls = excluded.balls, frames = excluded.frames " +
                    "WHERE excluded.cleared > challenge_best.cleared OR (excluded.cleared = challenge_best.cleared AND (excluded.balls < challenge_best.balls " +
                    "OR (excluded.balls = challenge_best.balls AND excluded.frames < challenge_best.frames)))",
                    CancellationToken.None, ("day", d), ("id", playerId), ("run", run), ("name", name), ("key", NameKey(name)),
                    ("cleared", cleared ? 1 : 0), ("balls", balls), ("frames", frames));
                await tx.CommitAsync(CancellationToken.None);
            }
            return new RankResult(true, balls, frames, await RankOfAsync(c, d, playerId, ct) ?? 0);
        }
    }

    static async Task<int?> RankOfAsync(DbConnection c, string day, string playerId, CancellationToken ct)
    {
        if (await GrantStore.ScalarAsync(c, null, "SELECT 1 FROM challenge_best WHERE day = @day AND player_id = @id", ct, ("day", day), ("id", playerId)) is null) return null;
        var ahead = await GrantStore.ScalarAsync(c, null,
            $"SELECT COUNT(*) FROM challenge_best b, challenge_best m WHERE m.day = @day AND m.player_id = @id AND b.day = @day AND {Ahead}", ct,
            ("day", day), ("id", playerId));
        return 1 + Convert.ToInt32(ahead, CultureInfo.InvariantCulture);
    }

    /// <summary>The day's board (the first <see cref="BoardSize"/>) and, for <paramref name="playerId"/>, their own entry.</summary>
    public async Task<(List<BoardEntry> Runs, BoardEntry? Own)> BoardAsync(DateOnly day, string? playerId, CancellationToken ct = default)
    {
        string d = Day(day);
        await using var c = await Dialect.OpenAsync(ct);
        var runs = new List<BoardEntry>();
        await using (var cmd = GrantStore.Command(c, null,
            $"SELECT b.name, b.cleared, b.balls, b.frames, h.name_key FROM challenge_best b LEFT JOIN challenge_hidden_names h ON h.name_key = b.name_key " +
            $"WHERE b.day = @day ORDER BY {BoardOrder} LIMIT {BoardSize}", ("day", d)))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
            while (await r.ReadAsync(ct)) runs.Add(Entry(r, runs.Count + 1));
        BoardEntry? own = null;
        if (playerId is not null && await RankOfAsync(c, d, playerId, ct) is { } rank)
        {
            await using var cmd = GrantStore.Command(c, null,
                "SELECT b.name, b.cleared, b.balls, b.frames, h.name_key FROM challenge_best b LEFT JOIN challenge_hidden_names h ON h.name_key = b.name_key " +
                "WHERE b.day = @day AND b.player_id = @id", ("day", d), ("id", playerId));
            await using var r = await cmd.ExecuteReaderAsync(ct);
            if (await r.ReadAsync(ct)) own = Entry(r, rank);
        }
        return (runs, own);
    }

    static BoardEntry Entry(DbDataReader r, int rank)
    {
        bool hidden = !r.IsDBNull(4);
        return new BoardEntry(hidden ? "" : r.GetString(0), Int(r, 1) != 0, Int(r, 2), Int(r, 3), rank, hidden);
    }

    /// <summary>The day's submitted runs, newest first (at most <paramref name="limit"/>), for the staff page.</summary>
    public async Task<List<ChallengeRun>> RunsAsync(DateOnly day, int limit = 200, CancellationToken ct = default)
    {
        await using var c = await Dialect.OpenAsync(ct);
        var hidden = new HashSet<string>(StringComparer.Ordinal);
        await using (var cmd = GrantStore.Command(c, null, "SELECT name_key FROM challenge_hidden_names"))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
            while (await r.ReadAsync(ct)) hidden.Add(r.GetString(0));
        var runs = new List<ChallengeRun>();
        await using (var cmd = GrantStore.Command(c, null,
            "SELECT id, player_id, name, verified, reason, cleared, balls, frames, submitted_at FROM challenge_runs " +
            $"WHERE day = @day ORDER BY id DESC LIMIT {Math.Clamp(limit, 1, 10_000)}", ("day", Day(day))))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
            while (await r.ReadAsync(ct))
                runs.Add(new ChallengeRun(Convert.ToInt64(r.GetValue(0), CultureInfo.InvariantCulture), r.GetString(1), r.GetString(2), Int(r, 3) != 0, r.GetString(4),
                    Int(r, 5) != 0, Int(r, 6), Int(r, 7), GrantStore.Utc(r.GetDateTime(8)), hidden.Contains(NameKey(r.GetString(2)))));
        return runs;
    }

    /// <summary>Hides a name from every board (in any letter case); hiding it again changes nothing.</summary>
    public async Task HideNameAsync(string name, CancellationToken ct = default)
    {
        await using var c = await Dialect.OpenAsync(ct);
        using var _ = await store.WriteLockAsync(ct);
        await GrantStore.ExecAsync(c, null, "INSERT INTO challenge_hidden_names (name_key, hidden_at) VALUES (@key, @now) ON CONFLICT (name_key) DO NOTHING",
            CancellationToken.None, ("key", NameKey(name)), ("now", DateTime.UtcNow));
    }

    static int Int(DbDataReader r, int i) => Convert.ToInt32(r.GetValue(i), CultureInfo.InvariantCulture);
}
