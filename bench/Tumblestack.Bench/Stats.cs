/*
 * Condenses the readings of repeated rounds into a middle value, a spread and pairwise ratios; the
 * first two give NaN for an empty list.
 */
namespace Tumblestack.Bench;

internal static class Stats
{
    public static double Median(IReadOnlyList<double> values)
    {
        var s = values.OrderBy(v => v).ToArray();
        if (s.Length == 0) return double.NaN;
        // An even count averages the middle pair: 1, 2, 4, 9 gives 3.
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    /// <summary>Largest minus smallest.</summary>
    public static double Spread(IReadOnlyList<double> values) => values.Count == 0 ? double.NaN : values.Max() - values.Min();

    /// <summary>The ratios of paired rounds.</summary>
    public static List<double> Ratios(IReadOnlyList<double> a, IReadOnlyList<double> b) => a.Zip(b, (x, y) => x / y).ToList();
}
