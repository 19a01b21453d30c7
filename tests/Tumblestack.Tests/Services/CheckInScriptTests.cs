using System.Text.Json.Nodes;

namespace Tumblestack.Tests.Services;

/// <summary>
/// Three days of a new player's check-in from the kept script, played as the command line plays it: day 1
/// claimed, the countdown, 25 hours away and day 2 claimed doubled through its video, 49 hours away and the
/// streak back at day 1, all in one lobby; the reminders it scheduled are delivered while the game is away.
/// </summary>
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

        RunTo(Hosting.Scripts.Script.Parse(Script).LastFrame + 90);
        state = game.State();
        Assert.Equal(50 + 160 + 50, game.SavedGold);
        Assert.Equal(1, (int)Daily(state)["lastReward"]!);
        // Collecting leaves the lobby as it is (it is not loaded again), so its one start scheduled the reminders,
        // and both fell due while the game was away for 25 hours: each delivered once, none left.
        Assert.Empty(state["notifications"]!.AsArray());
        Assert.Equal(1, TestGame.LogCount("notification #2: Tumblestack: It's time to smash the cans!"));
        Assert.Equal(1, TestGame.LogCount("notification #3: Tumblestack: It's time to smash the cans!!"));
        Assert.Single(game.Engine.Objects, o => o.GetComponent<Tumblestack.Game.Lobby.LobbyManager>() is not null);
        Assert.DoesNotContain(Debug.Lines, l => l.Text.StartsWith("input:", StringComparison.Ordinal));
    }
}
