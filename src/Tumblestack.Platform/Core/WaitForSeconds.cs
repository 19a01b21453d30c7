namespace Tumblestack.Platform.Core;

/// <summary>Waits the given seconds of scaled game time (stands still while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds) : TimedWait
{
    public readonly float Seconds = seconds;
    private protected override double Now(EngineClock clock) => clock.Time;
    protected override float Span => Seconds;
}
