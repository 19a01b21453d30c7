namespace Tumblestack.Reliability.Kill;

/// <summary>A grant as the service keeps it: its gold, the receipt it was offered under (if yet), and whether that receipt was acknowledged.</summary>
public sealed record LedgerGrant(long Id, int Gold, long? Receipt, bool Paid);

/// <summary>
/// Whether a player's data folder and the service agree on customer-service gold. The folder's saved receipt says
/// which receipts the game has been paid (receipts only grow, and the service opens a new one only once the last is
/// acknowledged), so the gold of the grants under those receipts is exactly the customer-service gold the folder
/// must hold: less is a grant lost, more is one paid twice. A grant the service holds as paid must be under one of
/// them; one paid without a receipt was paid as it was answered, which a cut answer loses.
/// </summary>
public static class GrantLedger
{
    /// <param name="savedReceipt">The receipt in the folder's GD.json.</param>
    /// <param name="goldInFolder">The customer-service gold the folder holds in all, by the events it went through.</param>
    public static List<string> Problems(IReadOnlyCollection<LedgerGrant> grants, long savedReceipt, long goldInFolder)
    {
        var problems = new List<string>();
        foreach (var g in grants.Where(g => g.Paid))
        {
            if (g.Receipt is not { } r)
                problems.Add($"grant {g.Id} ({g.Gold} gold) was paid as it was answered, without a receipt");
            else if (r > savedReceipt)
                problems.Add($"grant {g.Id} ({g.Gold} gold) is lost: its receipt {r} was acknowledged, but the folder saved receipt {savedReceipt} only");
        }
        long owed = grants.Where(g => g.Receipt is { } r && r <= savedReceipt).Sum(g => (long)g.Gold);
        if (goldInFolder < owed)
            problems.Add($"{owed - goldInFolder} gold is lost: the folder saved receipt {savedReceipt}, whose grants come to {owed} gold, but holds {goldInFolder}");
        else if (goldInFolder > owed)
            problems.Add($"{goldInFolder - owed} gold was paid twice: the folder holds {goldInFolder} gold of customer service, but the receipts up to {savedReceipt} pay {owed}");
        return problems;
    }
}
