using Tumblestack.Game.Ads;
using Tumblestack.Game.Stage;
using Tumblestack.Tests.Ads;

namespace Tumblestack.Tests.StageUi;

/// <summary>The stage's top bar as a player meets it after the lobby: under a shown banner, with the gold kept fresh.</summary>
[Collection("game")]
public class TopBarTests
{
    [Fact]
    public void A_stage_entered_from_the_lobby_keeps_its_top_bar_clear_of_the_banner()
    {
        using var game = new AdGame();
        game.Run(45);
        Assert.True((bool)game.State()["ads"]!["banner"]!["visible"]!);
        game.Click("B_StartLobby");
        game.Run(90);
        Assert.Equal(1, game.Engine.Scenes.Active.BuildIndex);
        // The first touch closes the mission panel, as it does for a player.
        game.Engine.Input.SetPointer(true, new System.Numerics.Vector2(360, 640));
        game.Run(1);
        game.Engine.Input.SetPointer(false, new System.Numerics.Vector2(360, 640));
        game.Run(1);
        game.Click("B_Back");
        Assert.True(GameObject.Find("pausePanel")?.ActiveSelf ?? false, "the pause button lies under the banner");
        Assert.True((bool)game.State()["ads"]!["banner"]!["visible"]!);
    }
}
