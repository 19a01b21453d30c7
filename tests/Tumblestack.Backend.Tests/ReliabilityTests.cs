using Tumblestack.Reliability;
using Tumblestack.Reliability.Backend;

namespace Tumblestack.Backend.Tests;

public class ReliabilityTests
{
    /// <summary>The reliability program's backend mode in a few seconds: load, grants, challenge runs on two servers and a kill, on every database given.</summary>
    [Fact]
    public async Task A_short_backend_run_with_a_kill_pays_every_grant_once_and_loses_nothing()
    {
        var output = new StringWriter();
        var report = await new BackendMode().RunAsync(new ModeContext
        {
            Count = 3,
            Seed = 20261224,
            Options = new Dictionary<string, string> { ["loops"] = "200", ["players"] = "40", ["kills"] = "1", ["entrants"] = "6" },
            Out = output,
        });
        Assert.True(report.Failures == 0, string.Join("\n", report.FailureMessages) + "\n" + output);
        Assert.True(report.Cases > 1000, output.ToString());
        Assert.Contains("challenge: 6 entrants on two servers", output.ToString());
    }
}
