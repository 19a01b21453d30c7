/*
 * Checks the scroll calculation as plain arithmetic through two static methods, without starting a
 * game.
 */
using Tumblestack.Game.Lobby;

namespace Tumblestack.Tests.Lobby;

public class ScrollPositionValueTests
{
    /// <summary>
    /// Stage 9 lies two row steps down: 2 * 163.8 + 1266 = 1593.6, and (5000 - 1593.6) / 3800 is
    /// about 0.8964. Content no taller than the view gives 1.
    /// </summary>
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
