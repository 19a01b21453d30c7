namespace Tumblestack.Game.Stage;

/// <summary>
/// One game's attempts at its stages, as the stage controller reports them: an attempt begins when a stage's scene is
/// made and ends once, at the stage's outcome (cleared or lost) or when the stage is left (another scene, or the game
/// quits) before one. Hosts listen, to record attempts and to step a stage's frames evenly.
/// </summary>
public sealed class StageAttempts
{
    readonly Engine engine;

    StageAttempts(Engine engine) => this.engine = engine;

    public static StageAttempts For(Engine engine)
    {
        var attempts = engine.GetService<StageAttempts>();
        if (attempts is null) engine.AddService(attempts = new StageAttempts(engine));
        return attempts;
    }

    /// <summary>The attempt at the stage whose scene is open, ended or not; null outside a stage.</summary>
    public StageAttempt? Current { get; private set; }

    /// <summary>
    /// How many times in a row the last stage played was lost (a clear, or an outcome of another stage, starts the
    /// count again; leaving a stage before its outcome does not count).
    /// </summary>
    public int LostInRow { get; private set; }

    /// <summary>The stage <see cref="LostInRow"/> counts.</summary>
    int rowStage;

    /// <summary>Raised as an attempt begins, while its scene is made (before its first frame).</summary>
    public event Action<StageAttempt>? Begun;

    /// <summary>Raised once per attempt, in the frame it ended.</summary>
    public event Action<StageAttempt>? Ended;

    /// <summary>Raised when the host has recorded an ended attempt as a replay: the attempt and the replay file's text.</summary>
    public event Action<StageAttempt, string>? Recorded;

    /// <summary>Whether anyone listens for <see cref="Recorded"/> (a host writes the replay's text only then).</summary>
    public bool WantsRecordings => Recorded is not null;

    /// <summary>The host has recorded <paramref name="attempt"/> as the replay <paramref name="json"/>.</summary>
    public void Record(StageAttempt attempt, string json) => Recorded?.Invoke(attempt, json);

    internal StageAttempt Begin(int stage, string stageHash)
    {
        if (Current is { } open) Leave(open);
        var attempt = new StageAttempt(stage, stageHash, engine.Clock.FrameCount);
        Current = attempt;
        Begun?.Invoke(attempt);
        return attempt;
    }

    internal static void Threw(StageAttempt attempt)
    {
        if (attempt.Outcome is null) attempt.Balls++;
    }

    internal void End(StageAttempt attempt, StageEnd end, int stars)
    {
        if (attempt.Outcome is not null) return;
        attempt.Outcome = new StageOutcome(end, end == StageEnd.Cleared ? stars : 0, attempt.Balls, engine.Clock.FrameCount - attempt.StartFrame);
        if (end != StageEnd.Left)
        {
            LostInRow = end == StageEnd.Lost ? (rowStage == attempt.Stage ? LostInRow : 0) + 1 : 0;
            rowStage = attempt.Stage;
        }
        Ended?.Invoke(attempt);
    }

    /// <summary>The attempt's stage is being left: an attempt without an outcome ends here.</summary>
    internal void Leave(StageAttempt attempt)
    {
        End(attempt, StageEnd.Left, 0);
        if (Current == attempt) Current = null;
    }
}
