using System.Diagnostics;
using Tumblestack.Headless;
using Tumblestack.Hosting;
using Tumblestack.Window;

// Speed and memory figures of the game's hot paths. Nothing here is a pass/fail test.
//   dotnet run -c Release --project bench/Tumblestack.Bench [-- SCENE]          headless frames
//   xvfb-run -a dotnet run -c Release --project bench/Tumblestack.Bench -- window [SCENE] [FRAMES]
//                                                                               drawing in the window
//   dotnet run -c Release --project bench/Tumblestack.Bench -- backend [ROUNDS] [SECONDS]
//                                                                               customer-service requests vs a bare endpoint

if (args.Length > 0 && args[0] == "backend") return Tumblestack.Bench.BackendBench.RunAlone(args[1..]);

var dir = Directory.CreateTempSubdirectory("ts-bench-").FullName;
try
{
    bool window = args.Length > 0 && args[0] == "window";
    var rest = window ? args[1..] : args;
    int scene = rest.Length > 0 && int.TryParse(rest[0], out var s) ? s : 0;
    if (window) return Window(scene, rest.Length > 1 && int.TryParse(rest[1], out var f) ? f : 300, dir);
    Headless(scene, dir);
    return 0;
}
finally
{
    Directory.Delete(dir, recursive: true);
}

static void Headless(int scene, string dir)
{
    using var host = HeadlessHost.Start(new GameLaunch { DataDir = dir, Scene = scene, LogToStderr = false });
    host.Run(120); // warm up: let stacks settle, JIT the paths
    const int frames = 600;
    long alloc0 = GC.GetAllocatedBytesForCurrentThread();
    var sw = Stopwatch.StartNew();
    host.Run(frames);
    sw.Stop();
    long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
    Console.WriteLine($"headless frame (scene {scene}): {sw.Elapsed.TotalMilliseconds / frames:0.000} ms/frame over {frames} frames");
    Console.WriteLine($"headless steady allocation: {alloc / (double)frames:0.0} bytes/frame");
}

// The window's own drawing time per frame (GPU work included, up to the buffer swap), median of the last frames.
static int Window(int scene, int frames, string dir)
{
    if (!WindowHost.Open())
    {
        Console.Error.WriteLine("no display: run under xvfb-run or set DISPLAY");
        return 2;
    }
    var run = GameRun.Start(new GameLaunch { DataDir = dir, Scene = scene, Headless = false, LogToStderr = false });
    using (var host = new WindowHost(run, fps: 0))
    {
        host.Loop(frames);
        Console.WriteLine($"window frame (scene {scene}): {host.MedianDrawMilliseconds:0.0} ms to draw (median), over {frames} frames");
        run.Finish(null);
    }
    WindowHost.Close();
    return 0;
}
