using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Npgsql;
using Tumblestack.Reliability.Common;

namespace Tumblestack.Reliability.Backend;

/// <summary>
/// Many players' reward requests at once while staff grant gold, with the service killed and restarted on the same
/// database along the way, and half the requests sent through a forwarding proxy that drops some answers after the
/// service has made them; on SQLite, and on PostgreSQL when a connection string is given (--postgres CONNSTR, or
/// TUMBLESTACK_TEST_PG). Each player's requests speak the receipts as the game does: each acknowledges the receipt
/// saved last, and an answer's gold is taken only under a receipt newer than that. Staff grants carry an
/// idempotency key and are sent again until confirmed. Checks: no error answer ever; every grant paid; no confirmed
/// grant missing and none that nobody confirmed; every player received exactly what was granted to them.
/// Beside them, the daily challenge (<see cref="ChallengeLoad"/>): verified, forged and duplicate runs sent to two
/// servers of the one database, both killed and restarted too; each run must be ranked once.
/// COUNT is the seconds of load on each database. Options: --loops N (1000), --players N (loops / 4), --kills N (2),
/// --drops F (the share of the proxy's answers it drops, 0.05), --entrants N (challenge entrants, min(players, 40); 0: none).
/// </summary>
public sealed class BackendMode : ReliabilityMode
{
    const string Game = "7a3f09c41be";

    public override string Name => "backend";
    public override string Description => "concurrent reward requests, grants and challenge runs on two servers, killed and restarted mid-run";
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

    /// <summary>A player's game: what it saved (the gold received and the last receipt), under one lock as one save.</summary>
    sealed class Player(string id)
    {
        public string Id { get; } = id;
        public readonly Lock Save = new();
        public long Received, Saved;
        public int CutOff, OfferedAgain;

        public string Query() => RequestFor(Game, Id, Volatile.Read(ref Saved));

        /// <summary>An answer's gold is saved with its receipt, unless a receipt as new is saved already.</summary>
        public void Take(int gold, long receipt)
        {
            lock (Save)
            {
                if (receipt <= Saved) { OfferedAgain++; return; }
                Received += gold;
                Volatile.Write(ref Saved, receipt);
            }
        }
    }

    async Task RunOnAsync(string database, string? pgAdmin, ModeContext context, ModeReport report)
    {
        int seconds = context.Count;
        int loops = context.IntOption("loops", 1000);
        int playerCount = context.IntOption("players", Math.Max(1, loops / 4));
        int kills = context.IntOption("kills", 2);
        int entrants = Math.Min(playerCount, context.IntOption("entrants", Math.Min(playerCount, 40)));
        double dropShare = double.TryParse(context.Option("drops"), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var d) && d is >= 0 and < 1 ? d : 0.05;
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
        using var service = new ServiceProcess(dir, pg, token, ChallengeLoad.Day);
        // A second server of the same database: challenge runs go to both.
        using var twin = new ServiceProcess(dir, pg, token, ChallengeLoad.Day);
        using var http = new HttpClient(new SocketsHttpHandler
        {
            MaxConnectionsPerServer = loops + 16,
            ConnectTimeout = TimeSpan.FromSeconds(5),
            UseCookies = false,
        })
        { Timeout = TimeSpan.FromSeconds(30) };
        DroppingProxy? proxy = null;
        var dropRng = new Random(seed * 13);
        try
        {
            await service.StartAsync(context.Cancel);
            await twin.StartAsync(context.Cancel);
            http.BaseAddress = new Uri(service.BaseUrl);
            using var twinHttp = new HttpClient { BaseAddress = new Uri(twin.BaseUrl), Timeout = TimeSpan.FromSeconds(60) };
            using var challengeHttp = new HttpClient { BaseAddress = new Uri(service.BaseUrl), Timeout = TimeSpan.FromSeconds(60) };
            proxy = await DroppingProxy.StartAsync(service.BaseUrl, () => { lock (dropRng) return dropRng.NextDouble() < dropShare; });
            using var viaProxy = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = loops + 16, ConnectTimeout = TimeSpan.FromSeconds(5), UseCookies = false })
            { BaseAddress = new Uri(proxy.BaseUrl), Timeout = TimeSpan.FromSeconds(30) };

            // Every player gets an id the way the game does: a request with an empty id.
            var players = new Player[playerCount];
            var issue = RequestFor(Game, "", 0);
            await Parallel.ForAsync(0, playerCount, new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (i, ct) =>
            {
                var (status, json) = await Ask(http, issue, ct);
                if (status != 200 || json?.GetProperty("result").GetInt32() != 100) throw new InvalidOperationException($"issuing an id failed: HTTP {status}");
                players[i] = new Player(json.Value.GetProperty("csid").GetString()!);
            });
            report.Pass(playerCount);
            var challenge = entrants > 0 ? ChallengeLoad.Prepare(players.Take(entrants).Select(p => p.Id).ToList()) : null;
            HttpClient[] servers = [challengeHttp, twinHttp];
            var challengeRuns = challenge?.RunAsync(servers, database, report, context.Cancel) ?? Task.CompletedTask;

            using var run = CancellationTokenSource.CreateLinkedTokenSource(context.Cancel);
            var confirmed = new ConcurrentDictionary<long, (Player Player, int Gold)>();
            int grantsSentAgain = 0;
            long answered = 0, slowest = 0;

            var requestLoops = Enumerable.Range(0, loops).Select(i => Task.Run(async () =>
            {
                var p = players[i % playerCount];
                var client = i % 2 == 0 ? viaProxy : http;
                var rng = new Random(seed + i);
                while (!run.IsCancellationRequested)
                {
                    try
                    {
                        long started = Stopwatch.GetTimestamp();
                        // The end of the run stops the loops between requests, never in the middle of one.
                        var (status, json) = await Ask(client, p.Query(), context.Cancel);
                        long took = Stopwatch.GetTimestamp() - started;
                        for (long seen = Interlocked.Read(ref slowest); took > seen; seen = Interlocked.Read(ref slowest))
                            if (Interlocked.CompareExchange(ref slowest, took, seen) == seen) break;
                        var result = json?.GetProperty("result").GetInt32();
                        int gold = json?.GetProperty("gold").GetInt32() ?? -1;
                        if (status != 200 || result != 200 || gold < 0) { report.Fail($"{database}: error answer for {p.Id}: HTTP {status}, result {result}, gold {gold}"); continue; }
                        if (gold > 0)
                        {
                            if (!json!.Value.TryGetProperty("receipt", out var receipt)) { report.Fail($"{database}: {gold} gold for {p.Id} without a receipt, to a request that acknowledges"); continue; }
                            p.Take(gold, receipt.GetInt64());
                        }
                        Interlocked.Increment(ref answered);
                        report.Pass();
                    }
                    catch (OperationCanceledException) when (run.IsCancellationRequested) { }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or SocketException)
                    {
                        // The service is down, or the proxy dropped the answer: refused connections never reached the service.
                        if (!Refused(e)) Interlocked.Increment(ref p.CutOff);
                        await Pause(rng, run.Token);
                    }
                }
            })).ToArray();

            var grantLoops = Enumerable.Range(0, 4).Select(g => Task.Run(async () =>
            {
                var rng = new Random(seed * 31 + g);
                for (int n = 0; !run.IsCancellationRequested; n++)
                {
                    var p = players[rng.Next(playerCount)];
                    int gold = rng.Next(1, 1001);
                    // A grant whose answer a kill cut off is sent again with its key until it is confirmed: once, whatever happened.
                    var key = $"{database}-{seed}-{g}-{n}";
                    for (int attempt = 0; ; attempt++)
                    {
                        try
                        {
                            using var m = new HttpRequestMessage(HttpMethod.Post, "/admin/api/grants") { Content = JsonContent.Create(new { id = p.Id, gold, reason = "reliability" }) };
                            m.Headers.Authorization = new("Bearer", token);
                            m.Headers.Add("Idempotency-Key", key);
                            using var r = await http.SendAsync(m, context.Cancel);
                            if ((int)r.StatusCode != 201) { report.Fail($"{database}: grant refused: HTTP {(int)r.StatusCode} {await r.Content.ReadAsStringAsync()}"); break; }
                            var grant = (await r.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("grant").GetInt64();
                            if (!confirmed.TryAdd(grant, (p, gold))) report.Fail($"{database}: grant {grant} confirmed for two keys");
                            if (attempt > 0) Interlocked.Increment(ref grantsSentAgain);
                            report.Pass();
                            break;
                        }
                        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or SocketException && !context.Cancel.IsCancellationRequested)
                        {
                            await Pause(rng, context.Cancel);
                        }
                    }
                    try { await Task.Delay(rng.Next(2, 12), run.Token); }
                    catch (OperationCanceledException) when (run.IsCancellationRequested) { }
                }
            })).ToArray();

            var clock = Stopwatch.StartNew();
            var killRng = new Random(seed * 7);
            for (int k = 1; k <= kills; k++)
            {
                var at = TimeSpan.FromSeconds(seconds * k / (kills + 1.0) + killRng.NextDouble() * 0.2);
                if (at > clock.Elapsed) await Task.Delay(at - clock.Elapsed, context.Cancel);
                service.Kill();
                await Task.Delay(killRng.Next(100, 600), context.Cancel);
                await service.StartAsync(context.Cancel);
                twin.Kill();
                await Task.Delay(killRng.Next(100, 600), context.Cancel);
                await twin.StartAsync(context.Cancel);
                log.WriteLine($"backend: {database}: both servers killed and restarted at {at.TotalSeconds:0.0} s");
            }
            var end = TimeSpan.FromSeconds(seconds);
            if (end > clock.Elapsed) await Task.Delay(end - clock.Elapsed, context.Cancel);
            run.Cancel();
            await Task.WhenAll(grantLoops.Concat(requestLoops));
            await challengeRuns;

            // Collect what is still waiting, as the game would on its next visits: until an answer pays nothing,
            // which comes only once the last receipt is acknowledged and nothing else waits.
            foreach (var p in players)
                for (int tries = 0; tries < 50; tries++)
                {
                    var (status, json) = await Ask(http, p.Query(), context.Cancel);
                    int gold = status == 200 ? json!.Value.GetProperty("gold").GetInt32() : -1;
                    if (gold < 0) { report.Fail($"{database}: error answer while collecting for {p.Id}: HTTP {status}"); break; }
                    if (gold == 0) break;
                    p.Take(gold, json!.Value.GetProperty("receipt").GetInt64());
                }

            await VerifyAsync(database, http, token, players, confirmed, report);
            if (challenge is not null) await challenge.VerifyAsync(servers, dir, pg, database, report, log);
            log.WriteLine($"backend: {database}: {loops} loops, {playerCount} players, {Interlocked.Read(ref answered)} requests answered " +
                          $"(slowest in {slowest * 1000 / Stopwatch.Frequency} ms), " +
                          $"{confirmed.Count} grants, {players.Sum(p => p.Received)} gold paid, {service.Starts - 1} kills, " +
                          $"{proxy.Dropped} answers dropped on the way, {players.Sum(p => p.CutOff)} requests cut off (by a kill or the proxy), " +
                          $"{players.Sum(p => p.OfferedAgain)} receipts offered again, {grantsSentAgain} grants sent again after a kill");
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            report.Fail($"{database}: the run stopped: {e}\n{service.Output}");
        }
        finally
        {
            if (proxy is not null) await proxy.DisposeAsync();
            service.Kill();
            twin.Kill();
            if (schema is not null) { NpgsqlConnection.ClearAllPools(); await PgExec(pgAdmin!, $"DROP SCHEMA IF EXISTS {schema} CASCADE"); }
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Checks the database against what the clients saw: every grant paid, each to its player exactly once.</summary>
    static async Task VerifyAsync(string database, HttpClient http, string token, Player[] players,
        ConcurrentDictionary<long, (Player Player, int Gold)> confirmed, ModeReport report)
    {
        var stored = new HashSet<long>();
        foreach (var p in players)
        {
            using var m = new HttpRequestMessage(HttpMethod.Get, $"/admin/api/players/{p.Id}?limit=10000");
            m.Headers.Authorization = new("Bearer", token);
            using var r = await http.SendAsync(m);
            var doc = await r.Content.ReadFromJsonAsync<JsonElement>();
            long granted = 0;
            foreach (var g in doc.GetProperty("grants").EnumerateArray())
            {
                long id = g.GetProperty("grant").GetInt64();
                stored.Add(id);
                granted += g.GetProperty("gold").GetInt32();
                report.Check(confirmed.ContainsKey(id), () => $"{database}: grant {id} of {p.Id} was never confirmed to staff");
                report.Check(g.GetProperty("paid").GetBoolean(), () => $"{database}: grant {id} of {p.Id} is still unpaid after collecting");
            }
            report.Check(p.Received == granted, () => $"{database}: {p.Id} received {p.Received} gold of {granted} granted " +
                (p.Received > granted ? "(paid twice)" : $"(lost; {p.CutOff} of its requests were cut off)"));
        }
        foreach (var (id, (p, gold)) in confirmed)
            report.Check(stored.Contains(id), () => $"{database}: confirmed grant {id} ({gold} gold to {p.Id}) is missing");
    }

    static string RequestFor(string gid, string csid, long ack) =>
        "/quillmarsh/cs.php?q=" + Convert.ToBase64String(Encoding.UTF8.GetBytes($"{{\"gid\":\"{gid}\", \"csid\":\"{csid}\", \"ack\":{ack}}}"));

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
