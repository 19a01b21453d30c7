namespace Tumblestack.Game.Content.Stage;

/// <summary>One moving obstacle: its look, its pose, the component that moves it and that component's settings.</summary>
public sealed record StageObstacle(
    string Component,
    ObstacleShape Shape,
    Vector3 Position,
    Vector3 Rotation,
    Vector3 Size,
    Color Color,
    IReadOnlyDictionary<string, object> Settings);
