using Tumblestack.Reliability.Soak;

namespace Tumblestack.Tests.Reliability;

/// <summary>The soak mode in short (see <see cref="ReliabilityModeTests"/>). It watches the managed memory of the whole process, so it runs alone.</summary>
[Collection(WholeProcessCollection.Name)]
public class SoakModeTests
{
    [Fact]
    public Task A_long_play_through_the_stages_keeps_every_scene_as_it_first_opened()
        => ReliabilityModeTests.Run(new SoakMode(), count: 15_000, minimumCases: 20);
}
