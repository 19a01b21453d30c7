namespace Tumblestack.Platform.Rendering;

/// <summary>A fading ribbon behind a moving object; the window records the positions it passes.</summary>
public sealed class TrailRenderer : Component
{
    public bool Enabled;
    public bool Emitting = true;
    /// <summary>Seconds a point of the trail lives (the trail's own time, not the game's clock).</summary>
    public new float Time = 0.35f;
    public float Width = 0.35f;
    public Color Color = new(1, 1, 1, 0.8f);
}
