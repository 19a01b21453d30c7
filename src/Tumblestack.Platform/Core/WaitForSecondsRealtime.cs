namespace Tumblestack.Platform.Core;

/// <summary>Waits the given seconds of real (unscaled) time.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : TimedWait
{
    public readonly float Seconds = seconds;
    protected override double Now => Time.RealtimeAsDouble;
    protected override float Span => Seconds;
}
