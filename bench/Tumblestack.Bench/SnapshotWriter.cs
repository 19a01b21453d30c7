using Raylib_cs;
using Tumblestack.Game.Content.Catalogue;
using Tumblestack.Hosting;
using Tumblestack.Window.Render;

namespace Tumblestack.Bench;

/// <summary>
/// Writes a <see cref="SceneSnapshot"/> of a scene: the game plays it headless for a second (the stacks settle), and
/// every mesh renderer it would draw is written down at its pose, with the meshes the window builds for them. It runs
/// in a process of its own (it needs a window for the meshes, which are built on the GPU), before the references that
/// read it.
/// </summary>
internal static class SnapshotWriter
{
    public static int Write(int scene, string path, string dir)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(360, 640, "snapshot");
        if (!Raylib.IsWindowReady()) return 2;
        var shapes = new Dictionary<MeshShape, Mesh>
        {
            [MeshShape.Box] = MeshFactory.Box(),
            [MeshShape.Cylinder] = MeshFactory.Cylinder(),
            [MeshShape.Sphere] = MeshFactory.Sphere(),
            [MeshShape.Plane] = MeshFactory.Plane(),
            [MeshShape.Capsule] = MeshFactory.Capsule(),
        };
        var models = new Dictionary<string, Mesh>
        {
            [GameModels.Can] = MeshFactory.Can(),
            [GameModels.SkullCan] = MeshFactory.Can(),
            [GameModels.BombCan] = MeshFactory.BombCan(),
            [GameModels.AimRing] = MeshFactory.Ring(),
        };
        var snapshot = new SceneSnapshot();
        var index = new Dictionary<string, int>();
        int MeshIndex(string name, Mesh mesh)
        {
            if (index.TryGetValue(name, out int i)) return i;
            snapshot.Meshes.Add(Data(name, mesh));
            return index[name] = snapshot.Meshes.Count - 1;
        }

        var drawn = new List<(SceneSnapshot.Item Item, float Depth)>();
        using (var host = HeadlessHost.Start(new GameLaunch { DataDir = dir, Scene = scene, LogToStderr = false }))
        {
            host.Run(30);
            var view = new ViewCamera(Platform.Rendering.Camera.Main ?? throw new InvalidOperationException($"scene {scene} shows no camera"), 9f / 16);
            snapshot.CameraPosition = view.Camera.Position;
            snapshot.CameraTarget = view.Camera.Target;
            snapshot.CameraUp = view.Camera.Up;
            snapshot.FovY = view.Camera.FovY;
            snapshot.Near = view.Near;
            snapshot.Far = view.Far;
            foreach (var go in host.Engine.Objects)
            {
                if (!go.ActiveInHierarchy || go.GetComponent<MeshRenderer>() is not { Enabled: true } r) continue;
                var t = go.Transform;
                RenderPose.Of(t, out var position, out var rotation);
                int mesh = r.Model is { } name && models.TryGetValue(name, out var model) ? MeshIndex(name, model) : MeshIndex(r.Shape.ToString(), shapes[r.Shape]);
                var c = SceneRenderer.ToBytes(r.Material.Color);
                float depth = Vector3.Dot(WorldMirror.Point(position) - view.Camera.Position, view.Forward);
                drawn.Add((new SceneSnapshot.Item(mesh, WorldMirror.Model(position, rotation, r.Size * t.LossyScale), c.R, c.G, c.B, c.A), depth));
            }
        }
        // Nearest first, as the game draws its opaque things (the depth test then spares the hidden pixels).
        snapshot.Items.AddRange(drawn.OrderBy(d => d.Depth).Select(d => d.Item));
        snapshot.Write(path);
        Raylib.CloseWindow();
        Console.WriteLine($"items={snapshot.Items.Count} meshes={snapshot.Meshes.Count}");
        return 0;
    }

    static unsafe SceneSnapshot.MeshData Data(string name, Mesh mesh)
    {
        int n = mesh.VertexCount;
        return new SceneSnapshot.MeshData(name,
            new ReadOnlySpan<float>(mesh.Vertices, n * 3).ToArray(),
            new ReadOnlySpan<float>(mesh.Normals, n * 3).ToArray(),
            new ReadOnlySpan<float>(mesh.TexCoords, n * 2).ToArray(),
            new ReadOnlySpan<byte>(mesh.Colors, n * 4).ToArray(),
            new ReadOnlySpan<ushort>(mesh.Indices, mesh.TriangleCount * 3).ToArray());
    }
}
