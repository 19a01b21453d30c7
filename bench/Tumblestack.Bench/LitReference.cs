using System.Diagnostics;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Tumblestack.Bench;

/// <summary>
/// The drawing rows' reference: a bare raylib program that draws a <see cref="SceneSnapshot"/> (the game's meshes at
/// the game's poses, nearest first) in a window of the game's size, with one plain shader lit per vertex (a sky
/// ambient and the sun), opaque. It reads the snapshot from its file and loads nothing of the game.
/// </summary>
internal static class LitReference
{
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        out vec3 fragColor;

        void main()
        {
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            float sun = max(dot(n, normalize(vec3(-0.55, 0.67, 0.47))), 0.0);
            vec3 light = mix(vec3(0.15, 0.12, 0.10), vec3(0.27, 0.31, 0.40), n.y * 0.5 + 0.5) + vec3(1.15, 1.06, 0.94) * sun;
            fragColor = sqrt(colDiffuse.rgb * colDiffuse.rgb * vertexColor.rgb * vertexColor.rgb * light);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fragment = """
        #version 330
        in vec3 fragColor;
        out vec4 finalColor;

        void main()
        {
            finalColor = vec4(fragColor, 1.0);
        }
        """;

    /// <summary>
    /// Draws the snapshot for <paramref name="frames"/> frames after 30 of warm-up, uncapped (<paramref name="fps"/> 0) or
    /// paced at <paramref name="fps"/> as the game paces its frames; prints one report line. The last frame goes to
    /// <paramref name="screenshot"/> as a PNG when one is named.
    /// </summary>
    public static unsafe int Draw(string snapshotPath, int frames, int fps, string? screenshot = null)
    {
        var snapshot = SceneSnapshot.Read(snapshotPath);
        var (w, h) = BareRaylib.OpenWindow();
        var meshes = snapshot.Meshes.Select(Upload).ToArray();
        var shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var camera = new Camera3D(snapshot.CameraPosition, snapshot.CameraTarget, snapshot.CameraUp, snapshot.FovY, CameraProjection.Perspective);
        double top = snapshot.Near * Math.Tan(snapshot.FovY * Math.PI / 360.0), right = top * w / h;

        var times = new List<double>(frames);
        var clock = Stopwatch.StartNew();
        Sample? sample = null;
        for (int f = 0; f < frames + 30; f++)
        {
            if (f == 30) sample = new Sample();
            double frameStart = clock.Elapsed.TotalSeconds;
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(159, 211, 230, 255));
            Raylib.BeginMode3D(camera);
            // The game's projection: its camera's near and far planes, not raylib's.
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            Rlgl.Frustum(-right, right, -top, top, snapshot.Near, snapshot.Far);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            foreach (var item in snapshot.Items)
            {
                material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(item.R, item.G, item.B, (byte)255);
                Raylib.DrawMesh(meshes[item.Mesh], material, item.Model);
            }
            Raylib.EndMode3D();
            if (screenshot is not null && f == frames + 29)
            {
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, screenshot);
                Raylib.UnloadImage(image);
            }
            Raylib.EndDrawing();
            if (f >= 30) times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            if (fps > 0) Sample.WaitUntil(clock, frameStart + 1.0 / fps);
        }
        var report = sample!.Report(frames, Stats.Median(times));
        Raylib.CloseWindow();
        Sample.CheckNothingOfTheGame();
        Console.WriteLine(report);
        return 0;
    }

    static unsafe Mesh Upload(SceneSnapshot.MeshData data)
    {
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        data.Vertices.CopyTo(mesh.VerticesAs<float>());
        data.Normals.CopyTo(mesh.NormalsAs<float>());
        data.TexCoords.CopyTo(mesh.TexCoordsAs<float>());
        data.Colours.CopyTo(mesh.ColorsAs<byte>());
        data.Indices.CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
