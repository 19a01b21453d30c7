using System.Reflection;
using Xunit.Sdk;

namespace Tumblestack.Backend.Tests.Support;

/// <summary>Runs a theory once on SQLite; see <see cref="PostgresAttribute"/> for the other row.</summary>
public sealed class SqliteAttribute : DataAttribute
{
    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [["sqlite"]];
}

/// <summary>Runs a theory once on PostgreSQL; the row is skipped, saying why, where no server is given.</summary>
public sealed class PostgresAttribute : DataAttribute
{
    public override string? Skip { get => TestDatabases.PostgresSkipReason; set { } }
    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [["postgres"]];
}
