namespace Tumblestack.Platform.Core;

/// <summary>A wait whose clock starts when a routine yields it (so one instance can be yielded again).</summary>
public abstract class TimedWait : IWait
{
    double until;
    protected abstract double Now { get; }
    protected abstract float Span { get; }
    internal void Begin() => until = Now + Span;
    public bool KeepWaiting => Now < until - 1e-6;
}
