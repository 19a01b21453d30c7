using System.Diagnostics;
using System.Globalization;

namespace Tumblestack.Bench;

/// <summary>
/// The window rows, each measured side by side with its bare reference in the same run, alternating, after a
/// warm-up: drawing time, cores kept busy at 60 fps, start-up (window and headless) and peak memory. They run on
/// the display in DISPLAY, or on an Xvfb the bench starts when none is set.
/// </summary>
internal static class WindowRows
{
    const int Rounds = 3, DrawFrames = 300;

    /// <summary>
    /// Pairs of starts timed for the start rows. A start lasts a tenth of a second or less and moves with whatever else
    /// the machine does at that moment (five pairs read 1.81 to 2.01 for the same build in one hour): nine hold better.
    /// </summary>
    const int StartRounds = 9;

    public static IEnumerable<Row> Run(string dir, int scene)
    {
        using var display = Display.Open(out var why);
        var env = new Dictionary<string, string?>();
        if (display is not null) env["DISPLAY"] = display.Name;
        var rows = new List<Row>();
        if (why is not null)
        {
            foreach (var (name, goal) in new[] { ("draw_ms", 4.0), ("draw_vs_raylib", 2.0), ("cores_at_60fps", 1.5), ("startup_vs_raylib", 1.5), ("rss_vs_raylib", 1.3) })
                rows.Add(Row.NotMeasured(name, goal, false, why));
        }
        else
        {
            var game = new List<double[]>();
            var bare = new List<double[]>();
            Bench(["child", "draw-game", scene.ToString(CultureInfo.InvariantCulture), "60", "0"], env, dir); // warm-up: caches, the shader compiler
            for (int round = 0; round < Rounds; round++)
            {
                var gameArgs = new[] { "child", "draw-game", scene.ToString(CultureInfo.InvariantCulture), DrawFrames.ToString(CultureInfo.InvariantCulture), "0" };
                var bareArgs = new[] { "child", "draw-bare", scene.ToString(CultureInfo.InvariantCulture), DrawFrames.ToString(CultureInfo.InvariantCulture) };
                if (round % 2 == 0) { game.Add(Bench(gameArgs, env, dir)); bare.Add(Bench(bareArgs, env, dir)); }
                else { bare.Add(Bench(bareArgs, env, dir)); game.Add(Bench(gameArgs, env, dir)); }
            }
            var draw = game.Select(g => g[0]).ToList();
            var drawBare = bare.Select(b => b[0]).ToList();
            rows.Add(new Row("draw_ms", Stats.Median(draw), Stats.Spread(draw), 4, false, "ms", $"stage {scene}, {DrawFrames} frames uncapped, through present"));
            var ratio = Stats.Ratios(draw, drawBare);
            rows.Add(new Row("draw_vs_raylib", Stats.Median(ratio), Stats.Spread(ratio), 2, false, "×", $"bare raylib {Stats.Median(drawBare):0.00} ms a frame, same meshes and size, default shader"));

            var cores = new List<double>();
            for (int round = 0; round < 2; round++) cores.Add(Bench(["child", "draw-game", scene.ToString(CultureInfo.InvariantCulture), "240", "60"], env, dir)[1]);
            // For scale: the bare loop's CPU per (uncapped) frame, as cores at 60 frames a second.
            double bareCores = Stats.Median(bare.Select(b => b[1]).ToList()) * 60 / 1000;
            rows.Add(new Row("cores_at_60fps", Stats.Median(cores), Stats.Spread(cores), 1.5, false, "cores", $"stage {scene}, 240 frames at 60 fps, process CPU ÷ wall (bare raylib's frames would keep {bareCores:0.00} cores busy at 60 fps)"));

            var start = new List<double>();
            var startBare = new List<double>();
            Time(Repo.GameDll, ["--frames", "1", "--data-dir", Path.Combine(dir, "start")], env);
            Time(Repo.BenchDll, ["child", "bare-window"], env);
            for (int round = 0; round < StartRounds; round++)
            {
                start.Add(Time(Repo.GameDll, ["--frames", "1", "--data-dir", Path.Combine(dir, "start")], env));
                startBare.Add(Time(Repo.BenchDll, ["child", "bare-window"], env));
            }
            var startRatio = Stats.Ratios(start, startBare);
            rows.Add(new Row("startup_vs_raylib", Stats.Median(startRatio), Stats.Spread(startRatio), 1.5, false, "×", $"lobby's first frame and exit {Stats.Median(start):0.000} s vs a bare window {Stats.Median(startBare):0.000} s"));

            var rss = Stats.Ratios(game.Select(g => g[2]).ToList(), bare.Select(b => b[2]).ToList());
            rows.Add(new Row("rss_vs_raylib", Stats.Median(rss), Stats.Spread(rss), 1.3, false, "×", $"peak memory of {DrawFrames} frames: {Stats.Median(game.Select(g => g[2]).ToList()):0} vs {Stats.Median(bare.Select(b => b[2]).ToList()):0} MiB"));
        }
        rows.Insert(rows.FindIndex(r => r.Name == "startup_vs_raylib") + 1, StartupHeadless(dir));
        return rows;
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
        return new Row("startup_headless_vs_bare", Stats.Median(ratio), Stats.Spread(ratio), 2, false, "×", $"{Stats.Median(game):0.000} s vs a bare Jitter2 program {Stats.Median(bare):0.000} s");
    }

    /// <summary>Runs the bench as a child and reads the numbers it printed.</summary>
    static double[] Bench(string[] args, Dictionary<string, string?> env, string dir)
    {
        // The game's children share one data folder, as a player's runs do (its picture cache among it); the
        // warm-up run fills it.
        var childDir = Path.Combine(dir, args[1] == "draw-game" ? "draw-game" : "child-" + Guid.NewGuid().ToString("N"));
        var (code, stdout, stderr) = Start(Repo.BenchDll, [.. args, "--dir", childDir], env);
        if (code == 139) { CrashedOnExit++; (code, stdout, stderr) = Start(Repo.BenchDll, [.. args, "--dir", childDir], env); }
        if (code != 0) throw new InvalidOperationException($"bench child {string.Join(' ', args)} exited {code}: {stderr}");
        var last = stdout.Trim().Split('\n')[^1];
        return last.Split(' ').Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray();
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
