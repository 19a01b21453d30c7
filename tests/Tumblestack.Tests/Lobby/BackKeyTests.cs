using Tumblestack.Game.Lobby;

namespace Tumblestack.Tests.Lobby;

/// <summary>The Back key (Esc) in the lobby: it closes whatever is on top, and asks to leave only when nothing is open.</summary>
public class BackKeyTests
{
    /// <summary>
    /// Each lobby panel, opened by its button (or by the game: the first day's gift, the prize of a claim, an answer
    /// of customer service, the share sheet over the options): one Back closes the panel on top and only that, the
    /// panel under it stays, and the quit pop-up does not open under anything.
    /// </summary>
    [Theory]
    [InlineData("B_Option", "optionPanel", null)]
    [InlineData("B_Language", "languagePanel", null)]
    [InlineData("B_CS", "csPanel", null)]
    [InlineData("B_Help", "helpPanel", null)]
    [InlineData("B_CheckIn", "checkInObj", null)]
    [InlineData("gift", "checkInObj", null)]
    [InlineData("gift,buttonClaim", "panelReward", null)]
    [InlineData("B_CS,answer", "m_PP_CS_Result", "csPanel")]
    [InlineData("B_Option,B_Share", "ShareSheet", "optionPanel")]
    [InlineData("B_Exit_PopUp", "ExitPanel", null)]
    public void Back_closes_the_panel_on_top_and_never_opens_the_quit_pop_up_under_it(string steps, string top, string? under)
    {
        var plan = steps.Split(',');
        using var game = TestGame.Lobby(giftClaimed: plan[0] != "gift");
        foreach (var step in plan)
        {
            if (step == "gift") continue;
            if (step == "answer") OptionManager.Instance.PP_CS_Result_Text(0, 0);
            else game.Click(step);
            game.Run(2);
        }
        Assert.True(Showing(game, top), $"{top} did not open");

        game.Back();
        game.Run(2);
        Assert.False(Showing(game, top), $"Back left {top} open");
        Assert.False(game.Shown("ExitPanel") && top != "ExitPanel", "the quit pop-up opened under the panel");
        if (under is not null) Assert.True(game.Shown(under), $"Back closed {under} under {top} too");
        Assert.False(game.Shown("ExitPanel"));

        // With everything closed, Back asks whether to leave.
        if (under is not null) game.Back();
        game.Back();
        Assert.True(game.Shown("ExitPanel"));
    }

    static bool Showing(TestGame game, string name) => game.Engine.FindAnyByName(name) is { ActiveInHierarchy: true };

    [Fact]
    public void The_quit_pop_up_closed_by_its_button_opens_again_with_the_next_back()
    {
        using var game = TestGame.Lobby();
        game.Back();
        Assert.True(game.Shown("ExitPanel"));
        game.Click("B_Exit_Exit");
        Assert.False(game.Shown("ExitPanel"));
        game.Back();
        Assert.True(game.Shown("ExitPanel"));
        game.Back();
        Assert.False(game.Shown("ExitPanel"));
    }

    [Fact]
    public void The_first_run_terms_hold_against_back_until_both_boxes_are_ticked()
    {
        using var game = TestGame.Lobby(language: "Korean");
        Assert.True(game.Shown("termsOfService"));
        game.Back();
        Assert.True(game.Shown("termsOfService"));
        Assert.False(game.Shown("ExitPanel"));
    }

    [Fact]
    public void Back_waits_while_a_video_covers_the_lobby()
    {
        using var game = TestGame.WithAds();
        game.Run(45);
        game.Click("freeBtn2");
        game.Run(2);
        game.Back();
        Assert.False(game.Shown("ExitPanel"));
        Assert.True(game.Ads.Rewarded.IsShowing);
    }
}
