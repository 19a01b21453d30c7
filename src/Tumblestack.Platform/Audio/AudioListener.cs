namespace Tumblestack.Platform.Audio;

/// <summary>The ears of one game: one volume over every sound (a component's <c>AudioListener</c>).</summary>
public sealed class AudioListener
{
    readonly Engine engine;

    internal AudioListener(Engine engine) => this.engine = engine;

    /// <summary>0 (silent) to 1 (full); kept per game.</summary>
    public float Volume
    {
        get => AudioSystem.For(engine).ListenerVolume;
        set => AudioSystem.For(engine).ListenerVolume = value;
    }
}
