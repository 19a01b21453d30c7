using Tumblestack.Game.Stage;
using Tumblestack.Hosting.Scripts;
using Tumblestack.Platform.Core;

namespace Tumblestack.Hosting.Replays;

/// <summary>
/// Watches the attempt a re-play makes and tells, once the replay's frames have run, whether it ended as the replay
/// says: a clear or a loss in the same frame with the same stars and balls, or (an attempt that was left, which input
/// cannot repeat) still going at that frame with the same balls thrown.
/// </summary>
internal sealed class ReplayCheck
{
    readonly Engine engine;
    readonly Replay replay;
    StageAttempt? attempt;
    ReplayVerdict? verdict;

    public ReplayCheck(Engine engine, Replay replay)
    {
        this.engine = engine;
        this.replay = replay;
        var attempts = StageAttempts.For(engine);
        attempts.Begun += a => attempt ??= a.Stage == replay.Stage ? a : null;
        attempts.Ended += a => { if (a == attempt) Decide(); };
        engine.EndOfFrame += () => { if (attempt is not null && engine.Clock.FrameCount - attempt.StartFrame >= replay.Outcome.Frames) Decide(); };
    }

    /// <summary>The verdict, once the replay's frames have run (or its attempt ended before); null until then.</summary>
    public ReplayVerdict? Verdict => verdict;

    /// <summary>The verdict of a run that stopped where it stopped: before the replay's end, the re-play is unfinished.</summary>
    public ReplayVerdict Final => verdict ?? new ReplayVerdict(false, attempt?.Outcome,
        attempt is null ? $"stage {replay.Stage} never opened" : $"the run stopped before the replay's last frame ({replay.Outcome.Frames - 1})");

    void Decide()
    {
        if (verdict is not null || attempt is null) return;
        var recorded = replay.Outcome;
        var played = attempt.Outcome;
        bool same = recorded.End == StageEnd.Left
            ? (played is null || played.Value.End == StageEnd.Left && played.Value.Frames == recorded.Frames) && attempt.Balls == recorded.Balls
            : played == recorded;
        string what = played is { } p ? ReplayRecorder.Describe(p) : $"still going after {recorded.Frames} frames, {attempt.Balls} ball{(attempt.Balls == 1 ? "" : "s")} thrown";
        verdict = same
            ? new ReplayVerdict(true, played, $"ended as recorded: {ReplayRecorder.Describe(recorded)}")
            : new ReplayVerdict(false, played, $"recorded {ReplayRecorder.Describe(recorded)}; played {what}");
    }
}
