using System.Diagnostics;
using Tumblestack.Headless;

// Speed and memory figures of the game's hot paths. Run: dotnet run -c Release --project bench/Tumblestack.Bench
// Prints one line per measure; nothing here is a pass/fail test.

var dir = Directory.CreateTempSubdirectory("ts-bench-").FullName;
try
{
    int scene = args.Length > 0 && int.TryParse(args[0], out var s) ? s : 0;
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
finally
{
    Directory.Delete(dir, recursive: true);
}
