/*
 * Checks how the support panel asks the backend for an id or for granted gold, and that gold is
 * paid exactly once whatever happens on the way. The game sends its id and the last receipt it has
 * saved as ack; an answer may offer gold under a receipt, and the backend counts a grant as paid
 * when a later request acknowledges it. Some tests use the real backend and its store, others an
 * AnswerServer with a fixed answer or a proxy that drops one. Ask presses the button and runs
 * frames until the log shows that the answer was handled, so the tests depend on the wording of
 * those log lines.
 */
using System.Text;
using Microsoft.AspNetCore.Builder;
using Tumblestack.Backend.Hosting;
using Tumblestack.Reliability.Common;

namespace Tumblestack.Tests.Online;

/// <summary>The support panel's request against the real backend on loopback, and against fixed answers.</summary>
public class CustomerServiceTests
{
    /// <summary>
    /// The popup's text when an answer brings no gold.
    /// </summary>
    const string Received = "We have your request. Please quote your user ID whenever you contact customer service.";
    /// <summary>Ids of the backend's form, for players of the fixed answers.</summary>
    const string Stored = "P2UAE66HKS4GLHN4", Issued = "Q7ZTN4M2X8KD5RWA";

    static string Settings(string url) => $$"""{"BackendBaseUrl": "{{url}}", "BackendGameId": "{{BackendOptions.DefaultGameId}}"}""";

    /// <summary>
    /// Answers travel as Base64 of UTF-8 JSON, and the request's q value has the same form.
    /// </summary>
    static string Encoded(string json) => Convert.ToBase64String(Encoding.UTF8.GetBytes(json));

    /// <summary>The request the game sends, as the query the server sees.</summary>
    static string Request(string csid, long ack = 0) => "?q=" + Encoded($$"""{"gid":"7a3f09c41be", "csid":"{{csid}}", "ack":{{ack}}}""");

    /// <summary>Everything the game has logged this run: its file and the lines kept in memory.</summary>
    static string WholeLog(TestGame game) =>
        File.ReadAllText(Path.Combine(game.DataDir, "logs", "latest.log")) + "\n" + string.Join("\n", Debug.Lines.Select(l => l.Text));

    static int Count(string line) => Debug.Lines.Count(l => l.Text.StartsWith(line, StringComparison.Ordinal));

    /// <summary>Runs frames until the condition holds, at most as long as the game's own 30 s limit and a little more.</summary>
    static void Until(TestGame game, Func<bool> done, int frames = 1000)
    {
        // The game runs 30 frames a second, so 1000 frames are a little over 33 s and outlast its
        // 30 s limit.
        for (int i = 0; i < frames && !done(); i++) game.Run();
        Assert.True(done(), "the answer was not handled");
    }

    /// <summary>Presses the request button and runs frames until this request's answer has been handled or refused.</summary>
    static void Ask(TestGame game)
    {
        // Log lines of earlier requests stay in memory, so the end of this one is seen as a rise
        // in the count, not as the presence of a line.
        int before = Handled();
        game.Click("Btn_PP_CS");
        Until(game, () => Handled() > before);
        game.Run(); // labels that follow the record redraw in the next frame
    }

    /// <summary>
    /// Adds up the log lines that end a request: two for a result, one for a game the service does
    /// not know, one for an error. A new way for a request to end needs its line counted here, or
    /// Ask would run into its frame limit.
    /// </summary>
    static int Handled() => Count("===1CS_Result") + Count("===2CS_Result") + Count("===>> WWW [CS] 존재하지 않는 게임") + Count("===>> WWW [CS] ERROR");

    static async Task<BackendServer> Backend(TempDir dir)
    {
        var server = await BackendServer.StartAsync(new BackendOptions { DataDir = dir.Path, Urls = "http://127.0.0.1:0", RequestLog = false });
        // Warm the server up, so the game's first request does not meet a cold one.
        using var http = new HttpClient();
        await http.GetAsync(server.BaseUrl + "/healthz");
        return server;
    }

    [Fact]
    public async Task The_first_request_issues_an_id_a_grant_is_paid_once_and_a_second_request_pays_nothing()
    {
        using var backendDir = new TempDir();
        await using var backend = await Backend(backendDir);
        // The record has gold but no id, so the first request has to ask for one.
        using var game = TestGame.Lobby(record: d => d.m_Gold = 1000, settings: Settings(backend.BaseUrl));
        game.Click("B_CS");

        Ask(game);
        var id = game.SavedRecord.m_CS_ID;
        Assert.Matches("^[A-Z0-9]{16}$", id);
        Assert.Equal(1, Count("===>> WWW [CS] : CS ID 없음"));
        Assert.Equal("USER ID:" + id, game.Label("m_Text_CS_ID"));
        Assert.Equal("USER ID:" + id, game.Label("CsUserIdText"));
        Assert.True(game.Shown("m_PP_CS_Result"));
        Assert.Equal(Received, game.Label("m_Text_CS_Result"));
        game.Click("Btn_PP_CS_Result");
        Assert.False(game.Shown("m_PP_CS_Result"));

        // The grant goes into the store between two requests, as customer service would make it
        // while the player is in the lobby.
        var grant = await backend.Store.GrantAsync(id, 300, "test", "test");
        Ask(game);
        // The id is masked in the log: twelve stars and the last four of its sixteen characters.
        Assert.Equal(1, Count("===>> WWW [CS] : CS ID 있음************" + id[^4..]));
        Assert.Equal(1300, game.SavedRecord.m_Gold);
        Assert.Equal("1300", game.Label("txt_gold"));
        Assert.Equal("Gold received: 300", game.Label("m_Text_CS_Result"));
        // Offered under a receipt, which the game saved with the gold; the service pays it when told so.
        var receipt = (await backend.Store.FindAsync(id))!.Grants.Single(g => g.Id == grant!.Id).ReceiptId;
        Assert.Equal(receipt, game.SavedRecord.m_CS_Receipt);
        // The game has its gold, yet the backend still counts 300 as unpaid: it learns of the
        // saved receipt with the next request.
        Assert.Equal(300, (await backend.Store.FindAsync(id))!.UnpaidGold);

        game.Click("Btn_PP_CS_Result");
        // This request acknowledges the receipt. The backend marks the grant paid and has nothing
        // more to offer, so the balance stays at 1300.
        Ask(game);
        Assert.Equal(1300, game.SavedRecord.m_Gold);
        Assert.Equal(Received, game.Label("m_Text_CS_Result"));
        Assert.Equal(0, (await backend.Store.FindAsync(id))!.UnpaidGold);

        // The id is the player's claim to their gold: the log never has it, only its last four characters.
        Assert.DoesNotContain(id, WholeLog(game));
        // The first twelve characters are looked for as well, because a log with most of the id
        // would give it away just as much.
        Assert.DoesNotContain(id[..12], WholeLog(game));
    }

    [Fact]
    public async Task Leaving_the_lobby_while_a_request_is_out_still_pays()
    {
        using var backendDir = new TempDir();
        // Starts with no permits, so the request waits in the middleware until the test releases
        // it.
        using var hold = new SemaphoreSlim(0);
        await using var backend = await BackendServer.StartAsync(
            new BackendOptions { DataDir = backendDir.Path, Urls = "http://127.0.0.1:0", RequestLog = false },
            app => app.Use(async (ctx, next) =>
            {
                // The path of the support request alone is held; the backend's other paths answer
                // as usual.
                if (ctx.Request.Path == "/quillmarsh/cs.php") await hold.WaitAsync();
                await next(ctx);
            }));
        var id = await backend.Store.IssueIdAsync(BackendOptions.DefaultGameId);
        await backend.Store.GrantAsync(id, 300, "test", "test");

        // The player already has an id, so the held request is one that pays.
        using var game = TestGame.Lobby(record: d => { d.m_Gold = 1000; d.m_CS_ID = id; }, settings: Settings(backend.BaseUrl));
        game.Click("B_CS");
        game.Click("Btn_PP_CS");
        game.Click("B_CS_Exit");
        game.Click("B_StartLobby");
        // The lobby's scene is gone while the request is still out, and nothing has been paid yet.
        Until(game, () => game.Scene == 1);
        Assert.Equal(1000, game.SavedRecord.m_Gold);

        hold.Release();
        // The answer now arrives in a stage. The wait is for the saved record, not the one in
        // memory, so the gold is known to be on disk.
        Until(game, () => game.SavedRecord.m_Gold == 1300);
        Assert.Equal(1300, game.Record.m_Gold);
        Assert.Equal((await backend.Store.FindAsync(id))!.Grants.Single().ReceiptId, game.SavedRecord.m_CS_Receipt);
    }

    /// <summary>
    /// The cases show which part of an answer decides: a reward inside items adds nothing (1000 +
    /// 50 = 1050), a negative or missing gold pays nothing, a missing items list does not matter,
    /// and result 300 pays nothing even with gold 500.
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
        using var game = TestGame.Lobby(record: d => { d.m_Gold = 1000; d.m_CS_ID = Stored; }, settings: Settings(server.BaseUrl));
        game.Click("B_CS");
        Ask(game);

        // The query is compared as text, so the order and spacing of the request's JSON count too.
        Assert.Equal(Request(Stored), Assert.Single(server.Queries));
        Assert.Equal(balance, game.SavedRecord.m_Gold);
        Assert.Equal(balance.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Label("txt_gold"));
        Assert.True(game.Shown("m_PP_CS_Result"));
        Assert.Equal(popup, game.Label("m_Text_CS_Result"));
        Assert.Equal(Stored, game.SavedRecord.m_CS_ID);
    }

    [Fact]
    public async Task A_new_id_from_a_fixed_answer_is_stored_and_shown()
    {
        // Result 100 is the answer that issues an id, where 200 answers a player who has one.
        await using var server = await AnswerServer.StartAsync(Encoded($$"""{"result":100,"csid":"{{Issued}}","gold":0,"items":[]}"""));
        using var game = TestGame.Lobby(settings: Settings(server.BaseUrl));
        game.Click("B_CS");
        Ask(game);
        // A player without an id sends an empty csid.
        Assert.Equal(Request(""), Assert.Single(server.Queries));
        Assert.Equal(Issued, game.SavedRecord.m_CS_ID);
        Assert.Equal("USER ID:" + Issued, game.Label("m_Text_CS_ID"));
        Assert.Equal(1, Count("===>> WWW [CS] m_CS_ID 저장 : ************5RWA"));
        Assert.DoesNotContain(Issued, WholeLog(game));
    }

    /// <summary>
    /// Four groups of answers to refuse: an HTTP status other than success, a redirect, a new id
    /// that is unwanted or malformed (too short, wrong characters, lower case, 17 long), and a
    /// receipt below 1. All but the id cases also offer 999 gold, which would show in the balance.
    /// </summary>
    public static TheoryData<string, int, string, string> Refused => new()
    {
        // the decoded answer (a redirect's target pays it), its HTTP status, the id stored before, what the error says
        { $$"""{"result":200,"csid":"{{Stored}}","gold":999,"items":[]}""", 500, Stored, "HTTP/1.1 500" },
        { $$"""{"result":200,"csid":"{{Stored}}","gold":999,"items":[]}""", 404, Stored, "HTTP/1.1 404" },
        { $$"""{"result":200,"csid":"{{Stored}}","gold":999,"items":[]}""", 302, Stored, "a redirect, not followed" },
        { $$"""{"result":100,"csid":"{{Issued}}","gold":999,"items":[]}""", 302, "", "a redirect, not followed" },
        { $$"""{"result":100,"csid":"{{Issued}}","gold":0,"items":[]}""", 200, Stored, "a new id was issued to a player who has one (************LHN4)" },
        { """{"result":100,"csid":"A1B2","gold":0,"items":[]}""", 200, "", "not 16 of the backend's letters and digits" },
        { """{"result":100,"csid":"' OR '1'='1 '--","gold":0,"items":[]}""", 200, "", "not 16 of the backend's letters and digits" },
        { """{"result":100,"csid":"p2uae66hks4glhn4","gold":0,"items":[]}""", 200, "", "not 16 of the backend's letters and digits" },
        { """{"result":100,"csid":"P2UAE66HKS4GLHN40","gold":0,"items":[]}""", 200, "", "not 16 of the backend's letters and digits" },
        { $$"""{"result":200,"csid":"{{Stored}}","gold":999,"items":[],"receipt":-4}""", 200, Stored, "the receipt is not a positive number" },
    };

    [Theory, MemberData(nameof(Refused))]
    public async Task An_answer_the_game_must_not_believe_changes_neither_the_gold_nor_the_id(string answer, int status, string stored, string error)
    {
        // A redirect points at a second server that would pay: the game must never ask it.
        await using var elsewhere = await AnswerServer.StartAsync(Encoded(answer));
        // For a 302 the paying answer sits on the other server and this one sends an empty body
        // with a Location; otherwise this server gives the answer itself, with the status of the
        // case.
        await using var server = status == 302
            ? await AnswerServer.StartAsync("", status, location: elsewhere.BaseUrl + "/quillmarsh/cs.php?q=")
            : await AnswerServer.StartAsync(Encoded(answer), status);
        using var game = TestGame.Lobby(record: d => { d.m_Gold = 1000; d.m_CS_ID = stored; }, settings: Settings(server.BaseUrl));
        game.Click("B_CS");
        Ask(game);

        Assert.Contains(Debug.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("===>> WWW [CS] ERROR : ", StringComparison.Ordinal) && l.Text.Contains(error, StringComparison.Ordinal));
        Assert.Equal((1000, stored), (game.SavedRecord.m_Gold, game.SavedRecord.m_CS_ID));
        Assert.Equal(1000, game.Record.m_Gold);
        Assert.False(game.Shown("m_PP_CS_Result"));
        // One query means that the game did not try again by itself after refusing the answer.
        Assert.Single(server.Queries);
        if (status == 302) Assert.Empty(elsewhere.Queries);
    }

    [Fact]
    public async Task A_receipt_the_game_has_saved_is_never_paid_again()
    {
        // The server offers the same 300 under receipt 5 each time, whatever ack it is sent, so
        // the game alone can prevent a second payment.
        await using var server = await AnswerServer.StartAsync(Encoded($$"""{"result":200,"csid":"{{Stored}}","gold":300,"items":[],"receipt":5}"""));
        using var game = TestGame.Lobby(record: d => { d.m_Gold = 1000; d.m_CS_ID = Stored; }, settings: Settings(server.BaseUrl));
        game.Click("B_CS");
        Ask(game);
        // Gold and receipt are saved together. With one but not the other on disk, a restart could
        // pay twice or lose the gold.
        Assert.Equal((1300, 5L), (game.SavedRecord.m_Gold, game.SavedRecord.m_CS_Receipt));
        Assert.Equal("Gold received: 300", game.Label("m_Text_CS_Result"));

        game.Click("Btn_PP_CS_Result");
        Ask(game);
        Assert.Equal((1300, 5L), (game.SavedRecord.m_Gold, game.SavedRecord.m_CS_Receipt));
        Assert.Equal(Received, game.Label("m_Text_CS_Result"));
        // The first request acknowledges 0, for no receipt yet, and the second 5, the receipt
        // saved with the gold.
        Assert.Equal([Request(Stored, 0), Request(Stored, 5)], server.Queries);
    }

    [Fact]
    public async Task A_grant_whose_answer_is_cut_on_the_way_is_paid_by_the_next_request_once()
    {
        using var backendDir = new TempDir();
        await using var backend = await Backend(backendDir);
        int requests = 0;
        // Drops the answer to the first request through the proxy and no later one. The counter is
        // raised atomically because it is touched from the server's threads.
        await using var proxy = await DroppingProxy.StartAsync(backend.BaseUrl, () => Interlocked.Increment(ref requests) == 1);
        var id = await backend.Store.IssueIdAsync(BackendOptions.DefaultGameId);
        await backend.Store.GrantAsync(id, 300, "test", "test");
        using var game = TestGame.Lobby(record: d => { d.m_Gold = 1000; d.m_CS_ID = id; }, settings: Settings(proxy.BaseUrl));
        game.Click("B_CS");

        // The cut answer ends in a logged error, which Ask counts as handled.
        Ask(game);
        Assert.Equal(1, proxy.Dropped);
        Assert.Equal(1000, game.SavedRecord.m_Gold);
        var offered = (await backend.Store.FindAsync(id))!.Grants.Single();
        // The backend has given the grant a receipt but not marked it paid: an offer that may not
        // have arrived must stay open.
        Assert.NotNull(offered.ReceiptId);
        Assert.Null(offered.PaidAt);

        Ask(game);
        // The second request is offered the same receipt and pays it. The cast makes the saved
        // number nullable like the backend's, so that the two tuples compare.
        Assert.Equal((1300, offered.ReceiptId), (game.SavedRecord.m_Gold, (long?)game.SavedRecord.m_CS_Receipt));
        game.Click("Btn_PP_CS_Result");
        // A third request carries the acknowledgement, which closes the grant without paying
        // again.
        Ask(game);
        Assert.Equal(1300, game.SavedRecord.m_Gold);
        Assert.Equal(0, (await backend.Store.FindAsync(id))!.UnpaidGold);
        Assert.DoesNotContain(id, WholeLog(game));
    }

    [Fact]
    public async Task While_the_record_cannot_be_saved_its_receipt_is_not_acknowledged()
    {
        using var backendDir = new TempDir();
        await using var backend = await Backend(backendDir);
        var id = await backend.Store.IssueIdAsync(BackendOptions.DefaultGameId);
        await backend.Store.GrantAsync(id, 300, "test", "test");
        using var game = TestGame.Lobby(record: d => { d.m_Gold = 1000; d.m_CS_ID = id; }, settings: Settings(backend.BaseUrl));
        game.Click("B_CS");

        // GD.json cannot be replaced: a folder (not empty) stands in its place.
        var file = Path.Combine(game.DataDir, "GD.json");
        // Deleting the file first lets a folder take its name; the file inside makes the folder
        // one that is not empty, so a save cannot simply replace it.
        File.Delete(file);
        Directory.CreateDirectory(file);
        File.WriteAllText(Path.Combine(file, "blocker"), "");
        Ask(game);
        // The gold is paid in memory although the save failed, and FileBehind marks that the file
        // is older than the record.
        Assert.Equal(1300, game.Record.m_Gold);
        Assert.True(Tumblestack.Game.Data.GameDataControl.Instance.FileBehind);

        // A second grant is made while the first is still unacknowledged, to see that the two are
        // kept apart.
        await backend.Store.GrantAsync(id, 100, "later", "test");
        game.Click("Btn_PP_CS_Result");
        Ask(game);
        // Not acknowledged, so offered again, and not paid again.
        Assert.Equal(1300, game.Record.m_Gold);
        // 300 + 100: neither grant is paid for the backend, since the game has not been able to
        // save the first receipt.
        Assert.Equal(400, (await backend.Store.FindAsync(id))!.UnpaidGold);

        // With the way clear, one request settles the old receipt and brings the new grant: the
        // record is saved, the 300 acknowledged and the 100 paid, 1300 + 100 = 1400 in memory and
        // on disk.
        Directory.Delete(file, recursive: true);
        game.Click("Btn_PP_CS_Result");
        Ask(game);
        Assert.Equal((1400, 1400), (game.Record.m_Gold, game.SavedRecord.m_Gold));
        var grants = (await backend.Store.FindAsync(id))!.Grants;
        // The list has the newest grant first. The 300 is closed; the 100 waits for the next
        // request to acknowledge it, although its gold and receipt are already saved.
        Assert.Equal([(100, false), (300, true)], grants.Select(g => (g.Gold, g.PaidAt is not null)));
        Assert.Equal(grants[0].ReceiptId, game.SavedRecord.m_CS_Receipt);
    }

    [Fact]
    public void Plain_http_to_another_computer_is_refused_before_anything_is_sent()
    {
        // The address is from a range reserved for documentation. The error has to name plain
        // http, which tells a refusal by the game from a connection that failed.
        using var game = TestGame.Lobby(record: d => { d.m_Gold = 1000; d.m_CS_ID = Stored; }, settings: Settings("http://192.0.2.7"));
        game.Click("B_CS");
        Ask(game);
        Assert.Contains(Debug.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("===>> WWW [CS] ERROR : plain http", StringComparison.Ordinal) && l.Text.Contains("https", StringComparison.Ordinal));
        Assert.Equal((1000, Stored), (game.SavedRecord.m_Gold, game.SavedRecord.m_CS_ID));
    }

    /// <summary>
    /// Each row breaks a different step of reading an answer. 3000000000 is above the largest
    /// 32-bit integer, 2147483647. In the fifth row the large number stands in a note and not in a
    /// gold member, and the answer is refused all the same. The last row is valid JSON, but its
    /// 70,000 characters of padding take it over the size limit.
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
        // The rows hold the body as it is sent, already encoded where that is wanted, so it is not
        // encoded again here.
        await using var server = await AnswerServer.StartAsync(body);
        using var game = TestGame.Lobby(record: d => { d.m_Gold = 1000; d.m_CS_ID = Stored; }, settings: Settings(server.BaseUrl));
        game.Click("B_CS");
        Ask(game);
        Assert.Contains(Debug.Lines, l => l.Text.StartsWith("===>> WWW [CS] ERROR : unusable answer", StringComparison.Ordinal) && l.Text.Contains(reason, StringComparison.Ordinal));
        Assert.Equal((1000, Stored), (game.SavedRecord.m_Gold, game.SavedRecord.m_CS_ID));
        Assert.False(game.Shown("m_PP_CS_Result"));
        // A refused answer must also let go of its request, or it would stay counted as in flight.
        Until(game, () => WebRequests.For(game.Engine).InFlight == 0);
    }

    [Fact]
    public void A_refused_connection_is_logged_and_changes_nothing()
    {
        int port;
        // Takes a free port from the system and closes the listener at once, so that nothing
        // listens there when the game connects.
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
        // A null body makes the server hold the request open without an answer.
        await using var server = await AnswerServer.StartAsync(null);
        using var game = TestGame.Lobby(record: d => { d.m_Gold = 1000; d.m_CS_ID = Stored; }, settings: Settings(server.BaseUrl));
        game.Click("B_CS");
        // Clicks the button directly, because Ask would run on until the request had ended and
        // hide when that happened.
        game.Click("Btn_PP_CS");
        // 29 s at 30 frames a second are 870 frames, still without an error. The 60 frames after
        // that reach 31 s and cross the limit, so the timeout is pinned between the two.
        game.Run(29 * 30);
        Assert.Equal(0, Count("===>> WWW [CS] ERROR"));
        game.Run(2 * 30);
        Assert.Equal(1, Count("===>> WWW [CS] ERROR : no answer within 30 s"));
        Assert.False(game.Shown("m_PP_CS_Result"));
        // Giving up has to end the request itself and not just log it; the single query below
        // shows that it was not sent again.
        Until(game, () => WebRequests.For(game.Engine).InFlight == 0);
        Assert.Single(server.Queries);
    }
}
