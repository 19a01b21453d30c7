namespace Tumblestack.Platform.Devices;

/// <summary>
/// A test hook for crash tests: when the environment variable <see cref="Variable"/> names a point, the process
/// stops there (it says so on stderr and waits to be killed). Off unless the variable is set. Besides the named
/// points in the code, "write:N" stops right after the N-th whole-file write of the game completes (each engine
/// counts its own), so a kill can be put between any two saves.
/// </summary>
public static class StopPoint
{
    public const string Variable = "TUMBLESTACK_STOP_AT";
    public const string WritePrefix = "write:";

    internal static readonly string? Wanted = Environment.GetEnvironmentVariable(Variable);

    /// <summary>N of "write:N", or 0.</summary>
    internal static readonly int WriteWanted = Wanted is not null && Wanted.StartsWith(WritePrefix, StringComparison.Ordinal)
        && int.TryParse(Wanted.AsSpan(WritePrefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>The marker written to stderr when the process stops at <paramref name="name"/>.</summary>
    public static string Marker(string name) => "stopped at " + name;

    public static void Reach(string name)
    {
        if (Wanted is null || !string.Equals(Wanted, name, StringComparison.Ordinal)) return;
        Stop(name);
    }

    internal static void Stop(string name)
    {
        Console.Error.WriteLine(Marker(name));
        Console.Error.Flush();
        Thread.Sleep(Timeout.Infinite);
    }
}
