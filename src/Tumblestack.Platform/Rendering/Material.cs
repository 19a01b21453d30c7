namespace Tumblestack.Platform.Rendering;

/// <summary>A surface look that code can change (a thrown ball turns white).</summary>
public sealed class Material(Color color)
{
    public Color Color = color;
    /// <summary>0 = matt, 1 = glossy.</summary>
    public float Gloss = 0.3f;
    /// <summary>
    /// A pattern the game names (its content catalogue lists them): the host paints it over <see cref="Color"/>
    /// (wood grain, wall panels, a printed label). Null, or a name the host has no picture for: the plain colour.
    /// </summary>
    public string? Pattern;
}
