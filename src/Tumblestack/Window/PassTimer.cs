/*
 * Times named stretches of GPU work when TS_PASSES is 1 and otherwise does nothing: Mark("start")
 * sets the clock, each later Mark files the milliseconds since the previous one under its name,
 * and Report prints a median per name.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tumblestack.Window;

public static unsafe class PassTimer
{
    static delegate* unmanaged<void> glFinish;
    public static readonly bool On = Environment.GetEnvironmentVariable("TS_PASSES") == "1";
    static long last;
    static readonly Dictionary<string, List<double>> times = new();

    public static void Mark(string name)
    {
        if (!On) return;
        if (glFinish == null && NativeLibrary.TryLoad("libGL.so.1", out var h) && NativeLibrary.TryGetExport(h, "glFinish", out var f)) glFinish = (delegate* unmanaged<void>)f;
        // Batched draws are submitted and waited for before the clock is read; otherwise their
        // cost would land in a later pass.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        glFinish();
        long now = Stopwatch.GetTimestamp();
        if (name != "start")
        {
            if (!times.TryGetValue(name, out var l)) times[name] = l = new();
            l.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
        }
        last = now;
    }

    public static void Report()
    {
        if (!On) return;
        foreach (var (k, l) in times) { l.Sort(); Console.WriteLine($"  {k}: {l[l.Count / 2]:0.00} ms"); }
    }
}
