namespace Tumblestack.Platform.Rendering;

/// <summary>A surface look that code can change (a thrown ball turns white).</summary>
public sealed class Material(Color color)
{
    public Color Color = color;
    /// <summary>0 = matt, 1 = glossy.</summary>
    public float Gloss = 0.3f;
    /// <summary>
    /// A picture, by a name the game chooses, laid over each face of the mesh (a wood grain, tiles, a painted
    /// wall). A host that has no picture of that name shows <see cref="Color"/>; null: the plain colour.
    /// </summary>
    public string? Texture;
}
