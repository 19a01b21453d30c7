using Xunit.Abstractions;

[assembly: TestCollectionOrderer("Tumblestack.Tests.Support.LongRunningFirst", "Tumblestack.Tests")]

namespace Tumblestack.Tests.Support;

/// <summary>Starts the test classes marked <see cref="LongRunningAttribute"/> before the others; each kind keeps a fixed order.</summary>
public sealed class LongRunningFirst : ITestCollectionOrderer
{
    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
        => testCollections.OrderBy(c => c.UniqueID).OrderByDescending(LongRunningAttribute.Marks);
}
