namespace Tumblestack.Platform.Engine;

/// <summary>
/// Anything a routine can yield to wait on: it is polled once per frame until it stops waiting.
/// Network requests, scene loads and the timed waits below all implement it.
/// </summary>
public interface IWait
{
    bool KeepWaiting { get; }
}

/// <summary>A wait whose clock starts when a routine yields it (so one instance can be yielded again).</summary>
public abstract class TimedWait : IWait
{
    double until;
    protected abstract double Now { get; }
    protected abstract float Span { get; }
    internal void Begin() => until = Now + Span;
    public bool KeepWaiting => Now < until - 1e-6;
}

/// <summary>Waits the given seconds of scaled game time (stands still while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds) : TimedWait
{
    public readonly float Seconds = seconds;
    protected override double Now => Time.TimeAsDouble;
    protected override float Span => Seconds;
}

/// <summary>Waits the given seconds of real (unscaled) time.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : TimedWait
{
    public readonly float Seconds = seconds;
    protected override double Now => Time.RealtimeAsDouble;
    protected override float Span => Seconds;
}

/// <summary>Waits until the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : IWait
{
    public bool KeepWaiting => !condition();
}

/// <summary>Waits while the condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : IWait
{
    public bool KeepWaiting => condition();
}
