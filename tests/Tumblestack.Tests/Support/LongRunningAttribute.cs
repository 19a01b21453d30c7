using System.Reflection;
using Xunit.Abstractions;

namespace Tumblestack.Tests.Support;

/// <summary>
/// Each of the class's tests runs for many seconds (child processes, windows that play in real time): the runner
/// starts the class first (<see cref="LongRunningFirst"/>) and its tests side by side (<see cref="SideBySideFramework"/>),
/// so that they overlap the many short tests instead of trailing after them one after another.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class LongRunningAttribute : Attribute
{
    const string PerClassPrefix = "Test collection for ";

    /// <summary>Whether the collection is one class (xunit's default) marked long-running.</summary>
    internal static bool Marks(ITestCollection collection)
    {
        if (!collection.DisplayName.StartsWith(PerClassPrefix, StringComparison.Ordinal)) return false;
        var type = typeof(LongRunningAttribute).Assembly.GetType(collection.DisplayName[PerClassPrefix.Length..]);
        return type?.GetCustomAttribute<LongRunningAttribute>() is not null;
    }
}
