namespace Tumblestack.Game.Content.Stage;

/// <summary>What a stage file says: the ball allowance, the throw scale, the wind, the cans, the obstacles and the mission.</summary>
public sealed record StageFile(
    int Number,
    string FileName,
    string Title,
    int StageBallCount,
    int BallForce,
    bool WindLeft,
    bool WindRight,
    string Mission,
    IReadOnlyList<StageCan> Cans,
    IReadOnlyList<StageObstacle> Obstacles)
{
    /// <summary>The stage file format this reader understands.</summary>
    public const int FormatVersion = 1;

    /// <summary>Cans that have to leave the table for the stage to be cleared (skull cans do not).</summary>
    public int TargetCount => Cans.Count(c => c.Kind != CanKind.Skull);
}
