namespace Tumblestack.Platform.Devices;

/// <summary>
/// A test hook for crash tests: when the environment variable <see cref="Variable"/> names a point, the process
/// stops there (it says so on stderr and waits to be killed). Off unless the variable is set.
/// </summary>
public static class StopPoint
{
    public const string Variable = "TUMBLESTACK_STOP_AT";

    static readonly string? Wanted = Environment.GetEnvironmentVariable(Variable);

    /// <summary>The marker written to stderr when the process stops at <paramref name="name"/>.</summary>
    public static string Marker(string name) => "stopped at " + name;

    public static void Reach(string name)
    {
        if (Wanted is null || !string.Equals(Wanted, name, StringComparison.Ordinal)) return;
        Console.Error.WriteLine(Marker(name));
        Console.Error.Flush();
        Thread.Sleep(Timeout.Infinite);
    }
}
