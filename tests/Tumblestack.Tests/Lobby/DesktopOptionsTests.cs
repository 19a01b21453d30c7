using System.Text.Json.Nodes;
using Tumblestack.Game.Content.Catalogue;

namespace Tumblestack.Tests.Lobby;

public class DesktopOptionsTests
{
    /// <summary>
    /// Every switch of the options panel, on both pages, lands in desktop.json at once and comes back on the panel after a
    /// restart; the saved record is not touched. The text size reaches the interface as it is chosen.
    /// </summary>
    [Fact]
    public void The_options_keep_every_desktop_setting_across_restarts_and_leave_the_record_alone()
    {
        using var dir = new TempDir();
        string record;
        using (var game = TestGame.Lobby(dataDir: dir.Path))
        {
            record = File.ReadAllText(dir.File("GD.json"));
            game.Click("B_Option");
            Assert.True(game.Shown("optionsPageGeneral"));
            Assert.False(game.Shown("optionsPageAssists"));
            foreach (var name in new[] { "fullScreenToggle", "muteInBackgroundToggle", "frameRate60", "vsyncToggle" }) game.Click(name);
            // Drag the volume down to a fifth of the way along.
            var slider = game.Object("volumeSlider").GetComponent<Slider>()!;
            var r = slider.RectTransform.GetWorldRect();
            game.Pointer(true, r.Center);
            game.Driver.Move(new Vector2(r.X + r.Width * 0.2f, r.Center.Y));
            game.Run(1);
            game.Pointer(false, new Vector2(r.X + r.Width * 0.2f, r.Center.Y));
            Assert.Equal(0.2f, DesktopSettings.Current.Volume, 2);

            game.Click("optionsTabAssists");
            Assert.False(game.Shown("optionsPageGeneral"));
            foreach (var name in new[] { "aimGuideToggle", "canMarksToggle", "reduceMotionToggle", "textSize125" }) game.Click(name);
            Assert.Equal(1.25f, UiSystem.Install(game.Engine).TextScale);
        }

        var saved = JsonNode.Parse(File.ReadAllText(dir.File(DesktopSettings.FileName)))!;
        foreach (var flag in new[] { "fullScreen", "vsync", "aimGuide", "canMarks", "reduceMotion" }) Assert.True((bool)saved[flag]!, flag);
        Assert.False((bool)saved["muteInBackground"]!);
        Assert.Equal(60, (int)saved["frameRate"]!);
        Assert.Equal(125, (int)saved["textSize"]!);
        Assert.Equal(0.2f, (float)saved["volume"]!, 2);
        Assert.Equal(record, File.ReadAllText(dir.File("GD.json")));

        using (var game = TestGame.Lobby(dataDir: dir.Path))
        {
            Assert.Equal(1.25f, UiSystem.Install(game.Engine).TextScale);
            game.Click("B_Option");
            bool On(string name) => game.Object(name).GetComponent<Toggle>()!.IsOn;
            Assert.True(game.Shown("optionsPageGeneral"));
            Assert.True(On("fullScreenToggle") && On("vsyncToggle") && On("frameRate60"));
            Assert.False(On("muteInBackgroundToggle") || On("frameRate30") || On("frameRateDisplay"));
            Assert.Equal(0.2f, game.Object("volumeSlider").GetComponent<Slider>()!.Value, 2);
            game.Click("optionsTabAssists");
            Assert.True(On("aimGuideToggle") && On("canMarksToggle") && On("reduceMotionToggle") && On("textSize125"));
            Assert.False(On("textSize100") || On("textSize150"));
            var state = game.State()["desktop"]!;
            Assert.True((bool)state["ReduceMotion"]! && (bool)state["AimGuide"]! && (bool)state["CanMarks"]!);
            Assert.Equal("60", (string)state["FrameRate"]!);
            // Each time the panel opens it opens on its first page.
            game.Click("B_Option_Exit");
            game.Run(5);
            game.Click("B_Option");
            Assert.True(game.Shown("optionsPageGeneral"));
            Assert.True(On("optionsTabGeneral"));
        }
    }

    /// <summary>Each choice of the frame rate and the text size is written as the file says it and is the one shown after a restart.</summary>
    [Theory]
    [InlineData("frameRate30", "frameRate", "30", "60")]
    [InlineData("frameRate60", "frameRate", "60", "30")]
    [InlineData("frameRateDisplay", "frameRate", "\"display\"", "30")]
    [InlineData("textSize100", "textSize", "100", "150")]
    [InlineData("textSize125", "textSize", "125", "100")]
    [InlineData("textSize150", "textSize", "150", "100")]
    public void A_choice_is_written_and_shown_again_after_a_restart(string choice, string key, string written, string before)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(DesktopSettings.FileName), $$"""{"{{key}}": {{before}}}""");
        var page = key == "textSize" ? "optionsTabAssists" : null;
        using (var game = TestGame.Lobby(dataDir: dir.Path))
        {
            game.Click("B_Option");
            if (page is not null) game.Click(page);
            game.Click(choice);
        }
        Assert.Equal(written, JsonNode.Parse(File.ReadAllText(dir.File(DesktopSettings.FileName)))![key]!.ToJsonString());
        using (var game = TestGame.Lobby(dataDir: dir.Path))
        {
            game.Click("B_Option");
            if (page is not null) game.Click(page);
            var choices = game.Object(choice).GetComponent<Toggle>()!.Group!;
            Assert.Equal([choice], game.Engine.Objects.Select(o => o.GetComponent<Toggle>()).Where(t => t is { IsOn: true } && t.Group == choices).Select(t => t!.GameObject.Name));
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

    /// <summary>
    /// A volume outside 0 to 1 is clamped, so 7 gives 1 and -2 gives 0, and the other values are
    /// kept. A value of the wrong type drops the whole file: beside "loud", reduceMotion comes back
    /// false although the file says true.
    /// </summary>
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

    /// <summary>The assists and the pace read from the file as it says, an odd number as the nearest choice, a wrong type as the defaults.</summary>
    [Theory]
    [InlineData("{}", false, false, 100, true, FrameRateCap.Thirty, false)]
    [InlineData("""{"aimGuide": true, "canMarks": true, "muteInBackground": false, "vsync": true}""", true, true, 100, false, FrameRateCap.Thirty, true)]
    [InlineData("""{"textSize": 140, "frameRate": 144}""", false, false, 150, true, FrameRateCap.Sixty, false)]
    [InlineData("""{"textSize": -3, "frameRate": "display"}""", false, false, 100, true, FrameRateCap.Display, false)]
    [InlineData("""{"aimGuide": true, "frameRate": "fast"}""", false, false, 100, true, FrameRateCap.Thirty, false)]
    [InlineData("""{"canMarks": true, "textSize": "big"}""", false, false, 100, true, FrameRateCap.Thirty, false)]
    public void The_assists_and_the_pace_read_as_the_file_says(string file, bool aimGuide, bool canMarks, int textSize, bool mute, FrameRateCap rate, bool vsync)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(DesktopSettings.FileName), file);
        var settings = DesktopSettings.Load(dir.Path);
        Assert.Equal((aimGuide, canMarks, textSize, mute, rate, vsync),
            (settings.AimGuide, settings.CanMarks, settings.TextSize, settings.MuteInBackground, settings.FrameRate, settings.VSync));
        settings.Save();
        var again = DesktopSettings.Load(dir.Path);
        Assert.Equal((aimGuide, canMarks, textSize, mute, rate, vsync),
            (again.AimGuide, again.CanMarks, again.TextSize, again.MuteInBackground, again.FrameRate, again.VSync));
    }

    /// <summary>
    /// In the background (the application's pause step) the game plays silent while the switch is on, and as loud as
    /// before once it is back; with the switch turned off on the panel it plays on. The game's own volume is not touched.
    /// </summary>
    [Theory]
    [InlineData("{}", false, 0f)]
    [InlineData("""{"volume": 0.5}""", false, 0f)]
    [InlineData("""{"volume": 0.5}""", true, 0.5f)]
    [InlineData("""{"muteInBackground": false, "volume": 0.8}""", false, 0.8f)]
    public void In_the_background_the_sound_goes_when_asked_and_comes_back(string file, bool switchOff, float behind)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File(DesktopSettings.FileName), file);
        using var game = TestGame.Lobby(dataDir: dir.Path);
        var audio = AudioSystem.For(game.Engine);
        float front = audio.AudibleVolume;
        Assert.True(front > 0f);
        if (switchOff)
        {
            game.Click("B_Option");
            game.Click("muteInBackgroundToggle");
            game.Click("B_Option_Exit");
            game.Run(5);
        }
        float listener = audio.ListenerVolume;

        game.Engine.Pause(true);
        game.Run(1);
        Assert.Equal(behind, audio.AudibleVolume, 3);
        Assert.Equal(behind, (float)game.State()["audibleVolume"]!, 3);
        Assert.Equal(listener, audio.ListenerVolume);

        game.Engine.Pause(false);
        game.Run(1);
        Assert.Equal(front, audio.AudibleVolume, 3);
        Assert.Equal(listener, audio.ListenerVolume);
    }

    /// <summary>
    /// How to play follows the options as soon as it opens again: at a larger text size its tips are that much taller, and
    /// with the can marks on the special cans' tip tells of the marks and shows them; back off, it is as before.
    /// </summary>
    [Fact]
    public void How_to_play_follows_the_text_size_and_the_can_marks_at_once()
    {
        using var dir = new TempDir();
        using var game = TestGame.Lobby(dataDir: dir.Path);
        float Height(string name) => game.Object(name).GetComponent<RectTransform>()!.SizeDelta.Y;
        string Picture() => game.Object("HelpPicture4").GetComponent<Image>()!.Sprite!.Name;
        void Help()
        {
            game.Click("B_Help");
            game.Run(5);
        }
        void Close()
        {
            game.Click("B_Help_Exit");
            game.Run(10);
        }
        void Options(params string[] names)
        {
            game.Click("B_Option");
            game.Click("optionsTabAssists");
            foreach (var name in names) game.Click(name);
            game.Click("B_Option_Exit");
            game.Run(10);
        }

        Help();
        var (plainText, plainPicture) = (game.Label("HelpText4"), Picture());
        Assert.Equal((146f, 190f), (Height("HelpStep1"), Height("HelpStep5")));
        Close();

        Options("canMarksToggle", "textSize150");
        Help();
        Assert.Equal((219f, 285f), (Height("HelpStep1"), Height("HelpStep5")));
        Assert.Equal(GameSprites.HelpSpecialMarked, Picture());
        Assert.NotEqual(plainText, game.Label("HelpText4"));
        Assert.Contains("diamond", game.Label("HelpText4"));
        var steps = game.Object("HelpSteps").GetComponent<RectTransform>()!;
        Assert.True(steps.SizeDelta.Y >= (146 * 4 + 190 * 2) * 1.5f, $"the tips' list is {steps.SizeDelta.Y} tall");
        Close();

        Options("canMarksToggle", "textSize100");
        Help();
        Assert.Equal((146f, 190f), (Height("HelpStep1"), Height("HelpStep5")));
        Assert.Equal((plainText, plainPicture), (game.Label("HelpText4"), Picture()));
    }
}
