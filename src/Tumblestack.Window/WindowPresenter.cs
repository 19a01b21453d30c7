using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tumblestack.Game.Content.Catalogue;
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
/// Draws the running game into the open window: the 3D stage straight into the window's own back buffer, inside
/// the 9:16 frame, and the interface over it at the frame's size, so text, cards and buttons are crisp at any
/// window size and in full screen. On a software renderer every full-window pass costs whole milliseconds, so
/// there is no offscreen copy of the frame: a screenshot draws the frame once more into a target of its own.
/// It reads the engine and never changes it.
/// </summary>
internal sealed partial class WindowPresenter : IDisposable
{
    /// <summary>A screenshot is drawn this many times larger and scaled down, so its edges are as smooth as the window's.</summary>
    const int ScreenshotSupersampling = 2;
    static readonly RColor Bars = new(12, 12, 16, 255);

    readonly Engine engine;
    readonly SpriteTextures sprites;
    /// <summary>Made when a scene first shows a camera: its shaders take a while to compile on a software renderer, and the lobby needs none.</summary>
    SceneRenderer? scene;
    readonly TrailDrawer trails = new();
    readonly ParticleDrawer particles;
    readonly GlyphCache glyphs = new();
    readonly TextDrawer text;
    readonly UiDrawer interfaceDrawer;
    readonly UiMotionPlayer motions = new();

    /// <summary>Where the frame sits in the window (letterboxed), in window pixels.</summary>
    public Rectangle Frame { get; private set; }

    /// <summary>The interface's motions, and the settings they follow (sound and "Reduce motion").</summary>
    public UiMotionPlayer Motions => motions;

    /// <summary>Milliseconds the last frame took from the first draw call until it was presented.</summary>
    public double LastDrawMilliseconds { get; private set; }

    /// <param name="prefetch">The first frame's pictures, being prepared since before the window opened (null: read when drawn).</param>
    public WindowPresenter(Engine engine, PicturePrefetch? prefetch = null)
    {
        this.engine = engine;
        sprites = prefetch is null ? new SpriteTextures(new PictureCache(engine.Options.DataDir)) : new SpriteTextures(prefetch: prefetch);
        particles = new ParticleDrawer(sprites);
        text = new TextDrawer(glyphs);
        interfaceDrawer = new UiDrawer(sprites, text);
    }

    /// <summary>The game's resolution: the width it asked for, at 9:16.</summary>
    (int Width, int Height) Resolution()
    {
        int width = Math.Clamp(engine.RequestedResolution.Width, 360, 1440);
        return (width, width * 16 / 9);
    }

    /// <summary>Fits the 9:16 frame into the window (bars at the sides or top and bottom), on whole pixels.</summary>
    public void Layout() => Frame = FrameIn(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    Rectangle FrameIn(float ww, float wh)
    {
        var (w, h) = Resolution();
        float scale = MathF.Min(ww / w, wh / h);
        float fw = MathF.Round(w * scale), fh = MathF.Round(h * scale);
        return new Rectangle(MathF.Floor((ww - fw) / 2), MathF.Floor((wh - fh) / 2), fw, fh);
    }

    /// <summary>
    /// Lays the interface out as a window of that size will draw it and makes its texts' glyphs, without drawing (and
    /// without GL: callable before the window exists). A first frame drawn at that size then only draws.
    /// </summary>
    public void PrepareInterface(int windowWidth, int windowHeight)
        => interfaceDrawer.Prepare(engine, (int)FrameIn(windowWidth, windowHeight).Width, motions);

    /// <summary>Moves trails, particles and the interface's motions on by the frame that just ran.</summary>
    public void Advance()
    {
        trails.Update(engine.Objects, engine.Clock.Time);
        particles.Update(engine.Objects, engine.Clock.DeltaTime);
        // The interface moves on real time: a paused game's panels still arrive.
        motions.ReduceMotion = DesktopSettings.For(engine).ReduceMotion;
        motions.Advance(engine, engine.Clock.UnscaledDeltaTime);
    }

    /// <summary>Draws one frame and presents it (presenting polls the devices once).</summary>
    public void Draw()
    {
        long started = Stopwatch.GetTimestamp();
        // The sun's view before the window's: a software renderer hands each frame buffer's drawing to its threads
        // when the next is bound, so the window's clear then goes with the rest of its frame, not on its own.
        var view = PrepareStage();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Bars);
        DrawFrame(Frame, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), null, view);
        // The swap waits for the renderer: the time includes all of the frame's drawing.
        Raylib.EndDrawing();
        LastDrawMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        text.EndFrame();
        if (!drawnOnce)
        {
            drawnOnce = true;
            int unused = sprites.EndPrefetch();
            if (unused > 0) Debug.Log($"window: {unused} pictures prepared for the first frame were not drawn in it");
        }
        SpriteTextures.CollectAfterUploads();
    }

    /// <summary>
    /// The stage and the interface inside <paramref name="frame"/> of a frame buffer of the given size: the
    /// window's (already bound) or <paramref name="into"/>.
    /// </summary>
    void DrawFrame(Rectangle frame, int bufferWidth, int bufferHeight, RenderTexture2D? into, ViewCamera? stage)
    {
        if (into is { } target)
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Bars);
        }
        if (stage is { } view)
        {
            // GL counts the viewport from the bottom left.
            var viewport = new Rectangle((int)frame.X, bufferHeight - (int)(frame.Y + frame.Height), (int)frame.Width, (int)frame.Height);
            Rlgl.Viewport((int)viewport.X, (int)viewport.Y, (int)viewport.Width, (int)viewport.Height);
            view.Begin();
            interfaceDrawer.Occluders(engine, (int)frame.Width, motions, occluders);
            HideUnderInterface(frame.Width, frame.Height);
            scene!.DrawOpaque(view);
            Backdrop.Draw(view, Tumblestack.Platform.Rendering.Camera.Main!.BackgroundColor);
            scene.DrawClear();
            trails.Draw(view, engine.Clock.Time, sprites.Get(GameSprites.Soft));
            particles.Draw(view);
            Raylib.EndMode3D();
            Rlgl.Viewport(0, 0, bufferWidth, bufferHeight);
        }
        Rlgl.PushMatrix();
        Rlgl.Translatef(frame.X, frame.Y, 0);
        interfaceDrawer.Draw(engine, (int)frame.Width, new Vector2(frame.X, frame.Y), motions);
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        if (into is not null) Raylib.EndTextureMode();
    }

    /// <summary>
    /// This frame's view of the stage, its drawing gathered and the sun's shadow map drawn (outside any other frame
    /// buffer: render targets do not nest); null when no camera shows a stage.
    /// </summary>
    ViewCamera? PrepareStage()
    {
        if (Tumblestack.Platform.Rendering.Camera.Main is not { } cam) return null;
        var (w, h) = Resolution();
        var view = new ViewCamera(cam, (float)w / h);
        scene ??= new SceneRenderer(sprites);
        scene.Collect(engine.Objects, view);
        scene.DrawShadows(view);
        return view;
    }

    readonly List<Rectangle> occluders = new();
    bool drawnOnce;

    /// <summary>
    /// Marks where opaque cards of the interface will cover the stage as nearer than anything in it (depth only),
    /// so the stage's pixels there fail the depth test instead of being lit and shaded for nothing.
    /// </summary>
    void HideUnderInterface(float width, float height)
    {
        if (occluders.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        // Straight in clip space. (Not through raylib's matrix stack: in model-view mode a push switches it to a
        // transform of its own, and the batch is drawn with the matrices as they are when it is flushed.)
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(0, 0, 0, 255);
        const float Near = -0.9999f;
        foreach (var r in occluders)
        {
            // Frame pixels (y down) to clip space (y up), counter-clockwise.
            float x0 = r.X / width * 2 - 1, x1 = (r.X + r.Width) / width * 2 - 1;
            float top = 1 - r.Y / height * 2, bottom = 1 - (r.Y + r.Height) / height * 2;
            Rlgl.Vertex3f(x0, bottom, Near); Rlgl.Vertex3f(x1, bottom, Near); Rlgl.Vertex3f(x1, top, Near); Rlgl.Vertex3f(x0, top, Near);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }

    /// <summary>
    /// Saves the last frame as a PNG as the player sees it: at the size of the frame in the window, without the
    /// bars (drawn again, larger, and scaled down).
    /// </summary>
    public void SaveScreenshot(string path)
    {
        var image = Redrawn((int)Frame.Width, (int)Frame.Height);
        // Blending leaves the target's alpha below 1 under translucent pieces; the picture itself is opaque.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        if (!Raylib.ExportImage(image, full)) Debug.LogError($"screenshot: could not write {full}");
        Raylib.UnloadImage(image);
    }

    /// <summary>Logs how often the stage's costlier passes ran.</summary>
    public void LogSummary(int framesDrawn)
    {
        Debug.Log($"window: the text atlas reached its texture {text.Uploads} times in {framesDrawn} frames ({text.FramesWithSeveralUploads} frames with more than one)");
        if (scene is null) return;
        Debug.Log($"window: the sun's shadow map drawn {scene.ShadowMapsDrawn} times in {framesDrawn} frames ({scene.ShadowMapParts} parts drawn where it was drawn in parts)");
        if (scene.ShadowMapsChecked > 0 || scene.ShadowMapsDiffering > 0)
            Debug.Log($"window: {scene.ShadowMapsChecked} shadow maps drawn in parts checked against the map drawn whole, {scene.ShadowMapsDiffering} differed");
    }

    public void Dispose()
    {
        interfaceDrawer.Dispose();
        text.Dispose();
        glyphs.Dispose();
        scene?.Dispose();
        sprites.Dispose();
    }
}
