namespace Tumblestack.Platform.Rendering;

/// <summary>A particle effect the window simulates and draws (wind streaks, a bomb blast).</summary>
public sealed class ParticleSystem : Component
{
    public ParticleKind Kind;
    public Color Color = Color.White;
    public bool PlayOnAwake = true;
    public bool Looping = true;
    /// <summary>Seconds one burst lasts (non-looping effects).</summary>
    public float Duration = 1f;
    public float Radius = 3f;
    bool playing;
    double startedAt;

    internal protected override void OnLiveChanged(bool live)
    {
        if (live && PlayOnAwake) Play();
        if (!live) playing = false;
    }

    public void Play() { playing = true; startedAt = Engine.Clock.Time; }
    public void Stop() => playing = false;

    public bool IsPlaying => playing && (Looping || Engine.Clock.Time - startedAt < Duration);

    /// <summary>Scaled seconds since the effect started.</summary>
    public float Age => (float)(Engine.Clock.Time - startedAt);
}
