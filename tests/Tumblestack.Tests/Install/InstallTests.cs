/*
 * Runs the install, uninstall and icons commands and judges them by exit code, printed text and
 * what is left on disk. The tests that need a real installation start a PublishedCopy as a process
 * of its own; bad arguments and the cleanup of leftovers go through Program.Run inside the test
 * process. An exit code of 0 means done, even when there was nothing to remove, and 2 means
 * refused. Each test works in temporary folders, so they share no state.
 */
using System.Buffers.Binary;
using System.Text.Json.Nodes;
using Tumblestack.Tests.Window;
using Tumblestack.Window.Sprites;

namespace Tumblestack.Tests.Install;

/// <summary>install and uninstall run by a published copy of the real executable, into throw-away prefixes.</summary>
[LongRunning]
public class InstallTests
{
    /// <summary>
    /// Spelled out by hand here and in IconPath, so that a change of the installed layout fails
    /// these tests.
    /// </summary>
    static string EntryPath(string prefix) => Path.Combine(prefix, "share", "applications", "tumblestack.desktop");
    static string IconPath(string prefix, int size) => Path.Combine(prefix, "share", "icons", "hicolor", $"{size}x{size}", "apps", "tumblestack.png");

    /// <summary>
    /// The second name puts quotes, a dollar, a percent sign, a backslash and backticks in the
    /// program's own path, so the entry must carry them through to a real process start.
    /// </summary>
    [Theory]
    [InlineData("tumblestack")]
    [InlineData("it's \"my\" $HOME game 100% \\ (copy) `x` #1 ~")]
    public void Install_writes_an_entry_that_starts_the_copy_and_the_icons_and_uninstall_takes_exactly_them_away(string folderName)
    {
        using var copy = new PublishedCopy(folderName);
        var prefix = copy.Scratch("prefix with space");
        // Others' files in the same folders, which neither command may touch.
        var others = new[] { Path.Combine(prefix, "share", "applications", "other.desktop"), Path.Combine(prefix, "share", "icons", "hicolor", "48x48", "apps", "other.png") };
        foreach (var other in others)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(other)!);
            File.WriteAllText(other, "another program's");
        }

        // The prefix already holds folders and files of others, so install has to work in a tree
        // it did not create.
        var install = copy.Run("install", "--prefix", prefix);
        Assert.True(install.ExitCode == 0, install.Stderr);
        Assert.Contains($"wrote {EntryPath(prefix)}", install.Stdout);

        var entry = new DesktopEntryFile(File.ReadAllText(EntryPath(prefix)));
        // Exactly one group: an extra section, such as an action, would fail here.
        Assert.Equal(["Desktop Entry"], entry.Groups);
        Assert.Equal("Application", entry["Type"]);
        Assert.Equal("Tumblestack", entry["Name"]);
        Assert.Equal("tumblestack", entry["Icon"]);
        Assert.Equal("false", entry["Terminal"]);
        // Categories is a list with semicolons between its items; an empty item after a closing
        // semicolon does no harm to this check.
        Assert.Contains("Game", entry["Categories"]!.Split(';'));
        var exec = entry.ExecArguments();
        Assert.Equal([copy.Program], exec);
        Assert.Equal(copy.Program, entry["TryExec"]);
        Assert.True(File.Exists(exec[0]));

        // The entry's command starts the game (headless here: the test has no display to spare).
        var data = copy.Scratch("data");
        // Started with the path as read from the entry, passed directly and not through a shell,
        // so no further unquoting can hide a mistake.
        var run = PublishedCopy.Run(exec[0], "--headless", "--frames", "1", "--data-dir", data);
        Assert.True(run.ExitCode == 0, run.Stderr);
        // One frame was asked for, and the JSON on standard output must report frame 1.
        Assert.Equal(1, (int)JsonNode.Parse(run.Stdout)!["frame"]!);

        foreach (int size in AppIcon.MenuSizes)
        {
            var png = File.ReadAllBytes(IconPath(prefix, size));
            // A PNG starts with 8 signature bytes, then the header chunk's 4-byte length and
            // 4-byte type, so the width lies at byte 16 and the height at byte 20, both
            // big-endian.
            Assert.Equal(size, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
            Assert.Equal(size, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
            var (w, h, rgba) = PngPixels.Decode(png);
            Assert.Equal((size, size), (w, h));
            // No tolerance: every channel of every pixel must match what AppIcon draws for that
            // size.
            Assert.Equal(0, PngPixels.MaxDifference(AppIcon.Rgba(size), rgba));
        }
        // Group and other write bits are masked out because they depend on the umask: 0664 and
        // 0644 both pass. Read for everyone is required, and an execute bit fails.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead, File.GetUnixFileMode(EntryPath(prefix)) & ~(UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));

        // Again: the same files, replaced.
        var again = copy.Run("install", "--prefix", prefix);
        Assert.True(again.ExitCode == 0, again.Stderr);
        // The second run must report "replaced" where the first reported "wrote", so the message
        // depends on whether the entry was already there.
        Assert.Contains($"replaced {EntryPath(prefix)}", again.Stdout);

        // Taken after both installs, so a temporary file left by either would be counted in the
        // difference below.
        var before = Directory.GetFiles(prefix, "*", SearchOption.AllDirectories).Order().ToList();
        var uninstall = copy.Run("uninstall", "--prefix", prefix);
        Assert.True(uninstall.ExitCode == 0, uninstall.Stderr);
        var after = Directory.GetFiles(prefix, "*", SearchOption.AllDirectories).Order().ToList();
        Assert.Equal(others.Order(), after);
        // One entry plus one icon for each menu size. Only files are listed, so folders left empty
        // do not matter.
        Assert.Equal(1 + AppIcon.MenuSizes.Count, before.Count - after.Count);
        foreach (var other in others) Assert.Equal("another program's", File.ReadAllText(other));

        // With nothing left to remove, uninstall still succeeds, so it can be repeated.
        var nothing = copy.Run("uninstall", "--prefix", prefix);
        Assert.Equal(0, nothing.ExitCode);
        Assert.Contains("nothing removed", nothing.Stdout);
    }

    [Fact]
    public void Install_from_a_build_in_the_source_tree_refuses_and_says_how_to_publish()
    {
        using var dir = new TempDir();
        var prefix = dir.File("prefix");
        // The build beside the tests is one such build (of this test project).
        var result = GameProcess.Run(["install", "--prefix", prefix], new Dictionary<string, string?>(), TimeSpan.FromSeconds(60));
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("dotnet publish src/Tumblestack", result.Stderr);
        Assert.Contains("Tumblestack install", result.Stderr);
        // An empty prefix folder is accepted; the existence check comes first because listing a
        // missing folder would throw.
        Assert.False(Directory.Exists(prefix) && Directory.EnumerateFileSystemEntries(prefix).Any(), "something was written");
    }

    /// <summary>Where the link goes: "out" (a folder outside the prefix), "in" (another folder inside it), "file" (a file outside).</summary>
    [Theory]
    [InlineData("share", "out")]
    [InlineData("share/icons/hicolor/16x16/apps", "out")]
    [InlineData("share/applications/tumblestack.desktop", "file")]
    [InlineData("share/icons", "in")]
    public void Nothing_is_written_or_removed_through_a_link_out_of_the_prefix(string linked, string to)
    {
        using var copy = new PublishedCopy();
        var prefix = copy.Scratch("prefix");
        var outside = copy.Scratch("outside");
        var link = Path.Combine(prefix, linked);
        // Only the parent is made: the link itself needs its name to be free.
        Directory.CreateDirectory(Path.GetDirectoryName(link)!);
        string target = to switch
        {
            "out" => outside,
            "in" => Directory.CreateDirectory(Path.Combine(prefix, "elsewhere")).FullName,
            _ => Path.Combine(outside, "victim"),
        };
        if (to == "file") File.WriteAllText(target, "the player's own file");
        if (to == "file") File.CreateSymbolicLink(link, target);
        else Directory.CreateSymbolicLink(link, target);
        // What an uninstall through the link would wrongly remove.
        var bait = to == "out" ? Path.Combine(outside, linked == "share" ? "applications/tumblestack.desktop" : "tumblestack.png") : null;
        // The bait lies exactly where the link leads. With "share" linked, the entry's path in the
        // prefix resolves to applications/tumblestack.desktop in the outside folder; with the
        // 16x16 folder linked, the icon's path resolves to tumblestack.png there.
        if (bait is not null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(bait)!);
            File.WriteAllText(bait, "not the game's");
        }

        var install = copy.Run("install", "--prefix", prefix);
        // Uninstall runs even though install may have been refused, because it must hold back from
        // the bait by itself.
        var uninstall = copy.Run("uninstall", "--prefix", prefix);

        if (to == "in")
        {
            // A link that stays inside the prefix is allowed: the icons land under "elsewhere" and
            // uninstall finds them again through the link.
            Assert.True(install.ExitCode == 0, install.Stderr);
            Assert.True(uninstall.ExitCode == 0, uninstall.Stderr);
            Assert.Contains("removed", uninstall.Stdout);
            Assert.Empty(Directory.GetFiles(Path.Combine(prefix, "elsewhere"), "*", SearchOption.AllDirectories));
            return;
        }
        Assert.Equal(2, install.ExitCode);
        Assert.Contains("link", install.Stderr);
        if (to == "file")
        {
            // A link in the entry's own place is not the game's: left as it is, and what it points to too.
            Assert.Equal(0, uninstall.ExitCode);
            Assert.Contains($"left {link}", uninstall.Stdout);
            Assert.Equal(target, new FileInfo(link).LinkTarget);
            Assert.Equal("the player's own file", File.ReadAllText(target));
        }
        else
        {
            // Here a folder on the way is the link, so uninstall refuses as a whole, while a
            // linked entry file is merely left and reported with exit code 0.
            Assert.Equal(2, uninstall.ExitCode);
            Assert.Contains("outside", uninstall.Stderr);
            Assert.Equal("not the game's", File.ReadAllText(bait!));
            // The bait is the only file outside, so install added nothing there either.
            Assert.Single(Directory.GetFiles(outside, "*", SearchOption.AllDirectories));
        }
        // Refused before anything was written: not even a file whose way has no link.
        var unlinked = linked.StartsWith("share/icons", StringComparison.Ordinal) ? EntryPath(prefix) : IconPath(prefix, 512);
        // The file checked is one whose own path avoids the link: the entry when an icon folder is
        // linked, the 512 icon when the entry is. With "share" linked no such file exists, so the
        // check is skipped. It holds only if install looks at all its paths before the first
        // write.
        if (linked != "share") Assert.False(File.Exists(unlinked), $"{unlinked} was written");
    }

    /// <summary>
    /// Covers an unknown option, an option without its value, an empty value, a surplus argument, a
    /// missing required option and an output folder that does not exist.
    /// </summary>
    [Theory]
    [InlineData("install", "--bogus")]
    [InlineData("install", "--prefix")]
    [InlineData("install", "--prefix", "")]
    [InlineData("uninstall", "--prefix", "/tmp", "extra")]
    [InlineData("icons")]
    [InlineData("icons", "--out", "/no/such/folder")]
    public void Bad_arguments_exit_with_two(params string[] args) => Assert.Equal(2, Program.Run(args));

    [Fact]
    public void Uninstall_takes_away_what_an_install_cut_short_left_and_nothing_more()
    {
        using var dir = new TempDir();
        var folder = Path.GetDirectoryName(EntryPath(dir.Path))!;
        Directory.CreateDirectory(folder);
        // The two names differ only in the program's part, so a cleanup that matched every hidden
        // .tmp file would take the unrelated one and fail.
        var leftover = Path.Combine(folder, ".tumblestack.desktop.4242.tmp");
        var unrelated = Path.Combine(folder, ".other.desktop.4242.tmp");
        File.WriteAllText(leftover, "[Desktop Entry]\nType=Appli");
        File.WriteAllText(unrelated, "someone else's");
        // No finished entry exists here, so the leftover has to be found without one.
        Assert.Equal(0, Program.Run(["uninstall", "--prefix", dir.Path]));
        Assert.False(File.Exists(leftover));
        Assert.True(File.Exists(unrelated));
    }
}
