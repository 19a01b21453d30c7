using System.Diagnostics;
using System.Globalization;
using Tumblestack.Game.Content.Stage;
using Tumblestack.Hosting;

namespace Tumblestack.Tools;

/// <summary>
/// <c>solve --stage N</c> searches throws for stage N in this process and writes its solutions;
/// <c>solve --all</c> (or <c>--stages A-B</c>) runs one child process per stage, as many at once as there are cores
/// (a game is one per process). Exit code 0 when every stage asked for has both solutions, 3 when one has not.
/// </summary>
internal static class SolveCommand
{
    public const string Usage = """
        usage: Tumblestack solve (--stage N | --stages A-B | --all) [--folder DIR] [--out DIR] [--jobs J] [--budget GAMES] [--seed S]
          --stage N       search stage N here (one game after another)
          --stages A-B    search stages A to B, one child process per stage
          --all           every shipped stage, one child process per stage
          --folder DIR    stage files to solve instead of the shipped ones (to try a stage before shipping it)
          --out DIR       where the solutions go (default: assets/stages/solutions of the source tree)
          --jobs J        child processes at once (default: the number of cores)
          --budget GAMES  games tried per stage at most (default 2400)
          --seed S        a different but still repeatable search (default 0)
        """;

    public static int Run(IReadOnlyList<string> args)
    {
        int? single = null;
        (int From, int To)? range = null;
        string? outDir = null, folder = null;
        int jobs = Environment.ProcessorCount, budget = 2400, seed = 0;
        try
        {
            var read = new ToolArguments("solve", args);
            while (read.Next(out var a))
            {
                switch (a)
                {
                    case "--stage": single = read.Int(1); break;
                    case "--stages": range = Range(read.Value()); break;
                    case "--all": range = (1, int.MaxValue); break;
                    case "--out": outDir = Path.GetFullPath(read.Value()); break;
                    case "--folder": folder = Path.GetFullPath(read.Value()); break;
                    case "--jobs": jobs = read.Int(1); break;
                    case "--budget": budget = read.Int(1); break;
                    case "--seed": seed = read.Int(0); break;
                    case "--help" or "-h": Console.Out.WriteLine(Usage); return 0;
                    default: throw read.Fail($"unknown option '{a}'\n{Usage}");
                }
            }
            if (single is null == range is null) throw read.Fail($"give --stage N, --stages A-B or --all\n{Usage}");
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        outDir ??= SolutionFiles.DefaultFolder();
        var shipped = StageCatalog.Files(folder ?? StageCatalog.Folder).Select(f => f.Number).ToList();
        if (single is { } one)
        {
            if (!shipped.Contains(one)) { Console.Error.WriteLine($"solve: there is no stage {one}"); return 2; }
            return SolveOne(one, folder, outDir, budget, seed) ? 0 : 3;
        }
        var (from, to) = range!.Value;
        var stages = shipped.Where(n => n >= from && n <= to).ToList();
        if (stages.Count == 0) { Console.Error.WriteLine("solve: no stage in that range"); return 2; }
        return SolveMany(stages, folder, outDir, jobs, budget, seed);
    }

    static (int, int) Range(string text)
    {
        var parts = text.Split('-');
        if (parts.Length == 2 && int.TryParse(parts[0], out var a) && int.TryParse(parts[1], out var b) && a >= 1 && b >= a) return (a, b);
        throw new UsageException($"solve: --stages takes A-B (for example 21-40), not '{text}'");
    }

    /// <summary>Searches one stage in this process; writes what it found and says plainly what it did not.</summary>
    static bool SolveOne(int stage, string? folder, string outDir, int budget, int seed)
    {
        var clock = Stopwatch.StartNew();
        var scratch = Path.Combine(Path.GetTempPath(), $"tumblestack-solve-{Environment.ProcessId}-{stage}");
        try
        {
            var solver = new StageSolver(stage, scratch, line => Console.Out.WriteLine(line), folder) { Budget = budget, Seed = seed };
            var result = solver.Solve();
            // The clear kept is one of plain throws where such throws clear the stage (a first clear within
            // reach); the full search's clear stands in when they do not.
            var plain = new StageSolver(stage, scratch, line => Console.Out.WriteLine(line), folder) { Budget = budget / 2, Seed = seed, Plain = true }.Solve();
            if (plain.Clear is not null) result = result with { Clear = plain.Clear };
            else Console.Out.WriteLine($"stage {stage}: plain throws do not clear it; the clear kept is the full search's");
            bool ok = true;
            foreach (var (solution, name, what) in new[]
                     {
                         (result.Clear, SolutionFiles.ClearFile(stage), "clear"),
                         (result.ThreeStars, SolutionFiles.ThreeStarsFile(stage), "three stars"),
                     })
            {
                if (solution is null)
                {
                    Console.Out.WriteLine($"stage {stage}: NO SOLUTION for {what} found in {result.Games} games" +
                        (result.Clear is null ? $" (the best try leaves {result.BestCansLeft} can(s){At(result.BestLeft)})" : ""));
                    ok = false;
                    continue;
                }
                // The file must replay to the same end; a search that cannot be replayed is no proof.
                var check = solver.Replay(solution.Throws);
                bool holds = check.Cleared && (what == "clear" || check.Stars >= 3);
                if (!holds)
                {
                    Console.Out.WriteLine($"stage {stage}: the {what} found does not replay (cleared {check.Cleared}, {check.Stars} star(s)); not written");
                    ok = false;
                    continue;
                }
                SolutionFiles.Write(outDir, name, solution.Throws, solution.ClearFrame + StageSolver.AfterClear);
                Console.Out.WriteLine($"stage {stage}: {what}: {solution.Throws.Count} throw(s), {solution.Stars} star(s) -> {Path.Combine(outDir, name)}");
            }
            Console.Out.WriteLine($"stage {stage}: {(ok ? "solved" : "NOT SOLVED")} in {clock.Elapsed.TotalSeconds:0.0} s");
            return ok;
        }
        finally
        {
            try { Directory.Delete(scratch, recursive: true); }
            catch (IOException) { }
        }
    }

    static string At(IReadOnlyList<System.Numerics.Vector3> cans) => cans.Count is 0 or > 8 ? ""
        : " at " + string.Join(", ", cans.Select(c => string.Create(CultureInfo.InvariantCulture, $"({c.X:0.0}, {c.Y:0.0}, {c.Z:0.0})")));

    /// <summary>One child process per stage, at most <paramref name="jobs"/> at once; their lines are passed on as they come.</summary>
    static int SolveMany(List<int> stages, string? folder, string outDir, int jobs, int budget, int seed)
    {
        var clock = Stopwatch.StartNew();
        var failed = new List<int>();
        var gate = new object();
        var running = new HashSet<Process>();
        int done = 0;
        // Stopped with Ctrl+C, the searches still running stop too rather than carry on unseen.
        Console.CancelKeyPress += (_, _) =>
        {
            lock (gate)
                foreach (var child in running)
                    try { child.Kill(entireProcessTree: true); }
                    catch (InvalidOperationException) { }
        };
        Parallel.ForEach(stages, new ParallelOptions { MaxDegreeOfParallelism = jobs }, stage =>
        {
            List<string> args = ["solve", "--stage", stage.ToString(CultureInfo.InvariantCulture), "--out", outDir,
                "--budget", budget.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture)];
            if (folder is not null) args.AddRange(["--folder", folder]);
            var psi = ChildProcess.StartInfo(args);
            using var p = Process.Start(psi)!;
            lock (gate) running.Add(p);
            p.OutputDataReceived += (_, e) => { if (e.Data is { Length: > 0 } line) lock (gate) Console.Out.WriteLine(line); };
            p.ErrorDataReceived += (_, e) => { if (e.Data is { Length: > 0 } line) lock (gate) Console.Error.WriteLine($"stage {stage}: {line}"); };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            p.WaitForExit();
            lock (gate)
            {
                running.Remove(p);
                done++;
                if (p.ExitCode != 0) failed.Add(stage);
                Console.Out.WriteLine($"== {done}/{stages.Count} stages done, {failed.Count} without a full solution ({clock.Elapsed.TotalSeconds:0} s)");
            }
        });
        failed.Sort();
        Console.Out.WriteLine(failed.Count == 0
            ? $"solve: all {stages.Count} stage(s) solved (clear and three stars) in {clock.Elapsed.TotalSeconds:0} s"
            : $"solve: NO full solution for stage(s) {string.Join(", ", failed)}; the others are solved ({clock.Elapsed.TotalSeconds:0} s)");
        return failed.Count == 0 ? 0 : 3;
    }
}
