namespace Tumblestack.Hosting.Replays;

/// <summary>What one re-play may cost: its frames, and the processor time of the thread that runs it.</summary>
public sealed record ReplayLimits(int MaxFrames, TimeSpan ProcessorTime)
{
    /// <summary>Ten minutes of play, and a minute of processor time (a stage's frame costs well under a millisecond).</summary>
    public static readonly ReplayLimits Default = new(18_000, TimeSpan.FromMinutes(1));
}
