namespace Tumblestack.Backend.Storage;

/// <summary>What a reward request found: whether the id is known for the game, and the gold now paid to it.</summary>
public readonly record struct PayResult(bool Known, int Gold)
{
    public static PayResult Unknown => new(false, 0);
}
