namespace Tumblestack.Tests.Support;

/// <summary>
/// Tests that measure the whole test process (its managed memory, after full collections of their own), which only
/// means something with no other game beside them: they run alone, after the tests that run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public class WholeProcessCollection
{
    public const string Name = "whole process";
}
