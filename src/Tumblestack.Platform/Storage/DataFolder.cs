namespace Tumblestack.Platform.Storage;

/// <summary>
/// Where the game keeps its files when the command line names no data folder, and how they stay the player's own:
/// on Linux and macOS the folder and every folder the game makes in it are 0700 and the files it writes 0600, from
/// the moment they are created; files and folders of earlier runs are brought to that at start.
/// </summary>
public static class DataFolder
{
    /// <summary>A private file: read and written by its owner only.</summary>
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>A private folder: listed, entered and written by its owner only.</summary>
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    const UnixFileMode GroupAndOthers = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>Options for a new file that is private from its creation (the mode is left to the system on Windows).</summary>
    public static FileStreamOptions NewFile(System.IO.FileMode mode, FileAccess access, FileShare share, int bufferSize = 4096)
    {
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = share, BufferSize = bufferSize };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode;
        return options;
    }

    /// <summary>Makes the folder (and the folders above it that are missing) private to the user.</summary>
    public static void Create(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full)) return;
        // The system gives the mode to the last folder only: the missing ones above it are made one by one.
        if (Path.GetDirectoryName(full) is { } parent && !Directory.Exists(parent)) Create(parent);
        Directory.CreateDirectory(full, FolderMode);
    }

    /// <summary>
    /// Takes group and other users' rights away from the data folder and from the game's own entries in it, as earlier
    /// runs or other tools left them. <paramref name="entries"/> are paths inside the folder: a file also covers the
    /// copies set aside beside it (NAME.bad, NAME.bad.N); a folder covers everything in it. Links are never followed
    /// (their targets are not the game's), and a shared folder such as /tmp (sticky) keeps its rights (the game's
    /// files in it are still made private). Returns what could not be changed, one line each; nothing on Windows,
    /// where the per-user folder is private already.
    /// </summary>
    public static List<string> MakePrivate(string folder, IEnumerable<string> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var problems = new List<string>();
        if (OperatingSystem.IsWindows()) return problems;
        var full = Path.GetFullPath(folder);
        // The folder itself is the one the player named (or the default one), a link to it included.
        Tighten(full, folder: true, problems, followLink: true);
        foreach (var entry in entries)
        {
            var path = Path.Combine(full, entry);
            if (Directory.Exists(path) && !IsLink(path))
            {
                Tree(path, problems);
                continue;
            }
            Tighten(path, folder: false, problems);
            var dir = Path.GetDirectoryName(path)!;
            var name = Path.GetFileName(path);
            if (!Directory.Exists(dir)) continue;
            try
            {
                foreach (var kept in Directory.EnumerateFiles(dir, name + ".bad*")) Tighten(kept, folder: false, problems);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problems.Add($"{dir}: {e.Message}"); }
        }
        return problems;
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    static void Tree(string folder, List<string> problems)
    {
        Tighten(folder, folder: true, problems);
        try
        {
            foreach (var path in Directory.EnumerateFileSystemEntries(folder))
            {
                if (IsLink(path)) continue;
                if (Directory.Exists(path)) Tree(path, problems);
                else Tighten(path, folder: false, problems);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problems.Add($"{folder}: {e.Message}"); }
    }

    /// <summary>Drops group and other rights from one entry that exists and is not a link (a shared folder keeps them).</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    static void Tighten(string path, bool folder, List<string> problems, bool followLink = false)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is not null && !followLink) return;
            if (!info.Exists && !Directory.Exists(path)) return;
            var mode = File.GetUnixFileMode(path);
            if (folder && (mode & UnixFileMode.StickyBit) != 0)
            {
                problems.Add($"{path} is a shared folder (sticky, like /tmp): it is left open to others, the game's files in it are made private");
                return;
            }
            if ((mode & GroupAndOthers) != 0) File.SetUnixFileMode(path, mode & ~GroupAndOthers);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add($"{path}: {e.Message}");
        }
    }

    static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget is not null; }
        catch (IOException) { return true; }
    }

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
