namespace Tumblestack.Backend.Storage;

/// <summary>Gold that staff granted to a player; <see cref="PaidAt"/> is set when a request carried it to the game.</summary>
public sealed record Grant(long Id, string PlayerId, int Gold, string Reason, string Source, DateTime GrantedAt, DateTime? PaidAt);
