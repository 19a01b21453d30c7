namespace Tumblestack.Platform.Core;

/// <summary>The device's local date and time. The host sets it at start and moves it on (background).</summary>
public sealed class DeviceClock
{
    /// <summary>The clock stays this far inside the calendar, so code that adds a few days to it never overflows.</summary>
    static readonly TimeSpan Margin = TimeSpan.FromDays(400);
    static readonly DateTime Earliest = DateTime.MinValue + Margin, Latest = DateTime.MaxValue - Margin;

    DateTime now;

    public DeviceClock(DateTime start) => now = Clamp(start);

    public DateTime Now => now;

    internal void Advance(TimeSpan span) => MoveOn(span);

    /// <summary>Moves the clock on (or back) by <paramref name="span"/>, stopping at the ends of the calendar.</summary>
    public void MoveOn(TimeSpan span)
    {
        long room = span >= TimeSpan.Zero ? (Latest - now).Ticks : (Earliest - now).Ticks;
        now = Math.Abs(span.Ticks) >= Math.Abs(room) ? now.AddTicks(room) : now + span;
    }

    public void Set(DateTime value) => now = Clamp(value);

    static DateTime Clamp(DateTime t) => t < Earliest ? DateTime.SpecifyKind(Earliest, t.Kind) : t > Latest ? DateTime.SpecifyKind(Latest, t.Kind) : t;
}
