using System.Text.Json.Nodes;
using Tumblestack.Platform.Core;
using Tumblestack.Platform.Net;

namespace Tumblestack.Hosting;

/// <summary>
/// Runs the real game with no window: every frame is exactly 1/30 s, input comes from a script or from
/// the test driving it. Tests build one, step it, look inside, and dispose it; an exception from the game
/// reaches the test.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameTime = GameRun.FixedFrameTime;

    /// <summary>
    /// Real milliseconds each frame waits while an HTTP request is out. Headless frames run far faster than
    /// real time, so without this a local server could not answer before the game's own time limit (on the
    /// frame clock) ran out; with it, 30 s of game time still pass in under five real seconds.
    /// </summary>
    public const int NetworkPaceMilliseconds = 5;

    readonly GameRun run;

    HeadlessHost(GameRun run) => this.run = run;

    public Engine Engine => run.Engine;

    /// <summary>Taps, presses, swipes, keys and backgrounding, as a player makes them.</summary>
    public InputDriver Driver => run.Driver;

    /// <summary>Frames run so far; the next frame to run has this number.</summary>
    public int Frame => run.Frame;

    /// <summary>Keeps the attempts at stages in the data folder (null when the run keeps none).</summary>
    public Replays.ReplayRecorder? Recorder => run.Recorder;

    /// <summary>Whether a re-played replay ended as it says (null when the run plays none).</summary>
    internal Replays.ReplayCheck? Check => run.Check;

    /// <summary>Starts the game; an exception from the game while it starts is thrown here.</summary>
    public static HeadlessHost Start(GameLaunch launch)
    {
        var run = GameRun.Start(launch);
        if (run.Failure is { } failure)
        {
            run.Dispose();
            failure.Throw();
        }
        return new HeadlessHost(run);
    }

    /// <summary>Runs one frame (applying the script's steps for it first).</summary>
    public void Step()
    {
        PaceForNetwork(Engine);
        if (!run.Step(FrameTime)) run.Failure?.Throw();
    }

    /// <summary>Runs frames until <paramref name="count"/> have run or the game asked to quit.</summary>
    public void Run(int count)
    {
        for (int i = 0; i < count && !Engine.QuitRequested; i++) Step();
    }

    public JsonObject State() => run.State();

    static void PaceForNetwork(Engine engine)
    {
        if (WebRequests.For(engine).InFlight > 0) Thread.Sleep(NetworkPaceMilliseconds);
    }

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The command line's headless run: the contract of <see cref="GameRun"/>, frames of exactly 1/30 s, <paramref name="frames"/>
    /// of them (null: the script's, else 300), the state written to <paramref name="stateTarget"/> (null or "-": stdout).
    /// </summary>
    public static int RunToEnd(GameLaunch launch, int? frames, string? stateTarget)
    {
        GameRun run;
        try { run = GameRun.Start(launch); }
        catch (UsageException e)
        {
            Console.Error.WriteLine(e.Message);
            return GameRun.Refused;
        }
        int count = frames ?? (run.ScriptEnd is { } end ? end + 1 : 300);
        for (int i = 0; i < count; i++)
        {
            PaceForNetwork(run.Engine);
            if (!run.Step(FrameTime)) break;
        }
        return run.Finish(stateTarget ?? "-");
    }
}
