using System.Diagnostics;
using System.Globalization;
using Tumblestack.Game.Content.Stage;
using Tumblestack.Hosting;

namespace Tumblestack.Tools;

/// <summary>
/// <c>validate-stages</c>: checks every stage file (see <see cref="StageValidator"/>), one child process per stage,
/// as many at once as there are cores. Prints each problem with its file and field, then a summary.
/// Exit code 0 when every file passes, 3 when one does not, 2 for bad arguments.
/// </summary>
internal static class ValidateStagesCommand
{
    public const string Usage = """
        usage: Tumblestack validate-stages [--folder DIR] [--stage N] [--jobs J]
          --folder DIR   the stage files to check (default: the shipped ones)
          --stage N      check only stage N, in this process
          --jobs J       child processes at once (default: the number of cores)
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
            if (!Directory.Exists(folder)) throw read.Fail($"no folder {folder}");
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        var files = StageCatalog.Files(folder);
        if (single is { } one)
        {
            var path = files.FirstOrDefault(f => f.Number == one).Path;
            if (path is null) { Console.Error.WriteLine($"validate-stages: there is no stage {one} in {folder}"); return 2; }
            var problems = CheckHere(one, path, folder);
            foreach (var p in problems) Console.Out.WriteLine(p);
            return problems.Count == 0 ? 0 : 3;
        }

        var clock = Stopwatch.StartNew();
        var all = new List<string>();
        if (files.Count == 0) all.Add($"stage files: there are none in {folder}");
        for (int i = 0; i < files.Count; i++)
            if (files[i].Number != i + 1)
            {
                all.Add($"stage files: stage {i + 1} is missing (the numbers must run 1, 2, 3, ... without a gap; next found: {Path.GetFileName(files[i].Path)})");
                break;
            }
        var found = new string[files.Count][];
        Parallel.For(0, files.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
        {
            found[i] = CheckInChild(files[i].Number, folder);
        });
        foreach (var lines in found) all.AddRange(lines);
        foreach (var p in all) Console.Out.WriteLine(p);
        int bad = found.Count(f => f.Length > 0);
        Console.Out.WriteLine(all.Count == 0
            ? $"validate-stages: all {files.Count} stage files in {folder} pass ({clock.Elapsed.TotalSeconds:0.0} s)"
            : $"validate-stages: {all.Count} problem(s) in {bad} of {files.Count} stage file(s) in {folder}");
        return all.Count == 0 ? 0 : 3;
    }

    static List<string> CheckHere(int stage, string path, string folder)
    {
        var scratch = Path.Combine(Path.GetTempPath(), $"tumblestack-validate-{Environment.ProcessId}-{stage}");
        try { return StageValidator.Check(stage, path, folder, scratch).ToList(); }
        finally
        {
            try { Directory.Delete(scratch, recursive: true); }
            catch (IOException) { }
        }
    }

    static string[] CheckInChild(int stage, string folder)
    {
        var psi = ChildProcess.StartInfo(["validate-stages", "--stage", stage.ToString(CultureInfo.InvariantCulture), "--folder", folder]);
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var lines = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        p.WaitForExit();
        if (p.ExitCode is 0 or 3) return lines;
        return [.. lines, $"stage {stage}: the check itself failed (exit code {p.ExitCode}): {stderr.Result.Trim()}"];
    }
}
