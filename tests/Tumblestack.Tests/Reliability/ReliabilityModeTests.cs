using Tumblestack.Reliability;
using Tumblestack.Reliability.Events;
using Tumblestack.Reliability.Fuzz;
using Tumblestack.Reliability.Kill;

namespace Tumblestack.Tests.Reliability;

/// <summary>
/// The reliability program's game modes in short, each a few seconds of what its full run does for minutes: the
/// same harness, the same checks, a fixed seed. The full runs and their figures are in docs/reliability.md.
/// </summary>
[LongRunning]
public class ReliabilityModeTests
{
    internal static Task<ModeReport> Run(ReliabilityMode mode, int count, int minimumCases, params (string Name, string Value)[] options)
        => Run(mode, count, minimumCases, new StringWriter(), options);

    static async Task<ModeReport> Run(ReliabilityMode mode, int count, int minimumCases, StringWriter output, params (string Name, string Value)[] options)
    {
        var report = await mode.RunAsync(new ModeContext
        {
            Count = count,
            Seed = 20261224,
            Options = options.ToDictionary(o => o.Name, o => o.Value),
            Out = output,
        });
        Assert.True(report.Failures == 0, string.Join("\n", report.FailureMessages) + "\n" + output);
        Assert.True(report.Cases >= minimumCases, $"only {report.Cases} cases ran:\n{output}");
        return report;
    }

    [Fact]
    public Task A_game_killed_right_after_its_writes_and_at_random_moments_holds_a_state_it_passes_through()
        => Run(new KillMode(), count: 6, minimumCases: 12);

    /// <summary>Kills as customer service's answers arrive: the receipt is offered again, and no grant is lost or paid twice.</summary>
    [Fact]
    public async Task A_game_killed_as_customer_service_answers_is_paid_every_grant_once()
    {
        var output = new StringWriter();
        await Run(new KillMode(), count: 5, minimumCases: 12, output, ("service", "1"), ("answers", "1"));
        var figures = System.Text.RegularExpressions.Regex.Match(output.ToString(), @"(\d+) grants of (\d+) gold; 0 gold lost or paid twice by the players' ends; (\d+) answers offered a receipt again");
        Assert.True(figures.Success, output.ToString());
        Assert.True(int.Parse(figures.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) > 0, output.ToString());
        Assert.True(int.Parse(figures.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture) > 0, output.ToString());
    }

    [Fact]
    public Task Every_reader_of_outside_data_takes_random_and_mutated_input_without_a_crash_or_a_loss()
        => Run(new FuzzMode(), count: 25, minimumCases: 250);

    [Fact]
    public Task Ad_events_from_many_threads_while_frames_run_pay_each_reward_once_on_the_frame_loop()
        => Run(new EventsMode(), count: 30, minimumCases: 300);
}
