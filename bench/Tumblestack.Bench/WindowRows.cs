using System.Diagnostics;
using System.Globalization;

namespace Tumblestack.Bench;

/// <summary>
/// The window rows, each measured side by side with its reference in the same run, alternating, after a warm-up: the
/// drawing (time, cores at 60 fps, peak memory) against a bare raylib program drawing the same meshes at the same
/// poses lit per vertex (<see cref="LitReference"/>), a played stage's cores, the cores of a window at rest against a
/// bare window presenting at the same rate, and the starts. They run on the display in DISPLAY, or on an Xvfb the
/// bench starts when none is set.
/// </summary>
internal static class WindowRows
{
    const int Rounds = 3, DrawFrames = 300, PacedFrames = 240, PacedRounds = 2;

    /// <summary>
    /// Rounds of uncapped drawing. An uncapped frame on the software renderer waits for every one of its threads, so a
    /// round's median moves with what else the machine runs: five rounds hold better than three.
    /// </summary>
    const int DrawRounds = 5;

    /// <summary>
    /// Pairs of starts timed for the start rows. A start lasts a tenth of a second or less and moves with whatever else
    /// the machine does at that moment (five pairs read 1.81 to 2.01 for the same build in one hour): nine hold better.
    /// </summary>
    const int StartRounds = 9;

    /// <summary>A window at rest: seconds of warm-up (the lobby's arrival; the stage's, entered from the lobby, and its stack settling), then the seconds measured.</summary>
    const double LobbyWarmSeconds = 3, StageWarmSeconds = 6, IdleSeconds = 10;

    static readonly (string Name, double Goal)[] Goals =
    [
        ("draw_ms", 4), ("draw_vs_lit_reference", 1.3), ("cores_at_60fps", 1.5), ("play_cores_60fps", 1.5), ("idle_lobby_cores", 0.10),
        ("idle_stage_cores", 0.15), ("startup_vs_raylib", 1.5), ("stage_start_vs_lobby", 1.3), ("rss_vs_raylib", 1.3),
    ];

    public static IEnumerable<Row> Run(string dir, int scene)
    {
        using var display = Display.Open(out var why);
        var env = new Dictionary<string, string?>();
        if (display is not null) env["DISPLAY"] = display.Name;
        var rows = new List<Row>();
        if (why is not null) rows.AddRange(Goals.Select(g => Row.NotMeasured(g.Name, g.Goal, false, why)));
        else
        {
            rows.AddRange(Drawing(dir, scene, env));
            rows.AddRange(AtRest(dir, env));
            rows.AddRange(Starts(dir, scene, env));
        }
        rows.Insert(rows.FindIndex(r => r.Name == "startup_vs_raylib") + 1, StartupHeadless(dir));
        return rows;
    }

    static string S(int v) => v.ToString(CultureInfo.InvariantCulture);

    static double Cores(Dictionary<string, double> r) => r["cpu_ms"] / r["wall_ms"];

    /// <summary>The game drawing the heaviest stage, uncapped and at 60 fps, and playing it at 60 fps, each against the lit reference.</summary>
    static IEnumerable<Row> Drawing(string dir, int scene, Dictionary<string, string?> env)
    {
        var snapshot = Path.Combine(dir, $"snapshot-{scene}.bin");
        int items = (int)Bench(["child", "snapshot", S(scene), snapshot], env, Path.Combine(dir, "snapshot"))["items"];
        string gameDir = Path.Combine(dir, "draw-game"), bareDir = Path.Combine(dir, "bare");
        // Drawn whole every frame, as the reference draws: the drawing itself is what these rows compare.
        string[] Game(int frames, int fps) => ["child", "game-window", "--scene", S(scene), "--fps", S(fps), "--warm-frames", "30", "--frames", S(frames), "--whole", "1"];
        string[] Resting(int frames, int fps) => ["child", "game-window", "--scene", S(scene), "--fps", S(fps), "--warm-frames", "30", "--frames", S(frames)];
        string[] Lit(int frames, int fps) => ["child", "draw-lit", snapshot, S(frames), S(fps)];

        // Warm-up: the picture cache in the game's data folder, the shader compiler, the disk's caches.
        Bench(Game(60, 0), env, gameDir);
        Bench(Lit(60, 0), env, bareDir);
        var game = new List<Dictionary<string, double>>();
        var lit = new List<Dictionary<string, double>>();
        Alternate(DrawRounds, () => game.Add(Bench(Game(DrawFrames, 0), env, gameDir)), () => lit.Add(Bench(Lit(DrawFrames, 0), env, bareDir)));
        var draw = game.Select(g => g["frame_ms"]).ToList();
        var drawLit = lit.Select(b => b["frame_ms"]).ToList();
        var reference = $"a bare raylib program drawing the same {S(items)} meshes at the same poses, opaque, lit per vertex by one plain shader";
        yield return new Row("draw_ms", Stats.Median(draw), Stats.Spread(draw), 4, false, "ms", $"stage {scene}, {DrawFrames} frames uncapped, from the first draw call through the present")
        { Game = Figure.Of(draw, "ms"), Reference = Figure.Of(drawLit, "ms"), ReferenceIs = reference };
        var ratio = Stats.Ratios(draw, drawLit);
        yield return new Row("draw_vs_lit_reference", Stats.Median(ratio), Stats.Spread(ratio), 1.3, false, "×", $"stage {scene}, {DrawFrames} frames uncapped, the same window size")
        { Game = Figure.Of(draw, "ms"), Reference = Figure.Of(drawLit, "ms"), ReferenceIs = reference };

        var cores = new List<double>();
        var coresLit = new List<double>();
        Alternate(PacedRounds, () => cores.Add(Cores(Bench(Resting(PacedFrames, 60), env, gameDir))), () => coresLit.Add(Cores(Bench(Lit(PacedFrames, 60), env, bareDir))));
        yield return new Row("cores_at_60fps", Stats.Median(cores), Stats.Spread(cores), 1.5, false, "cores", $"stage {scene} at rest (nothing thrown; the game draws what changes), {PacedFrames} frames at 60 fps, process CPU ÷ wall")
        { Game = Figure.Of(cores, "cores"), Reference = Figure.Of(coresLit, "cores"), ReferenceIs = reference + ", at 60 fps" };

        if (Repo.Solution(scene) is { } solution)
        {
            // The solution's frames are of 1/30 s: at 60 fps each step comes at the same time, twice as many frames in.
            int frames = 2 * (Hosting.Scripts.Script.Load(solution).LastFrame + 90);
            string[] play = ["child", "game-window", "--scene", S(scene), "--fps", "60", "--fixed-frames", "1", "--warm-frames", "2", "--frames", S(frames), "--script", solution, "--script-scale", "2"];
            var played = new List<Dictionary<string, double>>();
            var playLit = new List<double>();
            Alternate(PacedRounds, () => played.Add(Bench(play, env, Path.Combine(dir, "play-window"))), () => playLit.Add(Cores(Bench(Lit(PacedFrames, 60), env, bareDir))));
            var playCores = played.Select(Cores).ToList();
            int clears = played.Count(p => p["cleared"] > 0);
            yield return new Row("play_cores_60fps", Stats.Median(playCores), Stats.Spread(playCores), 1.5, false, "cores",
                $"stage {scene} playing its stored solution's throws on {S(frames)} frames of 1/60 s at 60 fps, from the third frame to three seconds after the last step; " +
                $"the stage cleared in {clears} of {played.Count} plays (the throws were found for frames of 1/30 s), process CPU ÷ wall")
            { Game = Figure.Of(playCores, "cores"), Reference = Figure.Of(playLit, "cores"), ReferenceIs = reference + ", at 60 fps" };
        }
        else yield return Row.NotMeasured("play_cores_60fps", 1.5, false, $"stage {scene} has no stored solution");

        var peak = game.Select(g => g["peak_mib"]).ToList();
        var peakLit = lit.Select(b => b["peak_mib"]).ToList();
        var rss = Stats.Ratios(peak, peakLit);
        yield return new Row("rss_vs_raylib", Stats.Median(rss), Stats.Spread(rss), 1.3, false, "×", $"peak resident memory of {DrawFrames} frames of stage {scene} uncapped")
        { Game = Figure.Of(peak, "MiB"), Reference = Figure.Of(peakLit, "MiB"), ReferenceIs = reference + " (the meshes and poses read from a file)" };
    }

    /// <summary>The lobby and stage 1 with nothing moving (today's gift claimed) at the game's own frame rate, against a bare window presenting at that rate.</summary>
    static IEnumerable<Row> AtRest(string dir, Dictionary<string, string?> env)
    {
        var data = Path.Combine(dir, "at-rest");
        ClaimTodaysGift(data);
        var enter = Path.Combine(dir, "enter-stage.json");
        // A player's way in: the lobby's start button opens the first stage not yet cleared.
        File.WriteAllText(enter, """[{"frame": 45, "click": "B_StartLobby"}]""");
        foreach (var (name, goal, warm, script, what) in new[]
                 {
                     ("idle_lobby_cores", 0.10, LobbyWarmSeconds, (string?)null, "the lobby"),
                     ("idle_stage_cores", 0.15, StageWarmSeconds, enter, "stage 1 entered from the lobby, its stack at rest"),
                 })
        {
            var args = new List<string> { "child", "game-window", "--scene", "0", "--fps", "default", "--warm-seconds", warm.ToString(CultureInfo.InvariantCulture), "--seconds", IdleSeconds.ToString(CultureInfo.InvariantCulture) };
            if (script is not null) args.AddRange(["--script", script]);
            var game = new List<Dictionary<string, double>>();
            var bare = new List<double>();
            int fps = 0;
            void Game()
            {
                var r = Bench([.. args], env, data);
                fps = (int)r["fps"];
                game.Add(r);
            }
            void Bare() => bare.Add(Cores(Bench(["child", "bare-idle", S(fps), warm.ToString(CultureInfo.InvariantCulture), IdleSeconds.ToString(CultureInfo.InvariantCulture)], env, Path.Combine(dir, "bare"))));
            // The game goes first: the bare window presents at the rate the game chose.
            for (int round = 0; round < Rounds; round++)
            {
                if (round % 2 == 0) { Game(); Bare(); }
                else { Bare(); Game(); }
            }
            var cores = game.Select(Cores).ToList();
            var scenes = string.Join(", ", game.Select(g => g["scene"]).Distinct());
            var rates = game.Select(g => g["frames"] / (g["wall_ms"] / 1000)).ToList();
            yield return new Row(name, Stats.Median(cores), Stats.Spread(cores), goal, false, "cores",
                $"{what} (scene {scenes}), today's gift claimed, the game's own frame rate ({S(fps)} fps; {Stats.Median(rates):0.0} frames a second drawn), process CPU ÷ wall over {IdleSeconds:0} s after {warm:0} s")
            { Game = Figure.Of(cores, "cores"), Reference = Figure.Of(bare, "cores"), ReferenceIs = $"a bare raylib window of the same size clearing and presenting at {S(fps)} fps" };
        }
    }

    /// <summary>Claims today's check-in gift in a data folder as a player does (headless), so that its panel does not open over the lobby.</summary>
    static void ClaimTodaysGift(string data)
    {
        using var host = Hosting.HeadlessHost.Start(new Hosting.GameLaunch { DataDir = data, LogToStderr = false });
        host.Run(40);
        foreach (var button in new[] { "buttonClaim", "buttonCloseReward" })
        {
            if (!host.Driver.Click(button)) throw new InvalidOperationException($"the lobby showed no '{button}' to claim today's gift with");
            host.Run(40);
        }
        if (host.Driver.TryFind("buttonClaim", out _) || host.Driver.TryFind("buttonCloseWindow", out _))
            throw new InvalidOperationException("the check-in panel stayed open after today's gift was claimed");
    }

    /// <summary>Starts timed in rotation: the lobby's first frame, a bare window's, the heaviest stage's.</summary>
    static IEnumerable<Row> Starts(string dir, int scene, Dictionary<string, string?> env)
    {
        string[] lobby = ["--frames", "1", "--data-dir", Path.Combine(dir, "start")];
        string[] stage = ["--scene", S(scene), "--frames", "1", "--data-dir", Path.Combine(dir, "start-stage")];
        var start = new List<double>();
        var startBare = new List<double>();
        var startStage = new List<double>();
        var runs = new Action[]
        {
            () => start.Add(Time(Repo.GameDll, lobby, env)),
            () => startBare.Add(Time(Repo.BenchDll, ["child", "bare-window"], env)),
            () => startStage.Add(Time(Repo.GameDll, stage, env)),
        };
        // Warm-up: each data folder's picture cache, the disk's caches.
        Time(Repo.GameDll, lobby, env);
        Time(Repo.BenchDll, ["child", "bare-window"], env);
        Time(Repo.GameDll, stage, env);
        for (int round = 0; round < StartRounds; round++)
            for (int k = 0; k < runs.Length; k++) runs[(round + k) % runs.Length]();
        var startRatio = Stats.Ratios(start, startBare);
        yield return new Row("startup_vs_raylib", Stats.Median(startRatio), Stats.Spread(startRatio), 1.5, false, "×", $"start to the lobby's first frame and exit, {StartRounds} rounds")
        { Game = Figure.Of(start, "s"), Reference = Figure.Of(startBare, "s"), ReferenceIs = "a bare raylib window presenting one frame" };
        var stageRatio = Stats.Ratios(startStage, start);
        yield return new Row("stage_start_vs_lobby", Stats.Median(stageRatio), Stats.Spread(stageRatio), 1.3, false, "×", $"start to stage {scene}'s first frame and exit in a fresh window, {StartRounds} rounds")
        { Game = Figure.Of(startStage, "s"), Reference = Figure.Of(start, "s"), ReferenceIs = "the same for the lobby" };
    }

    /// <summary>Runs <paramref name="rounds"/> rounds of the two, alternating which goes first.</summary>
    static void Alternate(int rounds, Action game, Action reference)
    {
        for (int round = 0; round < rounds; round++)
        {
            if (round % 2 == 0) { game(); reference(); }
            else { reference(); game(); }
        }
    }

    static Row StartupHeadless(string dir)
    {
        var env = new Dictionary<string, string?>();
        var game = new List<double>();
        var bare = new List<double>();
        var args = new[] { "--headless", "--frames", "1", "--data-dir", Path.Combine(dir, "headless"), "--state", Path.Combine(dir, "state.json") };
        Time(Repo.GameDll, args, env);
        Time(Repo.BenchDll, ["child", "bare-physics"], env);
        for (int round = 0; round < StartRounds; round++)
        {
            game.Add(Time(Repo.GameDll, args, env));
            bare.Add(Time(Repo.BenchDll, ["child", "bare-physics"], env));
        }
        var ratio = Stats.Ratios(game, bare);
        return new Row("startup_headless_vs_bare", Stats.Median(ratio), Stats.Spread(ratio), 2, false, "×", "headless start, one frame and exit")
        { Game = Figure.Of(game, "s"), Reference = Figure.Of(bare, "s"), ReferenceIs = "a bare program that builds a Jitter2 world and steps it" };
    }

    /// <summary>
    /// Runs the bench as a child in the data folder <paramref name="childDir"/> and reads the figures it printed. The
    /// game's children of one kind share a data folder, as a player's runs do (its picture cache among it); a warm-up
    /// run fills it.
    /// </summary>
    static Dictionary<string, double> Bench(string[] args, Dictionary<string, string?> env, string childDir)
    {
        var (code, stdout, stderr) = Start(Repo.BenchDll, [.. args, "--dir", childDir], env);
        if (code == 139) { CrashedOnExit++; (code, stdout, stderr) = Start(Repo.BenchDll, [.. args, "--dir", childDir], env); }
        if (code != 0) throw new InvalidOperationException($"bench child {string.Join(' ', args)} exited {code}: {stderr}");
        return Sample.Parse(stdout);
    }

    /// <summary>Wall seconds from starting the process until it has exited.</summary>
    static double Time(string dll, string[] args, Dictionary<string, string?> env)
    {
        // The game sometimes dies of a segmentation fault while closing its window (on main too): such a
        // round is run again, and counted.
        for (int attempt = 0; ; attempt++)
        {
            var sw = Stopwatch.StartNew();
            var (code, _, stderr) = Start(dll, args, env);
            double s = sw.Elapsed.TotalSeconds;
            if (code == 139 && attempt < 3) { CrashedOnExit++; continue; }
            if (code != 0) throw new InvalidOperationException($"{Path.GetFileName(dll)} {string.Join(' ', args)} exited {code}: {stderr}");
            return s;
        }
    }

    /// <summary>Runs that crashed on the way out and were repeated.</summary>
    public static int CrashedOnExit { get; private set; }


    static (int Code, string Stdout, string Stderr) Start(string dll, string[] args, Dictionary<string, string?> env)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (!Path.GetFileNameWithoutExtension(psi.FileName).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) psi.FileName = "dotnet";
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            p.Kill(true);
            throw new TimeoutException($"{Path.GetFileName(dll)} {string.Join(' ', args)} took over two minutes");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The display the window rows draw on: DISPLAY, or an Xvfb of our own.</summary>
    sealed class Display : IDisposable
    {
        readonly Process? server;
        readonly int number;
        public string Name { get; }

        Display(string name, Process? server, int number = -1) { Name = name; this.server = server; this.number = number; }

        public static Display? Open(out string? why)
        {
            why = null;
            var own = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(own)) return new Display(own, null);
            if (!OperatingSystem.IsLinux()) { why = "no DISPLAY set"; return null; }
            var xvfb = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);
            if (xvfb is null) { why = "DISPLAY is not set and Xvfb is not installed (apt-get install xvfb)"; return null; }
            for (int n = 120 + Environment.ProcessId % 50; n < 400; n++)
            {
                // A lock whose server is gone (killed, so it could not clean up) does not hold the number: Xvfb takes it over.
                if (HeldByLiveServer($"/tmp/.X{n}-lock")) continue;
                var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1400x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
                var p = Process.Start(psi)!;
                p.BeginErrorReadLine(); p.BeginOutputReadLine();
                var until = DateTime.UtcNow.AddSeconds(10);
                while (DateTime.UtcNow < until && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
                if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) return new Display($":{n}", p, n);
                if (!p.HasExited) p.Kill();
                p.Dispose();
            }
            why = "Xvfb would not start on any display number";
            return null;
        }

        public void Dispose()
        {
            if (server is null) return;
            try
            {
                // Asked to stop, the server removes its lock and socket; killed outright, it leaves them behind.
                if (!server.HasExited && Kill(server.Id, 15) == 0) server.WaitForExit(5000);
                if (!server.HasExited) { server.Kill(); server.WaitForExit(5000); }
            }
            catch (InvalidOperationException) { }
            if (number >= 0 && !HeldByLiveServer($"/tmp/.X{number}-lock"))
                foreach (var leftover in new[] { $"/tmp/.X{number}-lock", $"/tmp/.X11-unix/X{number}" })
                    try { File.Delete(leftover); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            server.Dispose();
        }

        /// <summary>Whether the X lock file names a process that is still running.</summary>
        static bool HeldByLiveServer(string lockFile)
        {
            try
            {
                if (!File.Exists(lockFile)) return false;
                return int.TryParse(File.ReadAllText(lockFile).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int pid) && pid > 0 && Kill(pid, 0) == 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
        }

        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
        static extern int Kill(int pid, int signal);
    }
}
