using Tumblestack.Game.Content.Catalogue;
using Tumblestack.Window.Sprites;

namespace Tumblestack.Tests.Files;

/// <summary>The data folder is the player's alone: 0700, and every file the game keeps in it 0600, new or left by an earlier run.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class PrivateFilesTests
{
    const UnixFileMode Folder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    const UnixFileMode Open = Private | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    const UnixFileMode OpenFolder = Folder | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.GroupWrite
        | UnixFileMode.OtherRead | UnixFileMode.OtherExecute | UnixFileMode.OtherWrite;

    /// <summary>Every folder and file under <paramref name="root"/> that is not a link, with its mode.</summary>
    static IEnumerable<(string Path, bool IsFolder, UnixFileMode Mode)> Entries(string root)
    {
        yield return (root, true, File.GetUnixFileMode(root));
        foreach (var path in Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories))
        {
            if (new FileInfo(path).LinkTarget is not null) continue;
            yield return (path, Directory.Exists(path), File.GetUnixFileMode(path));
        }
    }

    static void AllPrivate(string root, params string[] except)
    {
        foreach (var (path, isFolder, mode) in Entries(root))
        {
            if (except.Contains(Path.GetRelativePath(root, path))) continue;
            Assert.True(mode == (isFolder ? Folder : Private), $"{Path.GetRelativePath(root, path)} is {Convert.ToString((int)mode, 8)}");
        }
    }

    /// <summary>A player's run touching every file: the record, the check-in, the reminders, the desktop settings, the log, the table copy.</summary>
    [Fact]
    public void Every_file_of_a_new_player_is_private_from_its_creation()
    {
        using var dir = new TempDir();
        var data = Path.Combine(dir.Path, "data");
        using (var game = TestGame.Lobby(dataDir: Directory.CreateDirectory(data).FullName, giftClaimed: false))
        {
            game.Click("buttonClaim");
            game.Click("buttonCloseReward");
            game.Run(90);
            game.Click("B_Option");
            game.Click("fullScreenToggle");
            game.Click("soundOnOff");
        }
        foreach (var file in new[] { "GD.json", "prefs.json", "notifications.json", "desktop.json", "db", "tumblestack.lock", "logs/latest.log" })
            Assert.True(File.Exists(Path.Combine(data, file)), $"the run wrote no {file}");
        // The folder the test made, and the check-in record it wrote before the start, were open; the start closed them.
        AllPrivate(data);
    }

    [Fact]
    public void Files_an_earlier_run_or_another_tool_left_open_are_made_private_at_start_and_links_are_not_followed()
    {
        using var dir = new TempDir();
        using var outside = new TempDir();
        var data = dir.Path;
        File.SetUnixFileMode(data, OpenFolder);
        File.WriteAllText(dir.File("GD.json"), """{"m_Language": "localization_en.json", "m_Gold": 7}""");
        File.WriteAllText(dir.File("GD.json.bad.2"), "{ kept");
        Directory.CreateDirectory(dir.File("logs"));
        File.WriteAllText(dir.File("logs/previous.log"), "an old log");
        var picture = Path.Combine(Directory.CreateDirectory(dir.File("cache/pictures/build")).FullName, "icons~coin.px");
        File.WriteAllText(picture, "x");
        File.WriteAllText(dir.File("notes.txt"), "the player's own");
        var target = outside.File("elsewhere.json");
        File.WriteAllText(target, "{}");
        File.CreateSymbolicLink(dir.File("desktop.json"), target);
        foreach (var path in new[] { dir.File("GD.json"), dir.File("GD.json.bad.2"), dir.File("logs/previous.log"), picture, dir.File("notes.txt"), target })
            File.SetUnixFileMode(path, Open);
        foreach (var folder in new[] { dir.File("logs"), dir.File("cache"), dir.File("cache/pictures"), dir.File("cache/pictures/build") })
            File.SetUnixFileMode(folder, OpenFolder);

        using (var game = TestGame.Lobby(dataDir: data))
            Assert.Equal(7, game.Gold);

        AllPrivate(data, "notes.txt");
        Assert.Equal(Open, File.GetUnixFileMode(dir.File("notes.txt")));
        Assert.Equal(Open, File.GetUnixFileMode(target));
    }

    /// <summary>A shared folder (sticky, like /tmp) named as the data folder keeps its rights; the game's files in it are still private.</summary>
    [Fact]
    public void A_shared_folder_keeps_its_rights_and_the_files_in_it_are_private()
    {
        using var dir = new TempDir();
        var shared = OpenFolder | UnixFileMode.StickyBit;
        File.SetUnixFileMode(dir.Path, shared);
        using (TestGame.Lobby(dataDir: dir.Path)) { }
        Assert.Equal(shared, File.GetUnixFileMode(dir.Path));
        AllPrivate(dir.Path, ".");
    }

    /// <summary>The window's picture cache: private folders and files, and a FIFO in a picture's place is painted again, not waited on.</summary>
    [Fact]
    public async Task The_picture_cache_is_private_and_a_fifo_in_it_is_painted_over()
    {
        using var dir = new TempDir();
        var cache = new PictureCache(dir.Path);
        var painted = cache.Get(GameSprites.Coin, SpritePainter.Paint);
        AllPrivate(dir.Path);

        var file = Directory.EnumerateFiles(dir.File("cache"), "*.px", SearchOption.AllDirectories).Single();
        File.Delete(file);
        BoundedReadTests.Plant(file, "fifo");
        var again = await Task.Run(() => new PictureCache(dir.Path).Get(GameSprites.Coin, SpritePainter.Paint)).WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(painted.Pixels, again.Pixels);
    }
}
