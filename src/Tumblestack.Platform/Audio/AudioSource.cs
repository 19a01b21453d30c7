namespace Tumblestack.Platform.Audio;

/// <summary>
/// Plays clips from an object. A clip counts as playing for its length (divided by the pitch) in
/// real time, a looping one until it is stopped. Disabling or destroying the source stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    float volume = 1f;
    double mainUntil = double.NegativeInfinity;
    double oneShotUntil = double.NegativeInfinity;
    bool looping;

    public AudioClip? Clip { get; set; }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }

    /// <summary>Start the clip when the source comes to life.</summary>
    public bool PlayOnAwake { get; set; } = true;

    public bool Mute { get; set; }

    public bool IsPlaying
    {
        get
        {
            if (!IsActiveAndEnabled) return false;
            if (looping) return true;
            double now = Engine.Clock.Realtime;
            return now < mainUntil || now < oneShotUntil;
        }
    }

    /// <summary>Starts <see cref="Clip"/> from the beginning.</summary>
    public void Play()
    {
        if (Clip is null || !IsActiveAndEnabled) return;
        looping = Loop;
        mainUntil = Engine.Clock.Realtime + Duration(Clip);
        AudioSystem.For(Engine).Record(this, Clip, Mute ? 0f : volume, Loop, Pitch);
    }

    /// <summary>Plays a clip once over whatever is playing, without changing <see cref="Clip"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled) return;
        oneShotUntil = Math.Max(oneShotUntil, Engine.Clock.Realtime + Duration(clip));
        AudioSystem.For(Engine).Record(this, clip, Mute ? 0f : volume * Math.Clamp(volumeScale, 0f, 1f), false, Pitch);
    }

    public void Stop()
    {
        bool was = looping || Engine.Clock.Realtime < mainUntil || Engine.Clock.Realtime < oneShotUntil;
        looping = false;
        mainUntil = oneShotUntil = double.NegativeInfinity;
        if (was) AudioSystem.For(Engine).RaiseStopped(this);
    }

    float Duration(AudioClip clip) => clip.Length / Math.Max(Math.Abs(Pitch), 0.01f);

    protected override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();
}
