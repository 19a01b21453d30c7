/*
 * Plays the lobby from JSON scripts of clicks and keys tied to frame numbers, then checks the
 * state the host reports once the last step is behind it. One test uses the script written here
 * and stays in the lobby; the other loads a longer one from disk and goes through two stages. Both
 * also require that no debug line begins with "script:".
 */
namespace Tumblestack.Tests.Lobby;

/// <summary>A new player's first minutes, played from scripts as the command line plays them (after the banner has come).</summary>
public class LobbyScriptTests
{
    /// <summary>
    /// Steps are three frames apart, except that closing the options at 48 reloads the lobby and
    /// the next click waits until 52. Back at 70 has no panel to close, so it opens the quit pop-up
    /// that B_Exit_Exit then closes.
    /// </summary>
    const string Script = """
        [
          {"frame": 45,  "click": "B_Option"},
          {"frame": 48,  "click": "B_Option_Exit"},
          {"frame": 52, "click": "B_Help"},
          {"frame": 55, "click": "B_Help_Exit"},
          {"frame": 58, "click": "B_CS"},
          {"frame": 61, "click": "B_CS_Exit"},
          {"frame": 64, "click": "B_CheckIn"},
          {"frame": 67, "click": "buttonCloseWindow"},
          {"frame": 70, "key": "back"},
          {"frame": 73, "click": "B_Exit_Exit"},
          {"frame": 76, "click": "B_Language"},
          {"frame": 79, "click": "langChk5"},
          {"frame": 82, "click": "B_Language_Exit"}
        ]
        """;

    [Fact]
    public void Every_panel_opens_and_closes_and_french_shows_after_the_lobby_reloads()
    {
        using var game = new TestGame(script: Script, giftClaimed: true);
        // The last step is at frame 82, which leaves 13 frames for the lobby to reload in French.
        game.Run(95);
        var state = game.Host.State();
        Assert.Equal(0, (int)state["scene"]!);
        var labels = state["labels"]!.AsObject();
        Assert.Equal("JOUER", (string?)labels["B_StartLobbyText"]);
        Assert.Equal("Niveau", (string?)labels["Text_Stage"]);
        Assert.Equal("localization_fr.json", (string?)state["record"]!["m_Language"]);
        var active = state["active"]!.AsArray().Select(n => (string?)n).ToHashSet();
        foreach (var panel in new[] { "optionPanel", "helpPanel", "csPanel", "checkInObj", "ExitPanel", "languagePanel" })
            Assert.DoesNotContain(panel, active);
        Assert.DoesNotContain(Platform.Core.Debug.Lines, l => l.Text.StartsWith("script:"));
    }

    /// <summary>
    /// The whole first session from the kept script: the panels, French, stage 1 from the start button, a pause and
    /// the way out, stage 1 again and cleared by two throws, the next stage behind the loader, and back to the lobby.
    /// </summary>
    [Fact]
    public void The_kept_first_session_clears_stage_1_and_the_lobby_shows_it()
    {
        // Read from the test's output folder, so the script has to be copied there with the build.
        var script = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Lobby", "Scripts", "first-session.json"));
        using var game = new TestGame(script: script, giftClaimed: true);
        var visited = new List<int>();
        game.Engine.Scenes.SceneLoaded += (scene, _) => visited.Add(scene.BuildIndex);
        // The length comes from the script itself, so adding steps to it needs no change here.
        game.Run(Hosting.Scripts.Script.Parse(script).LastFrame + 10);

        // The handler is attached after the game is built, and reloads count as visits. After the
        // lobby entries come stage 1, the way out to 0, stage 1 again, stage 2 and the lobby.
        Assert.Equal(new[] { 0, 0, 1, 0, 1, 2, 0 }, visited);
        Assert.DoesNotContain(Platform.Core.Debug.Lines, l => l.Text.StartsWith("script:"));
        var state = game.Host.State();
        int stars = (int)state["record"]!["m_ClearStageInfo"]![0]!;
        Assert.InRange(stars, 1, 3);
        Assert.Equal("localization_fr.json", (string?)state["record"]!["m_Language"]);
        var labels = state["labels"]!.AsObject();
        Assert.Equal("2", (string?)labels["txt_lobbyStageNum"]);
        Assert.Equal("JOUER", (string?)labels["B_StartLobbyText"]);
        // The picture number is one above the stars: 3 stars show state_can04.
        Assert.Equal("images/state_can0" + (stars + 1),
            game.Engine.FindAnyByName("Level1")!.GetComponent<Platform.Ui.Image>()!.Sprite!.Name);
        Assert.True(game.Engine.FindAnyByName("Level2")!.GetComponent<Platform.Ui.Button>()!.Interactable);
    }
}
