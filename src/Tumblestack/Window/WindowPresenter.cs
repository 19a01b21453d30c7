using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tumblestack.Platform.Core;
using Tumblestack.Window.Fonts;
using Tumblestack.Window.Render;
using Tumblestack.Window.Sprites;
using Tumblestack.Window.Ui;
using Debug = Tumblestack.Platform.Core.Debug;
using RColor = Raylib_cs.Color;

namespace Tumblestack.Window;

/// <summary>
/// Draws the running game into the open window: the 3D stage and the interface into a render target at
/// the game's resolution, shown letterboxed in the window. It reads the engine and never changes it.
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
    readonly EdgeSmoother smoother = new();
    /// <summary>The frame at the game's resolution, and the 3D scene before its edges are smoothed.</summary>
    RenderTexture2D target, sceneTarget;

    /// <summary>Where the frame sits in the window (letterboxed), in window pixels.</summary>
    public Rectangle Frame { get; private set; }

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

    /// <summary>Fits the 9:16 frame into the window (bars at the sides or top and bottom).</summary>
    public void Layout()
    {
        float ww = Raylib.GetScreenWidth(), wh = Raylib.GetScreenHeight();
        float scale = MathF.Min(ww / target.Texture.Width, wh / target.Texture.Height);
        float fw = target.Texture.Width * scale, fh = target.Texture.Height * scale;
        Frame = new Rectangle((ww - fw) / 2, (wh - fh) / 2, fw, fh);
    }

    /// <summary>Moves trails and particles on by the frame that just ran.</summary>
    public void Advance()
    {
        trails.Update(engine.Objects, engine.Clock.Time);
        particles.Update(engine.Objects, engine.Clock.DeltaTime);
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
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, w, -h), Frame, Vector2.Zero, 0, RColor.White);
        Rlgl.DrawRenderBatchActive();
        GlDirect.Finish();
        LastDrawMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        Raylib.EndDrawing();
        WatchFrameBudget();
    }

    /// <summary>Saves the last frame (the render target, at the game's resolution) as a PNG.</summary>
    public void SaveScreenshot(string path)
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
        text.Dispose();
        glyphs.Dispose();
        scene.Dispose();
        sprites.Dispose();
        smoother.Dispose();
        if (target.Id != 0) { Raylib.UnloadRenderTexture(target); Raylib.UnloadRenderTexture(sceneTarget); }
    }
}
