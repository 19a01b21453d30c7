using System.Collections.Concurrent;
using System.Globalization;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Tumblestack.Backend.Challenge;
using Tumblestack.Backend.Hosting;
using Tumblestack.Backend.Storage;
using Tumblestack.Hosting;
using Tumblestack.Hosting.Replays;
using Tumblestack.Hosting.Scripts;

namespace Tumblestack.Reliability.Backend;

/// <summary>
/// The daily challenge under load, against two servers of one database that are killed and restarted: every entrant
/// sends their own run (recorded by the game: the day's stored solution with a pointer move of their own, so every
/// run is a different replay) to both servers at once, twice; a forged copy of it (its last throw removed, the same
/// outcome claimed); and, once all are ranked, another entrant's run as theirs. Checks: every own run verified with
/// the outcome the game recorded, every forgery and copy refused, both servers give the same board with each entrant
/// once, and the database holds one verified row per entrant: no run ranked twice.
/// </summary>
public sealed class ChallengeLoad
{
    public const string Day = "2026-01-05";

    readonly (string Id, string Name, Replay Own, Replay Forged)[] entrants;
    readonly ConcurrentDictionary<string, int> answers = new();
    int resent;

    ChallengeLoad((string, string, Replay, Replay)[] entrants) => this.entrants = entrants;

    public int Entrants => entrants.Length;

    /// <summary>Records each entrant's run with the game, headless, side by side (each its own engine).</summary>
    public static ChallengeLoad Prepare(IReadOnlyList<string> ids)
    {
        int stage = ChallengeDays.StageOf(DateOnly.ParseExact(Day, "yyyy-MM-dd", CultureInfo.InvariantCulture));
        var solution = Script.Load(Path.Combine(AppContext.BaseDirectory, "assets", "stages", "solutions", $"stage{stage:000}.stars3.json"));
        var entrants = new (string, string, Replay, Replay)[ids.Count];
        Parallel.For(0, ids.Count, i =>
        {
            var dir = Directory.CreateTempSubdirectory("ts-reliability-challenge-");
            try
            {
                var move = new PointerStep(0, "move", new Vector2(40 + 13 * (i % 50), 1180 - 9 * (i / 50)));
                var script = new Script(solution.Steps.Append(move));
                using (var host = HeadlessHost.Start(new GameLaunch { DataDir = dir.FullName, Scene = stage, Script = script, Language = "English", LogToStderr = false }))
                    for (int f = 0; f < 5000 && new ReplayStore(dir.FullName).Last(stage) is null; f++) host.Step();
                var own = new ReplayStore(dir.FullName).Last(stage) ?? throw new InvalidOperationException($"entrant {i}'s run was not recorded");
                int lastPress = own.Script.Steps.Last(s => s is PointerStep { Action: "down" }).Frame;
                var forged = own with { Script = new Script(own.Script.Steps.Where(s => s.Frame < lastPress)) };
                entrants[i] = (ids[i], "Entrant " + i.ToString(CultureInfo.InvariantCulture), own, forged);
            }
            finally { dir.Delete(recursive: true); }
        });
        return new ChallengeLoad(entrants);
    }

    /// <summary>Sends every entrant's runs (while the servers are killed and restarted) and checks each answer.</summary>
    public async Task RunAsync(HttpClient[] servers, string database, ModeReport report, CancellationToken ct)
    {
        await Parallel.ForAsync(0, entrants.Length, new ParallelOptions { MaxDegreeOfParallelism = 16, CancellationToken = ct }, async (i, token) =>
        {
            var (id, name, own, forged) = entrants[i];
            var rng = new Random(i * 7919);
            // The same run to both servers at once, then again: one ranking, the same answer each time.
            var sent = await Task.WhenAll(Enumerable.Range(0, 4).Select(k => SubmitAsync(servers[(k + i) % 2], id, name, own, rng, token)));
            foreach (var (status, body) in sent)
                report.Check(status == 201 && Verdict(body) == (own.Outcome.Balls, own.Outcome.Frames),
                    () => $"{database}: {name}'s own run: HTTP {status} {body}; the game recorded {ReplayRecorder.Describe(own.Outcome)}");
            var (fs, fb) = await SubmitAsync(servers[rng.Next(2)], id, name, forged, rng, token);
            report.Check(fs == 422 && fb.Contains("\"reason\":\"recorded cleared with", StringComparison.Ordinal), () => $"{database}: {name}'s forged run: HTTP {fs} {fb}");
        });
        await Parallel.ForAsync(0, entrants.Length, new ParallelOptions { MaxDegreeOfParallelism = 16, CancellationToken = ct }, async (i, token) =>
        {
            var (id, name, _, _) = entrants[i];
            var other = entrants[(i + 1) % entrants.Length];
            if (other.Id == id) return;
            var (status, body) = await SubmitAsync(servers[i % 2], id, name, other.Own, new Random(i), token);
            report.Check(status == 422 && body.Contains("on the board already", StringComparison.Ordinal), () => $"{database}: {name} sending {other.Name}'s run: HTTP {status} {body}");
        });
    }

    static (int, int)? Verdict(string body)
    {
        try
        {
            var root = JsonDocument.Parse(body).RootElement;
            return root.GetProperty("verified").GetBoolean() ? (root.GetProperty("balls").GetInt32(), root.GetProperty("frames").GetInt32()) : null;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException) { return null; }
    }

    /// <summary>Sends until the service answers for the run: a kill, a cut connection or a full queue (503) only delays it.</summary>
    async Task<(int Status, string Body)> SubmitAsync(HttpClient server, string id, string name, Replay replay, Random rng, CancellationToken ct)
    {
        string body = $"{{\"csid\":{JsonSerializer.Serialize(id)},\"name\":{JsonSerializer.Serialize(name)},\"replay\":{replay.ToJson()}}}";
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                using var content = new StringContent(body, Encoding.UTF8, "application/json");
                using var r = await server.PostAsync($"/challenge/{Day}/runs", content, ct);
                int status = (int)r.StatusCode;
                var text = await r.Content.ReadAsStringAsync(ct);
                if (status != 503)
                {
                    answers.AddOrUpdate(status.ToString(CultureInfo.InvariantCulture), 1, (_, n) => n + 1);
                    return (status, text);
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or SocketException && !ct.IsCancellationRequested) { }
            if (attempt > 0) Interlocked.Increment(ref resent);
            if (attempt > 600) return (0, "no answer after 600 tries");
            await Task.Delay(rng.Next(50, 250), ct);
        }
    }

    /// <summary>Both servers' boards and the database after the run.</summary>
    public async Task VerifyAsync(HttpClient[] servers, string dataDir, string? postgres, string database, ModeReport report, TextWriter log)
    {
        var boards = new List<string>();
        foreach (var server in servers) boards.Add(await server.GetStringAsync($"/challenge/{Day}/board"));
        report.Check(boards[0] == boards[1], () => $"{database}: the two servers give different boards:\n{boards[0]}\n{boards[1]}");
        var runs = JsonDocument.Parse(boards[0]).RootElement.GetProperty("runs").EnumerateArray().Select(r => r.GetProperty("name").GetString()!).ToList();
        int shown = Math.Min(entrants.Length, ChallengeStore.BoardSize);
        report.Check(runs.Count == shown && runs.Distinct().Count() == runs.Count, () => $"{database}: the board shows {runs.Count} runs ({runs.Distinct().Count()} names) for {entrants.Length} entrants");

        var options = new BackendOptions { DataDir = dataDir, PostgresConnectionString = postgres };
        await using var store = await GrantStore.OpenAsync(options);
        var stored = await new ChallengeStore(store).RunsAsync(DateOnly.ParseExact(Day, "yyyy-MM-dd", CultureInfo.InvariantCulture), limit: 10_000);
        int verified = stored.Count(r => r.Verified);
        report.Check(verified == entrants.Length, () => $"{database}: {verified} verified runs stored for {entrants.Length} entrants (each must be ranked once)");
        foreach (var group in stored.Where(r => r.Verified).GroupBy(r => r.PlayerId).Where(g => g.Count() > 1))
            report.Fail($"{database}: a player's run is stored verified {group.Count()} times");
        log.WriteLine($"backend: {database}: challenge: {entrants.Length} entrants on two servers, answers " +
                      string.Join(", ", answers.OrderBy(a => a.Key).Select(a => $"{a.Value} × {a.Key}")) +
                      $", {resent} submissions sent again (a kill, a cut connection or a full queue), {verified} runs ranked, {stored.Count - verified} refused");
    }
}
