using System.Text.Json.Nodes;
using Tumblestack.Tests.Window;

namespace Tumblestack.Tests.Services;

/// <summary>
/// The real executable in a zone with daylight-saving time: the clocks go forward an hour in the night of
/// 29 to 30 March 2025 in Berlin, so noon to noon across it is only 23 hours.
/// </summary>
public class ClockChangeTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    static JsonNode Run(string data, string clock, string? script = null)
    {
        var args = new List<string> { "--headless", "--data-dir", data, "--clock", clock, "--state", "-" };
        if (script is not null) args.AddRange(["--script", script, "--frames", "60"]);
        else args.AddRange(["--frames", "10"]);
        var result = GameProcess.Run(args, new Dictionary<string, string?> { ["TZ"] = ZoneFactAttribute.Zone }, Timeout);
        Assert.True(result.ExitCode == 0, result.Stderr);
        return JsonNode.Parse(result.Stdout)!["dailyRewards"]!;
    }

    [ZoneFact]
    public void The_next_day_opens_24_real_hours_after_a_claim_across_the_change_to_summer_time()
    {
        using var dir = new TempDir();
        var script = dir.File("claim.json");
        File.WriteAllText(script, """[{"frame": 45, "click": "buttonClaim"}]""");
        var data = Path.Combine(dir.Path, "data");

        var claimed = Run(data, "2025-03-29T12:00:00", script);
        Assert.EndsWith("+01:00", (string)claimed["lastRewardTime"]!, StringComparison.Ordinal);

        // Half past noon the next day is only 23.5 hours later, though the wall clock moved on 24.5: half an hour to wait.
        var noon = Run(data, "2025-03-30T12:30:00");
        Assert.Equal(0, (int)noon["availableReward"]!);
        Assert.InRange((long)noon["secondsToNextClaim"]!, 1795, 1805);

        var one = Run(data, "2025-03-30T13:00:05");
        Assert.Equal(2, (int)one["availableReward"]!);
    }
}
