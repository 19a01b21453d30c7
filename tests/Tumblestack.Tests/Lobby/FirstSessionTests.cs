using Tumblestack.Game.Lobby;
using Tumblestack.Game.SceneFlow;

namespace Tumblestack.Tests.Lobby;

/// <summary>
/// A new player's first session, end to end with real taps, keys and swipes: the lobby and its panels, a
/// language change, stage 1 from the start button, a pause and a way out, stage 1 again and cleared, the next
/// stage behind the loader, and the lobby showing the result.
/// </summary>
public class FirstSessionTests
{
    /// <summary>Frames until the scene is <paramref name="scene"/> and the loader has finished its fade.</summary>
    static void ArriveIn(TestGame game, int scene)
    {
        for (int i = 0; i < 300; i++)
        {
            var loader = EngineObject.FindObjectOfType<SceneLoader>();
            if (game.Scene == scene && (loader == null || !loader.IsSwitching))
            {
                game.Run(2); // the new scene's start steps
                return;
            }
            game.Run();
        }
        Assert.Fail($"never arrived in scene {scene} (still in {game.Scene})");
    }

    [Fact]
    public void A_new_player_plays_stage_1_and_the_lobby_shows_it_cleared()
    {
        using var game = TestGame.Lobby(stages: 0);
        Assert.Equal("PLAY", game.Label("B_StartLobbyText"));

        foreach (var (open, close) in new[] { ("B_Option", "B_Option_Exit"), ("B_Help", "B_Help_Exit"), ("B_CS", "B_CS_Exit"),
                     ("B_CheckIn", "buttonCloseWindow"), ("B_Exit_PopUp", "B_Exit_Exit") })
        {
            game.Click(open);
            game.Click(close);
            game.Run();
        }
        game.Click("B_Language");
        game.Click("langChk5");
        game.Click("B_Language_Exit");
        game.Run(2);
        Assert.Equal("JOUER", game.Label("B_StartLobbyText"));

        game.Click("B_StartLobby");
        ArriveIn(game, 1);
        game.Back();
        Assert.True(game.Shown("pausePanel"));
        game.Click("B_Back_Yes");
        ArriveIn(game, 0);

        game.Click("B_StartLobby");
        ArriveIn(game, 1);
        // The throws of samples/throw.json, 40 and 115 frames into the stage: entered from the lobby, it plays as opened directly.
        int start = Game.Stage.StageAttempts.For(game.Engine).Current!.StartFrame;
        game.Run(start + 40 - game.Host.Frame);
        game.Swipe(new Vector2(360, 167), new Vector2(360, 489), 5);
        game.Run(start + 115 - game.Host.Frame);
        game.Swipe(new Vector2(360, 167), new Vector2(413, 495), 5);
        for (int i = 0; i < 200 && !game.Shown("resultPanel"); i++) game.Run();
        Assert.True(game.Shown("resultPanel"), $"stage 1 not cleared: {GameObject.CountWithTag("can")} cans left");
        int stars = game.Record.m_ClearStageInfo[0];
        Assert.InRange(stars, 1, 3);

        Assert.Equal(stars, game.SavedRecord.m_ClearStageInfo[0]);
        game.Click("nextLevelBtn");
        Assert.True(SceneLoader.Instance.IsSwitching);
        ArriveIn(game, 2);
        Assert.Equal(stars, game.SavedRecord.m_ClearStageInfo[0]);

        game.Back();
        game.Click("B_Back_Yes");
        ArriveIn(game, 0);
        Assert.Equal(stars, game.SavedRecord.m_ClearStageInfo[0]);
        Assert.Equal(stars, game.Record.m_ClearStageInfo[0]);
        Assert.Equal("images/state_can0" + (stars + 1), game.Object("Level1").GetComponent<Image>()!.Sprite!.Name);
        Assert.True(game.Object("Level2").GetComponent<Button>()!.Interactable);
        Assert.False(game.Object("Level3").GetComponent<Button>()!.Interactable);
        Assert.Equal("2", game.Label("txt_lobbyStageNum"));
        Assert.Equal(2, game.Find<LobbyManager>().lobbyStageNum);
    }
}
