using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tumblestack.Platform.Core;
using Tumblestack.Platform.Devices;
using Tumblestack.Window.Fonts;
using Tumblestack.Window.Render;
using Tumblestack.Window.Sprites;
using Tumblestack.Window.Ui;
using Debug = Tumblestack.Platform.Core.Debug;
using RColor = Raylib_cs.Color;

namespace Tumblestack.Window;

/// <summary>
/// Draws the running game into the open window: the 3D stage into a render target at the game's resolution,
/// shown letterboxed in the window, and the interface over it at the window's own resolution, so that text,
/// cards and buttons are crisp at any window size and in full screen. It reads the engine and never changes it.
/// </summary>
internal sealed class WindowPresenter : IDisposable
{
    readonly Engine engine;
    readonly SpriteTextures sprites;
    readonly SceneRenderer scene;
    readonly TrailDrawer trails = new();
    readonly ParticleDrawer particles;
    readonly GlyphCache glyphs = new();
    readonly TextDrawer text;
    readonly UiDrawer interfaceDrawer;
    readonly UiMotionPlayer motions = new();
    readonly EdgeSmoother smoother = new();
    /// <summary>The 3D scene at the game's resolution, after and before its edges are smoothed.</summary>
    RenderTexture2D target, sceneTarget;
    bool drewScene;

    /// <summary>Where the frame sits in the window (letterboxed), in whole window pixels.</summary>
    public Rectangle Frame { get; private set; }

    /// <summary>The interface's motions, and the settings they follow (sound and "Reduce motion").</summary>
    public UiMotionPlayer Motions => motions;

    /// <summary>Milliseconds the last frame took to draw, GPU work included (up to the buffer swap).</summary>
    public double LastDrawMilliseconds { get; private set; }

    public WindowPresenter(Engine engine)
    {
        this.engine = engine;
        sprites = new SpriteTextures();
        scene = new SceneRenderer(sprites);
        particles = new ParticleDrawer(sprites);
        text = new TextDrawer(glyphs);
        interfaceDrawer = new UiDrawer(sprites, text);
        MakeTarget();
    }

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

    /// <summary>Fits the 9:16 frame into the window (bars at the sides or top and bottom), on whole pixels.</summary>
    public void Layout()
    {
        float ww = Raylib.GetScreenWidth(), wh = Raylib.GetScreenHeight();
        float scale = MathF.Min(ww / target.Texture.Width, wh / target.Texture.Height);
        float fw = MathF.Max(1, MathF.Round(target.Texture.Width * scale)), fh = MathF.Max(1, MathF.Round(target.Texture.Height * scale));
        Frame = new Rectangle(MathF.Floor((ww - fw) / 2), MathF.Floor((wh - fh) / 2), fw, fh);
    }

    /// <summary>Moves trails, particles and the interface's motions on by the frame that just ran.</summary>
    public void Advance()
    {
        trails.Update(engine.Objects, engine.Clock.Time);
        particles.Update(engine.Objects, engine.Clock.DeltaTime);
        // The interface moves on real time: a paused game's panels still arrive.
        motions.ReduceMotion = DesktopSettings.For(engine).ReduceMotion;
        motions.Advance(engine, engine.Clock.UnscaledDeltaTime);
    }

    /// <summary>60 % of a frame at the game's 30 frames a second.</summary>
    const double SmoothingBudgetMilliseconds = 20;
    bool smoothEdges = true;
    double recentDraw;
    int recentFrames, framesDrawn;

    /// <summary>
    /// Edge smoothing is a luxury: on a machine where drawing takes most of the frame (a software renderer on
    /// few cores) it is switched off for the rest of the run, and the log says so once.
    /// </summary>
    void WatchFrameBudget()
    {
        if (!smoothEdges || ++framesDrawn <= 5) return;
        recentDraw += LastDrawMilliseconds;
        if (++recentFrames < 60) return;
        double average = recentDraw / recentFrames;
        recentDraw = 0; recentFrames = 0;
        if (average <= SmoothingBudgetMilliseconds) return;
        smoothEdges = false;
        Debug.Log($"window: drawing takes {average:0.0} ms a frame; edge smoothing is off to keep the frame rate");
    }

    /// <summary>Draws one frame and presents it.</summary>
    public void Draw()
    {
        long started = Stopwatch.GetTimestamp();
        MakeTarget();
        int w = target.Texture.Width, h = target.Texture.Height;
        var cam = Tumblestack.Platform.Rendering.Camera.Main;
        ViewCamera view = cam is null ? default : new ViewCamera(cam, (float)w / h);
        drewScene = cam is not null;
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
        if (cam is not null)
        {
            Raylib.BeginTextureMode(target);
            if (smoothEdges) smoother.Draw(sceneTarget.Texture);
            else Raylib.DrawTexturePro(sceneTarget.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, w, h), Vector2.Zero, 0, RColor.White);
            Raylib.EndTextureMode();
        }

        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RColor(12, 12, 16, 255));
        DrawFrame(Frame);
        Rlgl.DrawRenderBatchActive();
        GlDirect.Finish();
        LastDrawMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        Raylib.EndDrawing();
        WatchFrameBudget();
    }

    /// <summary>The frame into <paramref name="frame"/> of the current target: the 3D scene stretched to it, the interface drawn at its size.</summary>
    void DrawFrame(Rectangle frame)
    {
        int w = target.Texture.Width, h = target.Texture.Height;
        // Render targets are stored upside down: a negative source height flips them back.
        if (drewScene) Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, w, -h), frame, Vector2.Zero, 0, RColor.White);
        else Raylib.DrawRectangleRec(frame, RColor.Black);
        interfaceDrawer.Draw(engine, frame, motions);
    }

    /// <summary>Saves the last frame as a PNG, as the player sees it: at the size of the frame in the window, without the bars.</summary>
    public void SaveScreenshot(string path)
    {
        int w = (int)Frame.Width, h = (int)Frame.Height;
        var shot = Raylib.LoadRenderTexture(w, h);
        Raylib.BeginTextureMode(shot);
        Raylib.ClearBackground(RColor.Black);
        DrawFrame(new Rectangle(0, 0, w, h));
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(shot.Texture);
        Raylib.UnloadRenderTexture(shot);
        Raylib.ImageFlipVertical(ref image);
        // Blending leaves the target's alpha below 1 under translucent pieces; the picture itself is opaque.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        if (!Raylib.ExportImage(image, full)) Debug.LogError($"screenshot: could not write {full}");
        Raylib.UnloadImage(image);
    }

    public void Dispose()
    {
        interfaceDrawer.Dispose();
        text.Dispose();
        glyphs.Dispose();
        scene.Dispose();
        sprites.Dispose();
        smoother.Dispose();
        if (target.Id != 0) { Raylib.UnloadRenderTexture(target); Raylib.UnloadRenderTexture(sceneTarget); }
    }
}
