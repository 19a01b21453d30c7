using Tumblestack.Reliability;
using Tumblestack.Reliability.Events;
using Tumblestack.Reliability.Fuzz;
using Tumblestack.Reliability.Kill;
using Tumblestack.Reliability.Soak;

namespace Tumblestack.Tests.Reliability;

/// <summary>
/// The reliability program's game modes in short, each a few seconds of what its full run does for minutes: the
/// same harness, the same checks, a fixed seed. The full runs and their figures are in the README.
/// </summary>
[Collection("game")]
public class ReliabilityModeTests
{
    static async Task<ModeReport> Run(ReliabilityMode mode, int count, int minimumCases, params (string Name, string Value)[] options)
    {
        var output = new StringWriter();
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

    [Fact]
    public Task Every_reader_of_outside_data_takes_random_and_mutated_input_without_a_crash_or_a_loss()
        => Run(new FuzzMode(), count: 25, minimumCases: 250);

    [Fact]
    public Task A_long_play_through_the_stages_keeps_every_scene_as_it_first_opened()
        => Run(new SoakMode(), count: 15_000, minimumCases: 20);

    [Fact]
    public Task Ad_events_from_many_threads_while_frames_run_pay_each_reward_once_on_the_frame_loop()
        => Run(new EventsMode(), count: 30, minimumCases: 300);
}
