namespace Tumblestack.Platform.Core;

/// <summary>The device's local date and time. The host sets it at start and moves it on (background).</summary>
public sealed class DeviceClock
{
    DateTime now;

    public DeviceClock(DateTime start) => now = start;

    public DateTime Now => now;

    internal void Advance(TimeSpan span) => now += span;

    public void Set(DateTime value) => now = value;
}
