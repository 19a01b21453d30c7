using System.Text.Json.Nodes;
using Tumblestack.Tests.Window;

namespace Tumblestack.Tests.Services;

/// <summary>
/// The real executable, killed in the middle of a claim and started again: the day is paid exactly once and
/// stays claimed. The process is stopped at the named point by a hook that only the environment switches on.
/// </summary>
public class InterruptedClaimTests
{
    const string Clock = "2025-06-01T10:00:00";
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [Theory]
    [InlineData("daily-claim-recorded", "is paid now: 50 gold")]   // killed before the gold was saved
    [InlineData("daily-claim-paid", "was paid before the game stopped")] // killed after it, before the claim was stored
    public async Task A_claim_killed_between_its_writes_is_paid_once_at_the_next_start(string stopAt, string settled)
    {
        using var dir = new TempDir();
        var script = dir.File("claim.json");
        File.WriteAllText(script, """[{"frame": 45, "click": "buttonClaim"}]""");
        var data = Path.Combine(dir.Path, "data");

        using (var first = GameProcess.Start(["--headless", "--data-dir", data, "--clock", Clock, "--script", script, "--frames", "120"],
            new Dictionary<string, string?> { [StopPoint.Variable] = stopAt }))
        {
            _ = first.StandardOutput.ReadToEndAsync();
            var marker = StopPoint.Marker(stopAt);
            using var limit = new CancellationTokenSource(Timeout);
            bool reached = false;
            while (!reached && await first.StandardError.ReadLineAsync(limit.Token) is { } line) reached = line == marker;
            Assert.True(reached, $"the game never reached {stopAt}");
            first.Kill(entireProcessTree: true);
            await first.WaitForExitAsync(limit.Token);
        }

        var second = GameProcess.Run(["--headless", "--data-dir", data, "--clock", "2025-06-01T10:05:00", "--frames", "10", "--state", "-"],
            new Dictionary<string, string?> { [StopPoint.Variable] = null }, Timeout);
        Assert.Equal(0, second.ExitCode);
        var state = JsonNode.Parse(second.Stdout)!;
        Assert.Equal(50, (int)state["record"]!["m_Gold"]!);
        Assert.Equal(1, (int)state["dailyRewards"]!["lastReward"]!);
        Assert.Equal(0, (int)state["dailyRewards"]!["availableReward"]!);
        var log = File.ReadAllText(Path.Combine(data, "logs", "latest.log"));
        Assert.Contains(settled, log, StringComparison.Ordinal);
        Assert.DoesNotContain("DailyClaimInProgress", File.ReadAllText(Path.Combine(data, PreferenceStore.FileName)), StringComparison.Ordinal);
    }
}
