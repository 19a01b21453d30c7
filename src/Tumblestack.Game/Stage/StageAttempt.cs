namespace Tumblestack.Game.Stage;

/// <summary>One attempt at a stage: from the frame after its scene was made to its outcome, or to leaving the stage.</summary>
public sealed class StageAttempt
{
    internal StageAttempt(int stage, string stageHash, int startFrame)
    {
        Stage = stage;
        StageHash = stageHash;
        StartFrame = startFrame;
    }

    public int Stage { get; }

    /// <summary>The fingerprint of the stage file the scene was built from; empty for a scene built without one.</summary>
    public string StageHash { get; }

    /// <summary>The engine's number of the attempt's first frame.</summary>
    public int StartFrame { get; }

    /// <summary>Balls thrown so far.</summary>
    public int Balls { get; internal set; }

    /// <summary>How the attempt ended; null while it goes on.</summary>
    public StageOutcome? Outcome { get; internal set; }
}
