using System.Diagnostics;
using Raylib_cs;
using Tumblestack.Hosting;
using Tumblestack.Platform.Core;
using Tumblestack.Platform.Devices;
using Tumblestack.Window.Audio;
using Debug = Tumblestack.Platform.Core.Debug;

namespace Tumblestack.Window;

/// <summary>
/// The game in a desktop window: a resizable portrait window titled "Tumblestack" (9:16, as tall as the
/// screen allows). It is a face of the host core: it gives each frame real time (or exactly 1/30 s when a
/// script plays) and the player's input, and presents what the engine holds. It opens as the player left it
/// (size, place, full screen: <see cref="DesktopWindow"/>); F11 toggles full screen; a minimised or unfocused
/// window pauses the application and coming back resumes it, as does a frame after the computer slept;
/// closing the window ends the run with the quit steps. It draws at the player's frame rate (30, 60 or the
/// display's, with or without vsync: the desktop settings), unless the command line names one.
/// </summary>
public sealed class WindowHost : IDisposable
{
    public const int ReferenceWidth = 720, ReferenceHeight = 1280;

    /// <summary>A frame that comes this long after the one before follows a sleep: the application resumes.</summary>
    const double ResumeGapSeconds = 5;

    readonly GameRun run;
    readonly WindowInput input;
    readonly WindowPresenter presenter;
    readonly SoundBank sound;
    readonly AudioBridge audio;
    readonly DesktopWindow window;
    readonly DesktopSettings settings;
    readonly int? fps;
    bool paused;
    bool? vsyncShown;

    Engine Engine => run.Engine;

    /// <summary>Puts a started game into the open window (see <see cref="Open(WindowPlacement?)"/>); <paramref name="fps"/> 0 draws uncapped.</summary>
    /// <param name="sound">The sounds, opened meanwhile (null: opened here).</param>
    /// <param name="presenter">The drawing, made meanwhile (its GL work waits for its first frame; null: made here).</param>
    /// <param name="input">The player's input, its connection to the X server made meanwhile (null: made here).</param>
    internal WindowHost(GameRun run, int? fps = null, SoundBank? sound = null, WindowPresenter? presenter = null, WindowInput? input = null)
    {
        this.run = run;
        this.fps = fps;
        this.input = input ?? new WindowInput();
        this.input.Attach();
        this.presenter = presenter ?? new WindowPresenter(run.Engine);
        this.sound = sound ?? SoundBank.Open();
        audio = new AudioBridge(run.Engine, this.sound);
        settings = DesktopSettings.For(run.Engine);
        window = new DesktopWindow(settings);
        run.Engine.StateProviders.Add(("window", Pace));
        this.presenter.Motions.PlaySound = this.sound.Play;
        // The share sheet's "Copy link" reaches the system clipboard through the window.
        Tumblestack.Platform.Devices.Clipboard.For(run.Engine).Writer = Raylib.SetClipboardText;
    }

    /// <summary>
    /// The window's whole run: <paramref name="frames"/> of them (null: the script's, else until the window closes), at
    /// <paramref name="fps"/> (null: the game's own), the state written to <paramref name="stateFile"/> and the last
    /// frame to <paramref name="screenshotFile"/> if given. Returns the process exit code.
    /// </summary>
    public static int Run(GameLaunch launch, int? frames, string? stateFile, int? fps, string? screenshotFile)
    {
        if (!DisplayProbe.HasDisplay())
        {
            Console.Error.WriteLine("no display: run with --headless or set DISPLAY");
            return GameRun.Refused;
        }
        // Everything that does not touch the window runs on other threads while it is made.
        var work = StartupWork.Begin(launch, frames, fps);
        if (!Open(work.RememberedWindow))
        {
            work.Abandon();
            Console.Error.WriteLine("no display: run with --headless or set DISPLAY");
            return GameRun.Refused;
        }
        StartupWork.Started started;
        try { started = work.Take(); }
        catch (UsageException e)
        {
            Close();
            Console.Error.WriteLine(e.Message);
            return GameRun.Refused;
        }
        var run = started.Run;
        // The game started on a worker; from here on this thread runs it, and the window's code finds it in the context.
        using var inGame = run.Engine.Enter();
        Task<int> finishing;
        run.FrameLimit = Frames(frames, run);
        using (var host = new WindowHost(run, fps, started.Sounds, started.Presenter, started.Input))
        {
            host.Loop(Frames(frames, run), started.FirstStepped);
            host.window.Close();
            if (screenshotFile is { } shot) host.SaveScreenshot(shot);
            Debug.Log($"window: {host.framesRun} frames, {host.MedianDrawMilliseconds:0.0} ms a frame drawn whole (median of the last {Math.Min(host.framesDrawnWhole, DrawTimes)})");
            host.presenter.LogSummary(host.framesRun);
            // The game's own end (its quit steps, the state, the engine let go) needs nothing of the window: once
            // the sounds no longer listen to it, it runs while the window's resources go and the window closes.
            host.audio.Dispose();
            finishing = Task.Run(() => run.Finish(stateFile));
        }
        Close();
        return finishing.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Opens the window where <paramref name="remembered"/> says, or else 9:16, as tall as the screen allows and
    /// centred. False when no window could be made.
    /// </summary>
    public static bool Open(WindowPlacement? remembered = null) => Open(() => remembered);

    /// <summary>Opens the window, then asks where it was last (see <see cref="Open(WindowPlacement?)"/>).</summary>
    static bool Open(Func<WindowPlacement?> remembered)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        var icon = WindowIcon.Paint();
        Raylib.InitWindow(ReferenceWidth / 2, ReferenceHeight / 2, "Tumblestack");
        DisplayProbe.Release();
        if (!Raylib.IsWindowReady()) return false;
        WindowIcon.Show(icon);
        Raylib.SetExitKey(KeyboardKey.Null); // Esc is the game's Back key, not "close the window"
        // The loop waits out each frame itself, polling the input meanwhile.
        Raylib.SetTargetFPS(0);
        Raylib.SetWindowMinSize(180, 320);
        if (DesktopWindow.Place(remembered())) return true;
        int monitor = Raylib.GetCurrentMonitor();
        int mh = Raylib.GetMonitorHeight(monitor), mw = Raylib.GetMonitorWidth(monitor);
        int h = Math.Max(320, (int)(mh * 0.92f));
        int w = h * 9 / 16;
        if (w > mw) { w = mw; h = w * 16 / 9; }
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition((mw - w) / 2, Math.Max(0, (mh - h) / 2));
        return true;
    }

    public static void Close() => Raylib.CloseWindow();

    int framesRun, framesDrawnWhole;
    const int DrawTimes = 512;
    readonly double[] drawTimes = new double[DrawTimes];

    /// <summary>
    /// The median time of the last frames drawn whole (the first frames, which build shaders and glyphs, soon drop
    /// out); frames drawn in part or not at all do not count.
    /// </summary>
    public double MedianDrawMilliseconds
    {
        get
        {
            int n = Math.Min(framesDrawnWhole, DrawTimes);
            if (n == 0) return 0;
            var copy = drawTimes[..n];
            Array.Sort(copy);
            return copy[n / 2];
        }
    }

    /// <summary>Frames per second the loop aims at: the command line's, else the player's; 0 = uncapped.</summary>
    int TargetFps => TargetFpsOf(fps, settings.FrameRate, fps is null && settings.FrameRate == FrameRateCap.Display ? DisplayRate() : 0);

    /// <summary>
    /// The frame rate asked for: the command line's, else the player's cap (30, 60, or the display's; a display that
    /// does not say its rate counts as 60).
    /// </summary>
    static int TargetFpsOf(int? fps, FrameRateCap cap, int displayRate) => fps ?? cap switch
    {
        FrameRateCap.Sixty => 60,
        FrameRateCap.Display => displayRate > 0 ? displayRate : 60,
        _ => 30,
    };

    /// <summary>The refresh rate of the screen the window is on (0: it does not say).</summary>
    static int DisplayRate() => Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());

    /// <summary>The first frame's time, which no earlier frame measures: a frame at the target rate (at least 30 a second; the window is not open yet).</summary>
    internal static float FirstFrameTime(int? fps, Engine engine) => (float)(1.0 / Math.Max(TargetFpsOf(fps, DesktopSettings.For(engine).FrameRate, 0), 30));

    /// <summary>The frames a run of the window draws: the command line's count, else the script's, else no end.</summary>
    internal static int Frames(int? frames, GameRun run) => frames ?? (run.ScriptEnd is { } end ? end + 1 : int.MaxValue);

    /// <summary>
    /// Runs frames until <paramref name="frames"/> have run, the game stops or the window is closed;
    /// <paramref name="firstStepped"/>: the first frame's step and the drawing's moves have run already (its picture is still to draw).
    /// </summary>
    public void Loop(int frames, bool firstStepped = false)
    {
        var clock = Stopwatch.StartNew();
        double last = -1;
        for (int i = 0; i < frames && run.Running; i++)
        {
            if (Raylib.WindowShouldClose()) break;
            double now = clock.Elapsed.TotalSeconds;
            double real = last < 0 ? FirstFrameTime(fps, Engine) : now - last;
            last = now;
            WatchFocus(real);
            NoteFrame(now);
            ShowVSync();
            window.Update(input.FullScreenAsked);
            input.FullScreenAsked = false;
            presenter.Layout();
            bool stepped = i == 0 && firstStepped;
            if (!stepped && !run.Step(run.Scripted ? GameRun.FixedFrameTime : (float)real)) break;
            if (!stepped) presenter.Advance();
            audio.Update();
            if (input.TakeExposed()) presenter.Invalidate();
            presenter.Draw(); // polls the devices once, whether it presents or not
            if (presenter.LastDrawnWhole) drawTimes[framesDrawnWhole++ % DrawTimes] = presenter.LastDrawMilliseconds;
            if (++framesRun == 1) Debug.Log("window: first frame presented");
            Collect();
            // After the last frame there is no next one to wait for.
            if (i + 1 < frames) WaitForNextFrame(clock, now);
        }
    }

    void Collect() => input.Collect(run.Scripted ? null : Engine.Input, presenter.Frame, ReferenceWidth, ReferenceHeight);

    /// <summary>
    /// Sleeps until the next frame is due, polling the devices about every millisecond. With vsync the swap waits for
    /// the display itself: at the display's rate the loop leaves the pacing to it, and below it the wait ends half a
    /// refresh early, so it never makes a frame miss the refresh it was meant for.
    /// </summary>
    void WaitForNextFrame(Stopwatch clock, double frameStart)
    {
        int target = TargetFps;
        if (target <= 0) return;
        double due = frameStart + 1.0 / target;
        if (settings.VSync && fps is null)
        {
            int display = DisplayRate();
            if (display > 0 && target >= display) return;
            if (display > 0) due -= 0.5 / display;
        }
        while (clock.Elapsed.TotalSeconds < due - 0.0005)
        {
            Thread.Sleep(1);
            Raylib.PollInputEvents();
            Collect();
        }
    }

    /// <summary>
    /// The application pauses when the window is minimised or loses the focus and resumes when it comes back;
    /// a frame long after the one before (the computer slept) resumes it too.
    /// </summary>
    void WatchFocus(double realDelta)
    {
        bool active = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        // Only changes count: a window that starts without the focus (no window manager) is not paused.
        bool changed = wasActive is { } before && before != active;
        wasActive = active;
        // Minimised, covered or given up by a window manager, the window may have lost its picture: it is shown anew.
        if (changed) presenter.Invalidate();
        if (changed && !active)
        {
            paused = true;
            Engine.Pause(true);
        }
        else if (changed && paused)
        {
            paused = false;
            Engine.Pause(false);
        }
        else if (realDelta > ResumeGapSeconds && !paused)
        {
            Engine.Pause(true);
            Engine.Pause(false);
        }
    }

    bool? wasActive;

    /// <summary>Switches the swap's wait for the display on or off as the player's vsync says.</summary>
    void ShowVSync()
    {
        bool on = settings.VSync;
        if (vsyncShown == on) return;
        vsyncShown = on;
        if (on) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Debug.Log(on ? "window: vsync on" : "window: vsync off");
    }

    /// <summary>When the last frames began (seconds of the loop's clock), oldest first once the ring is full.</summary>
    readonly double[] frameStarts = new double[PaceFrames];
    int framesStarted;
    const int PaceFrames = 120;

    /// <summary>The rate the loop aimed at in its last frame.</summary>
    int targetShown;

    void NoteFrame(double now)
    {
        frameStarts[framesStarted++ % PaceFrames] = now;
        targetShown = TargetFps;
    }

    /// <summary>
    /// The window's pace for the state: the rate it aims at, vsync, and the frames a second it kept over its last
    /// frames (their starts, the first of them left out: it waited for the game to start).
    /// </summary>
    Dictionary<string, object> Pace()
    {
        int n = Math.Min(framesStarted, PaceFrames);
        double kept = 0;
        if (n >= 3)
        {
            double first = frameStarts[(framesStarted - n + (framesStarted > PaceFrames ? 0 : 1)) % PaceFrames];
            double last = frameStarts[(framesStarted - 1) % PaceFrames];
            int spans = framesStarted > PaceFrames ? n - 1 : n - 2;
            if (last > first) kept = Math.Round(spans / (last - first), 1);
        }
        return new() { ["targetFps"] = targetShown, ["vsync"] = settings.VSync, ["framesPerSecond"] = kept };
    }

    /// <summary>Milliseconds the last frame took to draw, GPU work included.</summary>
    public double LastDrawMilliseconds => presenter.LastDrawMilliseconds;

    /// <summary>Every frame drawn whole and presented, whatever it shows (for measuring the drawing itself).</summary>
    public bool DrawEveryFrame
    {
        get => presenter.DrawEveryFrame;
        set => presenter.DrawEveryFrame = value;
    }

    /// <summary>Saves the last frame (at the game's resolution) as a PNG.</summary>
    public void SaveScreenshot(string path) => presenter.SaveScreenshot(path);

    public void Dispose()
    {
        input.Dispose();
        audio.Dispose();
        sound.Dispose();
        presenter.Dispose();
    }
}
