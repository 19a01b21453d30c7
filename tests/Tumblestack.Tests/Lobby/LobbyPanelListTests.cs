using Tumblestack.Game.Content.Catalogue;
using Tumblestack.Game.Content.Common;
using Tumblestack.Game.Content.Lobby;
using Tumblestack.Game.Data;

namespace Tumblestack.Tests.Lobby;

/// <summary>The lobby's panels come from one list, and a panel added to it is built and wired as every other is.</summary>
public class LobbyPanelListTests
{
    /// <summary>A panel more for the bottom bar: a card with a close button, nothing of its own in the lobby's code.</summary>
    internal static LobbyPanel Trophies(bool stopsClock = false) => new("B_Trophies", GameSprites.Star, "stages", "Stages", null, site =>
    {
        var (root, card) = Widgets.Popup("trophyPanel", site.Safe, 560, 400, null, "Trophies");
        var close = Widgets.Button("B_Trophies_Exit", card, 130, 40, 300, 96, Widgets.Sky, "close", "Close", 34, () => site.Lobby.Close(root));
        return new(root, close);
    }, stopsClock);

    /// <summary>The lobby with <paramref name="panels"/> in place of the shipped list.</summary>
    internal static TestGame LobbyWith(IReadOnlyList<LobbyPanel> panels, Action<GameDataControl.Game_Data>? record = null) =>
        new(record: record, standInStages: 40, settle: 45, giftClaimed: true,
            install: e => e.Scenes.Register(0, "Lobby", () => LobbyScene.Build(panels)));

    [Fact]
    public void The_bottom_bar_has_a_round_button_for_each_panel_of_the_list_with_an_icon_in_its_order()
    {
        using var game = TestGame.Lobby();
        var bar = game.Object("BottomBar").Transform;
        var buttons = Enumerable.Range(0, bar.ChildCount).Select(i => bar.GetChild(i).GameObject)
            .Where(g => g.GetComponent<Button>() is not null && g.Name != "B_StartLobby").Select(g => g.Name);
        Assert.Equal(LobbyPanels.All.Where(p => p.Icon is not null).Select(p => p.Name), buttons);
        Assert.Equal(["B_Language", "B_CS", "B_Challenge", "B_Help", "B_CheckIn", "B_MoreGame", "B_Exit_PopUp"], buttons);
    }

    /// <summary>
    /// The added panel's button opens it; its close button and Back close it; the quit pop-up never opens under it; and
    /// the game clock stands still while it shows only when the panel says so.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_panel_added_to_the_list_opens_closes_and_takes_back_and_the_clock_as_the_others_do(bool stopsClock)
    {
        using var game = LobbyWith([.. LobbyPanels.All, Trophies(stopsClock)]);
        Assert.False(game.Shown("trophyPanel"));
        game.Click("B_Trophies");
        Assert.True(game.Shown("trophyPanel"));
        Assert.Equal(stopsClock ? 0f : 1f, game.Engine.Time.TimeScale);
        Assert.Equal("Stages", game.Label("B_TrophiesText"));

        game.Back();
        game.Run(2);
        Assert.False(game.Shown("trophyPanel"));
        Assert.False(game.Shown("ExitPanel"));
        Assert.Equal(1f, game.Engine.Time.TimeScale);

        game.Click("B_Trophies");
        game.Click("B_Trophies_Exit");
        Assert.False(game.Shown("trophyPanel"));
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        // The shipped panels are still wired: Back with nothing open asks to leave.
        game.Back();
        Assert.True(game.Shown("ExitPanel"));
    }

    /// <summary>
    /// A panel that stops the clock keeps it stopped while a panel over it (customer service's answer over the support
    /// panel) comes and goes, and the clock runs once the last of them closes.
    /// </summary>
    [Fact]
    public void The_clock_stays_stopped_until_the_last_panel_that_stops_it_closes()
    {
        using var game = TestGame.Lobby();
        game.Click("B_CS");
        Game.Lobby.OptionManager.Instance.PP_CS_Result_Text(0, 0);
        game.Run(2);
        Assert.True(game.Shown("m_PP_CS_Result"));
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        game.Back();
        game.Run(2);
        Assert.True(game.Shown("csPanel"));
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        game.Back();
        game.Run(2);
        Assert.False(game.Shown("csPanel"));
        Assert.Equal(1f, game.Engine.Time.TimeScale);
    }
}
