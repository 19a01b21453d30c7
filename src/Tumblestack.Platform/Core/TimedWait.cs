namespace Tumblestack.Platform.Core;

/// <summary>A wait whose clock starts when a routine yields it (so one instance can be yielded again), on the clock of the routine's game.</summary>
public abstract class TimedWait : IWait
{
    double until;
    EngineClock? clock;
    private protected abstract double Now(EngineClock clock);
    protected abstract float Span { get; }

    internal void Begin(EngineClock gameClock)
    {
        clock = gameClock;
        until = Now(gameClock) + Span;
    }

    public bool KeepWaiting => clock is not null && Now(clock) < until - 1e-6;
}
