namespace Tumblestack.Platform.Audio;

/// <summary>The ears of the game: one global volume over every sound.</summary>
public static class AudioListener
{
    /// <summary>0 (silent) to 1 (full); kept per game.</summary>
    public static float Volume
    {
        get => AudioSystem.Current.ListenerVolume;
        set => AudioSystem.Current.ListenerVolume = value;
    }
}
