using System.Text.Json.Nodes;

namespace Tumblestack.Tests.Lobby;

public class DesktopOptionsTests
{
    [Fact]
    public void The_options_keep_full_screen_reduce_motion_and_the_volume_across_restarts_and_leave_the_record_alone()
    {
        using var dir = new TempDir();
        string record;
        using (var game = TestGame.Lobby(dataDir: dir.Path))
        {
            record = File.ReadAllText(dir.File("GD.json"));
            game.Click("B_Option");
            game.Click("fullScreenToggle");
            game.Click("reduceMotionToggle");
            // Drag the volume down to a fifth of the way along.
            var slider = game.Object("volumeSlider").GetComponent<Slider>()!;
            var r = slider.RectTransform.GetWorldRect();
            game.Pointer(true, r.Center);
            game.Driver.Move(new Vector2(r.X + r.Width * 0.2f, r.Center.Y));
            game.Run(1);
            game.Pointer(false, new Vector2(r.X + r.Width * 0.2f, r.Center.Y));
            Assert.Equal(0.2f, DesktopSettings.Current.Volume, 2);
        }

        var saved = JsonNode.Parse(File.ReadAllText(dir.File(DesktopSettings.FileName)))!;
        Assert.True((bool)saved["fullScreen"]!);
        Assert.True((bool)saved["reduceMotion"]!);
        Assert.Equal(0.2f, (float)saved["volume"]!, 2);
        Assert.Equal(record, File.ReadAllText(dir.File("GD.json")));

        using (var game = TestGame.Lobby(dataDir: dir.Path))
        {
            game.Click("B_Option");
            Assert.True(game.Object("fullScreenToggle").GetComponent<Toggle>()!.IsOn);
            Assert.True(game.Object("reduceMotionToggle").GetComponent<Toggle>()!.IsOn);
            Assert.Equal(0.2f, game.Object("volumeSlider").GetComponent<Slider>()!.Value, 2);
            var state = game.State()["desktop"]!;
            Assert.True((bool)state["ReduceMotion"]!);
        }
    }

    [Fact]
    public void Settings_saved_unchanged_leave_their_file_alone_and_changed_ones_are_written()
    {
        using var dir = new TempDir();
        var path = Path.GetFullPath(dir.File(DesktopSettings.FileName));
        int writes = 0;
        // The writes are told to the game whose code makes them.
        using var game = new BareEngine();
        game.Engine.FileWritten += written => { if (written == path) writes++; };
        var first = DesktopSettings.Load(dir.Path);
        first.Window = new WindowPlacement(10, 20, 450, 800);
        first.Save();
        first.Save();
        Assert.Equal(1, writes);

        // Read back (as the next start does) and saved as it was: the window closing where it opened.
        var again = DesktopSettings.Load(dir.Path);
        again.Save();
        Assert.Equal(1, writes);
        again.Window = new WindowPlacement(11, 20, 450, 800);
        again.Save();
        Assert.Equal(2, writes);

        // A file written by someone else, or gone, is written whatever this run last saw.
        File.WriteAllText(path, "{}");
        var odd = DesktopSettings.Load(dir.Path);
        odd.Save();
        File.Delete(path);
        odd.Save();
        Assert.Equal(4, writes);
        Assert.True(File.Exists(path));
    }

    [Theory]
    [InlineData("not json at all", 1f, false, false)]
    [InlineData("""{"volume": 7, "reduceMotion": true}""", 1f, true, false)]
    [InlineData("""{"volume": -2, "fullScreen": true}""", 0f, false, true)]
    [InlineData("""{"volume": "loud", "reduceMotion": true}""", 1f, false, false)]
    [InlineData("""{"window": {"x": 5, "y": 5, "width": 3, "height": 4}}""", 1f, false, false)]
    public void Odd_settings_files_fall_back_to_what_makes_sense(string file, float volume, bool reduceMotion, bool fullScreen)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(DesktopSettings.FileName), file);
        var settings = DesktopSettings.Load(dir.Path);
        Assert.Equal((volume, reduceMotion, fullScreen), (settings.Volume, settings.ReduceMotion, settings.FullScreen));
        // A window too small to use is not one to come back to.
        Assert.Null(settings.Window);
    }
}
