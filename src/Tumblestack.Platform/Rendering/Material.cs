namespace Tumblestack.Platform.Rendering;

/// <summary>A surface look that code can change (a thrown ball turns white).</summary>
public sealed class Material(Color color)
{
    public Color Color = color;
    /// <summary>0 = matt, 1 = glossy.</summary>
    public float Gloss = 0.3f;
}
