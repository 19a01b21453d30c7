using Tumblestack.Platform.Audio;
using Tumblestack.Platform.Core;
using Tumblestack.Platform.Devices;

namespace Tumblestack.Window.Audio;

/// <summary>
/// Makes the game's audio model audible: every sound an audio source starts is played on the sound bank,
/// a looping one until its source stops; the game's audible volume (the listener volume times the player's
/// desktop volume, and silence in the background when the player asks for it) is the bank's master volume, applied
/// to sounds already playing too (the options' sound switch mutes the background tune at once).
/// </summary>
internal sealed class AudioBridge : IDisposable
{
    readonly AudioSystem audio;
    readonly SoundBank bank;
    readonly Dictionary<AudioSource, string> loopClips = new(ReferenceEqualityComparer.Instance);
    readonly List<AudioSource> ended = new();

    public AudioBridge(Engine engine, SoundBank bank)
    {
        this.bank = bank;
        audio = AudioSystem.For(engine);
        // The audible volume follows the player's desktop settings: read them now, before the first frame plays.
        DesktopSettings.For(engine);
        audio.Played += OnPlayed;
        audio.Stopped += OnStopped;
        // The first scene is built before the window joins: loops it started (the background tune) carry on here.
        foreach (var go in engine.Objects)
            foreach (var c in go.Components)
                if (c is AudioSource { Loop: true, IsPlaying: true, Clip: { } clip } source)
                {
                    bank.StartLoop(source, clip.Name, source.Mute ? 0 : source.Volume);
                    loopClips[source] = clip.Name;
                }
    }

    void OnPlayed(AudioPlay play, AudioSource source)
    {
        // The record's volume already has the listener volume in it; the master volume applies that.
        float own = audio.ListenerVolume > 0 ? play.Volume / audio.ListenerVolume : source.Mute ? 0 : source.Volume;
        if (play.Loop)
        {
            bank.StartLoop(source, play.Clip, own);
            loopClips[source] = play.Clip;
        }
        else bank.Play(play.Clip, own, play.Pitch);
    }

    void OnStopped(AudioSource source)
    {
        bank.StopLoop(source);
        loopClips.Remove(source);
    }

    /// <summary>Once a frame: the master volume, and loops whose source went away without saying so.</summary>
    public void Update()
    {
        bank.MasterVolume = audio.AudibleVolume;
        ended.Clear();
        foreach (var source in loopClips.Keys)
        {
            if (source == null || !source.IsPlaying) ended.Add(source!);
            else bank.SetLoopVolume(source, source.Mute ? 0 : source.Volume);
        }
        foreach (var source in ended) OnStopped(source);
        bank.Update();
    }

    bool disposed;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        audio.Played -= OnPlayed;
        audio.Stopped -= OnStopped;
        foreach (var source in loopClips.Keys) bank.StopLoop(source);
        loopClips.Clear();
    }
}
