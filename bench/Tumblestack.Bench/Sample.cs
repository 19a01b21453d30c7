using System.Diagnostics;
using System.Globalization;

namespace Tumblestack.Bench;

/// <summary>
/// What a child process measures from the moment it is made: the process's CPU time (all its threads, the software
/// renderer's among them) and the wall time, reported with the frames and the peak resident memory as one line of
/// <c>name=value</c> pairs, the line the bench reads (<see cref="Parse"/>).
/// </summary>
internal sealed class Sample
{
    readonly TimeSpan cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
    readonly long wall0 = Stopwatch.GetTimestamp();

    public string Report(int frames, double frameMs, params (string Name, double Value)[] more)
    {
        var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpu0;
        var wall = Stopwatch.GetElapsedTime(wall0);
        var pairs = new List<(string, double)> { ("frames", frames), ("frame_ms", frameMs), ("cpu_ms", cpu.TotalMilliseconds), ("wall_ms", wall.TotalMilliseconds), ("peak_mib", PeakResidentMiB()) };
        pairs.AddRange(more);
        return string.Join(' ', pairs.Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Item1}={p.Item2:0.###}")));
    }

    /// <summary>The last <c>name=value</c> line a child printed.</summary>
    public static Dictionary<string, double> Parse(string stdout)
    {
        var line = stdout.Trim().Split('\n').Last(l => l.Contains('=', StringComparison.Ordinal));
        return line.Trim().Split(' ').Select(p => p.Split('=')).ToDictionary(p => p[0], p => double.Parse(p[1], CultureInfo.InvariantCulture));
    }

    /// <summary>Sleeps until <paramref name="due"/> (seconds on <paramref name="clock"/>) as the game's loop does: a millisecond at a time.</summary>
    public static void WaitUntil(Stopwatch clock, double due)
    {
        while (clock.Elapsed.TotalSeconds < due - 0.0005) Thread.Sleep(1);
    }

    /// <summary>A bare reference must not have loaded the game (or anything it brings): its figures would carry the game's cost.</summary>
    public static void CheckNothingOfTheGame()
    {
        string[] game = ["Tumblestack", "Tumblestack.Game", "Tumblestack.Platform", "Tumblestack.Backend", "Jitter2", "StbTrueTypeSharp", "Microsoft.AspNetCore"];
        var loaded = AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? "")
            .Where(n => game.Any(g => n == g || n.StartsWith(g + ".", StringComparison.Ordinal)) && n != "Tumblestack.Bench").ToList();
        if (loaded.Count > 0) throw new InvalidOperationException($"the bare reference loaded {string.Join(", ", loaded)}");
    }

    static double PeakResidentMiB()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
        return double.NaN;
    }
}
