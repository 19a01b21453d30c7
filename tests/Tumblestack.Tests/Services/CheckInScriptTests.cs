using System.Text.Json.Nodes;

namespace Tumblestack.Tests.Services;

/// <summary>
/// Three days of a new player's check-in from the kept script, played as the command line plays it: day 1
/// claimed, the countdown, 25 hours away and day 2 claimed doubled through its video, 49 hours away and the
/// streak back at day 1; after each lobby start the two reminders are pending.
/// </summary>
[Collection("game")]
public class CheckInScriptTests
{
    static readonly string Script = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Services", "Scripts", "daily-checkin.json"));

    static JsonNode Daily(JsonObject state) => state["dailyRewards"]!;

    static string? Line(JsonObject state) => (string?)state["labels"]!["textTimeDue"];

    [Fact]
    public void The_kept_check_in_script_claims_three_days_and_keeps_the_reminders_pending()
    {
        using var game = new TestGame(script: Script, clock: CheckIn.Clock);
        void RunTo(int frame) => game.Run(frame - game.Host.Frame);

        RunTo(50);
        var state = game.State();
        Assert.Equal(50, (int)state["record"]!["m_Gold"]!);
        Assert.Equal(50, game.SavedGold);
        Assert.Equal(" 50", (string?)state["labels"]!["textReward"]);

        RunTo(145);
        state = game.State();
        Assert.StartsWith("Come back in 23:59:5", Line(state));

        RunTo(155);
        state = game.State();
        Assert.Equal(2, (int)Daily(state)["availableReward"]!);
        Assert.Equal("You can claim your reward!", Line(state));

        RunTo(325);
        state = game.State();
        Assert.Equal(50 + 2 * 80, game.SavedGold);
        Assert.Equal("160", (string?)state["labels"]!["textReward"]);

        RunTo(435);
        state = game.State();
        Assert.Equal(1, (int)Daily(state)["availableReward"]!);
        Assert.Equal(0, (int)Daily(state)["lastReward"]!);
        Assert.Contains(Debug.Lines, l => l.Text == " Prize reset ");

        RunTo(Headless.Script.Parse(Script).LastFrame + 90);
        state = game.State();
        Assert.Equal(50 + 160 + 50, game.SavedGold);
        Assert.Equal(1, (int)Daily(state)["lastReward"]!);
        var pending = state["notifications"]!.AsArray();
        Assert.Equal(new long[] { 8640, 25920 }, pending.Select(n => (long)n!["delaySeconds"]!));
        Assert.Equal(new[] { "\n It's time to smash the cans!", "\n It's time to smash the cans!!" }, pending.Select(n => (string?)n!["body"]));
        Assert.DoesNotContain(Debug.Lines, l => l.Text.StartsWith("input:", StringComparison.Ordinal));
    }
}
