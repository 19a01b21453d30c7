/*
 * Checks payment in two steps. CollectAsync sends the number of the last receipt the game
 * acknowledges and is offered the unpaid gold under a receipt; the grants count as paid only when
 * a later request brings that number back. CsAsync asks without acknowledging and is paid with the
 * answer. The tests compare the answers with what the store holds afterwards, and each theory runs
 * on SQLite and on PostgreSQL.
 */
using System.Text;
using Tumblestack.Backend.Tests.Support;

namespace Tumblestack.Backend.Tests;

/// <summary>Grants offered under a receipt until the game acknowledges it, and the requests of games that do not.</summary>
public class ReceiptTests
{
    [Theory, Sqlite, Postgres]
    public async Task A_receipt_is_offered_again_until_acknowledged_and_only_then_paid(string db)
    {
        await using var b = await TestBackend.StartAsync(db);
        var id = await b.IssueAsync();
        // With nothing granted there is no receipt at all, rather than a receipt over zero gold.
        Assert.Equal((0, null), await b.CollectAsync(id, ack: 0));

        await b.Store.GrantAsync(id, 300, "lost purchase", "test");
        var (gold, receipt) = await b.CollectAsync(id, ack: 0);
        Assert.Equal(300, gold);
        Assert.NotNull(receipt);
        var (_, _, body) = await b.AskAsync(TestBackend.Query(TestBackend.Game, id, ack: 0));
        // The amount stands right before an empty list (a reader that joins the digits up to the first "]" gets it), the receipt after it.
        Assert.Equal($"{{\"result\":200,\"csid\":\"{id}\",\"noad\":0,\"gold\":300,\"items\":[],\"receipt\":{receipt}}}", Encoding.UTF8.GetString(Convert.FromBase64String(body)));

        // The answer never arrived: the game asks again with its old acknowledgement and is offered the same receipt,
        // and a grant made meanwhile waits for a receipt of its own.
        await b.Store.GrantAsync(id, 200, "apology", "test");
        Assert.Equal((300, receipt), await b.CollectAsync(id, ack: 0));
        // The receipt has been offered three times by now and nothing is paid: an offer alone
        // never sets PaidAt.
        Assert.All((await b.Store.FindAsync(id))!.Grants, g => Assert.Null(g.PaidAt));

        // One request does both steps: it marks the 300 as paid and offers the waiting 200 under a
        // new receipt.
        var (second, next) = await b.CollectAsync(id, ack: receipt!.Value);
        Assert.Equal(200, second);
        Assert.True(next > receipt, $"receipt {next} after {receipt}");
        var grants = (await b.Store.FindAsync(id))!.Grants;
        // The newest grant comes first. The 200 is offered but not paid, while the paid 300 still
        // names the receipt it was paid under.
        Assert.Equal([(200, next, false), (300, receipt, true)], grants.Select(g => (g.Gold, g.ReceiptId, g.PaidAt is not null)));

        Assert.Equal((0, null), await b.CollectAsync(id, ack: next!.Value));
        // Sending the same acknowledgement twice changes nothing, so a game may safely repeat it
        // after a lost answer.
        Assert.Equal((0, null), await b.CollectAsync(id, ack: next.Value));
        Assert.Equal(0, (await b.Store.FindAsync(id))!.UnpaidGold);
    }

    [Theory, Sqlite, Postgres]
    public async Task Fifty_concurrent_acknowledging_requests_offer_one_receipt_and_pay_each_grant_once(string db)
    {
        await using var b = await TestBackend.StartAsync(db);
        var id = await b.IssueAsync();
        int total = 0;
        // The amounts are 7, 14 and so on up to 140, together 7 × 210 = 1470.
        for (int i = 1; i <= 20; i++) { await b.Store.GrantAsync(id, i * 7, "grant " + i, "test"); total += i * 7; }

        var answers = await Task.WhenAll(Enumerable.Range(0, 50).Select(_ => Task.Run(() => b.CollectAsync(id, ack: 0))));

        // Distinct must leave a single number: requests that race for the first offer have to
        // agree on one receipt, and each is told the full 1470.
        var receipt = Assert.Single(answers.Select(a => a.Receipt).Distinct());
        Assert.All(answers, a => Assert.Equal(total, a.Gold));
        // All fifty acknowledge the same receipt; none may get gold or a new receipt, and nothing
        // stays unpaid.
        var acks = await Task.WhenAll(Enumerable.Range(0, 50).Select(_ => Task.Run(() => b.CollectAsync(id, ack: receipt!.Value))));
        Assert.All(acks, a => Assert.Equal((0, null), a));
        Assert.Equal(0, (await b.Store.FindAsync(id))!.UnpaidGold);
    }

    [Theory, Sqlite, Postgres]
    public async Task Another_players_receipt_number_acknowledges_nothing_of_this_one(string db)
    {
        await using var b = await TestBackend.StartAsync(db);
        var mine = await b.IssueAsync();
        var theirs = await b.IssueAsync();
        await b.Store.GrantAsync(mine, 50, "mine", "test");
        var (_, receipt) = await b.CollectAsync(mine, ack: 0);

        // The number is higher than the receipt just offered to the other player, so an
        // acknowledgement that was not limited to its own player would mark that one's grant as
        // paid.
        Assert.Equal((0, null), await b.CollectAsync(theirs, ack: receipt!.Value + 1000));
        Assert.Equal((50, receipt), await b.CollectAsync(mine, ack: 0));
    }

    [Theory, Sqlite, Postgres]
    public async Task A_game_that_does_not_acknowledge_is_paid_as_answered_but_never_what_waits_under_a_receipt(string db)
    {
        await using var b = await TestBackend.StartAsync(db);
        var id = await b.IssueAsync();
        await b.Store.GrantAsync(id, 300, "offered to the new game", "test");
        var (_, receipt) = await b.CollectAsync(id, ack: 0);
        await b.Store.GrantAsync(id, 40, "collected by the old game", "test");

        // Only the 40 is paid here. The 300 already stands under a receipt, and paying it now
        // would pay it twice once the other game acknowledges.
        var old = await b.CsAsync(id);
        Assert.Equal(40, old.GetProperty("gold").GetInt32());
        Assert.False(old.TryGetProperty("receipt", out _));
        Assert.Equal(0, (await b.CsAsync(id)).GetProperty("gold").GetInt32());

        // The payment in between left the offer as it was, with the same amount and the same
        // number.
        Assert.Equal((300, receipt), await b.CollectAsync(id, ack: 0));
        Assert.Equal((0, null), await b.CollectAsync(id, ack: receipt!.Value));
        Assert.Equal(0, (await b.Store.FindAsync(id))!.UnpaidGold);
    }
}
