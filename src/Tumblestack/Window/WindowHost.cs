using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tumblestack.Cli;
using Tumblestack.Headless;
using Tumblestack.Platform.Core;
using Tumblestack.Window.Audio;
using Tumblestack.Window.Fonts;
using Tumblestack.Window.Render;
using Tumblestack.Window.Sprites;
using Tumblestack.Window.Ui;
using Debug = Tumblestack.Platform.Core.Debug;
using RColor = Raylib_cs.Color;

namespace Tumblestack.Window;

/// <summary>
/// Runs the game in a desktop window: a resizable portrait window titled "Tumblestack" (9:16, as tall as
/// the screen allows). Each frame feeds the input, runs the engine frame with the real frame time, then
/// draws the 3D stage and the interface into a render target at the game's resolution and shows it
/// letterboxed in the window. F11 toggles full screen; closing the window runs the engine's quit steps.
/// </summary>
public sealed class WindowHost : IDisposable
{
    const int ReferenceWidth = 720, ReferenceHeight = 1280;

    readonly Engine engine;
    readonly ScriptPlayer? player;
    readonly WindowInput input = new();
    readonly SpriteTextures sprites;
    readonly SceneRenderer scene;
    readonly TrailDrawer trails = new();
    readonly ParticleDrawer particles;
    readonly GlyphCache glyphs = new();
    readonly TextDrawer text;
    readonly UiDrawer interfaceDrawer;
    readonly SoundBank sound;
    readonly AudioBridge audio;
    readonly EdgeSmoother smoother = new();
    /// <summary>The frame at the game's resolution, and the 3D scene before its edges are smoothed.</summary>
    RenderTexture2D target, sceneTarget;
    int targetFps;

    /// <summary>Where the frame sits in the window (letterboxed), in window pixels.</summary>
    Rectangle frame;

    /// <summary>Milliseconds the last frame took to draw, GPU work included (up to the buffer swap).</summary>
    public double LastDrawMilliseconds { get; private set; }

    /// <summary>Puts a running game into the open window (see <see cref="Open"/>); scripted input replaces the player's.</summary>
    public WindowHost(Engine engine, Script? script)
    {
        this.engine = engine;
        player = script is null ? null : new ScriptPlayer(script);
        sprites = new SpriteTextures();
        scene = new SceneRenderer(sprites);
        particles = new ParticleDrawer(sprites);
        text = new TextDrawer(glyphs);
        interfaceDrawer = new UiDrawer(sprites, text);
        sound = SoundBank.Open();
        audio = new AudioBridge(engine, sound);
        MakeTarget();
    }

    /// <summary>The window's whole run; returns the process exit code.</summary>
    public static int Run(CommandLine cl, GameLaunch launch)
    {
        if (!DisplayProbe.HasDisplay())
        {
            Console.Error.WriteLine("no display: run with --headless or set DISPLAY");
            return 2;
        }
        if (!Open())
        {
            Console.Error.WriteLine("no display: run with --headless or set DISPLAY");
            return 2;
        }
        Engine engine;
        try { engine = (launch with { Headless = false }).Start(); }
        catch (UsageException e)
        {
            Raylib.CloseWindow();
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        int code = 0;
        using (var host = new WindowHost(engine, launch.Script))
        {
            int frames = cl.Frames ?? (launch.Script is { } s ? s.LastFrame + 1 : int.MaxValue);
            try { host.Loop(frames); }
            catch (Exception e)
            {
                Debug.LogError($"the game threw at frame {engine.Clock.FrameCount}: {e}");
                code = 1;
            }
            if (cl.ScreenshotFile is { } shot) host.SaveScreenshot(shot);
            Debug.Log($"window: {host.framesDrawn} frames drawn, {host.MedianDrawMilliseconds:0.0} ms a frame (median of the last {Math.Min(host.framesDrawn, DrawTimes)})");
            try
            {
                if (cl.StateFile is { } state) StateWriter.Write(StateWriter.Capture(engine), state);
            }
            finally
            {
                try { engine.Quit(); engine.Dispose(); }
                catch (Exception e) { Debug.LogError($"shutdown failed: {e}"); code = 1; }
            }
        }
        Close();
        return code;
    }

    /// <summary>Opens the 9:16 window, as tall as the screen allows, centred. False when no window could be made.</summary>
    public static bool Open()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(ReferenceWidth / 2, ReferenceHeight / 2, "Tumblestack");
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetExitKey(KeyboardKey.Null); // Esc is the game's Back key, not "close the window"
        int monitor = Raylib.GetCurrentMonitor();
        int mh = Raylib.GetMonitorHeight(monitor), mw = Raylib.GetMonitorWidth(monitor);
        int h = Math.Max(320, (int)(mh * 0.92f));
        int w = h * 9 / 16;
        if (w > mw) { w = mw; h = w * 16 / 9; }
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition((mw - w) / 2, Math.Max(0, (mh - h) / 2));
        Raylib.SetWindowMinSize(180, 320);
        return true;
    }

    public static void Close() => Raylib.CloseWindow();

    /// <summary>The render target follows the resolution the game asked for: its width, at 9:16.</summary>
    void MakeTarget()
    {
        int width = Math.Clamp(engine.RequestedResolution.Width, 360, 1440);
        int height = width * 16 / 9;
        if (target.Id != 0 && target.Texture.Width == width && target.Texture.Height == height) return;
        if (target.Id != 0) { Raylib.UnloadRenderTexture(target); Raylib.UnloadRenderTexture(sceneTarget); }
        target = Raylib.LoadRenderTexture(width, height);
        sceneTarget = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(sceneTarget.Texture, TextureFilter.Bilinear);
    }

    int framesDrawn;

    const int DrawTimes = 512;
    readonly double[] drawTimes = new double[DrawTimes];

    /// <summary>The median draw time of the last frames (the first frames, which build shaders and glyphs, soon drop out).</summary>
    public double MedianDrawMilliseconds
    {
        get
        {
            int n = Math.Min(framesDrawn, DrawTimes);
            if (n == 0) return 0;
            var copy = drawTimes[..n];
            Array.Sort(copy);
            return copy[n / 2];
        }
    }

    /// <summary>Runs frames until <paramref name="frames"/> have run, the game quits or the window is closed.</summary>
    public void Loop(int frames)
    {
        bool first = true;
        for (int i = 0; i < frames && !engine.QuitRequested; i++)
        {
            if (Raylib.WindowShouldClose()) break;
            PaceFrames();
            float dt = first ? 1f / Math.Max(targetFps, 1) : Raylib.GetFrameTime();
            first = false;
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            Layout();
            if (player is null) input.Feed(engine.Input, frame, ReferenceWidth, ReferenceHeight);
            else player.Apply(engine, engine.Clock.FrameCount);
            engine.Frame(dt);
            trails.Update(engine.Objects, engine.Clock.Time);
            particles.Update(engine.Objects, engine.Clock.DeltaTime);
            audio.Update();
            Draw();
            framesDrawn++;
            drawTimes[(framesDrawn - 1) % DrawTimes] = LastDrawMilliseconds;
            WatchFrameBudget();
        }
    }

    /// <summary>60 % of a frame at the game's 30 frames a second.</summary>
    const double SmoothingBudgetMilliseconds = 20;
    bool smoothEdges = true;
    double recentDraw;
    int recentFrames;

    /// <summary>
    /// Edge smoothing is a luxury: on a machine where drawing takes most of the frame (a software renderer on
    /// few cores) it is switched off for the rest of the run, and the log says so once.
    /// </summary>
    void WatchFrameBudget()
    {
        if (!smoothEdges || framesDrawn <= 5) return;
        recentDraw += LastDrawMilliseconds;
        if (++recentFrames < 60) return;
        double average = recentDraw / recentFrames;
        recentDraw = 0; recentFrames = 0;
        if (average <= SmoothingBudgetMilliseconds) return;
        smoothEdges = false;
        Debug.Log($"window: drawing takes {average:0.0} ms a frame; edge smoothing is off to keep the frame rate");
    }

    void PaceFrames()
    {
        int want = engine.Clock.TargetFrameRate > 0 ? engine.Clock.TargetFrameRate : 60;
        if (want == targetFps) return;
        targetFps = want;
        Raylib.SetTargetFPS(want);
    }

    /// <summary>Fits the 9:16 frame into the window (bars at the sides or top and bottom).</summary>
    void Layout()
    {
        float ww = Raylib.GetScreenWidth(), wh = Raylib.GetScreenHeight();
        float scale = MathF.Min(ww / target.Texture.Width, wh / target.Texture.Height);
        float fw = target.Texture.Width * scale, fh = target.Texture.Height * scale;
        frame = new Rectangle((ww - fw) / 2, (wh - fh) / 2, fw, fh);
    }

    void Draw()
    {
        long started = Stopwatch.GetTimestamp();
        MakeTarget();
        int w = target.Texture.Width, h = target.Texture.Height;
        var cam = Tumblestack.Platform.Rendering.Camera.Main;
        ViewCamera view = cam is null ? default : new ViewCamera(cam, (float)w / h);
        if (cam is not null)
        {
            scene.Collect(engine.Objects, view);
            // The sun's view first: render targets do not nest.
            scene.DrawShadows(view);
            Raylib.BeginTextureMode(sceneTarget);
            Raylib.ClearBackground(RColor.Black);
            view.Begin();
            scene.DrawOpaque(view);
            Backdrop.Draw(view, cam.BackgroundColor);
            scene.DrawClear();
            trails.Draw(view, engine.Clock.Time);
            particles.Draw(view);
            Raylib.EndMode3D();
            Raylib.EndTextureMode();
        }
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(RColor.Black);
        if (cam is not null)
        {
            if (smoothEdges) smoother.Draw(sceneTarget.Texture);
            else Raylib.DrawTexturePro(sceneTarget.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, w, h), Vector2.Zero, 0, RColor.White);
        }
        interfaceDrawer.Draw(engine, w);
        Raylib.EndTextureMode();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RColor(12, 12, 16, 255));
        // Render targets are stored upside down: a negative source height flips them back.
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, w, -h), frame, Vector2.Zero, 0, RColor.White);
        Rlgl.DrawRenderBatchActive();
        GlDirect.Finish();
        LastDrawMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        Raylib.EndDrawing();
    }

    /// <summary>Saves the last frame (the render target, at the game's resolution) as a PNG.</summary>
    public unsafe void SaveScreenshot(string path)
    {
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref image);
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        if (!Raylib.ExportImage(image, full)) Debug.LogError($"screenshot: could not write {full}");
        Raylib.UnloadImage(image);
    }

    public void Dispose()
    {
        audio.Dispose();
        sound.Dispose();
        text.Dispose();
        glyphs.Dispose();
        scene.Dispose();
        sprites.Dispose();
        smoother.Dispose();
        if (target.Id != 0) { Raylib.UnloadRenderTexture(target); Raylib.UnloadRenderTexture(sceneTarget); }
    }
}
