using System.Globalization;

namespace Tumblestack.Bench;

/// <summary>A measured figure: the median of its rounds and their spread (largest minus smallest).</summary>
internal readonly record struct Figure(double Median, double Spread, string Unit)
{
    public static Figure Of(IReadOnlyList<double> rounds, string unit) => new(Stats.Median(rounds), Stats.Spread(rounds), unit);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Round(Median)} {Unit} ({Round(Spread)})");

    /// <summary>Three significant figures, at most three decimals.</summary>
    static string Round(double v) => Math.Abs(v) switch
    {
        >= 100 => v.ToString("0", CultureInfo.InvariantCulture),
        >= 10 => v.ToString("0.0", CultureInfo.InvariantCulture),
        >= 1 => v.ToString("0.00", CultureInfo.InvariantCulture),
        _ => v.ToString("0.000", CultureInfo.InvariantCulture),
    };
}
