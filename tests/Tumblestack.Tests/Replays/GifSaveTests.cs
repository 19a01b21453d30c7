/*
 * Checks saving a watched replay as a GIF: what the viewer says when it cannot save, how file
 * names are chosen, and which folder is used. The two viewer tests start from WatchingTheRun,
 * which plays the sample script and opens the viewer from the result panel. The other two call the
 * name and folder rules directly, on temporary folders.
 */
using Tumblestack.Game.Stage;
using Tumblestack.Hosting.Replays;

namespace Tumblestack.Tests.Replays;

/// <summary>The viewer's "Save as GIF" without a window, and where and under which name the picture goes.</summary>
public class GifSaveTests
{
    static readonly string SampleScript = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "samples", "throw.json"));

    static TestGame WatchingTheRun()
    {
        // The 300 frames must outlast the script's run, because the watch button is clicked on the
        // panel that follows it.
        var game = new TestGame(scene: 1, script: SampleScript);
        game.Run(300);
        game.Click("B_WatchReplay");
        game.Run(2);
        return game;
    }

    [Fact]
    public void Without_a_window_Save_as_gif_says_it_needs_one_and_the_viewer_goes_on()
    {
        using var game = WatchingTheRun();
        // With no GIF service registered, the click has nothing to export with and only the
        // message under the button changes.
        Assert.Null(game.Engine.GetService<IReplayGifs>());
        Assert.Equal("", game.Label("txt_watchGif"));
        game.Click("B_SaveGif");
        game.Run(2);
        Assert.Equal("Saving a GIF needs the game's window", game.Label("txt_watchGif"));
        Assert.True(game.CanClick("B_SaveGif"));
        Assert.NotNull(game.Engine.GetService<IReplayWatch>()!.Watched);
        game.Click("B_WatchClose");
        Assert.True(game.Shown("resultPanel"));
    }

    [Fact]
    public void A_pictures_folder_that_cannot_be_made_is_said_and_no_export_starts()
    {
        using var dir = new TempDir();
        // A plain file stands where the parent folder should be, so making "file/Pictures" fails
        // whatever rights the test runs with.
        File.WriteAllText(dir.File("file"), "");
        using var game = WatchingTheRun();
        var watch = (ReplayWatch)game.Engine.GetService<IReplayWatch>()!;
        // Attaching a saver by hand gives this headless game the service the previous test lacks,
        // so the click gets as far as the folder.
        using var saver = ReplayGifSaver.Attach(game.Engine, watch, pictures: Path.Combine(dir.File("file"), "Pictures"));
        game.Click("B_SaveGif");
        game.Run(2);
        Assert.Equal(GifSaveState.Failed, saver.Status.State);
        Assert.StartsWith("The GIF was not saved: the pictures folder cannot be written (", game.Label("txt_watchGif"), StringComparison.Ordinal);
        Assert.Equal(["file"], Directory.GetFileSystemEntries(dir.Path).Select(Path.GetFileName));
        Assert.True(game.CanClick("B_SaveGif"));
    }

    [Fact]
    public void Each_save_gets_a_name_of_its_own_and_no_file_is_overwritten()
    {
        using var dir = new TempDir();
        var folder = dir.File("Pictures");
        var at = new DateTime(2027, 1, 3, 22, 41, 59);
        var first = ReplayGifSaver.Reserve(folder, 12, at);
        // The folder did not exist before this call, and the write below needs it, so Reserve has
        // to make it.
        Assert.Equal(Path.Combine(folder, "Tumblestack stage 12 2027-01-03 22-41.gif"), first);
        File.WriteAllText(first, "kept");
        File.WriteAllText(Path.Combine(folder, "Tumblestack stage 12 2027-01-03 22-41 (2).gif"), "kept too");
        Assert.Equal(Path.Combine(folder, "Tumblestack stage 12 2027-01-03 22-41 (3).gif"), ReplayGifSaver.Reserve(folder, 12, at));
        // Nothing was written to (3) since the last call, yet it is not handed out again:
        // reserving a name is enough to take it, even within the same minute.
        Assert.Equal(Path.Combine(folder, "Tumblestack stage 12 2027-01-03 22-41 (4).gif"), ReplayGifSaver.Reserve(folder, 12, at));
        Assert.Equal("kept", File.ReadAllText(first));
        // The count belongs to the whole name, so another stage in the same minute starts without
        // a number.
        Assert.Equal(Path.Combine(folder, "Tumblestack stage 3 2027-01-03 22-41.gif"), ReplayGifSaver.Reserve(folder, 3, at));
    }

    /// <summary>
    /// A relative or empty choice is passed over, and so is a desktop folder that is empty or does
    /// not exist.
    /// </summary>
    [Theory]
    [InlineData("/srv/shots", "/home/p/Pictures", "/srv/shots")]
    [InlineData("shots", "/home/p/Pictures", "/home/p/Pictures")]
    [InlineData("", "/home/p/Pictures", "/home/p/Pictures")]
    [InlineData(null, "", "/home/p")]
    [InlineData(null, "/home/p/no such folder", "/home/p")]
    public void The_pictures_folder_is_the_chosen_one_then_the_desktops_then_home(string? chosen, string pictures, string expected)
    {
        using var dir = new TempDir();
        // Moves the paths under /home/p into the temporary folder. The strings are joined with +
        // because Path.Combine would drop the first part before a rooted second one.
        string Real(string p) => p.StartsWith("/home/p", StringComparison.Ordinal) ? dir.Path + p : p;
        // Only the paths ending in "Pictures" are made, so "no such folder" stays missing and the
        // search falls through to home.
        if (pictures.EndsWith("Pictures", StringComparison.Ordinal)) Directory.CreateDirectory(Real(pictures));
        var found = PicturesFolder.Find(v => v == PicturesFolder.OverrideVariable ? chosen : null, pictures.Length > 0 ? Real(pictures) : "", Real("/home/p"));
        Assert.Equal(Real(expected), found);
    }
}
