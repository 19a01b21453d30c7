namespace Tumblestack.Backend.Storage;

/// <summary>
/// What a reward request found: whether the id is known for the game, the gold the answer pays, and the receipt it
/// pays it under (null for a request that does not acknowledge, or when nothing is paid).
/// </summary>
internal readonly record struct PayResult(bool Known, int Gold, long? Receipt = null)
{
    public static PayResult Unknown => new(false, 0);
}
