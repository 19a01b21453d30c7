namespace Tumblestack.Backend.Storage;

/// <summary>
/// A grant asked for under an idempotency key: the grant (null when the id is unknown), and whether the key had been
/// used for it already, so that nothing new was granted.
/// </summary>
internal sealed record GrantOnce(Grant? Grant, bool Replayed);
