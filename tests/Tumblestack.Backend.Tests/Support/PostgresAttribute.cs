using System.Reflection;
using Xunit.Sdk;

namespace Tumblestack.Backend.Tests.Support;

/// <summary>Runs a theory once on PostgreSQL; the row is skipped, saying why, where no server is given.</summary>
public sealed class PostgresAttribute : DataAttribute
{
    public override string? Skip { get => TestDatabases.PostgresSkipReason; set { } }
    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [["postgres"]];
}
