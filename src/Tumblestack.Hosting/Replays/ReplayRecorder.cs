using System.Numerics;
using Tumblestack.Game.Data;
using Tumblestack.Game.Stage;
using Tumblestack.Hosting.Scripts;
using Tumblestack.Platform.Core;
using Tumblestack.Platform.Input;
using Tumblestack.Platform.Storage;

namespace Tumblestack.Hosting.Replays;

/// <summary>
/// Records every attempt at a stage as the input the game took in each of its frames, in the script format, and keeps
/// it in the data folder when the attempt ends (<see cref="ReplayStore"/>). It reads the input as the engine applied
/// it at the start of each frame, after the host's devices or a script fed it: whatever the host, the steps re-make
/// the same frames of input. A stage steps whole 1/30 s frames and starts its clock and physics afresh, so these steps
/// make the same run again headless.
/// </summary>
public sealed class ReplayRecorder
{
    /// <summary>The keys a script can name, with their names.</summary>
    static readonly (KeyCode Key, string Name)[] Named = NamedKeys();

    static (KeyCode, string)[] NamedKeys()
    {
        var named = new List<(KeyCode, string)>();
        for (var key = KeyCode.Escape; key <= KeyCode.F12; key++)
            if (Keys.Name(key) is { } name) named.Add((key, name));
        return named.ToArray();
    }

    readonly Engine engine;
    readonly ReplayStore store;
    readonly List<ScriptStep> steps = new(256);
    readonly int[] keyStep = new int[Named.Length];
    /// <summary>The gamepad's buttons, each by its script name.</summary>
    static readonly GamepadButton[] Buttons = Enum.GetValues<GamepadButton>();
    static readonly string[] ButtonNames = Array.ConvertAll(Buttons, Pads.Name);
    readonly int[] padStep = new int[Buttons.Length];
    /// <summary>The open stick step of each stick (-1: none) and the lean it holds.</summary>
    readonly int[] stickStep = new int[2];
    readonly Vector2[] lean = new Vector2[2];
    StageAttempt? attempt;
    ReplayStart start = ReplayStart.NewPlayer;
    bool held, tooLong, carriedCover;
    Vector2 at;

    ReplayRecorder(Engine engine, ReplayStore store)
    {
        this.engine = engine;
        this.store = store;
    }

    /// <summary>Records the attempts of <paramref name="engine"/>'s game into <paramref name="store"/>.</summary>
    public static ReplayRecorder Attach(Engine engine, ReplayStore store)
    {
        // Writes a crash or a kill cut off leave their temporary files behind.
        AtomicFile.RemoveLeftovers(store.Folder);
        var recorder = new ReplayRecorder(engine, store);
        var attempts = StageAttempts.For(engine);
        attempts.Begun += recorder.Begin;
        attempts.Ended += recorder.End;
        engine.BeforeUpdate += recorder.Frame;
        return recorder;
    }

    /// <summary>The replays kept, as they are written (tests and tools listen).</summary>
    public event Action<Replay>? Kept;

    void Begin(StageAttempt begun)
    {
        // A scene built without a stage file has nothing a replay could name.
        attempt = begun.StageHash.Length > 0 ? begun : null;
        steps.Clear();
        Array.Fill(keyStep, -1);
        Array.Fill(padStep, -1);
        Array.Fill(stickStep, -1);
        Array.Clear(lean);
        held = tooLong = false;
        at = default;
        var record = GameDataControl.Exists ? GameDataControl.Instance.game_Data : null;
        start = record is null ? ReplayStart.NewPlayer : new ReplayStart(Math.Max(0, record.m_Gold), record.noad != 0 ? 1 : 0);
        // An ad shown in the stage before covers this one's first frames; a re-play opens the stage without it, so the
        // presses that closed it are not this stage's.
        carriedCover = engine.Input.GamePointerBlocked;
    }

    void Frame()
    {
        if (attempt is not { Outcome: null } || tooLong) return;
        int frame = engine.Clock.FrameCount - 1 - attempt.StartFrame;
        if (frame >= Replay.MaxFrames || steps.Count >= Replay.MaxSteps - Named.Length - Buttons.Length - 2)
        {
            tooLong = true;
            return;
        }
        var input = engine.Input;
        if (carriedCover && !input.GamePointerBlocked) carriedCover = false;
        if (!carriedCover)
        {
            bool isHeld = input.PointerHeld;
            var position = input.PointerPosition;
            if (isHeld != held) steps.Add(new PointerStep(frame, isHeld ? "down" : "up", position));
            else if (position != at) steps.Add(new PointerStep(frame, "move", position));
            held = isHeld;
            at = position;
        }
        for (int i = 0; i < Named.Length; i++)
            if (Opens(keyStep, i, input.GetKey(Named[i].Key), frame)) steps.Add(new KeyStep(frame, Named[i].Name));
        for (int i = 0; i < Buttons.Length; i++)
            if (Opens(padStep, i, input.GetPadButton(Buttons[i]), frame)) steps.Add(new PadStep(frame, ButtonNames[i]));
        for (int i = 0; i < 2; i++)
        {
            var side = (Stick)i;
            var now = input.GetStickLean(side);
            if (now == lean[i]) continue;
            // A new lean ends the one before; a stick let go ends it and starts none.
            CloseStick(i, frame);
            lean[i] = now;
            if (now == Vector2.Zero) continue;
            stickStep[i] = steps.Count;
            steps.Add(new StickStep(frame, now, 1, side));
        }
    }

    /// <summary>
    /// A key or button held: true as it goes down (the caller adds its step, which stays open), and its open step gets
    /// its length as it comes up.
    /// </summary>
    bool Opens(int[] open, int i, bool down, int frame)
    {
        if (down && open[i] < 0)
        {
            open[i] = steps.Count;
            return true;
        }
        if (!down && open[i] >= 0) Close(open, i, frame);
        return false;
    }

    /// <summary>The step held open at <paramref name="open"/>[i] ends at <paramref name="frame"/> (held one frame at least).</summary>
    void Close(int[] open, int i, int frame)
    {
        int at = open[i];
        steps[at] = steps[at] switch
        {
            KeyStep k => k with { Frames = Math.Max(1, frame - k.Frame) },
            PadStep p => p with { Frames = Math.Max(1, frame - p.Frame) },
            StickStep st => st with { Frames = Math.Max(1, frame - st.Frame) },
            var other => other,
        };
        open[i] = -1;
    }

    void CloseStick(int i, int frame)
    {
        if (stickStep[i] >= 0) Close(stickStep, i, frame);
    }

    void End(StageAttempt ended)
    {
        if (ended != attempt) return;
        attempt = null;
        var outcome = ended.Outcome!.Value;
        if (tooLong)
        {
            engine.Log.Warning($"replays: the attempt at stage {ended.Stage} ran longer than {Replay.MaxFrames / 1800} minutes and is not kept");
            return;
        }
        // A key, button or stick still held at the end is let go after the attempt's last frame.
        for (int i = 0; i < keyStep.Length; i++)
            if (keyStep[i] >= 0) Close(keyStep, i, outcome.Frames);
        for (int i = 0; i < padStep.Length; i++)
            if (padStep[i] >= 0) Close(padStep, i, outcome.Frames);
        for (int i = 0; i < stickStep.Length; i++) CloseStick(i, outcome.Frames);
        var replay = new Replay(BuildId.Current, ended.Stage, ended.StageHash, start, new Script(steps.ToArray()), outcome);
        var attempts = StageAttempts.For(engine);
        if (attempts.WantsRecordings) attempts.Record(ended, replay.ToJson());
        try
        {
            bool best = store.Keep(replay, warn: engine.Log.Warning);
            engine.Log.Info($"replays: stage {ended.Stage} {Describe(outcome)} kept as {Path.GetFileName(store.LastFile(ended.Stage))}{(best ? " and as the best" : "")}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Error($"replays: the attempt at stage {ended.Stage} could not be kept ({e.Message})");
            return;
        }
        Kept?.Invoke(replay);
    }

    public static string Describe(StageOutcome o) => o.End switch
    {
        StageEnd.Cleared => $"cleared with {o.Stars} star{(o.Stars == 1 ? "" : "s")}",
        StageEnd.Lost => "lost",
        _ => "left",
    } + $", {o.Balls} ball{(o.Balls == 1 ? "" : "s")} thrown, {o.Frames} frames";
}
