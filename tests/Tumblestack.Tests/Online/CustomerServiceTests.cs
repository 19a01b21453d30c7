/*
 * Drives the support panel through button clicks and checks the saved gold and ID, the labels, the
 * popup and the log. Some tests talk to a real backend with its own store, others to a server with
 * one canned body, which allows answers that are malformed or never come. The game only advances
 * when a test runs frames, so waiting means running frames until a log line or a record value
 * appears. Log prefixes are therefore part of the contract: changing one in the game breaks the
 * waiting here.
 */
using System.Text;
using Microsoft.AspNetCore.Builder;
using Tumblestack.Backend.Hosting;

namespace Tumblestack.Tests.Online;

/// <summary>The support panel's request against the real backend on loopback, and against fixed answers.</summary>
[Collection("game")]
public class CustomerServiceTests
{
    /// <summary>
    /// The popup text expected whenever an answer pays no gold, whether an ID was issued or not.
    /// </summary>
    const string Received = "We have your request. Please quote your user ID whenever you contact customer service.";

    /// <summary>
    /// With two dollar signs only doubled braces interpolate, so the single braces stay as JSON.
    /// </summary>
    static string Settings(string url) => $$"""{"BackendBaseUrl": "{{url}}", "BackendGameId": "{{BackendOptions.DefaultGameId}}"}""";

    static string Encoded(string json) => Convert.ToBase64String(Encoding.UTF8.GetBytes(json));

    static int Count(string line) => Debug.Lines.Count(l => l.Text.StartsWith(line, StringComparison.Ordinal));

    /// <summary>Runs frames until the condition holds, at most as long as the game's own 30 s limit and a little more.</summary>
    static void Until(TestGame game, Func<bool> done, int frames = 1000)
    {
        // The condition is tested before each frame, so one that already holds costs none. At 30
        // frames a second, 1000 frames are about 33 s.
        for (int i = 0; i < frames && !done(); i++) game.Run();
        Assert.True(done(), "the answer was not handled");
    }

    /// <summary>Presses the request button and runs frames until this request's answer has been handled or refused.</summary>
    static void Ask(TestGame game)
    {
        // The count is taken before the click, so lines left by an earlier request in the same
        // game do not end the wait.
        int before = Handled();
        game.Click("Btn_PP_CS");
        Until(game, () => Handled() > before);
        game.Run(); // labels that follow the record redraw in the next frame
    }

    /// <summary>
    /// Adds up the log prefixes that mark the end of a request, for success as well as refusal. An
    /// ending logged under another prefix would leave Ask waiting until its frames run out.
    /// </summary>
    static int Handled() => Count("===1CS_Result") + Count("===2CS_Result") + Count("===>> WWW [CS] 존재하지 않는 게임") + Count("===>> WWW [CS] ERROR");

    static async Task<BackendServer> Backend(TempDir dir)
    {
        // Port 0 lets the system pick a free port; the real address is then read from the server's
        // BaseUrl.
        var server = await BackendServer.StartAsync(new BackendOptions { DataDir = dir.Path, Urls = "http://127.0.0.1:0", RequestLog = false });
        // Warm the server up, so the game's first request does not meet a cold one.
        using var http = new HttpClient();
        await http.GetAsync(server.BaseUrl + "/healthz");
        return server;
    }

    [Fact]
    public async Task The_first_request_issues_an_id_a_grant_is_paid_once_and_a_second_request_pays_nothing()
    {
        // Disposal runs in reverse order of declaration: the game stops first, then the backend,
        // and only then is its data folder removed.
        using var backendDir = new TempDir();
        await using var backend = await Backend(backendDir);
        using var game = TestGame.Lobby(record: d => d.m_Gold = 1000, settings: Settings(backend.BaseUrl));
        game.Click("B_CS");

        Ask(game);
        var id = game.SavedRecord.m_CS_ID;
        Assert.Matches("^[A-Z0-9]{16}$", id);
        // The new record has no ID, so the first request must take the branch that asks for one.
        Assert.Equal(1, Count("===>> WWW [CS] : CS ID 없음"));
        Assert.Equal("USER ID:" + id, game.Label("m_Text_CS_ID"));
        Assert.Equal("USER ID:" + id, game.Label("CsUserIdText"));
        Assert.True(game.Shown("m_PP_CS_Result"));
        Assert.Equal(Received, game.Label("m_Text_CS_Result"));
        game.Click("Btn_PP_CS_Result");
        Assert.False(game.Shown("m_PP_CS_Result"));

        // The grant goes straight into the backend's store between two requests, so only the next
        // request can deliver it: 1000 + 300 = 1300.
        await backend.Store.GrantAsync(id, 300, "test", "test");
        Ask(game);
        Assert.Equal(1, Count("===>> WWW [CS] : CS ID 있음" + id));
        Assert.Equal(1300, game.SavedRecord.m_Gold);
        Assert.Equal("1300", game.Label("txt_gold"));
        Assert.Equal("Gold received: 300", game.Label("m_Text_CS_Result"));

        game.Click("Btn_PP_CS_Result");
        Ask(game);
        // A further request leaves 1300; had the grant stayed unpaid in the store, the balance
        // would now be 1600.
        Assert.Equal(1300, game.SavedRecord.m_Gold);
        Assert.Equal(Received, game.Label("m_Text_CS_Result"));
        Assert.Equal(0, (await backend.Store.FindAsync(id))!.UnpaidGold);
    }

    [Fact]
    public async Task Leaving_the_lobby_while_a_request_is_out_still_pays()
    {
        using var backendDir = new TempDir();
        // Starts with no permits, so the request waits in the backend until the test releases one.
        using var hold = new SemaphoreSlim(0);
        await using var backend = await BackendServer.StartAsync(
            new BackendOptions { DataDir = backendDir.Path, Urls = "http://127.0.0.1:0", RequestLog = false },
            app => app.Use(async (ctx, next) =>
            {
                // Only the customer-service path is held; other requests pass straight on.
                if (ctx.Request.Path == "/quillmarsh/cs.php") await hold.WaitAsync();
                await next(ctx);
            }));
        // Issuing the ID and the grant beforehand lets the single held request be the one that
        // pays.
        var id = await backend.Store.IssueIdAsync(BackendOptions.DefaultGameId);
        await backend.Store.GrantAsync(id, 300, "test", "test");

        using var game = TestGame.Lobby(record: d => { d.m_Gold = 1000; d.m_CS_ID = id; }, settings: Settings(backend.BaseUrl));
        game.Click("B_CS");
        game.Click("Btn_PP_CS");
        game.Click("B_CS_Exit");
        game.Click("B_StartLobby");
        Until(game, () => game.Scene == 1);
        // Still 1000 after the scene change, which proves that the answer was outstanding when the
        // lobby went away.
        Assert.Equal(1000, game.SavedRecord.m_Gold);

        hold.Release();
        // Waits on the saved record instead of a log line, since the payment must reach the disk
        // from within the stage scene.
        Until(game, () => game.SavedRecord.m_Gold == 1300);
        Assert.Equal(1300, game.Record.m_Gold);
        Assert.Equal(0, (await backend.Store.FindAsync(id))!.UnpaidGold);
    }

    /// <summary>
    /// Gold counts only when positive and when the result is 200: 50 gives 1050 despite the nested
    /// reward of 7, while -20, a missing member and result 300 leave 1000. A missing "items" does
    /// not prevent payment.
    /// </summary>
    public static TheoryData<string, int, string> Answers => new()
    {
        // the decoded answer, the balance after it (from 1000), the popup's message
        { """{"result":200,"csid":"","gold":300,"items":[]}""", 1300, "Gold received: 300" },
        { """{"result":200,"csid":"","gold":50,"items":[{"reward":[{"jewel":7}]}]}""", 1050, "Gold received: 50" },
        { """{"result":200,"csid":"","gold":-20,"items":[]}""", 1000, Received },
        { """{"result":200,"csid":"","gold":300}""", 1300, "Gold received: 300" },
        { """{"result":200,"csid":"","items":[]}""", 1000, Received },
        { """{"result":300,"csid":"","gold":500,"items":[]}""", 1000, Received },
    };

    [Theory, MemberData(nameof(Answers))]
    public async Task The_amount_is_the_answers_gold_member(string answer, int balance, string popup)
    {
        await using var server = await AnswerServer.StartAsync(Encoded(answer));
        using var game = TestGame.Lobby(record: d => { d.m_Gold = 1000; d.m_CS_ID = "A1B2"; }, settings: Settings(server.BaseUrl));
        game.Click("B_CS");
        Ask(game);

        // The query must match to the character, including the space after the comma, because any
        // change in the JSON alters its Base64. Assert.Single also proves that only one request
        // was sent.
        Assert.Equal("?q=" + Encoded("""{"gid":"7a3f09c41be", "csid":"A1B2"}"""), Assert.Single(server.Queries));
        Assert.Equal(balance, game.SavedRecord.m_Gold);
        Assert.Equal(balance.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Label("txt_gold"));
        Assert.True(game.Shown("m_PP_CS_Result"));
        Assert.Equal(popup, game.Label("m_Text_CS_Result"));
        Assert.Equal("A1B2", game.SavedRecord.m_CS_ID);
    }

    [Fact]
    public async Task A_new_id_from_a_fixed_answer_is_stored_and_shown()
    {
        await using var server = await AnswerServer.StartAsync(Encoded("""{"result":100,"csid":"A1B2","gold":0,"items":[]}"""));
        using var game = TestGame.Lobby(settings: Settings(server.BaseUrl));
        game.Click("B_CS");
        Ask(game);
        // Without a stored ID the request still carries the csid member, as an empty string.
        Assert.Equal("?q=" + Encoded("""{"gid":"7a3f09c41be", "csid":""}"""), Assert.Single(server.Queries));
        Assert.Equal("A1B2", game.SavedRecord.m_CS_ID);
        Assert.Equal("USER ID:A1B2", game.Label("m_Text_CS_ID"));
        Assert.Equal(1, Count("===>> WWW [CS] m_CS_ID 저장 : A1B2"));
    }

    /// <summary>
    /// Each body fails at a different check, named by the log text beside it. 3000000000 exceeds
    /// the largest 32-bit integer, 2147483647. An oversized number after the word gold is refused
    /// even inside the note text, and the 70,000-character pad pushes the last answer over the size
    /// limit.
    /// </summary>
    public static TheoryData<string, string> Unusable => new()
    {
        { "this is not Base64!", "not Base64" },
        { Convert.ToBase64String([0x7b, 0xff, 0xfe, 0x7d]), "not UTF-8" },
        { Encoded("not json at all"), "not valid JSON" },
        { Encoded("""{"result":200,"csid":"","gold":3000000000,"items":[]}"""), "does not fit" },
        { Encoded("""{"result":200,"csid":"","items":[],"note":"gold 99999999999]"}"""), "does not fit 32 bits" },
        { Encoded("{\"result\":200,\"csid\":\"\",\"gold\":300,\"items\":[],\"pad\":\"" + new string('x', 70_000) + "\"}"), "larger than" },
    };

    [Theory, MemberData(nameof(Unusable))]
    public async Task An_unusable_answer_stores_nothing_and_shows_no_popup(string body, string reason)
    {
        await using var server = await AnswerServer.StartAsync(body);
        using var game = TestGame.Lobby(record: d => { d.m_Gold = 1000; d.m_CS_ID = "A1B2"; }, settings: Settings(server.BaseUrl));
        game.Click("B_CS");
        Ask(game);
        Assert.Contains(Debug.Lines, l => l.Text.StartsWith("===>> WWW [CS] ERROR : unusable answer", StringComparison.Ordinal) && l.Text.Contains(reason, StringComparison.Ordinal));
        // Gold and ID are compared as a pair, so an answer that was applied in part fails too.
        Assert.Equal((1000, "A1B2"), (game.SavedRecord.m_Gold, game.SavedRecord.m_CS_ID));
        Assert.False(game.Shown("m_PP_CS_Result"));
        Until(game, () => HttpGetRequest.InFlight == 0);
    }

    [Fact]
    public void A_refused_connection_is_logged_and_changes_nothing()
    {
        int port;
        // Binding to port 0 yields a free port number; closing the listener leaves nothing there
        // to accept the game's connection.
        using (var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0)) { l.Start(); port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port; }
        using var game = TestGame.Lobby(record: d => d.m_Gold = 1000, settings: Settings($"http://127.0.0.1:{port}"));
        game.Click("B_CS");
        Ask(game);
        Assert.Contains(Debug.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("===>> WWW [CS] ERROR : ", StringComparison.Ordinal) && l.Text.Contains("refused", StringComparison.OrdinalIgnoreCase));
        Assert.False(game.Shown("m_PP_CS_Result"));
        Assert.Equal((1000, ""), (game.SavedRecord.m_Gold, game.SavedRecord.m_CS_ID));
    }

    [Fact]
    public async Task A_server_that_never_answers_is_given_up_after_30_s_of_the_game_clock()
    {
        // A null body makes the server hold the request open, so only the game's own limit can end
        // it.
        await using var server = await AnswerServer.StartAsync(null);
        using var game = TestGame.Lobby(record: d => { d.m_Gold = 1000; d.m_CS_ID = "A1B2"; }, settings: Settings(server.BaseUrl));
        game.Click("B_CS");
        // Clicks directly instead of using Ask, which would run frames until the error and hide
        // when it came.
        game.Click("Btn_PP_CS");
        // 870 frames are 29 s at 30 frames a second, just under the limit; the 60 frames that
        // follow bring the clock to 31 s.
        game.Run(29 * 30);
        Assert.Equal(0, Count("===>> WWW [CS] ERROR"));
        game.Run(2 * 30);
        Assert.Equal(1, Count("===>> WWW [CS] ERROR : no answer within 30 s"));
        Assert.False(game.Shown("m_PP_CS_Result"));
        Until(game, () => HttpGetRequest.InFlight == 0);
        // Giving up must not lead to a retry.
        Assert.Single(server.Queries);
    }
}
