namespace Tumblestack.Tests;

/// <summary>Games run one at a time in a test process: every test that builds one joins this collection.</summary>
[CollectionDefinition("game", DisableParallelization = true)]
public class GameCollection;
