namespace Tumblestack.Platform.Core;

/// <summary>
/// The device's date and time. The host sets it at start and moves it on (frames, background). It keeps the
/// absolute instant, so moving it across a daylight-saving change moves the wall clock the way a real clock does.
/// </summary>
public sealed class DeviceClock
{
    /// <summary>The clock stays this far inside the calendar, so code that adds a few days to it never overflows.</summary>
    static readonly TimeSpan Margin = TimeSpan.FromDays(400);
    static readonly DateTime Earliest = DateTime.SpecifyKind(DateTime.MinValue + Margin, DateTimeKind.Utc);
    static readonly DateTime Latest = DateTime.SpecifyKind(DateTime.MaxValue - Margin, DateTimeKind.Utc);

    DateTime utc;

    public DeviceClock(DateTime start) => Set(start);

    /// <summary>Local time in the machine's zone.</summary>
    public DateTime Now => utc.ToLocalTime();

    /// <summary>The same moment as an instant with the local offset of that moment.</summary>
    public DateTimeOffset Instant => new DateTimeOffset(utc, TimeSpan.Zero).ToLocalTime();

    public DateTime UtcNow => utc;

    internal void Advance(TimeSpan span) => MoveOn(span);

    /// <summary>Moves the clock on (or back) by <paramref name="span"/> of real time, stopping at the ends of the calendar.</summary>
    public void MoveOn(TimeSpan span)
    {
        long room = span >= TimeSpan.Zero ? (Latest - utc).Ticks : (Earliest - utc).Ticks;
        utc = Math.Abs(span.Ticks) >= Math.Abs(room) ? utc.AddTicks(room) : utc + span;
    }

    /// <summary>Sets the clock; a value without a zone is taken as local time.</summary>
    public void Set(DateTime value)
    {
        // Inside the margin before converting: local midnight of year 1 has no UTC moment to convert to.
        var inside = value < DateTime.MinValue + Margin ? DateTime.MinValue + Margin : value > DateTime.MaxValue - Margin ? DateTime.MaxValue - Margin : value;
        var u = value.Kind == DateTimeKind.Utc ? DateTime.SpecifyKind(inside, DateTimeKind.Utc) : DateTime.SpecifyKind(inside, DateTimeKind.Local).ToUniversalTime();
        utc = u < Earliest ? Earliest : u > Latest ? Latest : u;
    }
}
