using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Npgsql;

namespace Tumblestack.Reliability.Backend;

/// <summary>
/// Many players' reward requests at once while staff grant gold, with the service killed and restarted on
/// the same database along the way; on SQLite, and on PostgreSQL when a connection string is given
/// (--postgres CONNSTR, or TUMBLESTACK_TEST_PG). Checks: no error answer ever; after the run every grant is
/// paid; no confirmed grant is missing; no player received more than was granted to them; and what a player
/// did not receive is no more than the grants paid in the instant before a kill, whose answers the kill cut
/// off on their way (a player none of whose grants was paid then received exactly what was granted).
/// COUNT is the seconds of load on each database. Options: --loops N (1000), --players N (loops / 4), --kills N (2).
/// </summary>
public sealed class BackendMode : ReliabilityMode
{
    const string Game = "7a3f09c41be";

    public override string Name => "backend";
    public override string Description => "concurrent reward requests and grants, the service killed and restarted mid-run";
    public override (int Value, string Unit) DefaultCount => (60, "seconds per database");

    public override async Task<ModeReport> RunAsync(ModeContext context)
    {
        ThreadPool.GetMinThreads(out int workers, out int io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
        var report = new ModeReport();
        await RunOnAsync("sqlite", null, context, report);
        var pg = context.Option("postgres") ?? Environment.GetEnvironmentVariable("TUMBLESTACK_TEST_PG");
        if (string.IsNullOrWhiteSpace(pg))
            context.Out.WriteLine("backend: PostgreSQL not run: no connection string (give --postgres CONNSTR or set TUMBLESTACK_TEST_PG)");
        else
            await RunOnAsync("postgres", pg, context, report);
        return report;
    }

    sealed class Player(string id)
    {
        public string Id { get; } = id;
        public string Query { get; } = RequestFor(Game, id);
        public long Received;
        public int CutOff;
    }

    async Task RunOnAsync(string database, string? pgAdmin, ModeContext context, ModeReport report)
    {
        int seconds = context.Count;
        int loops = context.IntOption("loops", 1000);
        int playerCount = context.IntOption("players", Math.Max(1, loops / 4));
        int kills = context.IntOption("kills", 2);
        int seed = context.Seed ^ (database == "postgres" ? 0x5a5a5a : 0);
        var log = context.Out;

        string dir = Directory.CreateTempSubdirectory("ts-reliability-").FullName;
        string? schema = null, pg = null;
        if (pgAdmin is not null)
        {
            schema = $"ts_reliability_{(uint)seed:x8}_{RandomNumberGenerator.GetHexString(6, lowercase: true)}";
            await PgExec(pgAdmin, $"CREATE SCHEMA {schema}");
            pg = new NpgsqlConnectionStringBuilder(pgAdmin) { SearchPath = schema }.ConnectionString;
        }
        string token = RandomNumberGenerator.GetHexString(32);
        using var service = new ServiceProcess(dir, pg, token);
        using var http = new HttpClient(new SocketsHttpHandler
        {
            MaxConnectionsPerServer = loops + 16,
            ConnectTimeout = TimeSpan.FromSeconds(5),
            UseCookies = false,
        })
        { Timeout = TimeSpan.FromSeconds(30) };
        try
        {
            await service.StartAsync(context.Cancel);
            http.BaseAddress = new Uri(service.BaseUrl);

            // Every player gets an id the way the game does: a request with an empty id.
            var players = new Player[playerCount];
            var issue = RequestFor(Game, "");
            await Parallel.ForAsync(0, playerCount, new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (i, ct) =>
            {
                var (status, json) = await Ask(http, issue, ct);
                if (status != 200 || json?.GetProperty("result").GetInt32() != 100) throw new InvalidOperationException($"issuing an id failed: HTTP {status}");
                players[i] = new Player(json.Value.GetProperty("csid").GetString()!);
            });
            report.Pass(playerCount);

            using var run = CancellationTokenSource.CreateLinkedTokenSource(context.Cancel);
            var confirmed = new ConcurrentDictionary<long, (Player Player, int Gold)>();
            int grantsCutOff = 0;
            long answered = 0, slowest = 0;

            var requestLoops = Enumerable.Range(0, loops).Select(i => Task.Run(async () =>
            {
                var p = players[i % playerCount];
                var rng = new Random(seed + i);
                while (!run.IsCancellationRequested)
                {
                    try
                    {
                        long started = Stopwatch.GetTimestamp();
                        // The end of the run stops the loops between requests, never in the middle of one:
                        // a request given up on by its client may still have been paid.
                        var (status, json) = await Ask(http, p.Query, context.Cancel);
                        long took = Stopwatch.GetTimestamp() - started;
                        for (long seen = Interlocked.Read(ref slowest); took > seen; seen = Interlocked.Read(ref slowest))
                            if (Interlocked.CompareExchange(ref slowest, took, seen) == seen) break;
                        var result = json?.GetProperty("result").GetInt32();
                        int gold = json?.GetProperty("gold").GetInt32() ?? -1;
                        if (status != 200 || result != 200 || gold < 0) { report.Fail($"{database}: error answer for {p.Id}: HTTP {status}, result {result}, gold {gold}"); continue; }
                        Interlocked.Add(ref p.Received, gold);
                        Interlocked.Increment(ref answered);
                        report.Pass();
                    }
                    catch (OperationCanceledException) when (run.IsCancellationRequested) { }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or SocketException)
                    {
                        // The service is down: refused connections never reached it; anything else may have been paid unseen.
                        if (!Refused(e)) Interlocked.Increment(ref p.CutOff);
                        await Pause(rng, run.Token);
                    }
                }
            })).ToArray();

            var grantLoops = Enumerable.Range(0, 4).Select(g => Task.Run(async () =>
            {
                var rng = new Random(seed * 31 + g);
                while (!run.IsCancellationRequested)
                {
                    var p = players[rng.Next(playerCount)];
                    int gold = rng.Next(1, 1001);
                    try
                    {
                        using var m = new HttpRequestMessage(HttpMethod.Post, "/admin/api/grants") { Content = JsonContent.Create(new { id = p.Id, gold, reason = "reliability" }) };
                        m.Headers.Authorization = new("Bearer", token);
                        using var r = await http.SendAsync(m, context.Cancel);
                        if ((int)r.StatusCode != 201) { report.Fail($"{database}: grant refused: HTTP {(int)r.StatusCode} {await r.Content.ReadAsStringAsync()}"); continue; }
                        var grant = (await r.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("grant").GetInt64();
                        confirmed[grant] = (p, gold);
                        report.Pass();
                        await Task.Delay(rng.Next(2, 12), run.Token);
                    }
                    catch (OperationCanceledException) when (run.IsCancellationRequested) { }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or SocketException)
                    {
                        if (!Refused(e)) Interlocked.Increment(ref grantsCutOff);
                        await Pause(rng, run.Token);
                    }
                }
            })).ToArray();

            var clock = Stopwatch.StartNew();
            var killedAt = new List<(DateTime From, DateTime To)>();
            var killRng = new Random(seed * 7);
            for (int k = 1; k <= kills; k++)
            {
                var at = TimeSpan.FromSeconds(seconds * k / (kills + 1.0) + killRng.NextDouble() * 0.2);
                if (at > clock.Elapsed) await Task.Delay(at - clock.Elapsed, context.Cancel);
                var before = DateTime.UtcNow;
                service.Kill();
                killedAt.Add((before, DateTime.UtcNow));
                await Task.Delay(killRng.Next(100, 600), context.Cancel);
                await service.StartAsync(context.Cancel);
                log.WriteLine($"backend: {database}: killed and restarted at {at.TotalSeconds:0.0} s");
            }
            var end = TimeSpan.FromSeconds(seconds);
            if (end > clock.Elapsed) await Task.Delay(end - clock.Elapsed, context.Cancel);
            run.Cancel();
            await Task.WhenAll(grantLoops.Concat(requestLoops));

            // Collect what is still unpaid, as the game would on its next visits.
            foreach (var p in players)
                for (int tries = 0; tries < 50; tries++)
                {
                    var (status, json) = await Ask(http, p.Query, context.Cancel);
                    int gold = status == 200 ? json!.Value.GetProperty("gold").GetInt32() : -1;
                    if (gold < 0) { report.Fail($"{database}: error answer while collecting for {p.Id}: HTTP {status}"); break; }
                    p.Received += gold;
                    if (gold == 0) break;
                }

            long inTransit = await VerifyAsync(database, http, token, players, confirmed, grantsCutOff, killedAt, report);
            log.WriteLine($"backend: {database}: {loops} loops, {playerCount} players, {Interlocked.Read(ref answered)} requests answered " +
                          $"(slowest in {slowest * 1000 / Stopwatch.Frequency} ms), " +
                          $"{confirmed.Count} grants, {players.Sum(p => p.Received)} gold paid, {service.Starts - 1} kills, " +
                          $"{players.Count(p => p.CutOff > 0)} players with requests cut off by a kill, " +
                          $"{inTransit} gold paid in answers that a kill cut off, {grantsCutOff} grant calls cut off");
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            report.Fail($"{database}: the run stopped: {e}\n{service.Output}");
        }
        finally
        {
            service.Kill();
            if (schema is not null) { NpgsqlConnection.ClearAllPools(); await PgExec(pgAdmin!, $"DROP SCHEMA IF EXISTS {schema} CASCADE"); }
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Checks the database against what the clients saw; returns the gold that was paid but never reached a client.</summary>
    static async Task<long> VerifyAsync(string database, HttpClient http, string token, Player[] players,
        ConcurrentDictionary<long, (Player Player, int Gold)> confirmed, int grantsCutOff, List<(DateTime From, DateTime To)> killedAt, ModeReport report)
    {
        // An answer in flight when the process died was committed at most this long before the kill (or while it took effect).
        var window = TimeSpan.FromSeconds(2);
        long inTransit = 0;
        int unconfirmed = 0;
        var stored = new HashSet<long>();
        foreach (var p in players)
        {
            using var m = new HttpRequestMessage(HttpMethod.Get, $"/admin/api/players/{p.Id}?limit=10000");
            m.Headers.Authorization = new("Bearer", token);
            using var r = await http.SendAsync(m);
            var doc = await r.Content.ReadFromJsonAsync<JsonElement>();
            long granted = 0, paidNearKill = 0;
            foreach (var g in doc.GetProperty("grants").EnumerateArray())
            {
                if (g.GetProperty("paidAt").ValueKind == JsonValueKind.String)
                {
                    var paid = g.GetProperty("paidAt").GetDateTime().ToUniversalTime();
                    if (killedAt.Any(k => paid <= k.To && paid >= k.From - window)) paidNearKill += g.GetProperty("gold").GetInt32();
                }
                long id = g.GetProperty("grant").GetInt64();
                stored.Add(id);
                granted += g.GetProperty("gold").GetInt32();
                if (!confirmed.ContainsKey(id)) unconfirmed++;
                report.Check(g.GetProperty("paid").GetBoolean(), () => $"{database}: grant {id} of {p.Id} is still unpaid after collecting");
            }
            report.Check(p.Received <= granted, () => $"{database}: {p.Id} received {p.Received} gold of {granted} granted: paid twice");
            // The client may never have seen a request fail: its HTTP stack resends a request whose connection
            // broke before any answer, and the resent one finds the grant already paid. Only the grants paid in
            // the instant of a kill can be lost that way, so that is the bound, with or without a failure seen.
            report.Check(granted - p.Received <= paidNearKill,
                () => $"{database}: {p.Id} received {p.Received} gold of {granted} granted; only {paidNearKill} was paid around a kill " +
                      $"({p.CutOff} of its requests cut off)");
            inTransit += granted - p.Received;
        }
        foreach (var (id, (p, gold)) in confirmed)
            report.Check(stored.Contains(id), () => $"{database}: confirmed grant {id} ({gold} gold to {p.Id}) is missing");
        report.Check(unconfirmed <= grantsCutOff, () => $"{database}: {unconfirmed} grants nobody confirmed, but only {grantsCutOff} grant calls were cut off");
        return inTransit;
    }

    static string RequestFor(string gid, string csid) =>
        "/quillmarsh/cs.php?q=" + Convert.ToBase64String(Encoding.UTF8.GetBytes($"{{\"gid\":\"{gid}\", \"csid\":\"{csid}\"}}"));

    static async Task<(int Status, JsonElement? Json)> Ask(HttpClient http, string query, CancellationToken ct)
    {
        using var r = await http.GetAsync(query, ct);
        var body = await r.Content.ReadAsStringAsync(ct);
        if (!r.IsSuccessStatusCode) return ((int)r.StatusCode, null);
        return (200, JsonDocument.Parse(Convert.FromBase64String(body)).RootElement.Clone());
    }

    static bool Refused(Exception e) =>
        e is HttpRequestException { InnerException: SocketException { SocketErrorCode: SocketError.ConnectionRefused } };

    static async Task Pause(Random rng, CancellationToken ct)
    {
        try { await Task.Delay(rng.Next(20, 60), ct); }
        catch (OperationCanceledException) { }
    }

    static async Task PgExec(string connectionString, string sql)
    {
        await using var c = new NpgsqlConnection(connectionString);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, c);
        await cmd.ExecuteNonQueryAsync();
    }
}
