using System.Text.RegularExpressions;

namespace Tumblestack.Tests.Window;

/// <summary>
/// A window whose picture does not change draws nothing, and one where a little changes draws only that: checked
/// against the frame drawn whole, pixel for pixel, every frame of a scripted run through the lobby and a stage.
/// </summary>
[LongRunning]
public class RestingWindowTests
{
    /// <summary>
    /// Today's gift claimed, the options opened and closed, the stage list scrolled, stage 1 entered from the lobby
    /// and cleared with two throws (the cans fall, the result card arrives with its stars, coins and confetti).
    /// </summary>
    const string LobbyAndStage = """
        [
          {"frame": 40, "click": "buttonClaim"},
          {"frame": 80, "click": "buttonCloseReward"},
          {"frame": 110, "click": "B_Option"},
          {"frame": 160, "click": "B_Option_Exit"},
          {"frame": 190, "swipe": {"from": [360, 500], "to": [360, 800], "frames": 6}},
          {"frame": 240, "click": "B_StartLobby"},
          {"frame": 340, "swipe": {"from": [360, 167], "to": [360, 489], "frames": 5}},
          {"frame": 415, "swipe": {"from": [360, 167], "to": [413, 495], "frames": 5}}
        ]
        """;

    [WindowFact]
    public void Every_frame_the_window_shows_is_the_frame_drawn_whole_though_most_are_drawn_in_part_or_not_at_all()
    {
        using var display = VirtualDisplay.Start();
        using var dir = new TempDir();
        const int Frames = 560;
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, DesktopSettings.FileName), WindowShot.Sized(360, 640));
        File.WriteAllText(dir.File("script.json"), LobbyAndStage);
        var result = GameProcess.Run(["--data-dir", data, "--script", dir.File("script.json"), "--frames", Frames.ToString(), "--state", dir.File("state.json")],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Display, ["TUMBLESTACK_CHECK_RESTING"] = "1" }, TimeSpan.FromSeconds(240));
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Stderr}");
        // The run went where the script meant it to: stage 1, cleared.
        var state = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(dir.File("state.json")))!;
        Assert.Equal(1, state["scene"]!.GetValue<int>());
        Assert.True(state["gameManager"]!["isShowResultPop"]!.GetValue<bool>(), "stage 1 was not cleared");

        var log = File.ReadAllLines(Path.Combine(data, "logs", "latest.log"));
        var check = Match(log, @"the resting check compared (\d+) frames with the frame drawn whole, (\d+) differed");
        Assert.True(int.Parse(check[1]) >= Frames - 1, $"only {check[1]} of {Frames} frames compared");
        Assert.True(check[2] == "0", string.Join("\n", log.Where(l => l.Contains("unlike the frame drawn whole", StringComparison.Ordinal))));
        var frames = Match(log, @"of (\d+) frames, (\d+) not drawn \(unchanged\), (\d+) drawn in part \((\d+) pixels a frame\), (\d+) drawn whole");
        int notDrawn = int.Parse(frames[2]), inPart = int.Parse(frames[3]);
        // Both ways of resting were taken often enough for the comparison to mean something.
        Assert.True(notDrawn >= 60 && inPart >= 60, frames[0]);
    }

    [WindowFact]
    public void A_lobby_at_rest_draws_and_presents_nothing()
    {
        using var display = VirtualDisplay.Start();
        using var dir = new TempDir();
        const int Frames = 240;
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, DesktopSettings.FileName), WindowShot.Sized(360, 640));
        File.WriteAllText(dir.File("claim.json"), """[{"frame": 40, "click": "buttonClaim"}, {"frame": 80, "click": "buttonCloseReward"}]""");
        var result = GameProcess.Run(["--data-dir", data, "--script", dir.File("claim.json"), "--frames", Frames.ToString()],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Display }, TimeSpan.FromSeconds(120));
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}: {result.Stderr}");
        var log = File.ReadAllLines(Path.Combine(data, "logs", "latest.log"));
        var frames = Match(log, @"of (\d+) frames, (\d+) not drawn \(unchanged\), (\d+) drawn in part \((\d+) pixels a frame\), (\d+) drawn whole");
        // The gift's panel closes by frame 100 or so; after that the lobby stands still.
        Assert.True(int.Parse(frames[2]) >= Frames - 120, frames[0]);
    }

    static string[] Match(string[] log, string pattern)
    {
        var m = log.Select(l => Regex.Match(l, pattern)).FirstOrDefault(m => m.Success);
        Assert.True(m is not null, $"no line like \"{pattern}\" in the log");
        return m!.Groups.Cast<Group>().Select(g => g.Value).ToArray();
    }
}
