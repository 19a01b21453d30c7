namespace Tumblestack.Backend.Storage;

/// <summary>An idempotency key that was used already, for a grant other than the one now asked for.</summary>
internal sealed class IdempotencyConflictException(Grant earlier)
    : Exception($"this key was used already, for grant {earlier.Id} of {earlier.Gold} gold")
{
    public Grant Earlier { get; } = earlier;
}
