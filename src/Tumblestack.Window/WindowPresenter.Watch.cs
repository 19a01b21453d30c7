using System.Numerics;
using Raylib_cs;
using Tumblestack.Game.Stage;
using Tumblestack.Window.Render;

namespace Tumblestack.Window;

/// <summary>Watching a replay: the watched run's engine has a presenter of its own, drawn in place of the stage.</summary>
internal sealed partial class WindowPresenter
{
    /// <summary>The presenter of the run this game watches now (made when watching starts, let go when it stops); null while none is.</summary>
    WindowPresenter? Watching()
    {
        var watched = engine.GetService<IReplayWatch>()?.Watched;
        if (watched == watching?.engine) return watching;
        watching?.Dispose();
        watching = watched is null ? null : new WindowPresenter(watched) { Frame = Frame };
        // The screen showed the other picture: the next frame is drawn whole.
        exposed = true;
        return watching;
    }

    WindowPresenter? watching;
    ViewCamera? watchedView;

    /// <summary>
    /// As the watched run's presenter, before the watching game's frame is drawn: its stage's view and shadow map, and its
    /// interface laid out in <paramref name="frame"/> (outside any frame buffer: render targets do not nest).
    /// </summary>
    void PrepareWatched(Rectangle frame)
    {
        using var inWatched = engine.Enter();
        Frame = frame;
        watchedView = PrepareStage();
        interfaceDrawer.Record(engine, (int)frame.Width, scratchUi, new Vector2(frame.X, frame.Y), motions);
        if (watchedView is not null) interfaceDrawer.Occluders(engine, (int)frame.Width, motions, occluders);
    }

    /// <summary>As the watched run's presenter: its stage and interface, whole, into the bound frame buffer.</summary>
    void DrawWatched(int bufferWidth, int bufferHeight)
    {
        using var inWatched = engine.Enter();
        DrawFrame(Frame, bufferWidth, bufferHeight, watchedView, scratchUi, null);
        Rlgl.DrawRenderBatchActive();
    }
}
