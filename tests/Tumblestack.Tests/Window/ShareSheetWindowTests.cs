using System.Text.Json.Nodes;

namespace Tumblestack.Tests.Window;

/// <summary>The share sheet in the window: what it shows, and its link on the display's clipboard for other programs.</summary>
public class ShareSheetWindowTests
{
    const string Link = "https://play.google.com/store/apps/details?id=com.tumblestack.game";

    const string Script = """
        [
          {"frame": 10, "click": "buttonCloseWindow"},
          {"frame": 20, "click": "B_Option"},
          {"frame": 40, "click": "B_Share"},
          {"frame": 60, "click": "ShareCopyLink"}
        ]
        """;

    [WindowFact]
    public async Task Copy_link_puts_the_store_link_on_the_display_s_clipboard_and_the_sheet_says_so()
    {
        using var display = VirtualDisplay.Start();
        using var dir = new TempDir();
        var state = dir.File("state.json");
        // 240 frames: the window keeps answering the clipboard for some seconds after the copy at frame 60.
        var run = Task.Run(() => WindowShot.Run(display, dir.File("data"), 240, script: Script, desktop: WindowShot.Sized(720, 1280), state: state));

        string? pasted = null;
        while (!run.IsCompleted && pasted != Link)
        {
            pasted = X11Clipboard.Read(display.Display, TimeSpan.FromSeconds(2));
            await Task.Delay(100);
        }
        var shot = await run;
        Assert.Equal(Link, pasted);

        var labels = JsonNode.Parse(File.ReadAllText(state))!["labels"]!;
        Assert.Equal("Share Via", (string?)labels["ShareTitle"]);
        Assert.Equal("Tumblestack", (string?)labels["ShareSubject"]);
        Assert.Equal(Link, (string?)labels["ShareText"]);
        Assert.Equal("Link copied.", (string?)labels["ShareMessage"]);

        // The sheet is drawn: its light card, the blue copy button and the green browser button, over a dimmed lobby.
        using var image = new Png(shot);
        static bool Near(Vector3 c, uint rgb) => Vector3.Distance(c, new Vector3(rgb >> 16 & 255, rgb >> 8 & 255, rgb & 255) / 255f) < 0.12f;
        Assert.True(Near(image.Average(100, 650, 3), 0xFAFBFD), $"card: {image.Average(100, 650, 3)}");
        Assert.True(Near(image.Average(70, 250, 3), 0x1A73E8), $"copy button: {image.Average(70, 250, 3)}");
        Assert.True(Near(image.Average(390, 250, 3), 0x188038), $"browser button: {image.Average(390, 250, 3)}");
        Assert.True(Png.Luma(image.Average(360, 1000, 3)) < 0.6f, $"backdrop: {image.Average(360, 1000, 3)}");
    }
}
