/*
 * Tests the admin API and the grant command, from the token check to the gold a player is owed.
 * Each test starts its own TestBackend, has it issue a player id, sends requests through
 * AdminAsync and then compares the answer with what the store holds. CsAsync plays the game's
 * part: its request pays out what is unpaid, so where it stands between grants decides which of
 * them count as paid. The command line test works on the running backend's data folder, and the
 * idempotency test runs once for each database.
 */
using System.Net;
using System.Text.Json;
using Tumblestack.Backend.Tests.Support;

namespace Tumblestack.Backend.Tests;

public class AdminTests
{
    [Fact]
    public async Task Without_a_token_the_admin_side_is_off_and_says_so()
    {
        // A null token starts the service without an admin side. The API then answers 503 and the
        // page gives the same reason, while a game request with an empty id still gets result 100.
        await using var b = await TestBackend.StartAsync(adminToken: null);
        var api = await b.AdminAsync(HttpMethod.Get, "/admin/api/players/ABC");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, api.StatusCode);
        Assert.Contains("admin side is off", await api.Content.ReadAsStringAsync());
        var page = await b.Http.GetAsync("/admin");
        Assert.Contains("admin side is off", await page.Content.ReadAsStringAsync());
        Assert.Equal(100, (await b.CsAsync("")).GetProperty("result").GetInt32()); // the game's side works on
    }

    /// <summary>
    /// A missing, an empty and two wrong tokens all get the same 401, though the player asked for
    /// exists.
    /// </summary>
    [Theory]
    [InlineData(null, HttpStatusCode.Unauthorized)]
    [InlineData("", HttpStatusCode.Unauthorized)]
    [InlineData("test-admin-token-012345678", HttpStatusCode.Unauthorized)]
    [InlineData("test-admin-token-0123456789x", HttpStatusCode.Unauthorized)]
    [InlineData(TestBackend.Token, HttpStatusCode.OK)]
    public async Task Only_the_right_token_opens_the_api(string? token, HttpStatusCode expected)
    {
        await using var b = await TestBackend.StartAsync();
        var id = await b.IssueAsync();
        var r = await b.AdminAsync(HttpMethod.Get, "/admin/api/players/" + id, token: token);
        Assert.Equal(expected, r.StatusCode);
        // Checked in every case, the accepted one included: a successful request must not write
        // the token to the log either.
        Assert.DoesNotContain(TestBackend.Token, b.Logs.All);
    }

    /// <summary>
    /// Both ends of the range are allowed: 1 and 1,000,000 are granted, 0 and 1,000,001 are not. A
    /// reason made only of spaces counts as none.
    /// </summary>
    [Theory]
    [InlineData(1, "ok", 201)]
    [InlineData(1_000_000, "ok", 201)]
    [InlineData(0, "ok", 400)]
    [InlineData(-5, "ok", 400)]
    [InlineData(1_000_001, "ok", 400)]
    [InlineData(5, "   ", 400)]
    public async Task Grants_are_positive_bounded_and_have_a_reason(int gold, string reason, int expected)
    {
        await using var b = await TestBackend.StartAsync();
        var id = await b.IssueAsync();
        var r = await b.AdminAsync(HttpMethod.Post, "/admin/api/grants", new { id, gold, reason });
        Assert.Equal(expected, (int)r.StatusCode);
        // The store is read as well as the status, so a refusal that had granted something all the
        // same would fail here.
        Assert.Equal(expected == 201 ? gold : 0, (await b.Store.FindAsync(id))!.UnpaidGold);
    }

    [Fact]
    public async Task The_api_grants_and_shows_the_history_and_refuses_malformed_bodies()
    {
        await using var b = await TestBackend.StartAsync();
        var id = await b.IssueAsync();
        Assert.Equal(HttpStatusCode.NotFound, (await b.AdminAsync(HttpMethod.Post, "/admin/api/grants", new { id = "UNKNOWNID2345678", gold = 5, reason = "x" })).StatusCode);
        // The amount has to be a whole JSON number: the text "5" is refused although it could be
        // parsed, and so is 5.5.
        Assert.Equal(HttpStatusCode.BadRequest, (await b.AdminAsync(HttpMethod.Post, "/admin/api/grants", new { id, gold = "5", reason = "x" })).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await b.AdminAsync(HttpMethod.Post, "/admin/api/grants", new { id, gold = 5.5, reason = "x" })).StatusCode);
        // 100,000 opening brackets are both a large body and very deep nesting. Either limit may
        // be met first, hence the two accepted statuses below.
        var big = new HttpRequestMessage(HttpMethod.Post, "/admin/api/grants") { Content = new StringContent(new string('[', 100_000)) };
        big.Headers.Authorization = new("Bearer", TestBackend.Token);
        using (var other = new HttpClient { BaseAddress = b.Http.BaseAddress }) // the refused body may cost its connection
            Assert.True((int)(await other.SendAsync(big)).StatusCode is 400 or 413);

        await b.AdminAsync(HttpMethod.Post, "/admin/api/grants", new { id, gold = 70, reason = "first" });
        // The game's request between the two grants pays out the first, so 70 is paid and only the
        // later 30 is still owed.
        await b.CsAsync(id);
        await b.AdminAsync(HttpMethod.Post, "/admin/api/grants", new { id, gold = 30, reason = "second" });

        var doc = JsonDocument.Parse(await (await b.AdminAsync(HttpMethod.Get, "/admin/api/players/" + id)).Content.ReadAsStringAsync()).RootElement;
        Assert.Equal(30, doc.GetProperty("unpaidGold").GetInt64());
        var grants = doc.GetProperty("grants").EnumerateArray().Select(g => (g.GetProperty("reason").GetString(), g.GetProperty("paid").GetBoolean())).ToArray();
        // The history runs from the newest grant to the oldest, and the comparison of arrays fails
        // if that order changes.
        Assert.Equal([("second", false), ("first", true)], grants);
    }

    [Fact]
    public async Task The_command_line_grants_to_an_id_in_the_data_folder()
    {
        await using var b = await TestBackend.StartAsync();
        var id = await b.IssueAsync();
        // Main runs inside the test process while the backend has the same data folder open. Its
        // exit code tells the outcomes apart: 0 for a grant made, 2 for an amount that is not
        // allowed, 1 for an id that is not known.
        Assert.Equal(0, await Program.Main(["grant", "--id", id, "--gold", "250", "--reason", "support ticket 12", "--data", b.Options.DataDir]));
        Assert.Equal(2, await Program.Main(["grant", "--id", id, "--gold", "0", "--reason", "x", "--data", b.Options.DataDir]));
        Assert.Equal(1, await Program.Main(["grant", "--id", "UNKNOWNID2345678", "--gold", "5", "--reason", "x", "--data", b.Options.DataDir]));
        // The running service pays out what the command wrote, without a restart. Only the first
        // command counts, so the sum is 250.
        Assert.Equal(250, (await b.CsAsync(id)).GetProperty("gold").GetInt32());
    }

    [Theory, Sqlite, Postgres]
    public async Task A_grant_sent_again_with_its_idempotency_key_grants_once(string db)
    {
        await using var b = await TestBackend.StartAsync(db);
        var id = await b.IssueAsync();
        var grant = new { id, gold = 300, reason = "refund" };

        var first = await b.AdminAsync(HttpMethod.Post, "/admin/api/grants", grant, idempotencyKey: "ticket-81");
        // A replay has the status and grant number of the first answer; only the
        // Idempotent-Replayed header tells them apart.
        var again = await b.AdminAsync(HttpMethod.Post, "/admin/api/grants", grant, idempotencyKey: "ticket-81");
        Assert.Equal((HttpStatusCode.Created, HttpStatusCode.Created), (first.StatusCode, again.StatusCode));
        Assert.False(first.Headers.Contains("Idempotent-Replayed"));
        Assert.Equal("true", Assert.Single(again.Headers.GetValues("Idempotent-Replayed")));
        Assert.Equal(Grant(await first.Content.ReadAsStringAsync()), Grant(await again.Content.ReadAsStringAsync()));

        // A key belongs to the request it was first sent with: 301 instead of 300 under the same
        // key is refused with 422 rather than answered as a replay. A key with a space in it is no
        // valid key and gets 400.
        var other = await b.AdminAsync(HttpMethod.Post, "/admin/api/grants", grant with { gold = 301 }, idempotencyKey: "ticket-81");
        Assert.Equal(HttpStatusCode.UnprocessableEntity, other.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await b.AdminAsync(HttpMethod.Post, "/admin/api/grants", grant, idempotencyKey: "with space")).StatusCode);

        // Many at once with one key: still one grant. Without a key every call grants.
        var burst = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => b.AdminAsync(HttpMethod.Post, "/admin/api/grants", grant, idempotencyKey: "burst")));
        Assert.All(burst, r => Assert.Equal(HttpStatusCode.Created, r.StatusCode));
        // All twenty answers name one grant number, so the calls that lost the race got the
        // winner's result and not an error.
        Assert.Single(burst.Select(r => Grant(r.Content.ReadAsStringAsync().Result)).Distinct());
        await b.AdminAsync(HttpMethod.Post, "/admin/api/grants", grant);
        await b.AdminAsync(HttpMethod.Post, "/admin/api/grants", grant);
        // Four grants count: one for "ticket-81", one for "burst" and two without a key. That
        // makes 1200; the refused calls added nothing.
        Assert.Equal(4 * 300, (await b.Store.FindAsync(id))!.UnpaidGold);

        static long Grant(string json) => JsonDocument.Parse(json).RootElement.GetProperty("grant").GetInt64();
    }
}
