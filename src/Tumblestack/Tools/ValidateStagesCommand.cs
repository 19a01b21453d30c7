/*
 * Reads the options first, then checks either one stage directly on the calling thread or all of
 * them through a pool of game workers. Both ways go through the same wrapper, which gives each
 * stage its own subfolder of one scratch folder and turns an exception into a problem line. In the
 * full run nothing is printed until the workers are done, so problems come out in file order, not
 * in the order the games end.
 */
using System.Diagnostics;
using Tumblestack.Game.Content.Stage;
using Tumblestack.Hosting;

namespace Tumblestack.Tools;

/// <summary>
/// <c>validate-stages</c>: checks every stage file (see <see cref="StageValidator"/>), the stages' games side by side in
/// this process, as many at once as there are cores. Prints each problem with its file and field, then a summary.
/// Exit code 0 when every file passes, 3 when one does not, 2 for bad arguments.
/// </summary>
internal static class ValidateStagesCommand
{
    public const string Usage = """
        usage: Tumblestack validate-stages [--folder DIR] [--stage N] [--jobs J]
          --folder DIR   the stage files to check (default: the shipped ones)
          --stage N      check only stage N
          --jobs J       games played at once (default: the number of cores)
        """;

    public static int Run(IReadOnlyList<string> args)
    {
        string folder = StageCatalog.Folder;
        int? single = null;
        int jobs = Environment.ProcessorCount;
        try
        {
            var read = new ToolArguments("validate-stages", args);
            while (read.Next(out var a))
            {
                switch (a)
                {
                    case "--folder": folder = Path.GetFullPath(read.Value()); break;
                    case "--stage": single = read.Int(1); break;
                    case "--jobs": jobs = read.Int(1); break;
                    case "--help" or "-h": Console.Out.WriteLine(Usage); return 0;
                    default: throw read.Fail($"unknown option '{a}'\n{Usage}");
                }
            }
            // Thrown inside the try, so a missing folder ends like a bad option: message on the
            // error stream and exit code 2.
            if (!Directory.Exists(folder)) throw read.Fail($"no folder {folder}");
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        var files = StageCatalog.Files(folder);
        using var scratch = new ScratchFolder("tumblestack-validate-");
        if (single is { } one)
        {
            // With no match the default entry has a null path, which the next line tests.
            var path = files.FirstOrDefault(f => f.Number == one).Path;
            if (path is null) { Console.Error.WriteLine($"validate-stages: there is no stage {one} in {folder}"); return 2; }
            var problems = Check(one, path, folder, scratch);
            foreach (var p in problems) Console.Out.WriteLine(p);
            return problems.Count == 0 ? 0 : 3;
        }

        var clock = Stopwatch.StartNew();
        var all = new List<string>();
        if (files.Count == 0) all.Add($"stage files: there are none in {folder}");
        // Position i must hold stage i + 1: with files 1, 2, 4 the entry at i = 2 is 4, so stage 3
        // is reported. Only the first gap is named, since one gap shifts the entries after it.
        for (int i = 0; i < files.Count; i++)
            if (files[i].Number != i + 1)
            {
                all.Add($"stage files: stage {i + 1} is missing (the numbers must run 1, 2, 3, ... without a gap; next found: {Path.GetFileName(files[i].Path)})");
                break;
            }
        // Each check writes only its own slot, so the workers need no lock.
        var found = new IReadOnlyList<string>[files.Count];
        // An empty folder gives Min(jobs, 0) = 0, raised here to one worker.
        using (var workers = new GameWorkers(Math.Max(1, Math.Min(jobs, files.Count))))
            workers.ForEach(files.Count, 0, i => found[i] = Check(files[i].Number, files[i].Path, folder, scratch));
        foreach (var lines in found) all.AddRange(lines);
        foreach (var p in all) Console.Out.WriteLine(p);
        // Counts files with problems of their own; a numbering gap adds to the problem total but
        // not here, so "1 problem(s) in 0 of 3" is possible.
        int bad = found.Count(f => f.Count > 0);
        Console.Out.WriteLine(all.Count == 0
            ? $"validate-stages: all {files.Count} stage files in {folder} pass ({clock.Elapsed.TotalSeconds:0.0} s)"
            : $"validate-stages: {all.Count} problem(s) in {bad} of {files.Count} stage file(s) in {folder}");
        return all.Count == 0 ? 0 : 3;
    }

    /// <summary>One stage's check; a check that fails itself is that stage's problem, never the others'.</summary>
    static IReadOnlyList<string> Check(int stage, string path, string folder, ScratchFolder scratch)
    {
        try { return StageValidator.Check(stage, path, folder, scratch.Sub($"stage{stage:000}")); }
        catch (Exception e) { return [$"stage {stage}: the check itself failed: {e}"]; }
    }
}
