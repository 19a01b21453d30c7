namespace Tumblestack.Tools.Install;

/// <summary>
/// The folder install writes below (and uninstall removes from), and the places in it, checked before anything is
/// written or removed: every folder on the way is a folder, a link among them is followed only while it stays inside
/// the prefix, and the file's own place is not a link or a folder. Nothing goes through a link out of the prefix.
/// </summary>
internal sealed class InstallPrefix
{
    const int MaxLinks = 40;

    /// <summary>The prefix as given, made absolute.</summary>
    public string Root { get; }

    /// <summary>The prefix with every link resolved: what "inside" is measured against.</summary>
    readonly string real;

    public InstallPrefix(string root)
    {
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        if (File.Exists(Root)) throw new InstallRefusedException($"{Root} is a file, not a folder to install into");
        real = RealPath(Root, 0);
    }

    /// <summary>A file's place below the prefix: its full path, whether something is there, and whether that is a link.</summary>
    public sealed record Place(string Path, bool Exists, bool IsLink);

    /// <summary>Checks the place of <paramref name="relative"/> (folders separated by '/'); a place nothing may be written through is refused.</summary>
    public Place Check(string relative)
    {
        var parts = relative.Split('/');
        var current = Root;
        for (int i = 0; i < parts.Length - 1; i++)
        {
            current = Path.Combine(current, parts[i]);
            if (IsLink(current))
            {
                var target = RealPath(current, 0);
                if (!Inside(target)) throw new InstallRefusedException($"{current} is a link to {target}, outside {Root}: nothing is written or removed through it");
                if (File.Exists(target)) throw new InstallRefusedException($"{current} is a link to the file {target}, where a folder should be");
            }
            else if (File.Exists(current)) throw new InstallRefusedException($"{current} is a file, where a folder should be");
        }
        var file = Path.Combine(current, parts[^1]);
        if (IsLink(file)) return new Place(file, true, true);
        if (Directory.Exists(file)) throw new InstallRefusedException($"{file} is a folder, where the game's file should be");
        return new Place(file, File.Exists(file), false);
    }

    bool Inside(string path) => path == real || path.StartsWith(real + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    static bool IsLink(string path) => new FileInfo(path).LinkTarget is not null;

    /// <summary>The path with every link on it resolved (the parts that do not exist kept as they are).</summary>
    static string RealPath(string path, int links)
    {
        var full = Path.GetFullPath(path);
        var root = Path.GetPathRoot(full)!;
        var current = root;
        foreach (var part in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(current, part);
            if (new FileInfo(next).LinkTarget is { } target)
            {
                if (++links > MaxLinks) throw new InstallRefusedException($"{path}: too many links (a loop?)");
                next = RealPath(Path.IsPathRooted(target) ? target : Path.Combine(current, target), links);
            }
            current = next;
        }
        return current;
    }
}
