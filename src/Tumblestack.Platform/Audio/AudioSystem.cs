namespace Tumblestack.Platform.Audio;

/// <summary>
/// The game's audio without a speaker: the global listener volume, and a record of every sound
/// started. The window subscribes to <see cref="Played"/> and <see cref="Stopped"/> to make them audible.
/// Created with the first use in a game.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>Oldest records are dropped past this many, so a long run does not grow without end.</summary>
    public const int MaxRecords = 8192;

    readonly List<AudioPlay> plays = new(64);
    float listenerVolume = 1f;
    readonly Engine engine;

    AudioSystem(Engine engine)
    {
        this.engine = engine;
        engine.StateProviders.Add(("volume", () => listenerVolume));
        engine.StateProviders.Add(("audibleVolume", () => AudibleVolume));
    }

    public static AudioSystem Current => For(EngineContext.Current);

    public static AudioSystem For(Engine engine)
    {
        var a = engine.GetService<AudioSystem>();
        if (a is null) engine.AddService(a = new AudioSystem(engine));
        return a;
    }

    /// <summary>The global volume every sound is scaled by, 0 to 1.</summary>
    public float ListenerVolume
    {
        get => listenerVolume;
        set => listenerVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// How loud the speaker plays the game's sounds: the listener volume (the game's sound switch) times the player's
    /// desktop volume, and nothing while the application is in the background when the player asked for that. The
    /// listener volume itself is left alone, so the game's own reading of it and the sound switch are unchanged.
    /// </summary>
    public float AudibleVolume
    {
        get
        {
            var desktop = engine.GetService<DesktopSettings>();
            if (engine.InBackground && (desktop?.MuteInBackground ?? true)) return 0f;
            return listenerVolume * (desktop?.Volume ?? 1f);
        }
    }

    /// <summary>Every sound started in this game, oldest first (see <see cref="MaxRecords"/>).</summary>
    public IReadOnlyList<AudioPlay> Plays => plays;

    /// <summary>A sound started: the record and the source it plays from.</summary>
    public event Action<AudioPlay, AudioSource>? Played;

    /// <summary>A source's sounds ended early (stopped, disabled or destroyed).</summary>
    public event Action<AudioSource>? Stopped;

    internal void Record(AudioSource source, AudioClip clip, float volume, bool loop, float pitch)
    {
        if (plays.Count >= MaxRecords) plays.RemoveRange(0, MaxRecords / 2);
        var play = new AudioPlay(engine.Clock.FrameCount, clip.Name, source.GameObject.Name, volume * listenerVolume, loop, pitch);
        plays.Add(play);
        Played?.Invoke(play, source);
    }

    internal void RaiseStopped(AudioSource source) => Stopped?.Invoke(source);

}
