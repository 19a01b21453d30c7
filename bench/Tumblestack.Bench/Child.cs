using System.Diagnostics;
using System.Globalization;
using Tumblestack.Hosting;
using Tumblestack.Window;

namespace Tumblestack.Bench;

/// <summary>
/// The measurements that need a process of their own (a window, a fresh start): the bench runs itself with
/// "child …" and reads the one line the child prints.
/// </summary>
internal static class Child
{
    public static int Run(string[] args, string dir)
    {
        int Arg(int i, int fallback) => args.Length > i && int.TryParse(args[i], out var v) ? v : fallback;
        return args[0] switch
        {
            "draw-game" => DrawGame(Arg(1, 0), Arg(2, 300), Arg(3, 0), dir),
            "draw-bare" => BareRaylib.Draw(Arg(1, 0), Arg(2, 300), dir),
            "bare-window" => BareRaylib.Window(),
            "bare-physics" => BareRaylib.Physics(),
            _ => 2,
        };
    }

    /// <summary>The one line a drawing child prints: median frame milliseconds, CPU milliseconds per frame, peak resident memory.</summary>
    public static string Report(double frameMs, double cpuMs) =>
        string.Create(CultureInfo.InvariantCulture, $"{frameMs:0.000} {cpuMs:0.000} {PeakResidentMiB():0.0}");

    static double PeakResidentMiB()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
        return double.NaN;
    }

    /// <summary>The game in its window: <paramref name="frames"/> frames after a second's warm-up, at <paramref name="fps"/> (0 = uncapped).</summary>
    static int DrawGame(int scene, int frames, int fps, string dir)
    {
        if (!WindowHost.Open()) return 2;
        var run = GameRun.Start(new GameLaunch { DataDir = dir, Scene = scene, Headless = false, LogToStderr = false });
        double median, cpuPerFrame;
        using (var host = new WindowHost(run, fps))
        {
            host.Loop(30);
            var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
            var wall = Stopwatch.StartNew();
            host.Loop(frames);
            var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpu0;
            median = host.MedianDrawMilliseconds;
            // At a set rate what counts is the share of the time the process keeps the cores busy.
            cpuPerFrame = fps > 0 ? cpu.TotalMilliseconds / wall.Elapsed.TotalMilliseconds : cpu.TotalMilliseconds / frames;
            run.Finish(null);
        }
        WindowHost.Close();
        Console.WriteLine(Report(median, cpuPerFrame));
        return 0;
    }
}
