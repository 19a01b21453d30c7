using System.Globalization;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text.Json;
using Tumblestack.Reliability.Backend;
using Tumblestack.Reliability.Common;

namespace Tumblestack.Reliability.Kill;

/// <summary>
/// The game as a child process (the real executable, headless) playing and saving in a loop — clears, gold
/// videos, check-in claims, options, customer-service payments against the real backend — and killed outright at
/// random moments: half the kills after a randomly chosen whole-file write (the game's stop point "write:N"),
/// half after a random delay, and, in a share of the runs whose customer service pays, as its answer arrives (the
/// stop point "cs-answer": the service has offered the grants, the game has saved nothing of them). After every kill every file in the data folder must read, the folder must hold a
/// state the run passes through (or a half-done check-in claim that the next start completes), and the backend
/// must agree with it to the grant: the gold of the receipts the folder saved is exactly its customer-service gold,
/// and no receipt beyond them is acknowledged (<see cref="GrantLedger"/>). A grant lost or paid twice fails the run.
/// Each player plays a few runs (or until every stage with a stored solution is cleared), then a new player starts
/// on a fresh folder; its last run collects until nothing waits, and then every grant made must be paid, once.
/// COUNT is the number of kills. Options: --stops F (share of kills at a write, 0.5), --answers F (share of the kills
/// of a run whose customer service pays that come as the answer arrives, 0.3), --recoveries F (share of kills
/// followed by a clean start that must complete what the kill cut off, 0.3), --service 1 (every run asks customer
/// service first, and staff grant gold before every run).
/// </summary>
public sealed class KillMode : ReliabilityMode
{
    const string Game = "7a3f09c41be";
    /// <summary>The game's stop point between a customer-service answer's arrival and its handling.</summary>
    const string AnswerStop = "cs-answer";
    static readonly TimeSpan ChildLimit = TimeSpan.FromSeconds(120);

    public override string Name => "kill";
    public override string Description => "the game killed at random moments while it plays and saves; every file whole, every payment with what it pays for";
    public override (int Value, string Unit) DefaultCount => (200, "kills");

    public override async Task<ModeReport> RunAsync(ModeContext context)
    {
        using var run = new KillRun(context);
        await run.RunAsync();
        return run.Report;
    }

    sealed class KillRun(ModeContext context) : IDisposable
    {
        public ModeReport Report { get; } = new();
        readonly Random rng = new(context.Seed);
        readonly TextWriter log = context.Out;
        readonly double stopShare = Fraction(context.Option("stops"), 0.5);
        readonly double answerShare = Fraction(context.Option("answers"), 0.3);
        readonly bool serviceFirst = context.Option("service") == "1";
        readonly double recoveryShare = Fraction(context.Option("recoveries"), 0.3);
        readonly string token = RandomNumberGenerator.GetHexString(32);
        string root = "";
        ServiceProcess backend = null!;
        HttpClient http = null!;
        string childSettings = "", planSettings = "";
        double msPerFrame = 0.3, startMs = 250;

        // Figures.
        int kills, killsAtWrite, killsAtAnswer, killsAtMoment, cleanEnds, runs, players, cutClaims, completedClaims, grantsMade, offeredAgain;
        long framesPlanned, writesPlanned, goldGranted, goldLost;
        readonly Dictionary<string, long> paid = new(StringComparer.Ordinal);

        static double Fraction(string? text, double fallback) =>
            double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f is >= 0 and <= 1 ? f : fallback;

        public async Task RunAsync()
        {
            root = Directory.CreateTempSubdirectory("ts-kill-").FullName;
            await using var stub = await StubBackend.StartAsync();
            backend = new ServiceProcess(Path.Combine(root, "backend"), null, token);
            http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
            try
            {
                await backend.StartAsync(context.Cancel);
                http.BaseAddress = new Uri(backend.BaseUrl);
                childSettings = Settings("child.json", backend.BaseUrl);
                planSettings = Settings("plan.json", stub.BaseUrl);
                while (kills < context.Count && !context.Cancel.IsCancellationRequested)
                    await PlayerAsync(++players);
                log.WriteLine($"kill: {kills} kills ({killsAtWrite} right after a write, {killsAtAnswer} as a customer-service answer arrived, {killsAtMoment} at a random moment), " +
                              $"{cleanEnds} runs that ended before their kill, " +
                              $"{runs} game processes, {players} players, {framesPlanned} frames and {writesPlanned} file writes planned");
                log.WriteLine($"kill: {cutClaims} check-in claims cut in two by a kill, {completedClaims} completed by the next start; " +
                              $"gold saved: {string.Join(", ", paid.Select(p => $"{p.Key} {p.Value}"))}");
                log.WriteLine($"kill: {grantsMade} grants of {goldGranted} gold; {goldLost} gold lost or paid twice by the players' ends; " +
                              $"{offeredAgain} answers offered a receipt again because a kill cut off the game before it saved the last one");
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                Report.Fail($"the run stopped: {e}\n{backend.Output}");
            }
            finally
            {
                Dispose();
                try { Directory.Delete(root, recursive: true); } catch (IOException) { }
            }
        }

        public void Dispose()
        {
            backend?.Dispose();
            http?.Dispose();
        }

        string Settings(string name, string backendUrl)
        {
            var path = Path.Combine(root, name);
            File.WriteAllText(path, JsonSerializer.Serialize(new Dictionary<string, object>
            {
                ["BackendBaseUrl"] = backendUrl,
                ["BackendGameId"] = Game,
                ["adLoadDelaySeconds"] = 0.2,
                ["adAutoClose"] = true,
            }));
            return path;
        }

        // ---- One player: a fresh folder played until every stage with a solution is cleared ----

        sealed class Player(int number, string folder, DateTime clock)
        {
            public int Number { get; } = number;
            public string Folder { get; } = folder;
            public DateTime FirstClock { get; } = clock;
            public DateTime Clock = clock;
            public Expectation Model = Expectation.NewPlayer;
            /// <summary>The service's side, as read after the last run (and the grants made since).</summary>
            public CsLedger Ledger = new();
            /// <summary>Customer-service gold the folder holds, by the events it went through; and what was granted in all.</summary>
            public long CsGold, Granted;
            public int Cycle;
            public string Where => $"player {Number}, run {Cycle}";
        }

        async Task PlayerAsync(int number)
        {
            var start = new DateTime(2025, 1, 1, 9, 0, 0).AddDays(rng.Next(0, 300)).AddMinutes(rng.Next(0, 600));
            var p = new Player(number, Path.Combine(root, $"player{number:000}"), start);
            Directory.CreateDirectory(p.Folder);
            var planner = new Planner(rng, planSettings) { ServiceFirst = serviceFirst };
            // A player's life: a few runs (a fresh folder now and then meets first starts, first clears, new ids).
            int life = rng.Next(6, 15);
            while (kills < context.Count && !context.Cancel.IsCancellationRequested && p.Cycle < life)
            {
                if (Repo.Solution(p.Model.NextStage) is null && p.Model.Pending is null) break;
                p.Cycle++;
                await GrantAsync(p);
                await CycleAsync(p, planner, kill: true);
            }
            // The last run is not killed: it completes what is pending and collects every grant.
            p.Cycle++;
            await CycleAsync(p, planner, kill: false, collect: true);
            await FinalChecksAsync(p);
            try { Directory.Delete(p.Folder, recursive: true); } catch (IOException) { }
        }

        async Task GrantAsync(Player p)
        {
            var id = p.Model.Record.CsId;
            if (id.Length == 0 || !serviceFirst && rng.Next(2) == 0) return;
            for (int n = rng.Next(1, 3); n > 0; n--)
            {
                int gold = rng.Next(1, 1001);
                using var m = new HttpRequestMessage(HttpMethod.Post, "/admin/api/grants") { Content = JsonContent.Create(new { id, gold, reason = "reliability" }) };
                m.Headers.Authorization = new("Bearer", token);
                m.Headers.Add("Idempotency-Key", $"kill-{p.Number}-{p.Cycle}-{n}");
                using var r = await http.SendAsync(m, context.Cancel);
                if ((int)r.StatusCode != 201) { Report.Fail($"{p.Where}: granting {gold} gold to {id} was refused: HTTP {(int)r.StatusCode}"); return; }
                var grant = (await r.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("grant").GetInt64();
                p.Ledger.Unoffered.Add((grant, gold));
                p.Granted += gold;
                grantsMade++;
                goldGranted += gold;
            }
        }

        /// <summary>The clock of the next run, in whole seconds (the command line takes no fraction).</summary>
        DateTime NextClock(Player p)
        {
            var c = WholeSeconds(p.Clock.AddMinutes(rng.Next(1, 90)));
            if (rng.Next(3) != 0 && p.Model.Prefs.LastRewardTime is { } last)
            {
                // Often a day on from the last claim, so the check-in pays.
                var due = DateTimeOffset.ParseExact(last, "O", CultureInfo.InvariantCulture).LocalDateTime.AddHours(24).AddMinutes(rng.Next(1, 24 * 60 + 600));
                if (due > c) c = WholeSeconds(due);
            }
            return c;
        }

        static DateTime WholeSeconds(DateTime t) => new(t.Ticks - t.Ticks % TimeSpan.TicksPerSecond, t.Kind);

        async Task CycleAsync(Player p, Planner planner, bool kill, bool collect = false)
        {
            var clock = NextClock(p);
            var copy = Path.Combine(root, "plan");
            DataFolderCheck.Copy(p.Folder, copy);
            var plan = collect ? planner.Collect(copy, clock, p.Model, p.Ledger) : planner.Make(copy, clock, p.Model, p.Ledger);
            foreach (var problem in plan.Problems) Report.Fail($"{p.Where}: {problem}");
            framesPlanned += plan.Frames;
            writesPlanned += plan.Writes;
            var script = Path.Combine(root, "script.json");
            File.WriteAllText(script, plan.Script);

            string? stopAt = null;
            int delay = -1;
            if (kill)
            {
                if (plan.Events.Any(e => e is GrantsPaidEvent { Amount: > 0 }) && rng.NextDouble() < answerShare) stopAt = AnswerStop;
                else if (rng.NextDouble() < stopShare && plan.Writes > 0) stopAt = $"{StopPoint.WritePrefix}{rng.Next(1, plan.Writes + 1)}";
                else delay = rng.Next(0, (int)(startMs + plan.Frames * msPerFrame) + 1);
            }
            var how = stopAt == AnswerStop ? "killed as a customer-service answer arrived"
                : stopAt is not null ? $"killed right after write {stopAt[StopPoint.WritePrefix.Length..]} of {plan.Writes}"
                : delay >= 0 ? $"killed after {delay} ms" : "not killed";

            using var child = GameChild.Start(
                ["--headless", "--data-dir", p.Folder, "--clock", clock.ToString("s", CultureInfo.InvariantCulture), "--settings", childSettings,
                 "--language", "English", "--script", script, "--frames", plan.Frames.ToString(CultureInfo.InvariantCulture),
                 "--state", Path.Combine(root, "state.json")], stopAt);
            runs++;
            bool killed;
            if (stopAt is not null)
            {
                bool reached = await child.WaitForStopAsync(ChildLimit);
                if (!reached && !child.HasExited) Report.Fail($"{p.Where}: the game neither reached {stopAt} nor ended within {ChildLimit.TotalSeconds} s");
                killed = child.Kill();
            }
            else if (delay >= 0)
            {
                await Task.Delay(delay, context.Cancel);
                killed = child.Kill();
            }
            else
            {
                if (!await child.WaitForExitAsync(ChildLimit)) Report.Fail($"{p.Where}: the game did not end within {ChildLimit.TotalSeconds} s");
                killed = child.Kill();
            }
            if (!killed)
            {
                if (child.ExitCode != 0) Report.Fail($"{p.Where}: the game ended with {child.ExitCode}: {child.Stderr}");
                if (!kill || delay < 0 && stopAt is null) { } // a run that was to end by itself
                else cleanEnds++;
                msPerFrame = 0.7 * msPerFrame + 0.3 * Math.Max(0.05, (child.Elapsed - startMs) / Math.Max(1, plan.Frames));
            }
            else
            {
                kills++;
                if (stopAt == AnswerStop) killsAtAnswer++;
                else if (stopAt is not null) killsAtWrite++;
                else killsAtMoment++;
            }

            var end = clock.AddSeconds(plan.Frames / 30.0);
            // A request the killed game had out may still be at the service: its records settle before they are read.
            if (killed) await SettleAsync(p);
            await CheckAsync(p, plan, how, end, complete: !killed);
            p.Clock = end;

            if (killed && rng.NextDouble() < recoveryShare)
            {
                // A start that nobody interrupts: it must complete what the kill cut off.
                var recovery = plan with { Events = p.Model.Pending is null ? [] : [new SettleEvent()] };
                using var again = GameChild.Start(
                    ["--headless", "--data-dir", p.Folder, "--clock", WholeSeconds(end).ToString("s", CultureInfo.InvariantCulture), "--settings", childSettings,
                     "--language", "English", "--frames", "45", "--state", Path.Combine(root, "state.json")]);
                runs++;
                if (!await again.WaitForExitAsync(ChildLimit) || again.ExitCode != 0)
                    Report.Fail($"{p.Where}: the start after the kill ended with {(again.HasExited ? again.ExitCode : -1)}: {again.Stderr}");
                p.Clock = WholeSeconds(end).AddSeconds(2);
                await CheckAsync(p, recovery, "a clean start after the kill", p.Clock, complete: true);
            }
        }

        /// <summary>The folder after a run: every file reads, and it holds a state of the run that the backend agrees with.</summary>
        async Task CheckAsync(Player p, Plan plan, string how, DateTime latest, bool complete)
        {
            var where = $"{p.Where} ({how})";
            var contents = DataFolderCheck.Read(p.Folder, p.FirstClock, latest);
            foreach (var problem in contents.Problems) Report.Fail($"{where}: {problem}");
            if (contents.Problems.Count == 0) Report.Pass();
            if (complete && contents.Leftovers > 0) Report.Fail($"{where}: {contents.Leftovers} temporary files of interrupted writes are still there after a clean start");

            if (Environment.GetEnvironmentVariable("TS_KILL_KEEP") is { } keep)
            {
                var dir = Path.Combine(keep, $"p{p.Number}-r{p.Cycle}-{(complete ? "c" : "k")}");
                DataFolderCheck.Copy(p.Folder, dir);
                File.WriteAllLines(Path.Combine(dir, "plan.log"), plan.Log);
                File.WriteAllText(Path.Combine(dir, "plan.script"), plan.Script);
                if (File.Exists(Path.Combine(p.Folder, "logs", "latest.log"))) File.Copy(Path.Combine(p.Folder, "logs", "latest.log"), Path.Combine(dir, "child.log"), true);
            }
            var states = FolderMatch.States(p.Model, plan.Events);
            var found = FolderMatch.Find(states, plan.Events, contents.Record, contents.Prefs);
            if (found is null)
            {
                Report.Fail($"{where}: the folder holds no state the run passes through. Events: {string.Join("; ", plan.Events)}. " +
                            $"GD.json against the nearest: {Nearest(states, contents.Record)}; prefs.json: {contents.Prefs}; expected prefs at the end: {states[^1].Prefs}. " +
                            Divergence(plan, p.Folder));
                // Go on from what is there, so one fault is reported once.
                p.Model = new Expectation(contents.Record ?? p.Model.Record, contents.Prefs, null, contents.Record is not null);
                return;
            }
            Report.Pass();
            if (complete && (found.InsideClaim || found.State.Pending is not null))
                Report.Fail($"{where}: a clean run left a check-in claim half done: {contents.Prefs}");
            if (complete && found.Events < plan.Events.Count)
                Report.Fail($"{where}: a clean run holds the state after {found.Events} of its {plan.Events.Count} events ({string.Join("; ", plan.Events.Skip(found.Events))} missing)");
            if (p.Model.Pending is null && found.State.Pending is not null) cutClaims++;
            if (p.Model.Pending is not null && found.State.Pending is null) completedClaims++;

            for (int i = 0; i < found.Events; i++)
            {
                var (what, gold) = plan.Events[i] switch
                {
                    ClearEvent c => ("clears", Expectation.ClearGold(c.Stars, states[i].Record.StarsOf(c.Stage))),
                    GoldEvent g => ("videos", g.Amount),
                    ClaimEvent c => ("check-in", c.Prize),
                    SettleEvent => ("check-in", 0),
                    GrantsPaidEvent g => ("customer service", g.Amount),
                    _ => ("", 0),
                };
                if (what.Length > 0) paid[what] = paid.GetValueOrDefault(what) + gold;
            }
            await CheckGrantsAsync(p, plan, found, where);
            p.Model = found.State;
        }

        /// <summary>Where the game's log parts from the planned run's, if it does (the run then did something else than planned).</summary>
        static string Divergence(Plan plan, string folder)
        {
            var file = Path.Combine(folder, "logs", "latest.log");
            if (!File.Exists(file)) return "The game wrote no log.";
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length && i < plan.Log.Count; i++)
            {
                var planned = plan.Log[i];
                var line = lines[i].StartsWith("[error] ", StringComparison.Ordinal) ? lines[i][8..] : lines[i].StartsWith("[warn] ", StringComparison.Ordinal) ? lines[i][7..] : lines[i];
                if (line != planned) return $"The game's log parts from the plan's at line {i + 1}: '{line}' where the plan has '{planned}'.";
            }
            return $"The game's log follows the plan's for its {lines.Length} lines.";
        }

        static string Nearest(IReadOnlyList<Expectation> states, SavedRecord? record)
        {
            if (record is null) return "there is no GD.json";
            var best = states.MinBy(s => s.Record.Difference(record).Split(", ").Length + (s.Record.SameAs(record) ? -100 : 0))!;
            return $"expected / found: {best.Record.Difference(record)}";
        }

        /// <summary>
        /// The backend's side of the run's customer-service requests: the id the folder saved is the service's, and the
        /// folder's customer-service gold is what the receipts it saved pay (<see cref="GrantLedger"/>). The ledger the
        /// next run is planned on is then read from the service.
        /// </summary>
        async Task CheckGrantsAsync(Player p, Plan plan, FolderMatch.Found found, string where)
        {
            var id = found.State.Record.CsId;
            for (int i = 0; i < found.Events; i++)
                if (plan.Events[i] is IdIssuedEvent)
                    Report.Check(await PlayerGrantsAsync(id) is not null, () => $"{where}: the backend does not know the id {id} the game saved");
            var answers = plan.Events.Take(found.Events).OfType<GrantsPaidEvent>().ToList();
            long gold = p.CsGold + answers.Sum(g => (long)g.Amount);
            offeredAgain += answers.Count(g => g.Again);
            p.CsGold = gold;
            if (id.Length == 0) return;
            var grants = await PlayerGrantsAsync(id) ?? [];
            var problems = GrantLedger.Problems(grants, found.State.Record.Receipt, gold);
            foreach (var problem in problems) Report.Fail($"{where}: {problem}");
            if (problems.Count == 0) Report.Pass();
            var ledger = CsLedger.From(grants);
            if (ledger is null) Report.Fail($"{where}: the service holds more than one receipt open for {id}");
            else p.Ledger = ledger;
        }

        /// <summary>Waits (a little) until two reads of the player's grants agree.</summary>
        async Task SettleAsync(Player p)
        {
            // An id issued in the killed run has no grants yet.
            var id = p.Model.Record.CsId;
            if (id.Length == 0) return;
            var last = await PlayerGrantsAsync(id);
            for (int tries = 0; tries < 20; tries++)
            {
                await Task.Delay(50, context.Cancel);
                var now = await PlayerGrantsAsync(id);
                if (last is not null && now is not null && last.SequenceEqual(now)) return;
                last = now;
            }
        }

        async Task<List<LedgerGrant>?> PlayerGrantsAsync(string id)
        {
            if (id.Length == 0) return null;
            using var m = new HttpRequestMessage(HttpMethod.Get, $"/admin/api/players/{Uri.EscapeDataString(id)}?limit=10000");
            m.Headers.Authorization = new("Bearer", token);
            using var r = await http.SendAsync(m, context.Cancel);
            if (!r.IsSuccessStatusCode) return null;
            var doc = await r.Content.ReadFromJsonAsync<JsonElement>();
            return doc.GetProperty("grants").EnumerateArray()
                .Select(g => new LedgerGrant(g.GetProperty("grant").GetInt64(), g.GetProperty("gold").GetInt32(),
                    g.GetProperty("receipt").ValueKind == JsonValueKind.Number ? g.GetProperty("receipt").GetInt64() : null, g.GetProperty("paid").GetBoolean()))
                .ToList();
        }

        /// <summary>The player's end: every grant made is paid, and the folder holds the gold of all of them, once.</summary>
        async Task FinalChecksAsync(Player p)
        {
            var grants = await PlayerGrantsAsync(p.Model.Record.CsId) ?? [];
            var unpaidNow = grants.Where(g => !g.Paid).ToList();
            Report.Check(unpaidNow.Count == 0, () => $"player {p.Number}: {unpaidNow.Count} grants are still unpaid after the last run collected");
            Report.Check(p.CsGold == p.Granted, () => $"player {p.Number}: {p.Granted} gold was granted and the folder holds {p.CsGold} of it");
            if (p.CsGold != p.Granted) goldLost += Math.Abs(p.Granted - p.CsGold);
            Report.Check(p.Model.Pending is null, () => $"player {p.Number}: a check-in claim is still half done at the end");
        }
    }
}
