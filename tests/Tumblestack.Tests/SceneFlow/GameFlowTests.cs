/*
 * Presses the lobby's start button by script and checks the scene change at two moments: while the
 * loader's cover is coming up, and after it has gone.
 */
using Tumblestack.Game.SceneFlow;

namespace Tumblestack.Tests.SceneFlow;

/// <summary>The real game's scene changes from scripted presses.</summary>
public class GameFlowTests
{
    [Fact]
    public void The_lobby_starts_a_stage_behind_the_loader_and_the_cover_goes()
    {
        using var game = new TestGame(script: """[{"frame": 5, "click": "B_StartLobby"}]""", giftClaimed: true);
        game.Run(10);
        Assert.Equal(0, game.Engine.Scenes.Active.BuildIndex); // still the lobby, under the cover
        // The click comes at frame 5, so by frame 10 the switch is under way but the cover is
        // still fading in.
        Assert.True(SceneLoader.Instance.IsSwitching);
        Assert.True(SceneLoader.Instance.sceneLoaderCanvasGroup!.Alpha > 0);

        game.Run(90);
        Assert.Equal(1, game.Engine.Scenes.Active.BuildIndex);
        Assert.False(SceneLoader.Instance.IsSwitching);
        Assert.False(SceneLoader.Instance.GameObject.ActiveSelf);
        Assert.NotNull(GameObject.Find("GameManager"));
    }
}
