namespace Tumblestack.Reliability;

/// <summary>One kind of reliability run: seeded, so that the same seed replays the same choices.</summary>
public abstract class ReliabilityMode
{
    public abstract string Name { get; }
    public abstract string Description { get; }
    /// <summary>The count used when none is given, and what it counts ("seconds", "cases", …).</summary>
    public abstract (int Value, string Unit) DefaultCount { get; }

    public abstract Task<ModeReport> RunAsync(ModeContext context);
}
