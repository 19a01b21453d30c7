/*
 * Starts a game with ads and polls the debug log for the dependency check's error line, which must
 * name a failed status and be absent after a pass.
 */
namespace Tumblestack.Tests.Lobby;

public class AppServicesCheckTests
{
    const string Line = "Could not resolve all app-services dependencies: ";

    /// <summary>
    /// Rereads the log about every 10 ms, so a line written late still counts; true comes at the
    /// first match, false only after the whole wait.
    /// </summary>
    static bool Logged(string text, TimeSpan within)
    {
        var until = DateTime.UtcNow + within;
        while (DateTime.UtcNow < until)
        {
            if (Debug.Lines.Any(l => l.Level == LogLevel.Error && l.Text.StartsWith(text))) return true;
            Thread.Sleep(10);
        }
        return false;
    }

    /// <summary>A status the check does not know counts as a failure of its own kind, and says so.</summary>
    [Theory]
    [InlineData("Missing", "Missing")]
    [InlineData("outdated", "Outdated")]
    [InlineData("9", "Other")]
    public void A_failed_dependency_check_only_writes_an_error_line_naming_the_status(string setting, string status)
    {
        using var game = TestGame.WithAds(settings: $$"""{"adLoadDelaySeconds": 0.2, "appServicesStatus": "{{setting}}"}""");
        Assert.True(Logged(Line + status, TimeSpan.FromSeconds(5)));
        game.Run(30);
        Assert.Equal(0, game.Engine.Scenes.Active.BuildIndex);
    }

    [Fact]
    public void A_passed_dependency_check_logs_nothing()
    {
        using var game = TestGame.WithAds();
        game.Run(5);
        // The prefix without a status matches a failure of any kind; passing costs the full 300
        // ms.
        Assert.False(Logged(Line, TimeSpan.FromMilliseconds(300)));
    }
}
