using Tumblestack.Game.Services;

namespace Tumblestack.Tests.Services;

/// <summary>The check-in panel in the real lobby: its looks, paying prizes as gold, the double claim, the countdown.</summary>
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

    /// <summary>
    /// The calendar reads as a page does: days 1 to 3 along the top, 4 to 6 under them, and day 7, the best prize, a
    /// card as wide as a row under those; every day shows whole, whichever day is open (no scrolling to find one).
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(3, 30)]
    [InlineData(6, 30)]
    public void The_calendar_reads_in_order_with_the_best_prize_wide_at_the_foot_all_in_view(int? lastDay, double hoursAgo)
    {
        using var game = CheckIn.Lobby(lastDay: lastDay, hoursAgo: hoursAgo);
        Assert.True(game.Shown("checkInObj"));
        var cells = game.Panel().Cells.Select(c => c.GetComponent<RectTransform>()!).ToList();
        Assert.Equal(7, cells.Count);
        var r = cells.Select(c => c.GetWorldRect()).ToList();
        for (int d = 0; d < 6; d++)
        {
            int row = d / 3, col = d % 3;
            if (col > 0) Assert.True(r[d].X > r[d - 1].XMax && MathF.Abs(r[d].Y - r[d - 1].Y) < 0.5f, $"day {d + 1} is not right of day {d}");
            if (row > 0) Assert.True(r[d].YMax < r[d - 3].Y, $"day {d + 1} is not under day {d - 2}");
        }
        Assert.True(r[6].YMax < r[3].Y, "day 7 is not under the others");
        Assert.True(r[6].Width >= r[3].Width * 3 - 1, "day 7 is not a wide card");
        foreach (var (cell, day) in cells.Select((c, i) => (c, i + 1)))
        {
            var seen = cell.GetVisibleRect();
            Assert.True(MathF.Abs(seen.Height - cell.GetWorldRect().Height) < 0.5f && MathF.Abs(seen.Width - cell.GetWorldRect().Width) < 0.5f, $"day {day} is cut off");
            // Its "today" tag too, when it is the day to claim.
            if (game.Panel().Cells[day - 1].todayMark is { ActiveSelf: true } tag)
            {
                var t = tag.GetComponent<RectTransform>()!;
                Assert.Equal(t.GetWorldRect().Height, t.GetVisibleRect().Height, 1);
            }
        }
        Assert.Equal("500", game.Panel().Cells[6].textReward!.text);
    }

    [Fact]
    public void Claiming_a_prize_of_100_pays_it_saves_it_and_turns_to_the_countdown()
    {
        using var game = CheckIn.Lobby(lastDay: 2, hoursAgo: 30);
        int gold = game.Gold;
        game.Click("buttonClaim");
        Assert.True(game.Shown("panelReward"));
        Assert.Equal(" 100", game.Label("textReward"));
        Assert.Equal(gold + 100, game.SavedGold);
        Assert.StartsWith("Come back in 23:59:5", game.Label("textTimeDue"));
        Assert.True(game.Shown("buttonClose"));

        // A second tap on the claim button, as a double click would: it is gone, nothing more is paid.
        Assert.False(game.CanClick("buttonClaim"));
        game.Driver.Click("buttonClaim");
        game.Run(2);
        Assert.Equal(gold + 100, game.SavedGold);

        // Collecting closes the prize and the panel over the lobby, which shows the new balance as it is: no
        // splash of the loader over it, no second lobby.
        var lobby = game.Find<Tumblestack.Game.Lobby.LobbyManager>();
        game.Click("buttonCloseReward");
        Assert.False(game.Shown("checkInObj"));
        Assert.False(game.Shown("panelReward"));
        for (int frame = 0; frame < 60; frame++)
        {
            game.Run(1);
            Assert.False(EngineObject.FindObjectOfType<Tumblestack.Game.SceneFlow.SceneLoader>() is { IsSwitching: true }, $"the loader covers the lobby {frame} frames after collecting");
        }
        Assert.Same(lobby, game.Find<Tumblestack.Game.Lobby.LobbyManager>());
        Assert.Equal((gold + 100).ToString(System.Globalization.CultureInfo.InvariantCulture), game.Label("txt_gold"));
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
        using var game = CheckIn.Lobby(beforeFirstFrame: _ => EngineObject.FindObjectOfType<DailyRewards>()!.rewards[0] = new Reward("Hug", 0, null));
        int gold = game.Gold;
        Assert.Equal("Hug", game.Object("DailyReward").GetComponent<DailyRewardUI>()!.textReward!.text);
        game.Click("buttonClaim");
        Assert.Equal(" Hug!", game.Label("textReward"));
        Assert.Equal(gold, game.Gold);
        Assert.Equal(1, game.Engine.PlayerPrefs.GetInt("LastReward"));
    }

    [Fact]
    public void Without_a_loaded_video_the_double_claim_stays_hidden()
    {
        // With adFill off no video loads, and only the single claim is offered.
        using var game = CheckIn.Lobby(settings: """{"adFill": false}""");
        Assert.True(game.Shown("buttonClaim"));
        Assert.False(game.Shown("buttonClaimX2"));
    }

    /// <summary>
    /// A device clock earlier than the last claim (set back by hand) opens nothing: the countdown runs to 24 hours after
    /// the claim, in whole hours (days are not dropped), and the next day opens then, without a reload.
    /// </summary>
    [Theory]
    [InlineData(2 + 3 / 60.0 + 4 / 3600.0, "Come back in 26:03:0", 26.1)]
    [InlineData(30, "Come back in 53:59:5", 54.1)]
    public void A_clock_set_back_before_the_claim_opens_nothing_and_counts_down_from_the_claim(double hoursBefore, string line, double opensAfter)
    {
        using var game = CheckIn.Lobby(lastDay: 1, hoursAgo: -hoursBefore);
        Assert.False(game.Shown("checkInObj"));
        Assert.Equal(0, game.Rules().availableReward);
        game.Click("B_CheckIn");
        Assert.Equal(line, game.Label("textTimeDue")[..line.Length]);
        Assert.True(game.Shown("buttonClose"));
        Assert.False(game.Shown("buttonClaim"));

        game.Background(TimeSpan.FromHours(opensAfter - 0.2));
        game.Run(1);
        Assert.False(game.Shown("buttonClaim"));
        game.Background(TimeSpan.FromHours(0.2));
        game.Run(1);
        Assert.Equal("You can claim your reward!", game.Label("textTimeDue"));
        Assert.Equal(2, game.Rules().availableReward);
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
        using (var off = CheckIn.Lobby(lastDay: 1, hoursAgo: 1))
            Assert.Null(off.Engine.FindAnyByName("buttonAdvanceDay"));

        using var game = CheckIn.Lobby(lastDay: 1, hoursAgo: 1, settings: """{"dailyRewardsDebug": true}""");
        game.Click("B_CheckIn");
        game.Click("buttonAdvanceDay");
        Assert.Equal(2, game.Rules().availableReward);
        game.Click("buttonClaim");
        Assert.Equal(24, game.Engine.PlayerPrefs.GetInt("DebugTime"));
        game.Click("buttonCloseReward");
        game.Run(90);
        game.Click("B_CheckIn");
        game.Click("buttonReset");
        Assert.False(game.Engine.PlayerPrefs.HasKey("LastRewardTime"));
        game.Run(1);
        Assert.Equal(1, game.Rules().availableReward);
    }
}
