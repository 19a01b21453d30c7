namespace Tumblestack.Game.Content.Stage;

/// <summary>
/// An obstacle as older stage files write it: by the component that moves it (<c>"component": "ObstacleControl1"</c>)
/// and that component's fields as its settings. <see cref="ToKind"/> says which kind, with which settings, it is.
/// </summary>
public sealed class ObstacleAlias
{
    public required string Component { get; init; }

    public IReadOnlyList<ObstacleSetting> Settings { get; init; } = [];

    /// <summary>A combination of fields no kind expresses: the problem, or null.</summary>
    public Func<ObstacleValues, string?> Check { get; init; } = _ => null;

    public required Func<ObstacleValues, (ObstacleKind Kind, Dictionary<string, object> Settings)> ToKind { get; init; }
}
