using System.Reflection;
using Xunit.Sdk;

namespace Tumblestack.Backend.Tests.Support;

/// <summary>Runs a theory once on SQLite; see <see cref="PostgresAttribute"/> for the other row.</summary>
public sealed class SqliteAttribute : DataAttribute
{
    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [["sqlite"]];
}
