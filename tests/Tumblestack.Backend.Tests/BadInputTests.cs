/*
 * Sends the game's endpoint and the admin API input that is malformed, hostile or awkward to
 * encode. The rows of Requests are built with the Q helpers, which wrap JSON or raw bytes as the
 * Base64 value of the q parameter, and each row runs against a fresh backend that holds one player
 * with unpaid gold. That gold is the witness: it must be the same after the request. The other two
 * tests check that Base64 survives the trip in a URL and that text from staff is stored unchanged.
 */
using System.Text;
using Tumblestack.Backend.Tests.Support;

namespace Tumblestack.Backend.Tests;

public class BadInputTests
{
    static string Q(string json) => "q=" + Convert.ToBase64String(Encoding.UTF8.GetBytes(json));
    /// <summary>
    /// Takes bytes so that a row can send what no string encodes to, such as 0xff 0xfe.
    /// </summary>
    static string Q(byte[] bytes) => "q=" + Convert.ToBase64String(bytes);

    /// <summary>
    /// The middle value only names the row in a failure message. The results 300 and 100 come in a
    /// normal JSON answer: an id that is well-formed JSON but not known is no bad request, and an
    /// unknown member is ignored.
    /// </summary>
    public static TheoryData<string, string, int> Requests => new()
    {
        // query, what it is, expected: HTTP 400, or the result code of a clean answer
        { "", "no q", 400 },
        { "q=", "empty q", 400 },
        { "q=@@not*base64", "not Base64", 400 },
        { Q("not json"), "not JSON", 400 },
        { Q("[1,2]"), "not an object", 400 },
        { Q([.. "{\"gid\":\""u8, 0xff, 0xfe, .. "\", \"csid\":\"\"}"u8]), "not UTF-8", 400 },
        { Q("{\"gid\":7, \"csid\":\"\"}"), "gid a number", 400 },
        { Q("{\"gid\":\"7a3f09c41be\", \"csid\":null}"), "csid null", 400 },
        { Q("{\"gid\":\"7a3f09c41be\", \"csid\":[\"A\"]}"), "csid an array", 400 },
        { Q("{\"gid\":\"7a3f09c41be\"}"), "csid missing", 400 },
        { Q("{\"gid\":\"\\ud800\", \"csid\":\"\"}"), "gid half a surrogate pair", 400 },
        { Q("{\"gid\":\"7a3f09c41be\", \"csid\":\"\\udfff\"}"), "csid half a surrogate pair", 400 },
        { Q("{\"\\ud800\":1, \"gid\":\"7a3f09c41be\", \"csid\":\"\"}"), "a name that is half a surrogate pair", 400 },
        { Q("{\"gid\":\"7a3f09c41be\", \"gid\":\"0000000000a\", \"csid\":\"\"}"), "gid twice", 400 },
        { Q("{\"gid\":\"7a3f09c41be\", \"csid\":\"\"}") + "&" + Q("{\"gid\":\"7a3f09c41be\", \"csid\":\"\"}"), "q twice", 400 },
        { "q=" + new string('A', 4100), "q over 4 KiB", 400 },
        { Q("{\"gid\":\"7a3f09c41be\", \"csid\":\"' OR '1'='1\"}"), "SQL in csid", 300 },
        { Q("{\"gid\":\"7a3f09c41be'; DROP TABLE players; --\", \"csid\":\"\"}"), "SQL in gid", 300 },
        { Q("{\"gid\":\"7a3f09c41be\", \"csid\":\"" + new string('A', 200) + "\"}"), "overlong csid", 300 },
        { Q("{\"gid\":\"7a3f09c41be\", \"csid\":\"\", \"extra\":{\"x\":1}}"), "unknown member", 100 },
        { Q("{\"gid\":\"7a3f09c41be\", \"csid\":\"\", \"ack\":-1}"), "ack negative", 400 },
        { Q("{\"gid\":\"7a3f09c41be\", \"csid\":\"\", \"ack\":\"5\"}"), "ack a text", 400 },
        { Q("{\"gid\":\"7a3f09c41be\", \"csid\":\"\", \"ack\":1.5}"), "ack a fraction", 400 },
        { Q("{\"gid\":\"7a3f09c41be\", \"csid\":\"\", \"ack\":99999999999999999999}"), "ack beyond 64 bits", 400 },
        { Q("{\"gid\":\"7a3f09c41be\", \"csid\":\"\", \"ack\":0, \"ack\":0}"), "ack twice", 400 },
    };

    [Theory, MemberData(nameof(Requests))]
    public async Task Bad_requests_get_a_clean_answer_and_change_nothing(string query, string what, int expected)
    {
        await using var b = await TestBackend.StartAsync();
        var id = await b.IssueAsync();
        // The 10 gold gives the request something to disturb: a payout or a lost table would show
        // in the last check on the store.
        await b.Store.GrantAsync(id, 10, "kept", "test");

        var (status, json, body) = await b.AskAsync("/quillmarsh/cs.php?" + query);

        if (expected == 400)
        {
            // Assert.True is used for its message, since Assert.Equal would not say which row
            // failed.
            Assert.True(status == 400, what);
            Assert.StartsWith("bad request: ", body);
            Assert.DoesNotContain(" at ", body); // no stack
        }
        else Assert.True(json?.GetProperty("result").GetInt32() == expected, $"{what}: {status} {body}");
        Assert.Equal(10, (await b.Store.FindAsync(id))!.UnpaidGold);
        // The log must not hold the query of any request, refused or answered, because it carries
        // the player's id.
        Assert.DoesNotContain("q=", b.Logs.All);
    }

    [Fact]
    public async Task Base64_plus_and_slash_are_read_as_sent_or_escaped()
    {
        await using var b = await TestBackend.StartAsync();
        // Only a "~" or "?" in the text gives Base64 a "+" or "/"; such an id is no id of ours (300), while
        // form decoding would have made the "+" a space, and the request a 400.
        var random = new Random(7);
        // The fixed seed gives the same ids on each run, and First throws if none of the 10,000
        // fits. A "~" as the third byte of a group ends in the six bits 111110, which is 62, the
        // "+" of Base64.
        string csid = Enumerable.Range(0, 10_000).Select(_ => new string(random.GetItems<char>("AB~?", 6)))
            .First(c => TestBackend.Query(TestBackend.Game, c) is var t && t.Contains('+') && t.Contains('/'));
        var raw = TestBackend.Query(TestBackend.Game, csid);
        Assert.Equal(300, (await b.AskAsync(raw)).Json!.Value.GetProperty("result").GetInt32());
        // Only the value after "q=" is escaped, turning "+" into %2B; the service must read the
        // same id from both forms and give the same result.
        var escaped = "/quillmarsh/cs.php?q=" + Uri.EscapeDataString(raw["/quillmarsh/cs.php?q=".Length..]);
        Assert.Contains("%2B", escaped);
        Assert.Equal(300, (await b.AskAsync(escaped)).Json!.Value.GetProperty("result").GetInt32());
    }

    [Theory, Sqlite, Postgres]
    public async Task Text_typed_by_staff_is_stored_as_text(string db)
    {
        await using var b = await TestBackend.StartAsync(db);
        var id = await b.IssueAsync();
        // The quote and bracket would end an SQL text put together by hand, and the tags and
        // double quotes test that nothing is escaped on the way into the store.
        const string reason = "'); DROP TABLE grants; -- <b>\"x\"</b>";
        var r = await b.AdminAsync(HttpMethod.Post, "/admin/api/grants", new { id, gold = 5, reason });
        Assert.Equal(201, (int)r.StatusCode);
        Assert.Equal(404, (int)(await b.AdminAsync(HttpMethod.Get, "/admin/api/players/x' OR '1'='1")).StatusCode);
        var p = (await b.Store.FindAsync(id))!;
        // The reason comes back character for character, and reading it at all shows that the
        // grants table is still there.
        Assert.Equal(reason, Assert.Single(p.Grants).Reason);
    }
}
