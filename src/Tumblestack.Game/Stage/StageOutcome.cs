namespace Tumblestack.Game.Stage;

/// <summary>
/// The end of an attempt: how it ended, the stars of a clear (0 otherwise), the balls thrown and the frames the
/// attempt ran, the frame of its end included.
/// </summary>
public readonly record struct StageOutcome(StageEnd End, int Stars, int Balls, int Frames)
{
    public bool Cleared => End == StageEnd.Cleared;
}
