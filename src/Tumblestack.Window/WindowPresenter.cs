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
/// It reads the engine and never changes it. While the game watches a run, the watched engine's stage and interface
/// are drawn in its place and the game's own viewer over them.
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
        shownUi = new UiDisplayList(text);
        frameUi = new UiDisplayList(text);
        scratchUi = new UiDisplayList(text);
        if (Environment.GetEnvironmentVariable("TUMBLESTACK_CHECK_RESTING") == "1")
            check = new RestingCheck { PicturesFolder = Path.Combine(engine.Options.DataDir, "logs") };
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
        if (Watching() is { } watched)
        {
            using var inWatched = watched.engine.Enter();
            watched.Advance();
        }
        trails.Update(engine.Objects, engine.Clock.Time);
        particles.Update(engine.Objects, engine.Clock.DeltaTime);
        // The interface moves on real time: a paused game's panels still arrive.
        motions.ReduceMotion = DesktopSettings.For(engine).ReduceMotion;
        motions.Advance(engine, engine.Clock.UnscaledDeltaTime);
    }

    /// <summary>
    /// Draws one frame and presents it, as far as its picture differs from the one on the screen: a frame that would
    /// look the same is neither drawn nor presented; where the window can show a part of its back buffer, one that
    /// differs in a few places is drawn and shown only there; any other is drawn whole. Whichever it is, the devices
    /// are polled once.
    /// </summary>
    public void Draw()
    {
        long started = Stopwatch.GetTimestamp();
        int bufferWidth = Raylib.GetRenderWidth(), bufferHeight = Raylib.GetRenderHeight();
        canShowPart ??= GlDirect.CanShowPart();
        // The sun's view before the window's: a software renderer hands each frame buffer's drawing to its threads
        // when the next is bound, so the window's clear then goes with the rest of its frame, not on its own.
        var watched = Watching();
        // A watched run is drawn in place of the stage.
        var view = watched is null ? PrepareStage() : null;
        watched?.PrepareWatched(Frame);
        Record(bufferWidth, bufferHeight, view);
        Compare(bufferWidth, bufferHeight, view);
        // A watched run moves in every frame, and the records describe only this game's picture.
        if (watched is not null) dirty.AddWhole();
        if (dirty.IsEmpty) FramesNotDrawn++;
        else
        {
            Raylib.BeginDrawing();
            DrawAsDecided(bufferWidth, bufferHeight, view);
        }
        // Checking, the frame's drawing stays in the back buffer, unseen, until it has been compared.
        if (check is not null) CheckAgainstWhole(bufferWidth, bufferHeight, view);
        else if (dirty.IsEmpty) Raylib.PollInputEvents();
        else Present(bufferWidth, bufferHeight);
        exposed = false;
        LastDrawMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        LastDrawnWhole = dirty.Whole;
        text.EndFrame();
        if (!drawnOnce)
        {
            drawnOnce = true;
            int unused = sprites.EndPrefetch();
            if (unused > 0) Debug.Log($"window: {unused} pictures prepared for the first frame were not drawn in it");
        }
        SpriteTextures.CollectAfterUploads();
    }

    /// <summary>Draws the frame into the back buffer as <see cref="dirty"/> says: whole, or part by part with the scissor.</summary>
    void DrawAsDecided(int bufferWidth, int bufferHeight, ViewCamera? view)
    {
        if (dirty.Whole)
        {
            Raylib.ClearBackground(Bars);
            watching?.DrawWatched(bufferWidth, bufferHeight);
            DrawFrame(Frame, bufferWidth, bufferHeight, view, frameUi, null);
            FramesDrawnWhole++;
        }
        else
        {
            foreach (var part in dirty.Parts)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(part.X0, bufferHeight - part.Y1, part.Width, part.Height);
                Raylib.ClearBackground(Bars);
                DrawFrame(Frame, bufferWidth, bufferHeight, view, frameUi, part);
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableScissorTest();
                PartPixelsDrawn += part.Area;
            }
            FramesDrawnInPart++;
        }
    }

    /// <summary>
    /// Draws every frame whole and presents it, whatever it shows (for measuring the drawing itself).
    /// </summary>
    public bool DrawEveryFrame { get; set; }

    /// <summary>Whether the last frame was drawn whole (else in part, or not at all).</summary>
    public bool LastDrawnWhole { get; private set; }

    /// <summary>Frames not drawn at all (their picture was the one on the screen), drawn in part, drawn whole.</summary>
    public int FramesNotDrawn { get; private set; }
    public int FramesDrawnInPart { get; private set; }
    public int FramesDrawnWhole { get; private set; }

    /// <summary>Pixels drawn again by the frames drawn in part, all told.</summary>
    public long PartPixelsDrawn { get; private set; }

    /// <summary>The window was uncovered (or otherwise lost its picture): the next frame is shown whole.</summary>
    public void Invalidate() => exposed = true;

    /// <summary>Where the window can show a part of its back buffer (asked once the window is open).</summary>
    bool? canShowPart;
    /// <summary>Whether the shown records describe the picture on the screen.</summary>
    bool shownKnown;
    /// <summary>Whether the back buffer holds the picture on the screen (it was shown by copying, not swapped away).</summary>
    bool backKept;
    /// <summary>The size of the back buffer when it was last swapped.</summary>
    (int Width, int Height) shownSize = (-1, -1);
    bool exposed;
    int shownCorners;
    FrameRecord shownLook = new(), frameLook = new(), shownStage = new(), frameStage = new();
    UiDisplayList shownUi, frameUi;
    readonly UiDisplayList scratchUi;
    readonly DirtyRegion dirty = new();

    /// <summary>
    /// This frame's picture as its drawing will read it: the interface's display list, the stage's pieces, and what
    /// the whole picture depends on (the window's and frame's size, the camera, the light).
    /// </summary>
    void Record(int bufferWidth, int bufferHeight, ViewCamera? view)
    {
        var frame = Frame;
        interfaceDrawer.Record(engine, (int)frame.Width, frameUi, new Vector2(frame.X, frame.Y), motions);
        frameLook.Clear();
        frameStage.Clear();
        frameLook.Begin();
        frameLook.Add(bufferWidth); frameLook.Add(bufferHeight);
        frameLook.Add(frame.X); frameLook.Add(frame.Y); frameLook.Add(frame.Width); frameLook.Add(frame.Height);
        frameLook.Add(view.HasValue);
        if (view is { } v)
        {
            var cam = v.Camera;
            frameLook.Add(cam.Position); frameLook.Add(cam.Target); frameLook.Add(cam.Up); frameLook.Add(cam.FovY);
            frameLook.Add(v.Near); frameLook.Add(v.Far); frameLook.Add(v.Aspect);
            frameLook.Add(Tumblestack.Platform.Rendering.Camera.Main!.BackgroundColor);
            scene!.RecordLight(frameLook);
        }
        frameLook.End(default);
        if (view is not { } stage) return;
        var screen = new ScreenProjection(stage, FramePixels);
        // The interface's opaque cards first: the stage is not drawn under them.
        interfaceDrawer.Occluders(engine, (int)frame.Width, motions, occluders);
        foreach (var r in occluders)
        {
            frameStage.Begin();
            frameStage.Add(r.X); frameStage.Add(r.Y); frameStage.Add(r.Width); frameStage.Add(r.Height);
            frameStage.End(new PixelRect((int)MathF.Floor(frame.X + r.X) - 1, (int)MathF.Floor(frame.Y + r.Y) - 1,
                (int)MathF.Ceiling(frame.X + r.X + r.Width) + 1, (int)MathF.Ceiling(frame.Y + r.Y + r.Height) + 1));
        }
        scene!.Record(frameStage, screen, BackdropPiece);
        trails.Record(frameStage, screen, engine.Clock.Time);
        particles.Record(frameStage, screen);
    }

    /// <summary>The backdrop reads nothing but the camera (in the look): it is one piece over the whole frame.</summary>
    void BackdropPiece(FrameRecord record)
    {
        record.Begin();
        record.Add(-1);
        record.End(FramePixels);
    }

    /// <summary>The frame in whole window pixels.</summary>
    PixelRect FramePixels => new((int)Frame.X, (int)Frame.Y, (int)(Frame.X + Frame.Width), (int)(Frame.Y + Frame.Height));

    /// <summary>Works out where this frame's picture differs from the one on the screen.</summary>
    void Compare(int bufferWidth, int bufferHeight, ViewCamera? view)
    {
        dirty.Reset(bufferWidth, bufferHeight);
        if (DrawEveryFrame || !shownKnown || exposed || interfaceDrawer.CornersReset != shownCorners || !frameLook.SameAs(shownLook))
        {
            dirty.AddWhole();
            return;
        }
        frameStage.AddDifferences(shownStage, dirty);
        frameUi.AddDifferences(shownUi, dirty);
        if (view is { } v) scene!.AddShadowChanges(dirty, new ScreenProjection(v, FramePixels));
        // Drawn in part, the rest of the back buffer must hold the picture on the screen.
        if (!dirty.IsEmpty && !backKept) dirty.AddWhole();
    }

    /// <summary>
    /// Shows what was drawn (the parts drawn, or the whole back buffer) and polls the devices. Where the window cannot
    /// show a part, and for a frame of a new size, it swaps: the back buffer then holds nothing known, and the next
    /// frame that differs is drawn whole.
    /// </summary>
    void Present(int bufferWidth, int bufferHeight)
    {
        Rlgl.DrawRenderBatchActive();
        if (canShowPart == true && (bufferWidth, bufferHeight) == shownSize)
        {
            if (dirty.Whole) GlDirect.ShowPart(0, 0, bufferWidth, bufferHeight);
            else foreach (var part in dirty.Parts) GlDirect.ShowPart(part.X0, bufferHeight - part.Y1, part.Width, part.Height);
            Raylib.PollInputEvents();
            backKept = true;
        }
        else
        {
            // The swap polls the devices too.
            Raylib.EndDrawing();
            backKept = false;
            shownSize = (bufferWidth, bufferHeight);
        }
        // The drawing's records now describe the screen.
        (shownLook, frameLook) = (frameLook, shownLook);
        (shownStage, frameStage) = (frameStage, shownStage);
        (shownUi, frameUi) = (frameUi, shownUi);
        shownKnown = true;
        shownCorners = interfaceDrawer.CornersReset;
    }

    /// <summary>
    /// The stage and the interface inside <paramref name="frame"/> of the bound frame buffer of the given size, the
    /// interface from <paramref name="ui"/>: all of it, or only what reaches into <paramref name="region"/> (window
    /// pixels, the scissor already set to it).
    /// </summary>
    void DrawFrame(Rectangle frame, int bufferWidth, int bufferHeight, ViewCamera? stage, UiDisplayList ui, PixelRect? region)
    {
        if (stage is { } view)
        {
            // GL counts the viewport from the bottom left.
            var viewport = new Rectangle((int)frame.X, bufferHeight - (int)(frame.Y + frame.Height), (int)frame.Width, (int)frame.Height);
            Rlgl.Viewport((int)viewport.X, (int)viewport.Y, (int)viewport.Width, (int)viewport.Height);
            view.Begin();
            HideUnderInterface(frame.Width, frame.Height);
            scene!.DrawOpaque(view, region);
            Backdrop.Draw(view, Tumblestack.Platform.Rendering.Camera.Main!.BackgroundColor);
            scene.DrawClear(region);
            trails.Draw(view, engine.Clock.Time, sprites.Get(GameSprites.Soft));
            particles.Draw(view);
            Raylib.EndMode3D();
            Rlgl.Viewport(0, 0, bufferWidth, bufferHeight);
        }
        ui.Draw(bufferHeight, region);
        // The interface leaves the scissor off; a part's pass wants it on till its end.
        if (region is { } r)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(r.X0, bufferHeight - r.Y1, r.Width, r.Height);
        }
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

    /// <summary>The whole frame drawn afresh into a render target as large as <paramref name="frame"/> needs, its interface laid out at that size.</summary>
    void DrawWholeInto(RenderTexture2D target, Rectangle frame, ViewCamera? view)
    {
        var watched = Watching();
        if (watched is not null) view = null;
        watched?.PrepareWatched(frame);
        interfaceDrawer.Record(engine, (int)frame.Width, scratchUi, new Vector2(frame.X, frame.Y), motions);
        if (view is not null) interfaceDrawer.Occluders(engine, (int)frame.Width, motions, occluders);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Bars);
        watched?.DrawWatched(target.Texture.Width, target.Texture.Height);
        DrawFrame(frame, target.Texture.Width, target.Texture.Height, view, scratchUi, null);
        Raylib.EndTextureMode();
    }

    /// <summary>Logs how often the stage's costlier passes ran, and how often frames were drawn.</summary>
    public void LogSummary(int framesDrawn)
    {
        Debug.Log($"window: of {framesDrawn} frames, {FramesNotDrawn} not drawn (unchanged), {FramesDrawnInPart} drawn in part ({PartPixelsDrawn / Math.Max(1, FramesDrawnInPart)} pixels a frame), {FramesDrawnWhole} drawn whole");
        Debug.Log($"window: the text atlas reached its texture {text.Uploads} times in {framesDrawn} frames ({text.FramesWithSeveralUploads} frames with more than one)");
        if (check is not null) Debug.Log($"window: the resting check compared {FramesChecked} frames with the frame drawn whole, {FramesDiffering} differed");
        if (scene is null) return;
        Debug.Log($"window: the sun's shadow map drawn {scene.ShadowMapsDrawn} times in {framesDrawn} frames ({scene.ShadowMapParts} parts drawn where it was drawn in parts)");
        if (scene.ShadowMapsChecked > 0 || scene.ShadowMapsDiffering > 0)
            Debug.Log($"window: {scene.ShadowMapsChecked} shadow maps drawn in parts checked against the map drawn whole, {scene.ShadowMapsDiffering} differed");
    }

    public void Dispose()
    {
        watching?.Dispose();
        interfaceDrawer.Dispose();
        text.Dispose();
        glyphs.Dispose();
        scene?.Dispose();
        sprites.Dispose();
    }
}
