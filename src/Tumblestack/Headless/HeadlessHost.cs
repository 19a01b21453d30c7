using System.Text.Json.Nodes;
using Tumblestack.Platform.Core;
using Tumblestack.Platform.Net;

namespace Tumblestack.Headless;

/// <summary>
/// Runs the real game with no window: every frame is exactly 1/30 s, input comes from a script or from
/// the test driving it. Tests build one, step it, look inside, and dispose it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameTime = 1f / 30f;

    /// <summary>
    /// Real milliseconds each frame waits while an HTTP request is out. Headless frames run far faster than
    /// real time, so without this a local server could not answer before the game's own time limit (on the
    /// frame clock) ran out; with it, 30 s of game time still pass in under five real seconds.
    /// </summary>
    public const int NetworkPaceMilliseconds = 5;

    readonly ScriptPlayer? player;

    public Engine Engine { get; }

    /// <summary>Frames run so far; the next frame to run has this number.</summary>
    public int Frame => Engine.Clock.FrameCount;

    HeadlessHost(Engine engine, Script? script)
    {
        Engine = engine;
        player = script is null ? null : new ScriptPlayer(script);
    }

    public static HeadlessHost Start(GameLaunch launch) => new(launch.Start(), launch.Script);

    /// <summary>Runs one frame (applying the script's steps for it first).</summary>
    public void Step()
    {
        player?.Apply(Engine, Frame);
        if (HttpGetRequest.InFlight > 0) Thread.Sleep(NetworkPaceMilliseconds);
        Engine.Frame(FrameTime);
    }

    /// <summary>Runs frames until <paramref name="count"/> have run or the game asked to quit.</summary>
    public void Run(int count)
    {
        for (int i = 0; i < count && !Engine.QuitRequested; i++) Step();
    }

    public JsonObject State() => StateWriter.Capture(Engine);

    public void Dispose()
    {
        Engine.Quit();
        Engine.Dispose();
    }
}
