namespace Tumblestack.Game.Content;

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

public enum CanKind { Can, Bomb, Skull }

/// <summary>One can: where its centre starts, its turn (degrees), its size.</summary>
public sealed record StageCan(CanKind Kind, Vector3 Position, Vector3 Rotation, float Diameter, float Height);

public enum ObstacleShape { Box, Cylinder, Sphere }

/// <summary>One moving obstacle: its look, its pose, the component that moves it and that component's settings.</summary>
public sealed record StageObstacle(
    string Component,
    ObstacleShape Shape,
    Vector3 Position,
    Vector3 Rotation,
    Vector3 Size,
    Color Color,
    IReadOnlyDictionary<string, object> Settings);

/// <summary>A stage file that cannot be played; the message names the file and the problem.</summary>
public sealed class StageFileException(string message) : Exception(message);
