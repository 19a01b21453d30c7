namespace Tumblestack.Tests.Services;

/// <summary>A test that needs the system's time-zone database with a zone that keeps daylight-saving time; skipped without it.</summary>
public sealed class ZoneFactAttribute : FactAttribute
{
    public const string Zone = "Europe/Berlin";

    public ZoneFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "the zone is given to the game through TZ, which only Linux reads";
        else if (!File.Exists(Path.Combine("/usr/share/zoneinfo", Zone))) Skip = $"no time-zone data for {Zone} (install tzdata)";
    }
}
