using Tumblestack.Reliability.Kill;

namespace Tumblestack.Tests.Reliability;

/// <summary>The kill mode's grant check on small ledgers: it passes a folder that holds what its receipts pay, and fails every loss and double payment.</summary>
public class GrantLedgerTests
{
    static readonly LedgerGrant[] Service =
    [
        new(1, 300, 5, true),    // acknowledged
        new(2, 200, 9, false),   // offered under receipt 9, not yet acknowledged
        new(3, 40, null, false), // not yet offered
    ];

    public static TheoryData<LedgerGrant[], long, long, string?> Cases => new()
    {
        // the service's grants, the receipt the folder saved, its customer-service gold, what the check says (null: nothing)
        { Service, 5, 300, null },
        { Service, 9, 500, null },
        { Service, 5, 0, "300 gold is lost" },
        { Service, 9, 300, "200 gold is lost" },
        { Service, 4, 0, "grant 1 (300 gold) is lost: its receipt 5 was acknowledged" },
        { Service, 5, 600, "300 gold was paid twice" },
        { Service, 9, 540, "40 gold was paid twice" },
        { [new(1, 300, null, true)], 0, 300, "paid as it was answered" },
    };

    [Theory, MemberData(nameof(Cases))]
    public void A_grant_lost_or_paid_twice_is_a_problem(LedgerGrant[] grants, long savedReceipt, long gold, string? problem)
    {
        var problems = GrantLedger.Problems(grants, savedReceipt, gold);
        if (problem is null) Assert.Empty(problems);
        else Assert.Contains(problems, p => p.Contains(problem, StringComparison.Ordinal));
    }
}
