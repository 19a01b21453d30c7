/*
 * Checks where the lobby's stage list stands when it opens: the next stage to play must be visible
 * between the top and bottom bars, and nothing in the list may show beyond them. The tests compare
 * an object's whole rectangle with the part of it left after clipping. Y grows upwards, so a
 * rectangle's Y is its lower edge and YMax its upper one.
 */
using Tumblestack.Game.Lobby;

namespace Tumblestack.Tests.Lobby;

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
        // Marks the first clearedUpTo stages as cleared, so the stage to play next is clearedUpTo
        // + 1.
        using var game = TestGame.Lobby(stages: 40, record: d =>
        {
            for (int i = 0; i < clearedUpTo; i++) d.m_ClearStageInfo[i] = 1;
        });
        var lobby = game.Find<LobbyManager>();
        var scroll = game.Find<ScrollPositionMove>();
        // With nothing cleared the value stays 0 instead of becoming 1; otherwise it is the next
        // stage, for example 6 after 5 cleared and 100 after 99.
        Assert.Equal(clearedUpTo == 0 ? 0 : clearedUpTo + 1, scroll.lobbyStageNum2);

        var button = game.Object("Level" + lobby.lobbyStageNum).GetComponent<RectTransform>()!.GetVisibleRect();
        var top = game.Object("TopBar").GetComponent<RectTransform>()!.GetWorldRect();
        var bottom = game.Object("BottomBar").GetComponent<RectTransform>()!.GetWorldRect();
        // The height is of the visible part, so a button that is mostly scrolled away fails here
        // even if the rest of it lies between the bars.
        Assert.True(button.Height > 140, $"only {button.Height} of the button shows");
        // The half unit allows for rounding in the layout.
        Assert.True(button.YMax <= top.Y + 0.5f, $"button top {button.YMax} under the top bar at {top.Y}");
        Assert.True(button.Y >= bottom.YMax - 0.5f, $"button bottom {button.Y} under the bottom bar at {bottom.YMax}");
    }

    /// <summary>
    /// A new player's lobby opens with the "Stages" heading whole under the top bar and stage 1 below it, and the list
    /// is cut off at the bars: no tile or padlock shows under or through either.
    /// </summary>
    [Fact]
    public void The_lobby_opens_with_the_heading_in_view_and_the_list_cut_off_at_the_bars()
    {
        using var game = TestGame.Lobby(stages: 40);
        var top = game.Object("TopBar").GetComponent<RectTransform>()!.GetWorldRect();
        var bottom = game.Object("BottomBar").GetComponent<RectTransform>()!.GetWorldRect();
        var heading = game.Object("StagesHeading").GetComponent<RectTransform>()!;
        // Equal whole and visible heights mean that nothing of the heading is clipped.
        Assert.Equal(heading.GetWorldRect().Height, heading.GetVisibleRect().Height, 1);
        Assert.True(heading.GetVisibleRect().YMax <= top.Y + 0.5f);
        Assert.InRange(top.Y - heading.GetVisibleRect().YMax, 0, 40);
        Assert.True(game.Object("Level1").GetComponent<RectTransform>()!.GetVisibleRect().Height > 140);

        int cut = 0;
        for (int n = 1; n <= 40; n++)
        {
            var tile = game.Object("Level" + n).GetComponent<RectTransform>()!;
            foreach (var part in new[] { tile, game.Object("Level" + n).Transform.Find("Lock")!.GameObject.GetComponent<RectTransform>()! })
            {
                var seen = part.GetVisibleRect();
                // A part scrolled wholly out of view has no visible area, so it has no edges to
                // compare with the bars.
                if (seen.Height <= 0 || seen.Width <= 0) continue;
                Assert.True(seen.Y >= bottom.YMax - 0.5f, $"{part.GameObject.Name} of stage {n} shows under the bottom bar");
                Assert.True(seen.YMax <= top.Y + 0.5f, $"{part.GameObject.Name} of stage {n} shows under the top bar");
                // Counts parts that show but are shorter than their full height. It guards the
                // loop's checks: if nothing were cut, they would say little about clipping at the
                // bars.
                if (seen.Height < part.GetWorldRect().Height - 0.5f) cut++;
            }
        }
        // The row at the view's lower edge is cut off there, as a scrolled list is.
        Assert.True(cut > 0);
    }
}
