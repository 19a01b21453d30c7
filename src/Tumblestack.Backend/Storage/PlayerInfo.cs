namespace Tumblestack.Backend.Storage;

/// <summary>A customer-service id as staff see it: whom it was issued to and every grant, newest first.</summary>
public sealed record PlayerInfo(string Id, string GameId, DateTime CreatedAt, IReadOnlyList<Grant> Grants)
{
    public long UnpaidGold => Grants.Where(g => g.PaidAt is null).Sum(g => (long)g.Gold);
}
