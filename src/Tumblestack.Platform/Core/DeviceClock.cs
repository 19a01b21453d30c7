namespace Tumblestack.Platform.Core;

/// <summary>
/// The device's date and time. The host sets it at start and moves it on (frames, background). It keeps the
/// absolute instant, so moving it across a daylight-saving change moves the wall clock the way a real clock does.
/// </summary>
public sealed class DeviceClock
{
    DateTime utc;

    public DeviceClock(DateTime start) => Set(start);

    /// <summary>Local time in the machine's zone.</summary>
    public DateTime Now => utc.ToLocalTime();

    /// <summary>The same moment as an instant with the local offset of that moment.</summary>
    public DateTimeOffset Instant => new DateTimeOffset(utc, TimeSpan.Zero).ToLocalTime();

    public DateTime UtcNow => utc;

    /// <summary>Moves the clock on by a span of real time (the wall clock may jump an hour on the way).</summary>
    public void Advance(TimeSpan span) => utc += span;

    /// <summary>Sets the clock; a value without a zone is taken as local time.</summary>
    public void Set(DateTime value) => utc = value.Kind == DateTimeKind.Utc ? value : DateTime.SpecifyKind(value, DateTimeKind.Local).ToUniversalTime();
}
