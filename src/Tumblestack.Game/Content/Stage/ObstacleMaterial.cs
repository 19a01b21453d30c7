namespace Tumblestack.Game.Content.Stage;

/// <summary>What an obstacle is made of: its sheen and the pattern painted over the colour its stage gives it.</summary>
public sealed record ObstacleMaterial(float Gloss, string Pattern)
{
    public Material For(Color color) => new(color) { Gloss = Gloss, Pattern = Pattern };
}
