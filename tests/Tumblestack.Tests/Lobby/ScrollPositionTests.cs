using Tumblestack.Game.Lobby;
using Tumblestack.Platform.Engine;

namespace Tumblestack.Tests.Lobby;

public class ScrollPositionValueTests
{
    [Theory]
    [InlineData(9, 5000, 1200, (5000 - (2 * 163.8f + 1266)) / 3800f)]
    [InlineData(0, 5000, 1200, (5000 - 1266f) / 3800f)]
    [InlineData(3, 5000, 1200, (5000 - 1266f) / 3800f)]
    [InlineData(9, 1000, 1200, 1f)]
    [InlineData(9, 1200, 1200, 1f)]
    public void The_view_position_puts_the_next_stages_row_in_view(int next, float content, float view, float expected)
    {
        float value = ScrollPositionMove.ScrollValue(ScrollPositionMove.PreValueY(next), content, view);
        Assert.Equal(expected, value, 4);
    }

    [Fact]
    public void Nine_in_a_5000_list_seen_through_1200_is_about_0_896()
        => Assert.Equal(0.896, ScrollPositionMove.ScrollValue(ScrollPositionMove.PreValueY(9), 5000, 1200), 3);
}

[Collection("game")]
public class ScrollPositionTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(17)]
    [InlineData(38)]
    public void The_next_stage_to_play_is_on_screen_clear_of_the_bars(int clearedUpTo)
    {
        using var game = new LobbyGame(stages: 40, record: d =>
        {
            for (int i = 0; i < clearedUpTo; i++) d.m_ClearStageInfo[i] = 1;
        });
        var lobby = game.Find<LobbyManager>();
        var scroll = game.Find<ScrollPositionMove>();
        Assert.Equal(clearedUpTo == 0 ? 0 : clearedUpTo + 1, scroll.lobbyStageNum2);

        var button = game.Object("Level" + lobby.lobbyStageNum).GetComponent<RectTransform>()!.GetVisibleRect();
        var top = game.Object("TopBar").GetComponent<RectTransform>()!.GetWorldRect();
        var bottom = game.Object("BottomBar").GetComponent<RectTransform>()!.GetWorldRect();
        Assert.True(button.Height > 140, $"only {button.Height} of the button shows");
        Assert.True(button.YMax <= top.Y + 0.5f, $"button top {button.YMax} under the top bar at {top.Y}");
        Assert.True(button.Y >= bottom.YMax - 0.5f, $"button bottom {button.Y} under the bottom bar at {bottom.YMax}");
    }
}
