using System.Text;
using Tumblestack.Hosting;
using Tumblestack.Window.Sprites;

namespace Tumblestack.Tools.Install;

/// <summary>
/// <c>install [--prefix DIR]</c> puts the game into the desktop's application menu: a desktop entry that starts this
/// published copy and the icon in the sizes a menu asks for. <c>uninstall [--prefix DIR]</c> removes exactly those
/// files again. Both check every place first and then act, and print what they did. Exit code 0 when done, 2 for bad
/// arguments or a refusal (a build in the source tree, a link out of the prefix, a file that could not be written).
/// </summary>
internal static class InstallCommand
{
    public const string Usage = """
        usage: Tumblestack install [--prefix DIR]
               Tumblestack uninstall [--prefix DIR]
          --prefix DIR   where the menu entry and icons go (default: ~/.local):
                         DIR/share/applications/tumblestack.desktop and DIR/share/icons/hicolor/<n>x<n>/apps/tumblestack.png
        install starts this copy of the game from the menu: run it from a published folder, not from dotnet run.
        exit codes: 0 done; 2 bad arguments or refused (the message says why; every place is checked before anything is written or removed)
        """;

    public static string EntryFile => $"share/applications/{DesktopEntry.FileName}";

    public static string IconFile(int size) => $"share/icons/hicolor/{size}x{size}/apps/{DesktopEntry.IconName}.png";

    /// <summary>Every file install writes, relative to the prefix: the entry, then the icons from the smallest.</summary>
    public static IReadOnlyList<string> Files => [EntryFile, .. AppIcon.MenuSizes.Select(IconFile)];

    public static int Run(string command, IReadOnlyList<string> args)
    {
        try
        {
            var (given, help) = Prefix(command, args);
            if (help)
            {
                Console.Out.WriteLine(Usage);
                return GameRun.Done;
            }
            var prefix = new InstallPrefix(given);
            return command == "install" ? Install(prefix) : Uninstall(prefix);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine(e.Message);
            return GameRun.Refused;
        }
        catch (InstallRefusedException e)
        {
            Console.Error.WriteLine(e.Message.StartsWith(command + ":", StringComparison.Ordinal) ? e.Message : $"{command}: {e.Message}");
            return GameRun.Refused;
        }
    }

    /// <summary>The prefix asked for (else the default), or that the usage was asked for.</summary>
    static (string Prefix, bool Help) Prefix(string command, IReadOnlyList<string> args)
    {
        string? prefix = null;
        var read = new ToolArguments(command, args);
        while (read.Next(out var a))
        {
            switch (a)
            {
                case "--prefix": prefix = read.Value(); break;
                case "--help" or "-h": return ("", true);
                default: throw read.Fail($"unknown option '{a}'\n{Usage}");
            }
        }
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            throw read.Fail(OperatingSystem.IsMacOS()
                ? "menus on macOS list applications, not desktop entries: publish for osx-x64 or osx-arm64 and drag Tumblestack.app into Applications"
                : "menus on Windows list shortcuts, not desktop entries: publish for win-x64 and pin Tumblestack.exe to Start");
        if (prefix is not null)
        {
            if (prefix.Length == 0) throw read.Fail("--prefix needs a folder");
            return (prefix, false);
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) throw read.Fail("there is no home folder to install under: give --prefix DIR");
        var local = Path.Combine(home, ".local");
        if (Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } dataHome
            && Path.GetFullPath(dataHome) != Path.Combine(local, "share"))
            Console.Out.WriteLine($"{command}: note: XDG_DATA_HOME is {dataHome}, so menus here read that, not {local}/share; give --prefix for another place");
        return (local, false);
    }

    static int Install(InstallPrefix prefix)
    {
        var program = PublishedExecutable.Find(AppContext.BaseDirectory, "install");
        byte[] entry;
        try { entry = Encoding.UTF8.GetBytes(DesktopEntry.For(program)); }
        catch (ArgumentException e) { throw new InstallRefusedException($"install: {e.Message} ({program}): publish to another folder"); }
        var contents = new List<Func<byte[]>> { () => entry };
        contents.AddRange(AppIcon.MenuSizes.Select(size => (Func<byte[]>)(() => IconPng(size))));
        var places = Files.Select(prefix.Check).ToList();
        if (places.FirstOrDefault(p => p.IsLink) is { } link)
            throw new InstallRefusedException($"install: {link.Path} is a link; install writes files only and replaces no link (remove it first)");
        Console.Out.WriteLine($"install: the menu entry starts {program}");
        for (int i = 0; i < places.Count; i++)
        {
            try { Write(places[i].Path, contents[i]()); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new InstallRefusedException($"install: could not write {places[i].Path}: {e.Message}\ninstall: {i} of {places.Count} files were written; run install again once the problem is gone, or uninstall");
            }
            Console.Out.WriteLine($"{(places[i].Exists ? "replaced" : "wrote")} {places[i].Path}");
        }
        Console.Out.WriteLine($"install: Tumblestack is in the application menu ({places.Count} files below {prefix.Root}); uninstall with the same --prefix removes them");
        return GameRun.Done;
    }

    /// <summary>The icon at <paramref name="size"/> pixels as a PNG file.</summary>
    public static byte[] IconPng(int size) => PngFile.Encode(size, size, AppIcon.Rgba(size));

    static int Uninstall(InstallPrefix prefix)
    {
        var places = Files.Select(prefix.Check).ToList();
        int removed = 0;
        foreach (var place in places)
        {
            if (place.IsLink)
            {
                Console.Out.WriteLine($"left {place.Path}: a link, which install never writes");
                continue;
            }
            RemoveLeftovers(place.Path);
            if (!place.Exists) continue;
            try { File.Delete(place.Path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new InstallRefusedException($"uninstall: could not remove {place.Path}: {e.Message}\nuninstall: {removed} files were removed; run uninstall again once the problem is gone");
            }
            removed++;
            Console.Out.WriteLine($"removed {place.Path}");
        }
        Console.Out.WriteLine(removed == 0
            ? $"uninstall: no Tumblestack menu entry or icon below {prefix.Root}: nothing removed"
            : $"uninstall: removed {removed} files below {prefix.Root} (the folders stay: they may hold others' files)");
        return GameRun.Done;
    }

    /// <summary>The temporary files an install cut short left beside <paramref name="path"/> (regular files of its own naming only).</summary>
    static void RemoveLeftovers(string path)
    {
        var folder = Path.GetDirectoryName(path)!;
        if (!Directory.Exists(folder)) return;
        foreach (var temp in Directory.EnumerateFiles(folder, TempName(path, "*")))
        {
            if (new FileInfo(temp).LinkTarget is not null) continue;
            try { File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            Console.Out.WriteLine($"removed {temp} (left by an install cut short)");
        }
    }

    static string TempName(string path, string id) => $".{Path.GetFileName(path)}.{id}.tmp";

    /// <summary>
    /// Replaces the file through a temporary one beside it, so a menu never reads half an entry. Readable by all (a
    /// menu entry and an icon are no secrets, and a shared prefix serves every user).
    /// </summary>
    static void Write(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = Path.Combine(Path.GetDirectoryName(path)!, TempName(path, Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
            using (var file = new FileStream(temp, options))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }
}
