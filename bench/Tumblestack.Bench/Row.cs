namespace Tumblestack.Bench;

/// <summary>
/// One line of the table: a figure, how it spread over the rounds, and its goal (at most, or at least); beside it the
/// game's side and the reference's, each measured in the same rounds, and what the reference is.
/// </summary>
internal sealed record Row(string Name, double? Median, double? Spread, double Goal, bool AtLeast, string Unit, string Note)
{
    public bool Met => Median is { } m && (AtLeast ? m >= Goal : m <= Goal);

    /// <summary>The game's figure the row is made of (for a ratio or a difference: its first term).</summary>
    public Figure? Game { get; init; }

    /// <summary>The reference's figure, measured side by side with the game's.</summary>
    public Figure? Reference { get; init; }

    /// <summary>What the reference is.</summary>
    public string? ReferenceIs { get; init; }

    public static Row NotMeasured(string name, double goal, bool atLeast, string why) => new(name, null, null, goal, atLeast, "", "not measured: " + why);
}
