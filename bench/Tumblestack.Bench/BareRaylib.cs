using System.Diagnostics;
using Raylib_cs;
using Tumblestack.Hosting;
using Tumblestack.Window.Render;
using Color = Raylib_cs.Color;

namespace Tumblestack.Bench;

/// <summary>
/// The references the window is measured against: a bare raylib loop drawing the same meshes (the game's own
/// models, so the same vertex count) at the stage's poses with raylib's default shader, in a window of the same
/// size; a bare window that presents one frame and exits; a bare program that builds a Jitter2 world.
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



    /// <summary>Draws the scene's meshes for <paramref name="frames"/> frames; prints the median frame time, CPU per frame and peak memory.</summary>
    public static int Draw(int scene, int frames, string dir)
    {
        // Where everything stands: the game's scene, settled for a second, read headless.
        var items = new List<(string Kind, Matrix4x4 Model, Color Colour)>();
        Camera3D camera;
        using (var host = Headless.HeadlessHost.Start(new GameLaunch { DataDir = dir, Scene = scene, LogToStderr = false }))
        {
            host.Run(30);
            foreach (var go in host.Engine.Objects)
            {
                if (!go.ActiveInHierarchy || go.GetComponent<MeshRenderer>() is not { Enabled: true } r) continue;
                var t = go.Transform;
                items.Add((r.Model ?? r.Shape.ToString(), WorldMirror.Model(t.Position, t.Rotation, r.Size * t.LossyScale), SceneRenderer.ToBytes(r.Material.Color)));
            }
            var cam = Platform.Rendering.Camera.Main!;
            var ct = cam.Transform;
            var p = WorldMirror.Point(ct.Position);
            camera = new Camera3D(p, p + WorldMirror.Point(Vector3.Transform(Vector3.UnitZ, ct.Rotation)), WorldMirror.Point(Vector3.Transform(Vector3.UnitY, ct.Rotation)), cam.FieldOfView, CameraProjection.Perspective);
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(360, 640, "bare");
        var (w, h) = WindowSize();
        Raylib.SetWindowSize(w, h);
        Raylib.SetTargetFPS(0);
        var meshes = new Dictionary<string, Mesh>
        {
            ["Box"] = MeshFactory.Box(),
            ["Cylinder"] = MeshFactory.Cylinder(),
            ["Sphere"] = MeshFactory.Sphere(),
            ["Plane"] = MeshFactory.Plane(),
            ["Capsule"] = MeshFactory.Capsule(),
            ["can"] = MeshFactory.Can(),
            ["skull_can"] = MeshFactory.Can(),
            ["bomb_can"] = MeshFactory.BombCan(),
            ["aim_ring"] = MeshFactory.Ring(),
        };
        var material = Raylib.LoadMaterialDefault();
        var times = new List<double>();
        var cpu0 = TimeSpan.Zero;
        for (int f = 0; f < frames + 30; f++)
        {
            if (f == 30) cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(159, 211, 230, 255));
            Raylib.BeginMode3D(camera);
            foreach (var (kind, model, colour) in items)
            {
                SetColour(ref material, colour);
                Raylib.DrawMesh(meshes.TryGetValue(kind, out var m) ? m : meshes["Box"], material, model);
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            if (f >= 30) times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpu0;
        Raylib.CloseWindow();
        Console.WriteLine(Child.Report(Stats.Median(times), cpu.TotalMilliseconds / frames));
        return 0;
    }

    static unsafe void SetColour(ref Raylib_cs.Material material, Color colour) => material.Maps[(int)MaterialMapIndex.Albedo].Color = colour;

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
