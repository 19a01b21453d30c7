using System.Text;
using Tumblestack.Game.Data;
using Tumblestack.Game.Stage;
using Tumblestack.Reliability.Common;

namespace Tumblestack.Reliability.Soak;

/// <summary>
/// The real game played for a long while, headless: every stage in turn (cleared by its stored solution after a
/// spell of random throws and presses), with pauses, restarts, retries, next and lobby, the options, the
/// language, customer service (a stub), the check-in, the reward buttons, the ad stand-in loading slowly and
/// failing at random, and the device clock jumping forward and back. No exception may escape, no error line
/// may appear that the run did not ask for, every scene must hold what it held the first time it opened (its
/// own objects and physics bodies, and the run's persistent objects), and memory must stay flat (reported).
/// COUNT is frames.
/// </summary>
public sealed class SoakMode : ReliabilityMode
{
    public override string Name => "soak";
    public override string Description => "every stage in turn with random throws and presses, scene after scene; nothing leaks";
    public override (int Value, string Unit) DefaultCount => (100_000, "frames");

    public override async Task<ModeReport> RunAsync(ModeContext context)
    {
        var report = new ModeReport();
        var dir = Directory.CreateTempSubdirectory("ts-soak-").FullName;
        await using var stub = await StubBackend.StartAsync();
        try
        {
            new SoakRun(context, report, dir, stub.BaseUrl).Run();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            report.Fail($"the run stopped: {e}");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
        return report;
    }

    sealed class SoakRun(ModeContext context, ModeReport report, string dir, string backend)
    {
        const int Patience = 900;
        readonly Random rng = new(context.Seed);
        readonly Dictionary<int, SceneCensus> firstSeen = [];
        readonly Dictionary<int, int> bodiesSeen = [];
        readonly Dictionary<int, string> firstPath = [];
        readonly HashSet<int> stagesPlayed = [];
        readonly List<(int Frame, long Bytes)> memory = [];
        int allSeenAt = -1, stageCount = int.MaxValue;
        readonly Dictionary<string, int> persistentMost = new(StringComparer.Ordinal);
        PlayedGame game = null!;
        string data = "";
        long logRead;
        int frames, scenesOpened, clears, restarts, lobbyArrivals;
        DateTime clock = new(2025, 6, 1, 10, 0, 0);
        readonly List<string> expectedErrors = [];
        readonly bool trace = context.Option("trace") == "1";

        static GameDataControl.Game_Data Record => GameDataControl.Instance.game_Data;

        public void Run()
        {
            data = Path.Combine(dir, "data");
            var settings = Path.Combine(dir, "settings.json");
            File.WriteAllText(settings, $$"""{"BackendBaseUrl": "{{backend}}", "adLoadDelaySeconds": 0.3}""");
            Start(settings);
            int stages = stageCount = Enumerable.Range(1, 999).TakeWhile(n => game.Engine.Scenes.Has(n)).Count();
            while (frames + game.Frame < context.Count && !context.Cancel.IsCancellationRequested)
            {
                try
                {
                    if (trace) context.Out.WriteLine($"soak: frame {frames + game.Frame}: scene {game.Scene}{(fresh ? " (fresh)" : "")}, panels {string.Join(",", new[] { "resultPanel", "countinuePanel", "failPanel", "pausePanel", "missionPanel", "AdCard", "checkInObj", "m_PP_CS_Result", "optionPanel", "languagePanel", "csPanel", "helpPanel", "ExitPanel", "reviewPanel", "ShareSheet", "termsOfService", "allClearedPanel" }.Where(game.Shown))}");
                    if (game.Scene == 0) Lobby();
                    else Stage();
                    AdWeather();
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    report.Fail($"frame {frames + game.Frame}: the game threw: {e}");
                    frames += game.Frame;
                    game.Dispose();
                    restarts++;
                    Start(settings);
                }
            }
            frames += game.Frame;
            CheckErrors();
            game.Dispose();
            Report(stages);
        }

        void Start(string settings)
        {
            game = PlayedGame.Start(data, clock, settings, checkThreads: true);
            game.Recording = false;
            // The log keeps its last 10,000 lines in memory. Filled now (with lines of a usual length), it holds from
            // the start all it ever will, so memory measured later shows the game's own growth and not the ring filling.
            for (int i = 0; i < Debug.KeptLines; i++)
                Debug.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"soak: the ring of recent log lines is filled first ({i:D5})"));
            Opened();
            game.Engine.Scenes.SceneLoaded += (_, _) => Loaded();
            game.Run(5);
        }

        void Report(int stages)
        {
            // Warm: once every kind of run-wide object has been made (a few lobby visits in).
            int warmAt = Math.Min(2, memory.Count - 1);
            var warm = memory.Count > 0 ? memory[Math.Max(0, warmAt)] : default;
            var last = memory.LastOrDefault();
            long peak = memory.Count == 0 ? 0 : memory.Max(m => m.Bytes);
            double slope = Slope(memory.Skip(Math.Max(0, warmAt)).ToList());
            context.Out.WriteLine($"soak: {frames} frames, {scenesOpened} scenes opened, {stagesPlayed.Count} of {stages} stages played, {clears} clears, " +
                                  $"{restarts} restarts after an exception");
            context.Out.WriteLine($"soak: managed memory at the lobby (without the text of the log's last {Debug.KeptLines:N0} lines): {Mb(warm.Bytes)} MB warm (frame {warm.Frame}), {Mb(last.Bytes)} MB at the end (frame {last.Frame}), " +
                                  $"peak {Mb(peak)} MB, trend {slope * 100_000 / (1 << 20):+0.00;-0.00} MB per 100,000 frames over {memory.Count - Math.Max(0, warmAt)} lobby visits; " +
                                  $"process working set {Mb(Environment.WorkingSet)} MB");
            // Every stage met once, the game has made whatever it keeps per stage: from then on the lobby must hold the same.
            if (allSeenAt >= 0)
            {
                var seen = memory[allSeenAt];
                context.Out.WriteLine($"soak: since every stage had been played (frame {seen.Frame}): {Mb(seen.Bytes)} MB, then {Mb(last.Bytes)} MB at the end, " +
                                      $"over {memory.Count - allSeenAt} lobby visits");
                if (memory.Count - allSeenAt > 4)
                    report.Check(last.Bytes - seen.Bytes < 3L << 20, () => $"managed memory at the lobby grew from {Mb(seen.Bytes)} MB to {Mb(last.Bytes)} MB after every stage had been played");
            }
            // And over the whole run, within what a hundred stages' first visits may keep.
            if (memory.Count - warmAt > 4)
                report.Check(last.Bytes - warm.Bytes < 16L << 20, () => $"managed memory at the lobby grew from {Mb(warm.Bytes)} MB to {Mb(last.Bytes)} MB");
        }

        static string Mb(long bytes) => (bytes / 1048576.0).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);

        static double Slope(List<(int Frame, long Bytes)> points)
        {
            if (points.Count < 2) return 0;
            double mx = points.Average(p => (double)p.Frame), my = points.Average(p => (double)p.Bytes);
            double num = points.Sum(p => (p.Frame - mx) * (p.Bytes - my)), den = points.Sum(p => (p.Frame - mx) * (p.Frame - mx));
            return den == 0 ? 0 : num / den;
        }

        // ---- Watching the game ----

        /// <summary>
        /// A scene has just been built (the engine's scene-loaded step, whatever opened it). It is counted at the end of
        /// that frame, once what the build destroyed (a duplicate of a run-wide object) is gone and before the scene's
        /// first frame step, so what it holds is what it was built with and nothing it did since.
        /// </summary>
        void Loaded()
        {
            void Once()
            {
                game.Engine.EndOfFrame -= Once;
                Opened();
            }
            game.Engine.EndOfFrame += Once;
        }

        void Opened()
        {
            int handle = game.Engine.Scenes.ActiveHandle;
            scenesOpened++;
            var census = SceneCensus.Take(game.Engine);
            int scene = census.Scene;
            if (scene > 0) stagesPlayed.Add(scene);
            if (!firstSeen.TryGetValue(scene, out var first)) firstSeen[scene] = first = census;
            else report.Check(census.OwnCount == first.OwnCount, () => $"frame {frames + game.Frame}: scene {scene} opened with {census.OwnCount} objects of its own, the first time with {first.OwnCount}: {SceneCensus.Difference(first.Own, census.Own)}{Recent}; first opened{firstPath.GetValueOrDefault(scene)}");
            if (firstSeen[scene] == census) firstPath[scene] = $" at frame {frames + game.Frame}{Recent}";
            // The physics world takes the scene's bodies (and lets the last scene's go) in its first steps: counted at the end of its second frame.
            int ends = 0, at = frames + game.Frame;
            void Count()
            {
                if (++ends < 3) return;
                game.Engine.EndOfFrame -= Count;
                if (game.Engine.Scenes.ActiveHandle != handle) return;
                int bodies = game.Engine.Physics.BodyCount;
                if (!bodiesSeen.TryGetValue(scene, out var firstBodies)) bodiesSeen[scene] = bodies;
                else report.Check(bodies == firstBodies, () => $"frame {at}: scene {scene} holds {bodies} physics bodies two frames after it opened, the first time {firstBodies}; first opened{firstPath.GetValueOrDefault(scene)}");
            }
            game.Engine.EndOfFrame += Count;
            if (scene == 0) AtLobby(census);
            CheckErrors();
        }

        void AtLobby(SceneCensus census)
        {
            lobbyArrivals++;
            // The run's persistent objects: each kind comes once, when first used (a loader, a request keeper, a banner),
            // and stays one; a second one of a kind that is already there is a leak.
            if (!game.Shown("AdCard"))
                foreach (var (name, count) in census.Persistent)
                {
                    int most = persistentMost.GetValueOrDefault(name);
                    if (most > 0 && count > most)
                        report.Fail($"frame {frames + game.Frame}: the run keeps {count} persistent '{name}' objects, {most} before{Recent}");
                    persistentMost[name] = Math.Max(most, count);
                }
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            // The log's ring of recent lines is full, but its lines differ in length: their text is left out of the figure.
            long ring = Debug.Lines.Sum(l => (long)l.Text.Length) * sizeof(char);
            memory.Add((frames + game.Frame, GC.GetTotalMemory(false) - ring));
            if (allSeenAt < 0 && stagesPlayed.Count >= stageCount) allSeenAt = memory.Count - 1;
        }

        /// <summary>Error lines in the log since the last look, other than those the run asked for.</summary>
        void CheckErrors()
        {
            var file = Path.Combine(data, "logs", "latest.log");
            if (!File.Exists(file)) return;
            using var s = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (s.Length < logRead) logRead = 0;
            s.Seek(logRead, SeekOrigin.Begin);
            using var r = new StreamReader(s, Encoding.UTF8);
            var text = r.ReadToEnd();
            int end = text.LastIndexOf('\n');
            if (end < 0) return;
            logRead += Encoding.UTF8.GetByteCount(text.AsSpan(0, end + 1));
            foreach (var line in text[..end].Split('\n'))
            {
                if (!line.StartsWith("[error] ", StringComparison.Ordinal)) continue;
                int known = expectedErrors.FindIndex(e => line.Contains(e, StringComparison.Ordinal));
                if (known >= 0) { expectedErrors.RemoveAt(known); continue; }
                report.Fail($"frame {frames + game.Frame}: an error line: {line}");
            }
        }

        void Settle()
        {
            for (int i = 0; i < 4 && (game.Switching || AdService.Current.Rewarded.IsShowing || game.Shown("AdCard")); i++)
            {
                game.RunUntil(() => !game.Switching && !game.Shown("AdCard") || game.CanClick("AdCloseButton"), Patience);
                game.Click("AdCloseButton");
            }
            game.Run(3);
        }

        readonly Queue<string> recent = new();

        /// <summary>What the run did last, for a failure's message.</summary>
        void Note(string what)
        {
            recent.Enqueue($"{frames + game.Frame}:{game.Scene}:{what}");
            if (trace) context.Out.WriteLine($"soak: note {frames + game.Frame} {game.Scene} {what}");
            while (recent.Count > 12) recent.Dequeue();
        }

        string Recent => " (after " + string.Join(" ", recent) + ")";

        bool Tap(string name)
        {
            bool done = game.Click(name);
            if (done) Note(name);
            if (done) Settle();
            return done;
        }

        /// <summary>The ad stand-in's weather: fills and fails, fast and slow loads, cards that close themselves or wait.</summary>
        void AdWeather()
        {
            if (rng.Next(6) != 0) return;
            var ads = AdService.Current;
            ads.Fill = rng.Next(4) != 0;
            ads.LoadDelaySeconds = rng.Next(4) switch { 0 => 0f, 1 => 0.1f, 2 => 1f, _ => 3f };
            ads.AutoClose = rng.Next(2) == 0;
        }

        void ClockJump()
        {
            var span = rng.Next(5) switch
            {
                0 => TimeSpan.FromMinutes(rng.Next(1, 120)),
                1 => TimeSpan.FromHours(rng.Next(20, 30)),
                2 => TimeSpan.FromHours(rng.Next(48, 200)),
                3 => -TimeSpan.FromHours(rng.Next(1, 60)),
                _ => TimeSpan.FromSeconds(rng.Next(1, 30)),
            };
            game.Driver.Background(span);
            game.Run(1);
        }

        // ---- The lobby ----

        void Lobby()
        {
            Settle();
            CloseAll();
            for (int n = rng.Next(0, 4); n > 0 && game.Scene == 0; n--)
            {
                switch (rng.Next(9))
                {
                    case 0:
                        if (!Tap("B_Option")) break;
                        if (rng.Next(2) == 0) Tap("soundOnOff");
                        if (rng.Next(3) == 0 && Tap("B_Share"))
                        {
                            if (rng.Next(2) == 0) Tap(rng.Next(2) == 0 ? "ShareCopyLink" : "ShareOpenBrowser");
                            Tap("ShareClose");
                        }
                        Tap("B_Option_Exit");
                        break;
                    case 1: if (Tap("B_Language")) { Tap("langChk" + rng.Next(14)); Tap("B_Language_Exit"); } break;
                    case 2: if (Tap("B_CS")) { if (Tap("Btn_PP_CS")) { game.RunUntil(() => game.Shown("m_PP_CS_Result"), 120); Tap("Btn_PP_CS_Result"); } Tap("B_CS_Exit"); } break;
                    case 3: if (Tap("B_Help")) Tap("B_Help_Exit"); break;
                    case 4: if (Tap("B_Exit_PopUp")) Tap("B_Exit_Exit"); break;
                    case 5: CheckIn(); break;
                    case 6: Tap("freeBtn2"); break;
                    case 7: Tap("B_MoreGame"); break;
                    default: ClockJump(); break;
                }
                game.Run(rng.Next(1, 20));
            }
            if (game.Scene != 0) return;
            CloseAll();
            if (!TapToScene("B_StartLobby"))
            {
                game.Run(30);
                // Nothing left open, and still no way to play: the lobby has locked the player out.
                if (game.Scene == 0 && !game.CanClick("B_StartLobby") && !game.Shown("allClearedPanel"))
                    report.Fail($"frame {frames + game.Frame}: the lobby's start button cannot be pressed with every panel closed");
            }
        }

        static readonly string[] Closers =
        [
            "AdCloseButton", "ShareClose", "Btn_PP_CS_Result", "B_CS_Exit", "B_Option_Exit", "B_Language_Exit", "B_Help_Exit", "B_Exit_Exit",
            "buttonCloseReward", "buttonCloseWindow",
        ];

        /// <summary>Closes whatever panels are open in the lobby, top first, as a player would before starting a stage.</summary>
        void CloseAll()
        {
            for (int round = 0; round < 3; round++)
                foreach (var name in Closers)
                    if (game.Scene == 0) Tap(name);
        }

        readonly Dictionary<string, int> loadFrames = [];

        /// <summary>
        /// Taps a control that opens a scene through the loader, lined up with the physics steps so that a stored
        /// solution played from the scene's first frame clears (each control's frames to the scene, measured once).
        /// </summary>
        bool TapToScene(string name)
        {
            if (!game.CanClick(name)) return false;
            game.WaitForPhase(loadFrames.GetValueOrDefault(name, 45));
            int tapped = game.Frame, handle = game.Engine.Scenes.ActiveHandle;
            game.Click(name);
            Note(name);
            if (game.RunUntil(() => game.Engine.Scenes.ActiveHandle != handle, Patience)) loadFrames[name] = game.Frame - tapped;
            fresh = game.Engine.Scenes.ActiveHandle != handle;
            return true;
        }

        void CheckIn()
        {
            if (rng.Next(2) == 0) ClockJump();
            if (!game.Shown("checkInObj") && !Tap("B_CheckIn")) return;
            if (rng.Next(3) == 0 && Tap("buttonClaimX2")) { }
            else Tap("buttonClaim");
            game.Run(5);
            if (!Tap("buttonCloseReward")) Tap("buttonCloseWindow");
        }

        // ---- A stage ----

        /// <summary>Where the run stands: in a stage at its very first frame (a stored solution can be played now), or anywhere in it.</summary>
        bool fresh;

        void Stage()
        {
            int stage = game.Scene;
            var gm = GameObject.Find("GameManager")?.GetComponent<GameManager>();
            if (gm is null) { fresh = false; game.Run(10); return; }
            var solution = Repo.Solution(stage, threeStars: rng.Next(2) == 0);
            // An interstitial shown on the way covers the stage: it is closed first, and the stage is no longer at its start.
            if (game.Shown("AdCard")) { fresh = false; Settle(); }
            if (fresh && solution is not null && rng.Next(4) < 3)
            {
                // A straight clear from the first frame.
                fresh = false;
                game.Play(solution);
                game.RunUntil(() => gm.isShowResultPop || game.Shown("countinuePanel"), 400);
                if (gm.isShowResultPop) { clears++; Result(stage); }
                else OutOfBalls(stage);
                return;
            }
            fresh = false;
            // A spell of random play.
            for (int n = rng.Next(1, 4); n > 0 && game.Scene == stage && !gm.isShowResultPop; n--)
            {
                switch (rng.Next(8))
                {
                    case 0: if (Tap("B_Back")) Tap(rng.Next(6) == 0 ? "B_Back_Yes" : "B_Back_No"); break;
                    case 1: game.Back(); game.Run(5); if (game.Shown("pausePanel")) Tap("B_Back_No"); break;
                    case 2: Tap("adPlusBall"); break;
                    case 3: ClockJump(); break;
                    default:
                        game.Swipe(new(360, 167), new(360 + rng.Next(-200, 201), 300 + rng.Next(0, 500)), rng.Next(2, 20));
                        game.Run(rng.Next(10, 40));
                        break;
                }
                if (game.Shown("countinuePanel")) { OutOfBalls(stage); return; }
            }
            if (game.Scene != stage) return;
            if (gm.isShowResultPop) { Result(stage); return; }
            // Then the pause panel's restart, and from the fresh start the stored solution (or more of the same).
            if (rng.Next(3) != 0 && game.Click("B_Back") && TapToScene("optreTryBtn"))
            {
                if (game.Scene == stage && solution is not null)
                {
                    gm = GameObject.Find("GameManager")?.GetComponent<GameManager>();
                    fresh = false;
                    if (gm is null) return;
                    game.Play(solution);
                    game.RunUntil(() => gm.isShowResultPop || game.Shown("countinuePanel"), 400);
                    if (gm.isShowResultPop) { clears++; Result(stage); }
                    else OutOfBalls(stage);
                }
                return;
            }
            if (game.Shown("pausePanel")) Tap("B_Back_No");
            OutOfBalls(stage);
        }

        void Result(int stage)
        {
            if (game.Scene != stage) return;
            game.Run(5);
            if (rng.Next(2) == 0) Tap("btnReward2x");
            switch (rng.Next(10))
            {
                case 0: TapToScene("reTryBtn"); break;
                case 1: Tap("toLobbyBtn"); break;
                default:
                    if (game.Engine.Scenes.Has(stage + 1) is false) expectedErrors.Add($"scene {stage + 1} is not in the scene list");
                    // A stage that asks for a review has its own next button: the first press may ask, the second goes on.
                    if (!TapToScene("nextLevelBtn") && TapToScene("RB_nextLevelReview") && game.Scene == stage)
                    {
                        if (game.Shown("reviewPanel")) Tap(rng.Next(2) == 0 ? "B_ReviewExit" : "B_ReviewGoWeb");
                        TapToScene("RB_nextLevelReview");
                    }
                    break;
            }
        }

        void OutOfBalls(int stage)
        {
            if (game.Scene != stage) return;
            var gm = GameObject.Find("GameManager")?.GetComponent<GameManager>();
            // Throw what is left until the continue offer comes (or the throws clear the stage after all).
            for (int i = 0; i < 20 && !game.Shown("countinuePanel") && !game.Shown("failPanel") && gm is { isShowResultPop: false } && game.Scene == stage; i++)
            {
                game.Swipe(new(360, 167), new(360 + rng.Next(-300, 301), 420 + rng.Next(0, 400)), 3);
                game.RunUntil(() => game.Shown("countinuePanel") || gm.isShowResultPop, 45);
            }
            if (gm is { isShowResultPop: true }) { clears++; Result(stage); return; }
            if (game.Shown("countinuePanel"))
            {
                switch (rng.Next(4))
                {
                    case 0: Tap("BallRefill"); break;
                    case 1: Tap("freeBtn3"); break;
                    default: Tap("FailPanelPopup"); break;
                }
            }
            if (game.Shown("failPanel"))
            {
                var next = rng.Next(6) switch { 0 => "B_Restart", 1 => "SceneToLobby", _ => "RB_nextLevel" };
                if (next == "RB_nextLevel" && !game.Engine.Scenes.Has(stage + 1)) expectedErrors.Add($"scene {stage + 1} is not in the scene list");
                TapToScene(next);
            }
            else if (game.Scene == stage && game.Click("B_Back")) Tap("B_Back_Yes");
        }
    }
}
