namespace Tumblestack.Game.Content.Stage;

/// <summary>
/// One setting a stage file may give an obstacle: its name, its type, whether the file must give it, the value
/// it has when the file gives none (null: it stays unset), and for a choice the words it may be.
/// </summary>
public sealed record ObstacleSetting(string Name, ObstacleSettingType Type)
{
    public bool Required { get; init; }
    public object? Default { get; init; }
    public IReadOnlyList<string> Choices { get; init; } = [];

    public static ObstacleSetting Flag(string name) => new(name, ObstacleSettingType.Flag) { Default = false };

    public static ObstacleSetting Whole(string name, int? fallback = 0) => new(name, ObstacleSettingType.Whole) { Default = fallback, Required = fallback is null };

    public static ObstacleSetting Number(string name, float? fallback = 0f) => new(name, ObstacleSettingType.Number) { Default = fallback, Required = fallback is null };

    public static ObstacleSetting Choice(string name, params string[] choices) => new(name, ObstacleSettingType.Choice) { Choices = choices, Required = true };
}
