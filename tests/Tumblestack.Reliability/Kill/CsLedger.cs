namespace Tumblestack.Reliability.Kill;

/// <summary>
/// What the service holds for a player's customer-service gold, and what a request makes of it by the protocol: the
/// receipt acknowledged is paid; an open receipt is offered again until then; with none open, the grants not yet
/// offered go under a new one. The planner predicts each answer from it; after each run it is read from the service.
/// </summary>
internal sealed class CsLedger
{
    /// <summary>A receipt the service opens during a run: its number is the service's to choose.</summary>
    public const long NewReceipt = -1;

    public (long Receipt, List<(long Id, int Gold)> Grants)? Open;
    public List<(long Id, int Gold)> Unoffered = [];

    /// <summary>The service's grants of one player; null when it holds more than one receipt open, which it never may.</summary>
    public static CsLedger? From(IReadOnlyCollection<LedgerGrant> grants)
    {
        var open = grants.Where(g => g is { Receipt: not null, Paid: false }).GroupBy(g => g.Receipt!.Value).ToList();
        if (open.Count > 1) return null;
        return new CsLedger
        {
            Open = open.Count == 0 ? null : (open[0].Key, open[0].OrderBy(g => g.Id).Select(g => (g.Id, g.Gold)).ToList()),
            Unoffered = grants.Where(g => g is { Receipt: null, Paid: false }).OrderBy(g => g.Id).Select(g => (g.Id, g.Gold)).ToList(),
        };
    }

    public CsLedger Copy() => new() { Open = Open is { } o ? (o.Receipt, o.Grants.ToList()) : null, Unoffered = Unoffered.ToList() };

    /// <summary>A request acknowledging <paramref name="saved"/>: what its answer pays, under which receipt, and whether it is one offered before.</summary>
    public (int Gold, List<long> Grants, long? Receipt, bool Again) Request(long saved)
    {
        if (Open is { } o)
        {
            bool acknowledged = o.Receipt == NewReceipt ? saved == NewReceipt : saved >= o.Receipt;
            if (!acknowledged) return (o.Grants.Sum(g => g.Gold), o.Grants.Select(g => g.Id).ToList(), o.Receipt, true);
            Open = null;
        }
        if (Unoffered.Count == 0) return (0, [], null, false);
        var grants = Unoffered;
        Unoffered = [];
        Open = (NewReceipt, grants);
        return (grants.Sum(g => g.Gold), grants.Select(g => g.Id).ToList(), NewReceipt, false);
    }
}
