/*
 * Exercises the reward request as sent by a game that does not acknowledge receipts: the answer
 * carries the sum of the unpaid grants, which then count as paid. The tests put grants into the
 * store or straight into its table, ask over HTTP, and read back what is still unpaid. They also
 * cover racing requests, sums too large for one answer, the schema version on reopening, and a
 * client that gives up early. One test uses receipts as well, to show that both ways split a large
 * sum.
 */
using System.Text;
using Tumblestack.Backend.Storage;
using Tumblestack.Backend.Tests.Support;

namespace Tumblestack.Backend.Tests;

public class RewardRequestTests
{
    [Theory, Sqlite, Postgres]
    public async Task An_id_is_issued_then_its_grants_are_paid_summed_and_only_once(string db)
    {
        // The second game id is served as well, so the last check can tell a game that is unknown
        // from one that is known but does not own the id.
        await using var b = await TestBackend.StartAsync(db, configure: o => o.GameIds.Add("0123456789a"));
        var id = await b.IssueAsync();
        Assert.Matches("^[A-Z0-9]{16}$", id);
        Assert.NotEqual(id, await b.IssueAsync());

        // A known id without grants still gets result 200 with 0 gold; result 300 is kept for the
        // refusals at the end.
        var nothing = await b.CsAsync(id);
        Assert.Equal((200, id, 0), (nothing.GetProperty("result").GetInt32(), nothing.GetProperty("csid").GetString(), nothing.GetProperty("gold").GetInt32()));

        await b.Store.GrantAsync(id, 300, "lost purchase", "test");
        await b.Store.GrantAsync(id, 200, "apology", "test");
        // This request already pays both grants, 300 + 200 = 500, which is why the next one gets
        // 0.
        var (_, _, body) = await b.AskAsync(TestBackend.Query(TestBackend.Game, id));
        var text = Encoding.UTF8.GetString(Convert.FromBase64String(body));
        // The amount stands right before an empty list, so a reader that joins the digits up to the first "]" gets it too.
        Assert.Contains("\"gold\":500,\"items\":[]", text);
        Assert.Equal(0, (await b.CsAsync(id)).GetProperty("gold").GetInt32());

        var history = (await b.Store.FindAsync(id))!;
        Assert.All(history.Grants, g => Assert.NotNull(g.PaidAt));

        // Here 300 is the result code and not an amount: an unknown id, an unknown game and
        // another game's id are all answered alike.
        Assert.Equal(300, (await b.CsAsync("NOSUCHID2345678X")).GetProperty("result").GetInt32());
        Assert.Equal(300, (await b.CsAsync(id, gid: "fffffffffff")).GetProperty("result").GetInt32());
        Assert.Equal(300, (await b.CsAsync(id, gid: "0123456789a")).GetProperty("result").GetInt32()); // served game, but not its id
    }

    [Theory, Sqlite, Postgres]
    public async Task Fifty_concurrent_requests_for_one_id_pay_each_grant_exactly_once(string db)
    {
        await using var b = await TestBackend.StartAsync(db);
        var id = await b.IssueAsync();
        int total = 0;
        for (int i = 1; i <= 20; i++) { await b.Store.GrantAsync(id, i * 7, "grant " + i, "test"); total += i * 7; }

        var answers = await Task.WhenAll(Enumerable.Range(0, 50).Select(_ => Task.Run(() => b.CsAsync(id))));

        Assert.All(answers, a => Assert.Equal(200, a.GetProperty("result").GetInt32()));
        // The split among the fifty answers is left open; only their sum has to be 7 × 210 = 1470.
        // A grant paid twice would raise it, a lost one would lower it.
        Assert.Equal(total, answers.Sum(a => a.GetProperty("gold").GetInt32()));
        Assert.Equal(0, (await b.Store.FindAsync(id))!.UnpaidGold);
    }

    [Theory, Sqlite, Postgres]
    public async Task A_total_beyond_32_bits_is_paid_in_parts_that_each_fit(string db)
    {
        await using var b = await TestBackend.StartAsync(db);
        // One player whose game acknowledges receipts, one whose game does not.
        var ids = new[] { await b.IssueAsync(), await b.IssueAsync() };
        // 2,200 grants of 1,000,000 each: 2.2 billion, more than the game's gold can take at once.
        foreach (var id in ids)
        {
            await using var c = await b.Store.Dialect.OpenAsync(default);
            await using var cmd = c.CreateCommand();
            // One recursive statement writes all 2,200 rows directly to the table, in SQL that
            // both databases accept.
            cmd.CommandText = "WITH RECURSIVE n(k) AS (SELECT 1 UNION ALL SELECT k + 1 FROM n WHERE k < 2200) " +
                              "INSERT INTO grants (player_id, gold, reason, source, granted_at) SELECT @id, 1000000, 'bulk', 'test', @now FROM n";
            var p = cmd.CreateParameter(); p.ParameterName = "@id"; p.Value = id; cmd.Parameters.Add(p);
            var t = cmd.CreateParameter(); t.ParameterName = "@now"; t.Value = DateTime.UtcNow; cmd.Parameters.Add(t);
            await cmd.ExecuteNonQueryAsync();
        }
        var parts = new List<long>();
        // Asks until an answer brings no gold; the limit of ten parts ends a loop that would never
        // get there. GetInt32 throws on a number beyond 32 bits, so an oversized answer fails
        // here.
        for (int gold; (gold = (await b.CsAsync(ids[0])).GetProperty("gold").GetInt32()) > 0 && parts.Count < 10;) parts.Add(gold);
        var receipted = new List<long>();
        long ack = 0;
        // Each round acknowledges the receipt of the round before, which pays that part and brings
        // the next. The last round gets 0 gold but has settled the final receipt, so nothing stays
        // unpaid.
        for (var (gold, receipt) = await b.CollectAsync(ids[1], 0); gold > 0 && receipted.Count < 10; (gold, receipt) = await b.CollectAsync(ids[1], ack))
        {
            receipted.Add(gold);
            ack = receipt!.Value;
        }
        foreach (var p in new[] { parts, receipted })
        {
            Assert.Equal(2_200_000_000L, p.Sum());
            // int.MaxValue is 2,147,483,647, so 2.2 billion needs at least two answers.
            Assert.True(p.Count > 1);
            Assert.All(p, x => Assert.InRange(x, 1, int.MaxValue));
        }
        foreach (var id in ids) Assert.Equal(0, (await b.Store.FindAsync(id))!.UnpaidGold);
    }

    [Theory, Sqlite, Postgres]
    public async Task The_schema_is_versioned_kept_on_restart_and_a_newer_one_is_refused(string db)
    {
        await using var b = await TestBackend.StartAsync(db);
        var id = await b.IssueAsync();
        await b.Store.GrantAsync(id, 40, "kept", "test");
        Assert.Equal(b.Store.SchemaVersion, await b.Store.ReadSchemaVersionAsync());

        // A second server on the same database migrates nothing and sees the same records.
        await using (var again = await GrantStore.OpenAsync(b.Options))
        {
            Assert.Equal(b.Store.SchemaVersion, await again.ReadSchemaVersionAsync());
            Assert.Equal(40, (await again.FindAsync(id))!.UnpaidGold);
            await using var c = await again.Dialect.OpenAsync(default);
            await using var cmd = c.CreateCommand();
            // Pretends that a newer program has migrated the database; 99 has to stay above the
            // version this code knows.
            cmd.CommandText = "INSERT INTO schema_version (version) VALUES (99)";
            await cmd.ExecuteNonQueryAsync();
        }
        // Opening has to fail as a whole, and the message has to name the version it found.
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => GrantStore.OpenAsync(b.Options));
        Assert.Contains("schema version 99", e.Message);
    }

    [Fact]
    public async Task A_request_whose_client_gave_up_before_paying_began_pays_nothing()
    {
        await using var b = await TestBackend.StartAsync();
        var id = await b.IssueAsync();
        await b.Store.GrantAsync(id, 300, "kept for the next request", "test");
        // Holding the gate keeps the request from starting its write, so the client's 300 ms run
        // out before any payment begins.
        var gate = b.Store.Dialect.WriteGate!;
        await gate.WaitAsync(); // another writer holds the database
        try
        {
            using var giveUp = new CancellationTokenSource(TimeSpan.FromMilliseconds(300));
            await Assert.ThrowsAnyAsync<OperationCanceledException>(() => b.Http.GetAsync(TestBackend.Query(TestBackend.Game, id), giveUp.Token));
            await Task.Delay(200); // the server notices the closed connection
        }
        finally
        {
            // Released in finally, so a failed check does not leave the server waiting for the
            // gate while it is disposed.
            gate.Release();
        }
        // Leaves the abandoned request time to go on after the gate opens; had it still paid, the
        // unpaid sum below would no longer be 300.
        await Task.Delay(200);
        Assert.Equal(300, (await b.Store.FindAsync(id))!.UnpaidGold);
        Assert.Equal(300, (await b.CsAsync(id)).GetProperty("gold").GetInt32());
    }

    [Fact]
    public async Task Health_reports_the_database()
    {
        await using var b = await TestBackend.StartAsync();
        var r = await b.Http.GetAsync("/healthz");
        // The body is compared whole, including its line break.
        Assert.Equal("ok\n", await r.Content.ReadAsStringAsync());
    }
}
