using Tumblestack.Hosting;
using Tumblestack.Platform.Devices;
using Tumblestack.Window.Audio;
using Tumblestack.Window.Sprites;

namespace Tumblestack.Window;

/// <summary>
/// What a window's start does on other threads while the window and its GL context are made (most of a start):
/// fontconfig names the first frame's fonts, the window's remembered place is read, and the game starts (settings,
/// stages, its first scene), then opens its sounds (the audio device, every clip synthesised) and connects to the X
/// server for the player's input (both once its log is open, for their lines), prepares its first scene's pictures
/// (read or painted, their smaller levels made) and makes its drawing, whose GL work waits for the first frame. The
/// first frame's step runs there too: nothing reaches the game from the window before it exists, so it is the step
/// the loop would run first (with the loop's first, fixed time), and its waits on the disk overlap with the window's
/// making. The loop then draws it.
/// </summary>
internal sealed class StartupWork
{
    /// <summary>A started game with what its window needs, made meanwhile; <see cref="FirstStepped"/>: its first frame's step and the drawing's moves have run.</summary>
    internal readonly record struct Started(GameRun Run, SoundBank Sounds, WindowInput Input, WindowPresenter Presenter, bool FirstStepped);

    readonly Task<DesktopSettings> desktop;
    readonly Task<(GameRun Run, Task<SoundBank> Sounds, Task<WindowInput> Input, WindowPresenter Presenter, bool FirstStepped)> starting;

    StartupWork(GameLaunch launch, int? frames, int? fps)
    {
        Fonts.FontLocator.Prefetch();
        desktop = Task.Run(() => DesktopSettings.Load(launch.DataDir));
        starting = Task.Run(() =>
        {
            var started = GameRun.Start(launch with { Headless = false });
            var sounds = Task.Run(SoundBank.Open);
            var input = Task.Run(() => new WindowInput());
            var presenter = new WindowPresenter(started.Engine, PicturePrefetch.Start(started.Engine));
            bool firstStepped = false;
            if (WindowHost.Frames(frames, started) > 0)
            {
                started.Step(started.Scripted ? GameRun.FixedFrameTime : WindowHost.FirstFrameTime(fps, started.Engine));
                // And the drawing's moves of that frame (trails, particles, the interface's motions, which may play a sound).
                presenter.Motions.PlaySound = sounds.GetAwaiter().GetResult().Play;
                presenter.Advance();
                firstStepped = true;
                // A window that opens where it was left has a size known now: its first frame's texts are laid out
                // here. (Opened anew or full screen, its size is the screen's, known once it is open.)
                if (desktop.GetAwaiter().GetResult() is { FullScreen: false, Window: { } left })
                    presenter.PrepareInterface(left.Width, left.Height);
            }
            return (started, sounds, input, presenter, firstStepped);
        });
    }

    /// <summary>Starts the work for a window run of <paramref name="frames"/> (null: the script's, else no end) at <paramref name="fps"/>.</summary>
    public static StartupWork Begin(GameLaunch launch, int? frames, int? fps) => new(launch, frames, fps);

    /// <summary>Where the window was left (null: nowhere remembered), once the desktop settings are read.</summary>
    public WindowPlacement? RememberedWindow() => desktop.GetAwaiter().GetResult().Window;

    /// <summary>Waits for the started game and what it made; a refusal to start is its <see cref="UsageException"/>.</summary>
    public Started Take()
    {
        var (run, sounds, input, presenter, firstStepped) = starting.GetAwaiter().GetResult();
        return new Started(run, sounds.GetAwaiter().GetResult(), input.GetAwaiter().GetResult(), presenter, firstStepped);
    }

    /// <summary>No window could be made: waits for the work and lets go of everything it made.</summary>
    public void Abandon()
    {
        try
        {
            var (started, opening, connecting, drawing, _) = starting.GetAwaiter().GetResult();
            opening.GetAwaiter().GetResult().Dispose();
            connecting.GetAwaiter().GetResult().Dispose();
            drawing.Dispose();
            started.Dispose();
        }
        catch (UsageException) { }
    }
}
