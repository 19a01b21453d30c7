using System.Diagnostics;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Tumblestack.Bench;

/// <summary>
/// The bare references of the window and start rows (the drawing's own is <see cref="LitReference"/>): a window that
/// only clears and presents at a frame rate; a window that presents one frame and exits; a program that builds a
/// Jitter2 world.
/// </summary>
internal static class BareRaylib
{
    /// <summary>The size the game's window takes on this screen (9:16, as tall as the screen allows).</summary>
    public static (int Width, int Height) WindowSize()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mh = Raylib.GetMonitorHeight(monitor), mw = Raylib.GetMonitorWidth(monitor);
        int h = Math.Max(320, (int)(mh * 0.92f));
        int w = h * 9 / 16;
        if (w > mw) { w = mw; h = w * 16 / 9; }
        return (w, h);
    }

    /// <summary>Opens a bare window of the game's size, its frames not paced by raylib; returns the size.</summary>
    public static (int Width, int Height) OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(360, 640, "bare");
        var (w, h) = WindowSize();
        Raylib.SetWindowSize(w, h);
        Raylib.SetTargetFPS(0);
        return (w, h);
    }

    /// <summary>
    /// A window of the game's size that clears and presents every frame at <paramref name="fps"/>, paced as the game
    /// paces its frames: what drawing every frame costs at all. Measured for <paramref name="seconds"/> after
    /// <paramref name="warmSeconds"/>.
    /// </summary>
    public static int Idle(int fps, double warmSeconds, double seconds)
    {
        OpenWindow();
        var clock = Stopwatch.StartNew();
        int warm = (int)(warmSeconds * fps), frames = (int)(seconds * fps);
        Sample? sample = null;
        for (int f = 0; f < warm + frames; f++)
        {
            if (f == warm) sample = new Sample();
            double frameStart = clock.Elapsed.TotalSeconds;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(12, 12, 16, 255));
            Raylib.EndDrawing();
            Sample.WaitUntil(clock, frameStart + 1.0 / fps);
        }
        var report = sample!.Report(frames, 0, ("fps", fps));
        Raylib.CloseWindow();
        Sample.CheckNothingOfTheGame();
        Console.WriteLine(report);
        return 0;
    }

    /// <summary>A window that presents one frame and closes.</summary>
    public static int Window()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(360, 640, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>A world with a floor and a box on it, stepped once.</summary>
    public static int Physics()
    {
        var world = new Jitter2.World();
        var floor = world.CreateRigidBody();
        floor.AddShape(new Jitter2.Collision.Shapes.BoxShape(10, 1, 10));
        floor.MotionType = Jitter2.Dynamics.MotionType.Static;
        var box = world.CreateRigidBody();
        box.AddShape(new Jitter2.Collision.Shapes.BoxShape(1));
        box.Position = new Jitter2.LinearMath.JVector(0, 2, 0);
        world.Step(1f / 50, false);
        return 0;
    }
}
