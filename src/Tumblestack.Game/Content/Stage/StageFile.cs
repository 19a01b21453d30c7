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

    /// <summary>The language every stage's mission is written in, shown where the player's language has no text.</summary>
    public const string FallbackLanguage = "en";

    /// <summary>The fingerprint of the file's bytes (<see cref="StageHash"/>): what a replay of the stage names.</summary>
    public string Hash { get; init; } = "";

    /// <summary>The mission by language ("en", "de", "zh-Hans", …: the part of a table's name between "localization_" and ".json").</summary>
    public IReadOnlyDictionary<string, string> Missions { get; init; } = new Dictionary<string, string>();

    /// <summary>The mission in the language of the table <paramref name="tableFileName"/> (such as "localization_de.json"), else in English.</summary>
    public string MissionFor(string? tableFileName)
    {
        var name = tableFileName ?? "";
        const string Prefix = "localization_", Suffix = ".json";
        if (name.StartsWith(Prefix, StringComparison.Ordinal) && name.EndsWith(Suffix, StringComparison.Ordinal) && name.Length > Prefix.Length + Suffix.Length
            && Missions.TryGetValue(name[Prefix.Length..^Suffix.Length], out var text))
            return text;
        return Mission;
    }

    /// <summary>Cans that have to leave the table for the stage to be cleared (skull cans do not).</summary>
    public int TargetCount => Cans.Count(c => c.Kind != CanKind.Skull);
}
