/*
 * Opens the lobby with a given number of cleared stages and compares the next stage's button
 * rectangle with those of the two bars, so a wrong opening scroll position fails the case.
 */
using Tumblestack.Game.Lobby;

namespace Tumblestack.Tests.Lobby;

[Collection("game")]
public class ScrollPositionTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(17)]
    [InlineData(38)]
    [InlineData(45)]
    [InlineData(79)]
    [InlineData(99)]
    public void The_next_stage_to_play_is_on_screen_clear_of_the_bars(int clearedUpTo)
    {
        using var game = TestGame.Lobby(stages: 40, record: d =>
        {
            for (int i = 0; i < clearedUpTo; i++) d.m_ClearStageInfo[i] = 1;
        });
        var lobby = game.Find<LobbyManager>();
        var scroll = game.Find<ScrollPositionMove>();
        // A record with nothing cleared is expected to leave 0 here, not 1; otherwise the number
        // is one past the last cleared stage, so 5 cleared stages give 6.
        Assert.Equal(clearedUpTo == 0 ? 0 : clearedUpTo + 1, scroll.lobbyStageNum2);

        var button = game.Object("Level" + lobby.lobbyStageNum).GetComponent<RectTransform>()!.GetVisibleRect();
        var top = game.Object("TopBar").GetComponent<RectTransform>()!.GetWorldRect();
        var bottom = game.Object("BottomBar").GetComponent<RectTransform>()!.GetWorldRect();
        Assert.True(button.Height > 140, $"only {button.Height} of the button shows");
        // Half a unit of overlap passes at either bar, which absorbs small rounding in the layout.
        Assert.True(button.YMax <= top.Y + 0.5f, $"button top {button.YMax} under the top bar at {top.Y}");
        Assert.True(button.Y >= bottom.YMax - 0.5f, $"button bottom {button.Y} under the bottom bar at {bottom.YMax}");
    }
}
