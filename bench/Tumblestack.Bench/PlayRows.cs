using System.Diagnostics;
using Tumblestack.Game.Content.Stage;
using Tumblestack.Game.Data;
using Tumblestack.Hosting;
using Tumblestack.Hosting.Scripts;

namespace Tumblestack.Bench;

/// <summary>
/// The headless rows: a played frame against bare physics, the allocation in play (all of it, and the game's own beside
/// what the bare physics allocates), building a stage, saving.
/// </summary>
internal static class PlayRows
{
    const int GeneratedScene = 900;
    const int Rounds = 5;

    public static IEnumerable<Row> Run(string dir)
    {
        var heaviest = Repo.HeaviestStage();
        var solution = Repo.Solution(heaviest.Number);
        var script = solution is null ? Script.Parse(GenericThrows) : Script.Load(solution);
        int frames = Math.Max(240, script.LastFrame + 90);
        var play = FrameVsPhysics(dir, heaviest.Number, null, script, frames);
        yield return play.Frame with { Note = $"stage {heaviest.Number} ({heaviest.Cans.Count} cans, {heaviest.Obstacles.Count} obstacles), {(solution is null ? "generic throws" : "its stored solution")}, {frames} frames; {play.Frame.Note}" };
        var big = Generated();
        var play300 = FrameVsPhysics(dir, GeneratedScene, big, Script.Parse(GenericThrows), 240);
        yield return play300.Frame with { Name = "frame_vs_physics_300", Note = $"a generated stage of {big.Cans.Count} cans, 240 frames; {play300.Frame.Note}" };
        var alloc = play.Allocation;
        yield return new Row("alloc_per_frame", alloc.Game.Median, alloc.Game.Spread, 16, false, "B",
            $"stage {heaviest.Number}, the same plays from their second frame (the first runs the scene's start steps), the main thread: the game's and Jitter's")
        { Game = alloc.Game, Reference = alloc.BareThread, ReferenceIs = "the bare Jitter2 world's on its thread in the same frames" };
        yield return new Row("game_alloc_per_frame", alloc.Own.Median, alloc.Own.Spread, 16, false, "B",
            "the game's own: every thread's allocation in those frames minus the bare Jitter2 world's (every thread) in the same frames")
        { Game = alloc.GameAll, Reference = alloc.BareAll, ReferenceIs = "the bare Jitter2 world given what the game gave its own, every thread" };
        yield return StageLoad(heaviest);
        yield return Save(dir);
    }

    /// <summary>Throws at the middle of the table, left and right.</summary>
    const string GenericThrows = """
        [
          {"frame": 40, "swipe": {"from": [360, 167], "to": [360, 560], "frames": 5}},
          {"frame": 110, "swipe": {"from": [360, 167], "to": [300, 540], "frames": 5}},
          {"frame": 170, "swipe": {"from": [360, 167], "to": [420, 540], "frames": 5}}
        ]
        """;

    /// <summary>Bytes a frame: the game's on its main thread and on all, the bare world's the same, and the game's own (all minus the bare world's).</summary>
    readonly record struct Allocation(Figure Game, Figure GameAll, Figure BareThread, Figure BareAll, Figure Own);

    static (Row Frame, Allocation Allocation) FrameVsPhysics(string dir, int scene, StageFile? extra, Script script, int frames)
    {
        GameLaunch Launch(int round) => new()
        {
            DataDir = Path.Combine(dir, $"play-{scene}-{round}"),
            Scene = scene,
            Script = script,
            LogToStderr = false,
            ExtraInstall = extra is null ? null : engine => engine.Scenes.Register(GeneratedScene, "Generated", () => StageSceneBuilder.Build(extra)),
        };
        var recorded = PhysicsReplay.Play(Launch(-1), frames, record: true);
        // The reference is only a reference while its bodies take the game's paths: the row says whether they did.
        var (departure, distance, contacts) = recorded.Check();
        string paths = departure < 0
            ? $"the reference's bodies took the game's paths to the bit, {contacts:0} contacts a step"
            : $"THE REFERENCE LEFT THE GAME'S PATHS at step {departure} (by up to {distance:0.###} m)";
        int warmUps = WarmUp(() => PhysicsReplay.Play(Launch(-2), frames, record: false).GameMilliseconds, recorded.Bare);
        var game = new List<double>();
        var bare = new List<double>();
        var alloc = new List<double>();
        var allAlloc = new List<double>();
        var bareThread = new List<double>();
        var bareAll = new List<double>();
        for (int round = 0; round < Rounds; round++)
        {
            // Alternating which goes first, so neither always meets a warmer or cooler machine.
            double g, b;
            PhysicsReplay played;
            if (round % 2 == 0) { played = PhysicsReplay.Play(Launch(round), frames, record: false); b = recorded.Bare(); }
            else { b = recorded.Bare(); played = PhysicsReplay.Play(Launch(round), frames, record: false); }
            g = played.GameMilliseconds;
            game.Add(g / frames);
            bare.Add(b / frames);
            alloc.Add(played.GameAllocatedBytes / (double)played.AllocatedFrames);
            allAlloc.Add(played.AllAllocatedBytes / (double)played.AllocatedFrames);
            var (thread, all) = recorded.BareAllocatedPerFrame();
            bareThread.Add(thread);
            bareAll.Add(all);
        }
        var ratios = Stats.Ratios(game, bare);
        var row = new Row("frame_vs_physics", Stats.Median(ratios), Stats.Spread(ratios), 1.05, false, "×", $"after {warmUps} warm-up plays; {paths}")
        { Game = Figure.Of(game, "ms"), Reference = Figure.Of(bare, "ms"), ReferenceIs = "a bare Jitter2 world given, step by step, what the game gave its own" };
        var own = allAlloc.Zip(bareAll, (g, b) => g - b).ToList();
        return (row, new Allocation(Figure.Of(alloc, "B"), Figure.Of(allAlloc, "B"), Figure.Of(bareThread, "B"), Figure.Of(bareAll, "B"), Figure.Of(own, "B")));
    }

    /// <summary>
    /// Plays both sides until neither gets faster, as in steady play: tiered compilation compiles the hot methods
    /// again, optimised, in the background a while after they began to run, and a play of stage 100 is over in
    /// a twentieth of a second, so the first plays of a side run partly unoptimised code. Stage 100's plays took
    /// 79, 79, then 39 ms up to the ninth, and 34.7 ms from the tenth on, in every run: what runs a few times a
    /// play (each throw's) is recompiled only once it has run some thirty times. The reference's plays are
    /// steady from the third, the 300 cans' from the first. The plays run.
    /// </summary>
    static int WarmUp(Func<double> game, Func<double> bare)
    {
        const int Least = 12, Most = 20;
        double bestGame = double.MaxValue, bestBare = double.MaxValue;
        int steady = 0;
        for (int i = 1; i <= Most; i++)
        {
            double g = game(), b = bare();
            // Longer than the runtime's wait between a method's first calls and its counting towards recompiling.
            Thread.Sleep(150);
            bool faster = g < bestGame * 0.97 || b < bestBare * 0.97;
            bestGame = Math.Min(bestGame, g);
            bestBare = Math.Min(bestBare, b);
            steady = faster ? 0 : steady + 1;
            if (steady >= 2 && i >= Least) return i;
        }
        return Most;
    }

    /// <summary>Three walls of a hundred small cans each, across the table.</summary>
    static StageFile Generated()
    {
        var rows = string.Join(", ", Enumerable.Repeat("\"cccccccccc\"", 10));
        var json = $$"""
            {
              "format": 1, "stageBallCount": 20, "ballForce": 3, "mission": "Three hundred cans.",
              "stacks": [
                { "x": 0, "z": 6.0, "rows": [{{rows}}], "size": [0.5, 0.8] },
                { "x": 0, "z": 8.0, "rows": [{{rows}}], "size": [0.5, 0.8] },
                { "x": 0, "z": 10.0, "rows": [{{rows}}], "size": [0.5, 0.8] }
              ]
            }
            """;
        return StageFileReader.Parse(json, "generated.json", GeneratedScene);
    }

    /// <summary>Building the heaviest stage's scene (objects, bodies, interface), median of repeated loads in one game.</summary>
    static Row StageLoad(StageFile stage)
    {
        var dir = Directory.CreateTempSubdirectory("ts-bench-load-").FullName;
        try
        {
            using var host = HeadlessHost.Start(new GameLaunch { DataDir = dir, Scene = stage.Number, LogToStderr = false });
            var times = new List<double>();
            for (int i = 0; i < 25; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.Engine.Scenes.LoadNow(stage.Number);
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (i >= 5) times.Add(ms);
                host.Step();
            }
            return new Row("stage_load_ms", Stats.Median(times), Stats.Spread(times), 5, false, "ms", $"stage {stage.Number}, median of {times.Count} loads after 5 warm-up");
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// One SaveData: the record written atomically to the data folder, against a bare atomic write of the same bytes
    /// there (a new file written in one go and flushed to the disk, then renamed over the old), alternating.
    /// </summary>
    static Row Save(string dir)
    {
        var data = Path.Combine(dir, "save");
        using var host = HeadlessHost.Start(new GameLaunch { DataDir = data, Scene = 0, LogToStderr = false });
        host.Run(5);
        GameDataControl.Instance.SaveData();
        var record = Path.Combine(data, "GD.json");
        var bytes = File.ReadAllBytes(record);
        var bare = Path.Combine(data, "bare.json");
        var times = new List<double>();
        var bareTimes = new List<double>();
        double Game()
        {
            long t0 = Stopwatch.GetTimestamp();
            GameDataControl.Instance.SaveData();
            return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        double Bare()
        {
            long t0 = Stopwatch.GetTimestamp();
            using (var fs = new FileStream(bare + ".new", FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(bare + ".new", bare, overwrite: true);
            return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        for (int i = 0; i < 60; i++)
        {
            double ms, bareMs;
            if (i % 2 == 0) { ms = Game(); bareMs = Bare(); }
            else { bareMs = Bare(); ms = Game(); }
            if (i < 10) continue;
            times.Add(ms);
            bareTimes.Add(bareMs);
        }
        return new Row("save_ms", Stats.Median(times), Stats.Spread(times), 2, false, "ms", $"median of {times.Count} saves after 10 warm-up")
        { Game = Figure.Of(times, "ms"), Reference = Figure.Of(bareTimes, "ms"), ReferenceIs = $"a bare atomic write of the same {bytes.Length} bytes in the same folder" };
    }
}
