using System.Diagnostics;
using System.Globalization;
using Tumblestack.Game.Content.Stage;
using Tumblestack.Hosting;

namespace Tumblestack.Tools;

/// <summary>
/// <c>solve --stage N</c> searches throws for stage N and writes its solutions; <c>solve --all</c> (or <c>--stages A-B</c>)
/// searches the stages side by side. Either way the games are played side by side in this process, as many at once as
/// there are cores, and a stage's search and solutions are the same however many run. Exit code 0 when every stage
/// asked for has both solutions, 3 when one has not.
/// </summary>
internal static class SolveCommand
{
    public const string Usage = """
        usage: Tumblestack solve (--stage N | --stages A-B | --all) [--folder DIR] [--out DIR] [--jobs J] [--budget GAMES] [--seed S]
          --stage N       search stage N
          --stages A-B    search stages A to B, side by side
          --all           every shipped stage, side by side
          --folder DIR    stage files to solve instead of the shipped ones (to try a stage before shipping it)
          --out DIR       where the solutions go (default: assets/stages/solutions of the source tree)
          --jobs J        games played at once (default: the number of cores)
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
            using var scratch = new ScratchFolder("tumblestack-solve-");
            using var workers = new GameWorkers(jobs);
            return SolveOne(one, folder, outDir, budget, seed, workers, 0, scratch.Path, Console.Out) ? 0 : 3;
        }
        var (from, to) = range!.Value;
        var stages = shipped.Where(n => n >= from && n <= to).ToList();
        if (stages.Count == 0) { Console.Error.WriteLine("solve: no stage in that range"); return 2; }
        return SolveMany(stages, folder, outDir, jobs, budget, seed);
    }

    static (int, int) Range(string text)
    {
        // "21-40" splits into two numbers and gives (21, 40); "7-7" is a range of one stage. "5"
        // has one part, "-5" has an empty first part and "9-3" runs backwards, so these are
        // refused.
        var parts = text.Split('-');
        if (parts.Length == 2 && int.TryParse(parts[0], out var a) && int.TryParse(parts[1], out var b) && a >= 1 && b >= a) return (a, b);
        throw new UsageException($"solve: --stages takes A-B (for example 21-40), not '{text}'");
    }

    /// <summary>
    /// Searches one stage with the games on <paramref name="workers"/>; writes what it found and says plainly what it did
    /// not. Its lines come out in the order of a search made alone, whatever runs beside it.
    /// </summary>
    static bool SolveOne(int stage, string? folder, string outDir, int budget, int seed, GameWorkers workers, int rank, string scratch, TextWriter output)
    {
        var clock = Stopwatch.StartNew();
        var lines = new List<string>();
        void Say(string line) { lock (lines) lines.Add(line); }
        var solver = new StageSolver(stage, Path.Combine(scratch, "full"), output.WriteLine, workers, rank, folder) { Budget = budget, Seed = seed };
        // The clear kept is one of plain throws where such throws clear the stage (a first clear within reach); the full
        // search's clear stands in when they do not. The two searches are independent: they run side by side.
        var plainSearch = Task.Factory.StartNew(
            () => new StageSolver(stage, Path.Combine(scratch, "plain"), Say, workers, rank, folder) { Budget = budget / 2, Seed = seed, Plain = true }.Solve(),
            CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        var result = solver.Solve();
        var plain = plainSearch.GetAwaiter().GetResult();
        foreach (var line in lines) output.WriteLine(line);
        if (plain.Clear is not null) result = result with { Clear = plain.Clear };
        else output.WriteLine($"stage {stage}: plain throws do not clear it; the clear kept is the full search's");
        var wanted = new[]
        {
            (Solution: result.Clear, Name: SolutionFiles.ClearFile(stage), What: "clear"),
            (Solution: result.ThreeStars, Name: SolutionFiles.ThreeStarsFile(stage), What: "three stars"),
        };
        // The file must replay to the same end; a search that cannot be replayed is no proof.
        var found = wanted.Where(w => w.Solution is not null).ToList();
        var checks = solver.Replay(found.Select(w => w.Solution!.Throws).ToList());
        bool ok = true;
        for (int i = 0; i < wanted.Length; i++)
        {
            var (solution, name, what) = wanted[i];
            if (solution is null)
            {
                output.WriteLine($"stage {stage}: NO SOLUTION for {what} found in {result.Games} games" +
                    (result.Clear is null ? $" (the best try leaves {result.BestCansLeft} can(s){At(result.BestLeft)})" : ""));
                ok = false;
                continue;
            }
            var check = checks[found.IndexOf(wanted[i])];
            bool holds = check.Cleared && (what == "clear" || check.Stars >= 3);
            if (!holds)
            {
                output.WriteLine($"stage {stage}: the {what} found does not replay (cleared {check.Cleared}, {check.Stars} star(s)); not written");
                ok = false;
                continue;
            }
            SolutionFiles.Write(outDir, name, solution.Throws, solution.ClearFrame + StageSolver.AfterClear);
            output.WriteLine($"stage {stage}: {what}: {solution.Throws.Count} throw(s), {solution.Stars} star(s) -> {Path.Combine(outDir, name)}");
        }
        output.WriteLine($"stage {stage}: {(ok ? "solved" : "NOT SOLVED")} in {clock.Elapsed.TotalSeconds:0.0} s");
        return ok;
    }

    /// <summary>
    /// Gives an empty text for no cans or more than eight, which keeps the report line short.
    /// </summary>
    static string At(IReadOnlyList<System.Numerics.Vector3> cans) => cans.Count is 0 or > 8 ? ""
        : " at " + string.Join(", ", cans.Select(c => string.Create(CultureInfo.InvariantCulture, $"({c.X:0.0}, {c.Y:0.0}, {c.Z:0.0})")));

    /// <summary>
    /// The stages' searches side by side in this process, all their games on <paramref name="jobs"/> workers (an earlier
    /// stage's games first); each stage's lines come out together when it is done.
    /// </summary>
    static int SolveMany(List<int> stages, string? folder, string outDir, int jobs, int budget, int seed)
    {
        var clock = Stopwatch.StartNew();
        var failed = new List<int>();
        var gate = new object();
        int done = 0, next = -1;
        using var scratch = new ScratchFolder("tumblestack-solve-");
        using var workers = new GameWorkers(jobs);
        void Search()
        {
            for (int k = Interlocked.Increment(ref next); k < stages.Count; k = Interlocked.Increment(ref next))
            {
                int stage = stages[k];
                var output = new StringWriter();
                bool ok;
                try { ok = SolveOne(stage, folder, outDir, budget, seed, workers, k, scratch.Sub($"stage{stage:000}"), output); }
                catch (Exception e)
                {
                    output.WriteLine($"stage {stage}: the search failed: {e}");
                    ok = false;
                }
                lock (gate)
                {
                    Console.Out.Write(output.ToString());
                    done++;
                    if (!ok) failed.Add(stage);
                    Console.Out.WriteLine($"== {done}/{stages.Count} stages done, {failed.Count} without a full solution ({clock.Elapsed.TotalSeconds:0} s)");
                }
            }
        }
        // A search mostly waits for its games: twice as many searches as workers keep every worker busy.
        var searches = Enumerable.Range(0, Math.Min(stages.Count, 2 * jobs)).Select(_ => new Thread(Search) { Name = "stage search" }).ToList();
        foreach (var search in searches) search.Start();
        foreach (var search in searches) search.Join();
        failed.Sort();
        Console.Out.WriteLine(failed.Count == 0
            ? $"solve: all {stages.Count} stage(s) solved (clear and three stars) in {clock.Elapsed.TotalSeconds:0} s"
            : $"solve: NO full solution for stage(s) {string.Join(", ", failed)}; the others are solved ({clock.Elapsed.TotalSeconds:0} s)");
        return failed.Count == 0 ? 0 : 3;
    }
}
