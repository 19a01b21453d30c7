using System.Globalization;
using System.Text.Json.Nodes;
using Tumblestack.Hosting;
using Tumblestack.Hosting.Scripts;
using Tumblestack.Window;

namespace Tumblestack.Bench;

/// <summary>
/// The game in its window, as a child of the bench: a scene at a frame rate (or the game's own, or uncapped), a warm-up,
/// then the frames measured. Input from a script arrives as a player's would: each step goes to the game's input
/// driver before its frame (the window runs unscripted, so its frames are not the scripted fixed 1/30 s, which at
/// 60 fps would play the game twice as fast), the script's frames scaled to the frame rate. With fixed frames each
/// frame is exactly 1/fps s (one frame of the window's loop at a time, the bench waiting out the frame as the loop
/// does), so a played run is the same run every time.
/// </summary>
internal static class GameWindow
{
    /// <summary>
    /// The child's options: <c>--scene N --fps N|default --warm-frames N | --warm-seconds S --frames N | --seconds S
    /// [--script FILE --script-scale K] [--fixed-frames 1] [--whole 1] [--screenshot FILE]</c>; <c>--whole 1</c> draws every
    /// frame whole, whatever it shows (the drawing itself measured, as the reference draws every frame).
    /// </summary>
    public sealed record Options(int Scene, int? Fps, double Warm, bool WarmInSeconds, double Measure, bool MeasureInSeconds, string? Script, int ScriptScale, bool FixedFrames, string? Screenshot, bool Whole = false)
    {
        public static Options Parse(string[] args)
        {
            var named = new Dictionary<string, string>();
            for (int i = 0; i + 1 < args.Length; i += 2) named[args[i]] = args[i + 1];
            string? Text(string name) => named.TryGetValue(name, out var v) ? v : null;
            double Number(string name) => double.Parse(named[name], CultureInfo.InvariantCulture);
            bool warmSeconds = named.ContainsKey("--warm-seconds"), seconds = named.ContainsKey("--seconds");
            return new Options(
                int.Parse(Text("--scene") ?? "0", CultureInfo.InvariantCulture),
                Text("--fps") is null or "default" ? null : int.Parse(named["--fps"], CultureInfo.InvariantCulture),
                warmSeconds ? Number("--warm-seconds") : Number("--warm-frames"), warmSeconds,
                seconds ? Number("--seconds") : Number("--frames"), seconds,
                Text("--script"), int.Parse(Text("--script-scale") ?? "1", CultureInfo.InvariantCulture), Text("--fixed-frames") == "1", Text("--screenshot"),
                Text("--whole") == "1");
        }
    }

    public static int Run(Options o, string dir)
    {
        if (!WindowHost.Open()) return 2;
        var run = GameRun.Start(new GameLaunch { DataDir = dir, Scene = o.Scene, Headless = false, LogToStderr = false });
        if (o.Script is { } file)
        {
            // What GameRun.Step does before each frame of a scripted run, at the end of the frame before.
            var player = new ScriptPlayer(Scaled(Script.Load(file), o.ScriptScale), run.Driver);
            player.Apply(run.Frame);
            run.Engine.EndOfFrame += () => player.Apply(run.Frame);
        }
        string report;
        using (var host = new WindowHost(run, o.Fps) { DrawEveryFrame = o.Whole })
        {
            // The first frame builds the scene's drawing (its shaders compiled) and sets the game's frame rate.
            host.Loop(1);
            int rate = o.Fps ?? (run.Engine.Clock.TargetFrameRate > 0 ? run.Engine.Clock.TargetFrameRate : 60);
            if (o.FixedFrames && rate <= 0) throw new ArgumentException("fixed frames need a frame rate");
            int Frames(double amount, bool inSeconds) => inSeconds ? (int)Math.Round(amount * rate) : (int)amount;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            void Loop(int frames)
            {
                if (!o.FixedFrames) { host.Loop(frames); return; }
                // A loop of one frame gives it the time of a frame at the rate (its first frame's), and does not wait after it.
                for (int i = 0; i < frames && run.Running; i++)
                {
                    double due = clock.Elapsed.TotalSeconds + 1.0 / rate;
                    host.Loop(1);
                    while (clock.Elapsed.TotalSeconds < due - 0.0005)
                    {
                        Thread.Sleep(1);
                        Raylib_cs.Raylib.PollInputEvents();
                    }
                }
            }
            Loop(Math.Max(0, Frames(o.Warm, o.WarmInSeconds) - 1));
            var sample = new Sample();
            int frames = Frames(o.Measure, o.MeasureInSeconds);
            Loop(frames);
            var state = run.State();
            bool cleared = state["gameManager"] is JsonObject manager && manager["isShowResultPop"]?.GetValue<bool>() == true;
            report = sample.Report(frames, host.MedianDrawMilliseconds, ("fps", rate), ("scene", state["scene"]?.GetValue<int>() ?? -1), ("cleared", cleared ? 1 : 0));
            if (o.Screenshot is { } shot) host.SaveScreenshot(shot);
            run.Finish(null);
        }
        WindowHost.Close();
        Console.WriteLine(report);
        return 0;
    }

    /// <summary>The script on a frame rate <paramref name="scale"/> times its own: every step and every swipe's frames that many frames later.</summary>
    static Script Scaled(Script script, int scale) => scale == 1 ? script : new Script(script.Steps.Select(s => s switch
    {
        SwipeStep swipe => swipe with { Frame = swipe.Frame * scale, Frames = swipe.Frames * scale },
        _ => s with { Frame = s.Frame * scale },
    }));
}
