namespace Tumblestack.Platform.Storage;

/// <summary>Where the game keeps its files when the command line names no data folder.</summary>
public static class DataFolder
{
    /// <summary>The per-user data folder of this OS joined with the application's folder name.</summary>
    public static string Default(string appFolderName) => Path.Combine(Default(CurrentOs(), Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)), appFolderName);

    internal enum Os { Linux, Windows, MacOS }

    internal static Os CurrentOs() =>
        OperatingSystem.IsWindows() ? Os.Windows : OperatingSystem.IsMacOS() ? Os.MacOS : Os.Linux;

    /// <summary>The per-user data root of <paramref name="os"/> (the application's folder goes inside).</summary>
    internal static string Default(Os os, Func<string, string?> env, string home)
    {
        string root = os switch
        {
            Os.Windows => Absolute(env("APPDATA")) ?? Path.Combine(home, "AppData", "Roaming"),
            Os.MacOS => Path.Combine(home, "Library", "Application Support"),
            // The XDG rules say a relative XDG_DATA_HOME is to be ignored.
            _ => Absolute(env("XDG_DATA_HOME")) ?? Path.Combine(home, ".local", "share"),
        };
        return root;
    }

    static string? Absolute(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathRooted(path) ? path : null;
}
