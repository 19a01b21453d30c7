using Raylib_cs;
using Tumblestack.Hosting;

namespace Tumblestack.Window;

/// <summary>
/// Plays a replay with the game's own renderer in a hidden window and hands over pictures of the frames asked for,
/// for a film of the run. Every frame is exactly 1/30 s, so the film shows the run the replay makes headless. It needs a
/// display to make its GL context on (an X server; Xvfb does); nothing shows on it.
/// </summary>
public static class ReplayFilm
{
    /// <summary>
    /// Runs <paramref name="launch"/> (a re-play) up to frame <paramref name="to"/> and gives <paramref name="picture"/> the
    /// frames from <paramref name="from"/> on, every <paramref name="every"/> frames: opaque RGBA bytes of
    /// <paramref name="width"/> × <paramref name="width"/>·16/9 pixels, top row first. Returns the run's exit code; a
    /// missing display is a <see cref="UsageException"/>.
    /// </summary>
    public static int Shoot(GameLaunch launch, int width, int from, int to, int every, Action<int, byte[]> picture)
    {
        int height = width * 16 / 9;
        if (!DisplayProbe.HasDisplay()) throw new UsageException("no display to draw on: set DISPLAY, or run under xvfb-run");
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width, height, "Tumblestack");
        DisplayProbe.Release();
        if (!Raylib.IsWindowReady()) throw new UsageException("no window could be made on the display");
        try
        {
            var run = GameRun.Start(launch with { RecordReplays = false });
            using var inGame = run.Engine.Enter();
            using (var presenter = new WindowPresenter(run.Engine))
            {
                for (int frame = 0; frame < to && run.Step(GameRun.FixedFrameTime); frame++)
                {
                    presenter.Advance();
                    if (frame >= from && (frame - from) % every == 0) picture(frame, presenter.Capture(width, height));
                }
            }
            return run.Finish(null);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
