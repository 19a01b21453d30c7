using System.Text.Json.Nodes;

namespace Tumblestack.Tests.Window;

[LongRunning]
public class DesktopWindowTests
{
    /// <summary>
    /// The window opens where it was left, full screen comes from the options panel's switch and stays on across
    /// a restart, and leaving full screen brings back the window as it was.
    /// </summary>
    [WindowFact]
    public void The_window_comes_back_as_it_was_left_and_full_screen_is_switched_in_the_options()
    {
        using var display = VirtualDisplay.Start();
        using var dir = new TempDir();
        var data = dir.File("data");
        var placed = """{"window": {"x": 40, "y": 30, "width": 450, "height": 800}}""";
        // The day's gift greets a new player first: it is put away, then the options opened.
        const string toFullScreen = """
            [{"frame": 10, "click": "buttonCloseWindow"}, {"frame": 20, "click": "B_Option"}, {"frame": 32, "click": "fullScreenToggle"}]
            """;

        (int Width, int Height) Size(string shot)
        {
            using var image = new Png(shot);
            return (image.Width, image.Height);
        }
        JsonNode Saved() => JsonNode.Parse(File.ReadAllText(Path.Combine(data, DesktopSettings.FileName)))!;

        // Placed as remembered, then switched to full screen from the options.
        var full = Size(WindowShot.Run(display, data, 50, script: toFullScreen, desktop: placed));
        Assert.True(full.Height > 800 && Math.Abs(full.Height - full.Width * 16f / 9f) <= 2, $"not a full-screen frame: {full}");
        Assert.True((bool)Saved()["fullScreen"]!);
        Assert.Equal("""{"x":40,"y":30,"width":450,"height":800}""", Saved()["window"]!.ToJsonString());

        // A restart opens in full screen again.
        Assert.Equal(full, Size(WindowShot.Run(display, data, 15)));

        // Out of full screen, it is the window it was.
        var settings = Saved();
        settings["fullScreen"] = false;
        File.WriteAllText(Path.Combine(data, DesktopSettings.FileName), settings.ToJsonString());
        Assert.Equal((450, 800), Size(WindowShot.Run(display, data, 15)));
        Assert.Equal("""{"x":40,"y":30,"width":450,"height":800}""", Saved()["window"]!.ToJsonString());
    }
}
