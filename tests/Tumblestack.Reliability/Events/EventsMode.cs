using Tumblestack.Game.Content.Lobby;
using Tumblestack.Game.Data;
using Tumblestack.Game.Services;
using Tumblestack.Game.Stage;
using Tumblestack.Reliability.Common;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Tumblestack.Reliability.Events;

/// <summary>
/// Ad events from several threads at once while the frame loop runs, in the real game, with the engine refusing
/// any access to game state off the frame loop (<see cref="Engine.CheckThreads"/>). First a storm: worker threads
/// raise rewarded and interstitial events on the stand-in's ads as fast as they can, while frames run; every
/// reward must be paid exactly once. Then play: lobby videos, doubled clears, extra balls, doubled check-in
/// prizes and interstitials shown by the stand-in itself, with the workers still raising the ads' other events
/// in between; each video must pay what it offers, once. COUNT is the rewards paid in play; the storm raises ten
/// times as many. Options: --threads N (6).
/// </summary>
public sealed class EventsMode : ReliabilityMode
{
    public override string Name => "events";
    public override string Description => "ad events from several threads at once while the frame loop runs; every reward paid once, no state touched off the loop";
    public override (int Value, string Unit) DefaultCount => (1000, "rewards");

    public override Task<ModeReport> RunAsync(ModeContext context)
    {
        var report = new ModeReport();
        var dir = Directory.CreateTempSubdirectory("ts-events-").FullName;
        try
        {
            new EventsRun(context, report, dir).Run();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            report.Fail($"the run stopped: {e}");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
        return Task.FromResult(report);
    }

    sealed class EventsRun(ModeContext context, ModeReport report, string dir)
    {
        readonly Random rng = new(context.Seed);
        readonly int threads = Math.Max(2, context.IntOption("threads", 6));
        PlayedGame game = null!;
        string selfTest = "";
        long raised, rewardsRaised;
        int inside, mostAtOnce;
        readonly HashSet<int> raisingThreads = [];

        static GameDataControl.Game_Data Record => GameDataControl.Instance.game_Data;

        public void Run()
        {
            var settings = Path.Combine(dir, "settings.json");
            File.WriteAllText(settings, """{"adLoadDelaySeconds": 0.05, "adAutoClose": true}""");
            var clock = new DateTime(2025, 6, 1, 10, 0, 0);
            using (game = PlayedGame.Start(Path.Combine(dir, "data"), clock, settings, checkThreads: true))
            {
                game.Recording = false;
                var ads = AdService.Current;
                ads.RewardedVideoSeconds = 0.2f;
                ads.InterstitialCloseSeconds = 0.1f;
                game.Run(10);
                game.Click("buttonClaim");
                game.ClickWhenReady("buttonCloseReward", 30);
                Settle();

                ThreadCheckWorks();
                int baseline = game.Engine.OffLoopAccesses;
                var frames = Stopwatch.StartNew();
                Storm(context.Count * 10);
                Play(context.Count);
                // What the workers handed over in their last moments runs at the start of the next frame.
                game.Run(2);
                report.Check(game.Engine.OffLoopAccesses == baseline, () => $"game state was reached off the frame loop {game.Engine.OffLoopAccesses - baseline} times (see the log)");
                report.Check(FrameLoopQueue.Current.Count == 0, () => $"{FrameLoopQueue.Current.Count} handed-over events were never run");
                var errors = Debug.Lines.Where(l => l.Level == LogLevel.Error && !l.Text.StartsWith(selfTest, StringComparison.Ordinal)).Select(l => l.Text).Distinct().Take(5).ToList();
                report.Check(errors.Count == 0, () => "errors in the log: " + string.Join(" | ", errors));
                context.Out.WriteLine($"events: {raised} events raised by {raisingThreads.Count} threads (at most {mostAtOnce} at the same moment) while {game.Frame} frames ran, " +
                                      $"{rewardsRaised} of them rewards; {played} rewards paid in play by the stand-in's own videos, {interstitials} interstitials; " +
                                      $"{game.Engine.OffLoopAccesses - baseline} accesses off the frame loop; {frames.Elapsed.TotalSeconds:0.0} s");
            }
        }

        void Settle()
        {
            game.RunUntil(() => !game.Switching && !AdService.Current.Rewarded.IsShowing && !game.Shown("AdCard"), 900);
            game.Run(4);
        }

        /// <summary>The check itself: a worker that reaches for the game is caught and counted.</summary>
        void ThreadCheckWorks()
        {
            int before = game.Engine.OffLoopAccesses;
            var t = new Thread(() =>
            {
                try { _ = EngineContext.Current; }
                catch (InvalidOperationException) { }
            });
            t.Start();
            t.Join();
            selfTest = $"game state reached from thread {t.ManagedThreadId} ";
            report.Check(game.Engine.OffLoopAccesses == before + 1, () => "the engine did not notice a worker thread reaching for the game: the check of the frame loop's thread is not working");
        }

        /// <summary>Raises one event on the calling worker, counting how many workers are raising at this moment.</summary>
        void Raise(FullScreenAd ad, AdEventKind kind, EventArgs args)
        {
            int now = Interlocked.Increment(ref inside);
            for (int seen = Volatile.Read(ref mostAtOnce); now > seen; seen = Volatile.Read(ref mostAtOnce))
                if (Interlocked.CompareExchange(ref mostAtOnce, now, seen) == seen) break;
            try { ad.Raise(kind, args); }
            catch (Exception e)
            {
                // A handler that throws on the SDK's thread would take a phone's app down.
                report.Fail($"a handler of {kind} threw on {Thread.CurrentThread.Name}: {e.GetType().Name}: {e.Message}");
            }
            finally { Interlocked.Decrement(ref inside); }
            Interlocked.Increment(ref raised);
            lock (raisingThreads) raisingThreads.Add(Environment.CurrentManagedThreadId);
        }

        /// <summary>Workers raising events until told to stop (or, with <paramref name="rewards"/>, until that many rewards are raised).</summary>
        (List<Thread> Workers, CancellationTokenSource Stop) StartWorkers(int rewards, int seed)
        {
            // The ads are taken here, on the frame loop: a worker must not ask the engine for them.
            var video = AdService.Current.Rewarded;
            var inters = AdService.Current.Interstitials;
            var stop = new CancellationTokenSource();
            int left = rewards;
            var start = new Barrier(threads);
            var workers = Enumerable.Range(0, threads).Select(i => new Thread(() =>
            {
                var r = new Random(seed + i);
                start.SignalAndWait();
                while (!stop.IsCancellationRequested)
                {
                    int pick = r.Next(10);
                    if (rewards > 0 && pick < 5)
                    {
                        if (Interlocked.Decrement(ref left) < 0) break;
                        Raise(video, AdEventKind.Rewarded, new AdReward("coins", 1));
                        Interlocked.Increment(ref rewardsRaised);
                    }
                    else if (pick < 7) Raise(video, r.Next(3) switch { 0 => AdEventKind.Loaded, 1 => AdEventKind.Opening, _ => AdEventKind.Started }, EventArgs.Empty);
                    else if (pick == 7) Raise(video, AdEventKind.FailedToLoad, new AdFailedToLoadEventArgs("No fill"));
                    else if (inters.Length > 0)
                    {
                        var kind = r.Next(4) switch { 0 => AdEventKind.Loaded, 1 => AdEventKind.Opening, 2 => AdEventKind.Closed, _ => AdEventKind.FailedToLoad };
                        Raise(inters[r.Next(inters.Length)], kind, kind == AdEventKind.FailedToLoad ? new AdFailedToLoadEventArgs("No fill") : EventArgs.Empty);
                    }
                    // The storm raises flat out; in play the workers keep up a steady stream (a real SDK is not a firehose).
                    if (rewards == 0) Thread.Sleep(r.Next(0, 3));
                    else if (r.Next(4) == 0) Thread.Yield();
                }
            })
            { IsBackground = true, Name = $"ad worker {i}" }).ToList();
            workers.ForEach(t => t.Start());
            return (workers, stop);
        }

        /// <summary>Rewards raised from every worker at once, frames running all the while: each pays 80 gold, exactly once.</summary>
        void Storm(int rewards)
        {
            var mc = MainControler.Instance;
            mc.rewardType = 0;
            mc.rewarededCnt = 80;
            int gold = Record.m_Gold;
            int logged = Debug.Lines.Count(l => l.Text == "===> received rewarded cnt : 80");
            long before = Interlocked.Read(ref rewardsRaised);
            var (workers, stop) = StartWorkers(rewards, context.Seed);
            while (workers.Any(t => t.IsAlive)) game.Run(1);
            stop.Dispose();
            game.Run(2);
            long storm = Interlocked.Read(ref rewardsRaised) - before;
            report.Check(storm == rewards, () => $"the storm raised {storm} rewards, not {rewards}");
            long paid = (long)Record.m_Gold - gold;
            report.Check(paid == 80 * storm, () => $"{storm} rewards of 80 gold paid {paid} gold");
            int lines = Debug.Lines.Count(l => l.Text == "===> received rewarded cnt : 80") - logged;
            report.Check(lines == storm || Debug.Lines.Count >= Debug.KeptLines, () => $"{storm} rewards were handled {lines} times");
            report.Pass(storm);
            // The storm's gold is not what play looks at; a fresh lobby sets the rewards up as a player finds them.
            Record.m_Gold = 0;
            GameDataControl.Instance.SaveData();
            game.Engine.Scenes.LoadScene(0);
            Settle();
            game.Click("buttonCloseWindow");
        }

        int played, interstitials;

        /// <summary>The stand-in's own videos and interstitials across the lobby, stages and the check-in, with the workers raising other events meanwhile.</summary>
        void Play(int rewards)
        {
            var (workers, stop) = StartWorkers(0, context.Seed * 3);
            try
            {
                int stalls = 0;
                while (played < rewards && !context.Cancel.IsCancellationRequested && stalls < 50)
                {
                    int before = played;
                    switch (rng.Next(4))
                    {
                        case 0: LobbyVideo(); break;
                        case 1: DailyDouble(); break;
                        default: Stage(); break;
                    }
                    stalls = played > before ? 0 : stalls + 1;
                }
                report.Check(played >= rewards, () => $"play paid only {played} of {rewards} rewards");
            }
            finally
            {
                stop.Cancel();
                foreach (var t in workers) t.Join();
                stop.Dispose();
            }
        }

        int Grants => (int)(AdService.Current.Rewarded.Snapshot()["rewarded"] ?? 0);

        /// <summary>Plays a video from the button and checks it paid what <paramref name="expect"/> says, once.</summary>
        bool Video(string button, string what, Func<(int Gold, int Balls)> measure, (int Gold, int Balls) expect)
        {
            if (!AdService.Current.Rewarded.IsLoaded() && !game.RunUntil(() => AdService.Current.Rewarded.IsLoaded(), 120)) return false;
            if (!game.CanClick(button)) return false;
            var start = measure();
            int grants = Grants;
            game.Click(button);
            Settle();
            if (Grants == grants) return false;
            var end = measure();
            report.Check(Grants == grants + 1, () => $"{what}: one video granted {Grants - grants} rewards");
            report.Check(end.Gold - start.Gold == expect.Gold && end.Balls - start.Balls == expect.Balls,
                () => $"{what}: the video paid {end.Gold - start.Gold} gold and {end.Balls - start.Balls} balls, not {expect.Gold} and {expect.Balls}");
            played++;
            return true;
        }

        (int, int) GoldOnly() => (Record.m_Gold, 0);

        void LobbyVideo()
        {
            if (game.Scene != 0) return;
            Video("freeBtn2", "the lobby's free gold", GoldOnly, (50, 0));
        }

        void DailyDouble()
        {
            if (game.Scene != 0) return;
            game.Background(TimeSpan.FromHours(25));
            game.Run(3);
            if (!game.CanClick("buttonClaimX2") && game.Click("B_CheckIn")) game.Run(3);
            var rules = EngineObject.FindObjectOfType<DailyRewards>();
            if (rules is null || rules.availableReward < 1 || !game.CanClick("buttonClaimX2")) { game.Click("buttonCloseWindow"); return; }
            int prize = CheckInPanel.Prizes[rules.availableReward - 1].Gold;
            // The claim pays the prize at once; its video pays it a second time.
            Video("buttonClaimX2", "the doubled check-in prize", GoldOnly, (2 * prize, 0));
            game.ClickWhenReady("buttonCloseReward", 60);
            Settle();
        }

        void Stage()
        {
            if (game.Scene != 0 || !game.CanClick("B_StartLobby")) return;
            int stage = ExpectedNext();
            game.Click("B_StartLobby");
            if (!game.RunUntil(() => game.Scene != 0 && !game.Switching, 600)) return;
            stage = game.Scene;
            var gm = GameObject.Find("GameManager")?.GetComponent<GameManager>();
            if (gm is null) { BackToLobby(); return; }
            game.Run(10);
            int best = Record.m_ClearStageInfo[stage - 1];
            for (int throws = 0; throws < 12 && !gm.isShowResultPop; throws++)
            {
                if (gm.totalBallCnt == 3 && game.CanClick("adPlusBall"))
                    Video("adPlusBall", "the extra ball", () => (Record.m_Gold, gm.totalBallCnt), (0, 1));
                if (game.Shown("countinuePanel")) break;
                game.Swipe(new(360, 167), new(360 + rng.Next(-120, 121), 450 + rng.Next(0, 300)), 5);
                game.RunUntil(() => gm.isShowResultPop || game.Shown("countinuePanel"), 50);
            }
            if (gm.isShowResultPop)
            {
                game.Run(3);
                int paid = Math.Max(0, Record.m_ClearStageInfo[stage - 1] - best) * 20;
                if (paid > 0) Video("btnReward2x", "the doubled clear", GoldOnly, (paid, 0));
            }
            BackToLobby();
        }

        int ExpectedNext()
        {
            int next = 1;
            for (int i = 0; i < Record.m_ClearStageInfo.Length; i++) if (Record.m_ClearStageInfo[i] >= 1) next = i + 2;
            return next;
        }

        void BackToLobby()
        {
            Settle();
            int shown = AdService.Current.Interstitials.Sum(i => (int)(i.Snapshot()["shown"] ?? 0));
            // The result's lobby button and the pause panel's exit both show an interstitial on the way.
            if (!game.Click("toLobbyBtn"))
            {
                game.Click("FailPanelPopup");
                if (!game.Click("SceneToLobby") && game.Click("B_Back") && !game.Click("optExitBtn")) game.Click("B_Back_Yes");
            }
            game.RunUntil(() => game.Scene == 0, 600);
            Settle();
            interstitials += AdService.Current.Interstitials.Sum(i => (int)(i.Snapshot()["shown"] ?? 0)) - shown;
            var black = Tumblestack.Game.Ads.GoogleInterstitialAds.Instance.blackPanel;
            report.Check(black is null || !black.ActiveInHierarchy, () => "the interstitial's black panel stayed up over the lobby");
            game.Run(5);
            game.Click("buttonCloseWindow");
        }
    }
}
