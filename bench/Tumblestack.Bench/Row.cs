namespace Tumblestack.Bench;

/// <summary>One line of the table: a figure, how it spread over the rounds, and its goal (at most, or at least).</summary>
internal sealed record Row(string Name, double? Median, double? Spread, double Goal, bool AtLeast, string Unit, string Note)
{
    public bool Met => Median is { } m && (AtLeast ? m >= Goal : m <= Goal);

    public static Row NotMeasured(string name, double goal, bool atLeast, string why) => new(name, null, null, goal, atLeast, "", "not measured: " + why);
}
