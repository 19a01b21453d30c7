/*
 * Checks which check-in day is claimable, what a claim writes to the preference store and how
 * elapsed time changes both. Each test starts its own lobby through CheckIn.Lobby, which plants
 * the stored last claim before the first frame, so the rules meet it as left by an earlier run.
 * The tests then compare the fields of the rules object, the stored keys and the log lines. Where
 * later time is needed, game.Background jumps the game's clock instead of waiting.
 */
using System.Globalization;
using Tumblestack.Game.Services;

namespace Tumblestack.Tests.Services;

/// <summary>The check-in rules in the real lobby: what is claimable from the stored last claim and the device clock.</summary>
public class DailyRewardsTests
{
    /// <summary>Stored day and its age → the day claimable now and the day counted as last claimed (N = 7).</summary>
    [Theory]
    [InlineData(null, 0, 1, 0, null)]                        // first visit
    [InlineData(3, 10, 0, 3, null)]                          // waiting
    [InlineData(3, 30, 4, 3, " Player can claim prize 4")]   // next day open
    [InlineData(3, 50, 1, 0, " Prize reset ")]               // streak broken
    [InlineData(7, 30, 1, 0, null)]                          // new cycle after the last day
    [InlineData(9, 30, 1, 0, null)]                          // a stored day beyond a shrunk list counts as the last day
    [InlineData(3, -30, 0, 3, null)]                         // a clock set back before the claim opens nothing
    [InlineData(3, -1, 0, 3, null)]
    [InlineData(3, -60, 0, 3, null)]
    public void The_stored_claim_and_the_clock_decide_the_day(int? lastDay, double hoursAgo, int available, int last, string? log)
    {
        // The age is subtracted from the 10:00 start on 1 June: 30 hours stores 04:00 on 31 May,
        // and a negative age stores a claim that lies in the future.
        using var game = CheckIn.Lobby(lastDay: lastDay, hoursAgo: hoursAgo);
        var rules = game.Rules();
        Assert.Equal(available, rules.availableReward);
        Assert.Equal(last, rules.lastReward);
        if (log is not null) Assert.Contains(Debug.Lines, l => l.Text == log);
        // Guards the rows that return to day 1 without a broken streak, such as day 7 at 30 hours:
        // they must not log a reset. In the row that expects the reset the condition is false for
        // each line, so only the check above counts there.
        Assert.DoesNotContain(Debug.Lines, l => l.Text == " Prize reset " && log != " Prize reset ");
    }

    [Fact]
    public void A_first_claim_is_stored_in_form_O_and_the_next_is_just_under_a_day_away()
    {
        using var game = CheckIn.Lobby();
        var rules = game.Rules();
        var claimed = new List<int>();
        // Subscribed once the lobby has settled, so the list holds only the day numbers raised by
        // the calls below.
        rules.onClaimPrize += claimed.Add;

        rules.ClaimPrize();

        Assert.Equal(new[] { 1 }, claimed);
        Assert.Equal(1, game.Engine.PlayerPrefs.GetInt("LastReward"));
        var stored = game.Pref("LastRewardTime");
        // Form O of a DateTimeOffset has seven fraction digits and a numeric offset; a time stored
        // with a bare Z or without its offset would not match.
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{7}[+-]\d\d:\d\d$", stored);
        // Equality is by instant, down to the tick, so this also needs rules.now to stand still
        // since the claim; no frame is run in between.
        Assert.Equal(rules.now, DateTimeOffset.ParseExact(stored, "O", CultureInfo.InvariantCulture));
        // The default of -1 tells a stored zero from a key that was never written.
        Assert.Equal(0, game.Engine.PlayerPrefs.GetInt("DebugTime", -1));
        Assert.Equal(0, rules.availableReward);
        Assert.InRange(rules.GetTimeDifference(), TimeSpan.FromHours(24) - TimeSpan.FromSeconds(1), TimeSpan.FromHours(24));

        // Claiming again: the error, nothing stored, nothing raised.
        rules.ClaimPrize();
        Assert.Equal(new[] { 1 }, claimed);
        Assert.Equal(stored, game.Pref("LastRewardTime"));
        Assert.Equal(1, TestGame.LogCount("Error! The player is trying to claim the same reward twice."));
    }

    [Fact]
    public void After_25_hours_in_the_background_the_next_day_is_open_and_49_hours_after_a_claim_the_streak_starts_again()
    {
        using var game = CheckIn.Lobby(lastDay: 1, hoursAgo: 1);
        var rules = game.Rules();
        Assert.Equal(0, rules.availableReward);

        // The planted claim is one hour old, so it is 26 hours old after this: past the 24 that
        // open day 2, short of the age that breaks the streak.
        game.Background(TimeSpan.FromHours(25));
        Assert.Equal(CheckIn.Clock.AddHours(25), rules.now.LocalDateTime, TimeSpan.FromSeconds(5));
        Assert.Equal(2, rules.availableReward);

        // This claim restarts the count, so the 49 hours below run from the moved clock and not
        // from the planted time.
        rules.ClaimPrize();
        game.Background(TimeSpan.FromHours(49));
        Assert.Equal(1, rules.availableReward);
        Assert.Equal(0, rules.lastReward);
        Assert.Contains(Debug.Lines, l => l.Text == " Prize reset ");
    }

    /// <summary>A stored offset of 30 hours counts only while the debug setting is on; off, it is ignored with a warning.</summary>
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void A_stored_debug_offset_applies_only_with_the_debug_setting(bool debug, int available)
    {
        // With the setting on, 1 hour plus the offset of 30 makes 31, which opens day 2; with it
        // off, 1 hour leaves the player waiting. In the string only doubled braces are filled in,
        // so the single ones stay JSON.
        using var game = CheckIn.Lobby(lastDay: 1, hoursAgo: 1, debugHours: 30, settings: $$"""{"dailyRewardsDebug": {{(debug ? "true" : "false")}}}""");
        var rules = game.Rules();
        Assert.Equal(available, rules.availableReward);
        Assert.Equal(debug ? 30 : 0, rules.debugTime.TotalHours);
        // A debug row that is missing and one that is inactive both count as not shown.
        Assert.Equal(debug, game.Engine.FindAnyByName("panelDebug") is { } row && row.ActiveSelf);
        Assert.Equal(!debug, Debug.Lines.Any(l => l.Level == LogLevel.Warning && l.Text.Contains("debug offset of 30 hours is ignored", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_stored_time_that_cannot_be_read_counts_as_never_claimed_and_the_next_claim_overwrites_it()
    {
        using var game = CheckIn.Lobby(lastDay: 4, storedTime: "yesterday at noon");
        var rules = game.Rules();
        Assert.Equal(1, rules.availableReward);
        Assert.Equal(0, rules.lastReward);
        Assert.Single(Debug.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("\"yesterday at noon\" cannot be read", StringComparison.Ordinal));

        // The stored day was 4, so finding 1 afterwards shows that the claim replaced the day as
        // well as the unreadable time.
        game.Click("buttonClaim");
        Assert.Equal(1, game.Engine.PlayerPrefs.GetInt("LastReward"));
        Assert.True(DateTimeOffset.TryParseExact(game.Pref("LastRewardTime"), "O", CultureInfo.InvariantCulture, DateTimeStyles.None, out _));
        Assert.Equal(0, rules.availableReward);
    }

    [Fact]
    public void A_second_rules_object_removes_its_own_object_and_the_first_stays()
    {
        using var game = CheckIn.Lobby();
        var first = game.Rules();
        var second = new GameObject("SecondDailyRewards");
        second.AddComponent<DailyRewards>();
        // The frame gives the second object its chance to remove itself before the checks look.
        game.Run(1);
        Assert.True(second.IsDestroyed);
        Assert.Same(first, DailyRewards.instance);
        Assert.False(first.IsDestroyed);
    }
}
