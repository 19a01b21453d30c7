namespace Tumblestack.Game.Content.Stage;

/// <summary>One obstacle: what it is, its look and pose, and the settings its kind takes.</summary>
public sealed record StageObstacle(
    ObstacleKind Kind,
    ObstacleShape Shape,
    Vector3 Position,
    Vector3 Rotation,
    Vector3 Size,
    Color Color,
    ObstacleValues Settings);
