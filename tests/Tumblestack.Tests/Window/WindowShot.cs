
namespace Tumblestack.Tests.Window;

/// <summary>
/// One run of the real game in a window on the test display, in a data folder of the test's own, ending in a
/// screenshot: the window's desktop settings (size and place, full screen, "Reduce motion") are written first.
/// </summary>
public static class WindowShot
{
    /// <summary>Desktop settings giving the window this size at the top-left of the screen.</summary>
    public static string Sized(int width, int height, bool reduceMotion = false, bool fullScreen = false) =>
        System.Text.Json.JsonSerializer.Serialize(new
        {
            volume = 0,
            reduceMotion,
            fullScreen,
            window = new { x = 0, y = 0, width, height },
        });

    /// <summary>No ads at all, so nothing moves the layout between the window's run and a headless one.</summary>
    public const string NoAds = """{"adFill": false}""";

    /// <summary>Runs the game and returns the screenshot's path; the final state goes to <paramref name="state"/> when given.</summary>
    public static string Run(VirtualDisplay display, string dataDir, int frames, int? scene = null, string? script = null, string? desktop = null, string? state = null)
    {
        Directory.CreateDirectory(dataDir);
        if (desktop is not null) File.WriteAllText(Path.Combine(dataDir, DesktopSettings.FileName), desktop);
        var shot = Path.Combine(dataDir, $"shot{frames}.png");
        var settings = Path.Combine(dataDir, "no-ads.json");
        File.WriteAllText(settings, NoAds);
        var args = new List<string> { "--data-dir", dataDir, "--settings", settings, "--frames", frames.ToString(), "--screenshot", shot };
        if (scene is { } s) args.AddRange(["--scene", s.ToString()]);
        if (state is not null) args.AddRange(["--state", state]);
        if (script is not null)
        {
            var file = Path.Combine(dataDir, "script.json");
            File.WriteAllText(file, script);
            args.AddRange(["--script", file]);
        }
        var result = GameProcess.Run(args, new Dictionary<string, string?> { ["DISPLAY"] = display.Display }, TimeSpan.FromSeconds(120));
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Stderr}");
        Assert.True(File.Exists(shot), "no screenshot written");
        // The test machine has no sound card: the game says so in one log line, the sound library not at all.
        Assert.DoesNotContain("ALSA lib", result.Stderr);
        return shot;
    }
}
