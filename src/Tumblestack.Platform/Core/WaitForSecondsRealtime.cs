namespace Tumblestack.Platform.Core;

/// <summary>Waits the given seconds of real (unscaled) time.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : TimedWait
{
    public readonly float Seconds = seconds;
    private protected override double Now(EngineClock clock) => clock.Realtime;
    protected override float Span => Seconds;
}
