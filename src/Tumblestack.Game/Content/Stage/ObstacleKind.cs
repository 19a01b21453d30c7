namespace Tumblestack.Game.Content.Stage;

/// <summary>
/// What a stage file's obstacle is ("door", "oscillator", …): what it is made of, the settings a file may give it,
/// whether it moves, and how it is put on its object (the component that moves it, set from the settings).
/// </summary>
public sealed class ObstacleKind
{
    /// <summary>The word a stage file names the kind by.</summary>
    public required string Name { get; init; }

    public required ObstacleMaterial Material { get; init; }

    public IReadOnlyList<ObstacleSetting> Settings { get; init; } = [];

    /// <summary>False for a kind that stands still: nothing about it changes with the moment of a throw.</summary>
    public bool Moves { get; init; } = true;

    /// <summary>A rule across the settings: the problem with the given ones, or null when they go together.</summary>
    public Func<ObstacleValues, string?> Check { get; init; } = _ => null;

    /// <summary>Adds the component that moves the object (if the kind has one), set from the settings.</summary>
    public required Action<GameObject, ObstacleValues> Attach { get; init; }

    public override string ToString() => Name;
}
