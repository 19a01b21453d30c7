using Tumblestack.Tests.Support;

namespace Tumblestack.Tests.Lobby;

/// <summary>A new player's first minutes in the lobby, played from a script as the command line plays it.</summary>
[Collection("game")]
public class LobbyScriptTests
{
    const string Script = """
        [
          {"frame": 4,  "click": "B_Option"},
          {"frame": 7,  "click": "B_Option_Exit"},
          {"frame": 11, "click": "B_Help"},
          {"frame": 14, "click": "B_Help_Exit"},
          {"frame": 17, "click": "B_CS"},
          {"frame": 20, "click": "B_CS_Exit"},
          {"frame": 23, "click": "B_CheckIn"},
          {"frame": 26, "click": "buttonCloseWindow"},
          {"frame": 29, "key": "back"},
          {"frame": 32, "click": "B_Exit_Exit"},
          {"frame": 35, "click": "B_Language"},
          {"frame": 38, "click": "langChk5"},
          {"frame": 41, "click": "B_Language_Exit"}
        ]
        """;

    [Fact]
    public void Every_panel_opens_and_closes_and_french_shows_after_the_lobby_reloads()
    {
        using var game = new TestGame(script: Script);
        game.Run(50);
        var state = game.Host.State();
        Assert.Equal(0, (int)state["scene"]!);
        var labels = state["labels"]!.AsObject();
        Assert.Equal("JOUER", (string?)labels["B_StartLobbyText"]);
        Assert.Equal("Niveau", (string?)labels["Text_Stage"]);
        Assert.Equal("localization_fr.json", (string?)state["record"]!["m_Language"]);
        var active = state["active"]!.AsArray().Select(n => (string?)n).ToHashSet();
        foreach (var panel in new[] { "optionPanel", "helpPanel", "csPanel", "checkInObj", "ExitPanel", "languagePanel" })
            Assert.DoesNotContain(panel, active);
        Assert.DoesNotContain(Platform.Engine.Debug.Lines, l => l.Text.StartsWith("script:"));
    }
}
