namespace Tumblestack.Backend.Storage;

/// <summary>
/// Gold that staff granted to a player. <see cref="ReceiptId"/> is set when an answer offered it to the game under a
/// receipt; <see cref="PaidAt"/> when the game acknowledged that receipt (or, for a game that does not acknowledge,
/// when an answer carried it).
/// </summary>
public sealed record Grant(long Id, string PlayerId, int Gold, string Reason, string Source, DateTime GrantedAt, DateTime? PaidAt, long? ReceiptId = null);
