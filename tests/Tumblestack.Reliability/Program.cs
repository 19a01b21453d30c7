/*
 * Runs one reliability mode from the command line. Main looks the mode up in ModeRegistry, reads
 * the optional count and the option pairs, settles the seed, then hands all of it to the mode as a
 * ModeContext. The ModeReport that comes back supplies the failure lines, the closing summary and
 * the exit code.
 */
using System.Security.Cryptography;

namespace Tumblestack.Reliability;

/// <summary>
/// dotnet run -c Release --project tests/Tumblestack.Reliability -- MODE [COUNT] [--seed N] [--OPTION VALUE]…
/// Prints the seed first (--seed N replays a run) and, as its last line, "MODE: N cases, F failures";
/// exits 1 on any failure, 2 on bad arguments.
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        if (args.Length == 0 || args[0] is "-h" or "--help" || ModeRegistry.Find(args[0]) is not { } mode)
        {
            if (args.Length > 0 && args[0] is not ("-h" or "--help")) Console.Error.WriteLine($"unknown mode '{args[0]}'");
            Console.Error.WriteLine("usage: Tumblestack.Reliability MODE [COUNT] [--seed N] [--OPTION VALUE]...");
            foreach (var m in ModeRegistry.All)
                Console.Error.WriteLine($"  {m.Name,-10} {m.Description} (COUNT: {m.DefaultCount.Unit}, default {m.DefaultCount.Value})");
            return 2;
        }

        int i = 1;
        int count = mode.DefaultCount.Value;
        // With "soak 500 --seed 7" the count is 500 and i moves to 2; with "soak --seed 7" the
        // default count stays. A value like -5 has one dash, so it is read as a count and refused.
        if (i < args.Length && !args[i].StartsWith("--"))
        {
            if (!int.TryParse(args[i], out count) || count < 1) { Console.Error.WriteLine($"COUNT must be a positive whole number, not '{args[i]}'"); return 2; }
            i++;
        }
        var options = new Dictionary<string, string>();
        for (; i < args.Length; i += 2)
        {
            if (!args[i].StartsWith("--") || i + 1 >= args.Length) { Console.Error.WriteLine($"expected --OPTION VALUE, got '{args[i]}'"); return 2; }
            // A repeated option keeps its last value.
            options[args[i][2..]] = args[i + 1];
        }
        int seed;
        // Remove also takes the seed out of the options, so the mode gets it only as Seed.
        if (options.Remove("seed", out var s))
        {
            if (!int.TryParse(s, out seed)) { Console.Error.WriteLine($"--seed must be a whole number, not '{s}'"); return 2; }
        }
        else seed = RandomNumberGenerator.GetInt32(int.MaxValue);

        // Printed before the run, so a run that dies midway can still be replayed.
        Console.WriteLine($"{mode.Name}: seed {seed} (replay with --seed {seed})");
        using var cancel = new CancellationTokenSource();
        // Setting e.Cancel keeps the process alive on Ctrl+C, so a mode that watches the token can
        // stop and still have its report printed.
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; cancel.Cancel(); };
        var report = await mode.RunAsync(new ModeContext { Count = count, Seed = seed, Options = options, Cancel = cancel.Token });
        // The report keeps at most 20 messages, so the failure count below can exceed the FAIL
        // lines.
        foreach (var f in report.FailureMessages) Console.WriteLine($"FAIL {f}");
        Console.WriteLine($"{mode.Name}: {report.Cases} cases, {report.Failures} failures");
        return report.Failures == 0 ? 0 : 1;
    }
}
