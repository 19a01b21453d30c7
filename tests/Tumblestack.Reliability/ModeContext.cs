namespace Tumblestack.Reliability;

/// <summary>What one run of a mode is given: its count (the mode says what it counts), the seed, options, and where to write.</summary>
public sealed class ModeContext
{
    public required int Count { get; init; }
    public required int Seed { get; init; }
    /// <summary>Options after the mode's name and count, "--name value" pairs without the dashes.</summary>
    public IReadOnlyDictionary<string, string> Options { get; init; } = new Dictionary<string, string>();
    public TextWriter Out { get; init; } = Console.Out;
    public CancellationToken Cancel { get; init; }

    public string? Option(string name) => Options.TryGetValue(name, out var v) ? v : null;

    public int IntOption(string name, int fallback) => Options.TryGetValue(name, out var v) && int.TryParse(v, out var n) ? n : fallback;
}
