/*
 * Plays the check-in panel through the lobby's buttons and labels, then compares the labels with
 * the saved gold, the PlayerPrefs entries and the DailyRewards rules. Each test starts from
 * CheckIn.Lobby, which stores an earlier claim before the first frame if one is given. With a
 * prize waiting the panel is already open; otherwise B_CheckIn has to be clicked first. Claiming
 * leads to the reward panel, and closing that goes back to the lobby through the loader, so frames
 * must run before the lobby is read again.
 */
using Tumblestack.Game.Services;

namespace Tumblestack.Tests.Services;

/// <summary>The check-in panel in the real lobby: its looks, paying prizes as gold, the double claim, the countdown.</summary>
[Collection("game")]
public class CheckInPanelTests
{
    /// <summary>First visit, waiting with the countdown, next day open: cells, buttons and the time line.</summary>
    [Theory]
    [InlineData(null, 0, true, "open,locked,locked,locked,locked,locked,locked", "You can claim your reward!")]
    [InlineData(2, 1, false, "claimed,claimed,locked,locked,locked,locked,locked", "Come back in 22:59:59 for your next reward")]
    [InlineData(2, 30, true, "claimed,claimed,open,locked,locked,locked,locked", "You can claim your reward!")]
    public void The_panel_shows_each_state_of_the_rules(int? lastDay, double hoursAgo, bool claimable, string cells, string line)
    {
        // A claim 1 hour old leaves 23 of the 24 hours to wait. One 30 hours old is past the 24
        // but not yet so old that the streak breaks, so day 3 opens after day 2.
        using var game = CheckIn.Lobby(lastDay: lastDay, hoursAgo: hoursAgo);
        Assert.Equal(claimable, game.Shown("checkInObj")); // it opens by itself only when a prize is waiting
        if (!claimable) game.Click("B_CheckIn");
        Assert.Equal(cells, string.Join(",", game.CellStates()));
        Assert.Equal(claimable, game.Shown("buttonClaim"));
        Assert.Equal(claimable, game.Shown("buttonClaimX2")); // a video has loaded by now
        Assert.Equal(!claimable, game.Shown("buttonClose"));
        // Frames have run since the clock was set, so the last digit of the seconds is left open
        // and the full text in the waiting row is not compared.
        if (claimable) Assert.Equal(line, game.Label("textTimeDue"));
        else Assert.StartsWith("Come back in 22:59:5", game.Label("textTimeDue"));
    }

    [Fact]
    public void Claiming_a_prize_of_100_pays_it_saves_it_and_turns_to_the_countdown()
    {
        using var game = CheckIn.Lobby(lastDay: 2, hoursAgo: 30);
        int gold = game.Gold;
        game.Click("buttonClaim");
        Assert.True(game.Shown("panelReward"));
        Assert.Equal(" 100", game.Label("textReward"));
        // Checked while the reward panel is still open: the gold is paid and saved by the claim,
        // not by collecting.
        Assert.Equal(gold + 100, game.SavedGold);
        Assert.StartsWith("Come back in 23:59:5", game.Label("textTimeDue"));
        Assert.True(game.Shown("buttonClose"));

        // A second tap on the claim button, as a double click would: it is gone, nothing more is paid.
        Assert.False(game.CanClick("buttonClaim"));
        game.Driver.Click("buttonClaim");
        game.Run(2);
        Assert.Equal(gold + 100, game.SavedGold);

        // Collecting goes back to the lobby behind the loader, which shows the new balance.
        game.Click("buttonCloseReward");
        game.Run(90);
        Assert.Equal((gold + 100).ToString(System.Globalization.CultureInfo.InvariantCulture), game.Label("txt_gold"));
        Assert.False(game.Shown("checkInObj"));
    }

    [Fact]
    public void The_double_claim_pays_at_once_and_again_when_the_video_has_granted_and_closed()
    {
        using var game = CheckIn.Lobby(lastDay: 2, hoursAgo: 30);
        int gold = game.Gold;
        game.Click("buttonClaimX2");
        Assert.Equal(gold + 100, game.SavedGold);
        // The first 100 is already saved; the same amount is held here until the video has paid it
        // a second time, and is then back at 0.
        Assert.Equal(100, game.Mc.rewardBonusInDaily);
        Assert.True(game.Mc.rewardVideoPending);
        Assert.Equal(" 100", game.Label("textReward"));

        // Lets the video run until its close button can be clicked. The second 100 is looked for
        // one frame after that click.
        game.Run(150);
        game.Click("AdCloseButton");
        game.Run(1);
        Assert.Equal(gold + 200, game.SavedGold);
        Assert.Equal("200", game.Label("textReward"));
        Assert.Equal(0, game.Mc.rewardBonusInDaily);
        Assert.Contains(Debug.Lines, l => l.Text == "textInfo200");
    }

    [Fact]
    public void A_prize_of_nothing_shows_its_unit_and_pays_no_gold()
    {
        // Swapped before the first frame, so the cells are built with it. Entry 0 is day 1, the
        // one open to a player with no stored claim.
        using var game = CheckIn.Lobby(beforeFirstFrame: _ => EngineObject.FindObjectOfType<DailyRewards>()!.rewards[0] = new Reward("Hug", 0, null));
        int gold = game.Gold;
        Assert.Equal("Hug", game.Object("DailyReward").GetComponent<DailyRewardUI>()!.textReward!.text);
        game.Click("buttonClaim");
        Assert.Equal(" Hug!", game.Label("textReward"));
        Assert.Equal(gold, game.Gold);
        // A prize of 0 still counts as a claim, so the day is stored as usual.
        Assert.Equal(1, PlayerPrefs.GetInt("LastReward"));
    }

    [Fact]
    public void Without_a_loaded_video_the_double_claim_stays_hidden()
    {
        // With adFill off no video loads, and only the single claim is offered.
        using var game = CheckIn.Lobby(settings: """{"adFill": false}""");
        Assert.True(game.Shown("buttonClaim"));
        Assert.False(game.Shown("buttonClaimX2"));
    }

    [Fact]
    public void The_countdown_drops_whole_days_and_reaches_the_next_day_without_a_reload()
    {
        // A claim stored 2 h 3 min 4 s in the future (the clock was set back): 1 day 2:03:04 to go.
        using var game = CheckIn.Lobby(lastDay: 1, hoursAgo: -(2 + 3 / 60.0 + 4 / 3600.0));
        game.Click("B_CheckIn");
        // The first 20 characters end after "02:03:0", leaving out the last digit of the seconds,
        // which depends on the frames run so far.
        Assert.Equal("Come back in 02:03:0", game.Label("textTimeDue")[..20]);

        // 26.1 hours is 26:06:00, about three minutes more than the 26:03:04 left to wait, so the
        // day opens while the panel stays up.
        game.Background(TimeSpan.FromHours(26.1));
        game.Run(1);
        Assert.Equal("You can claim your reward!", game.Label("textTimeDue"));
        Assert.True(game.Shown("buttonClaim"));
    }

    [Fact]
    public void The_panel_reads_in_the_players_language()
    {
        using var game = CheckIn.Lobby(lastDay: 1, hoursAgo: 1, language: "Japanese", record: d => d.m_Language = "localization_ja.json");
        game.Click("B_CheckIn");
        // The same claim, 1 hour old, gives the same remaining time as in English; only the
        // wording changes.
        Assert.StartsWith("次の報酬まであと 22:59:5", game.Label("textTimeDue"));
        Assert.Equal("閉じる", game.Label("buttonCloseText"));
    }

    [Fact]
    public void The_debug_controls_move_the_rules_on_only_when_the_setting_shows_them()
    {
        // This game is closed before the next one starts, since both work through the static
        // PlayerPrefs.
        using (var off = CheckIn.Lobby(lastDay: 1, hoursAgo: 1))
            Assert.Null(off.Engine.FindAnyByName("buttonAdvanceDay"));

        using var game = CheckIn.Lobby(lastDay: 1, hoursAgo: 1, settings: """{"dailyRewardsDebug": true}""");
        game.Click("B_CheckIn");
        game.Click("buttonAdvanceDay");
        // The button adds 24 hours: the claim now counts as 25 hours old, which opens day 2. The
        // offset is found in the DebugTime entry after the claim.
        Assert.Equal(2, game.Rules().availableReward);
        game.Click("buttonClaim");
        Assert.Equal(24, PlayerPrefs.GetInt("DebugTime"));
        game.Click("buttonCloseReward");
        // Collecting reloads the lobby, so the panel has to be opened again to reach the reset
        // button.
        game.Run(90);
        game.Click("B_CheckIn");
        game.Click("buttonReset");
        Assert.False(PlayerPrefs.HasKey("LastRewardTime"));
        // The reset removes the stored time; after one more frame the rules offer day 1, as on a
        // first visit.
        game.Run(1);
        Assert.Equal(1, game.Rules().availableReward);
    }
}
