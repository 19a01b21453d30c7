using System.Runtime.InteropServices;
using Raylib_cs;
using Tumblestack.Game.Content.Catalogue;
using Debug = Tumblestack.Platform.Core.Debug;

namespace Tumblestack.Window.Audio;

/// <summary>
/// The game's sounds on raylib's audio device: every clip synthesised at start-up, a few voices per
/// clip so that cans clanking together overlap, and looping clips (the background tune) streamed from
/// memory so they repeat without a gap. With no audio device everything here does nothing.
/// </summary>
internal sealed unsafe class SoundBank : IDisposable
{
    const int VoicesPerClip = 4;
    const int StreamFrames = 8192;

    readonly Dictionary<string, Sound[]> sounds = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> nextVoice = new(StringComparer.Ordinal);
    readonly Dictionary<string, short[]> loopSamples = new(StringComparer.Ordinal);
    readonly Dictionary<object, LoopVoice> loops = new(ReferenceEqualityComparer.Instance);
    readonly short[] chunk = new short[StreamFrames];

    public bool Ready { get; }

    SoundBank(bool ready) => Ready = ready;

    /// <summary>Opens the audio device and makes every clip; logs one line and stays silent when there is no device.</summary>
    public static SoundBank Open()
    {
        QuietAlsa.Install();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Debug.Log("audio: no audio device, the game runs silent");
            return new SoundBank(false);
        }
        var bank = new SoundBank(true);
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        // Synthesis is plain CPU work: every clip at once on the thread pool, then loaded into the device here.
        var clips = GameSounds.All.ToArray();
        var made = new float[]?[clips.Length];
        Parallel.For(0, clips.Length, i => made[i] = SoundSynth.Make(clips[i].Name));
        for (int i = 0; i < clips.Length; i++)
            if (made[i] is { } samples) bank.Load(clips[i].Name, samples);
        return bank;
    }

    void Load(string name, float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)Math.Clamp(samples[i] * 32767f, -32768f, 32767f);
        // Any clip may be asked to loop: those play from a stream of their own.
        loopSamples[name] = pcm;
        Sound sound;
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = SoundSynth.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        var voices = new Sound[VoicesPerClip];
        voices[0] = sound;
        for (int i = 1; i < VoicesPerClip; i++) voices[i] = Raylib.LoadSoundAlias(sound);
        sounds[name] = voices;
        nextVoice[name] = 0;
    }

    /// <summary>The global volume (the listener's), 0..1, over every sound.</summary>
    public float MasterVolume
    {
        set { if (Ready) Raylib.SetMasterVolume(Math.Clamp(value, 0f, 1f)); }
    }

    public bool Has(string clip) => sounds.ContainsKey(clip) || loopSamples.ContainsKey(clip);

    /// <summary>Plays a clip once on its next free voice (the oldest voice is taken when all are busy).</summary>
    public void Play(string clip, float volume = 1f, float pitch = 1f)
    {
        if (!Ready || !sounds.TryGetValue(clip, out var voices)) return;
        int v = nextVoice[clip];
        for (int i = 0; i < voices.Length; i++)
            if (!Raylib.IsSoundPlaying(voices[(v + i) % voices.Length])) { v = (v + i) % voices.Length; break; }
        nextVoice[clip] = (v + 1) % voices.Length;
        var s = voices[v];
        Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(s, pitch);
        Raylib.PlaySound(s);
    }

    /// <summary>Starts (or keeps) a clip repeating for <paramref name="owner"/>, e.g. an audio source set to loop.</summary>
    public void StartLoop(object owner, string clip, float volume = 1f)
    {
        if (!Ready || !loopSamples.TryGetValue(clip, out var pcm)) return;
        if (loops.TryGetValue(owner, out var existing))
        {
            if (existing.Clip == clip) { existing.Volume = volume; return; }
            existing.Dispose();
            loops.Remove(owner);
        }
        loops[owner] = new LoopVoice(clip, pcm, volume);
    }

    public void StopLoop(object owner)
    {
        if (!loops.TryGetValue(owner, out var voice)) return;
        voice.Dispose();
        loops.Remove(owner);
    }

    /// <summary>Follows a looping source's own volume while it plays.</summary>
    public void SetLoopVolume(object owner, float volume)
    {
        if (loops.TryGetValue(owner, out var voice) && voice.Volume != volume) voice.Volume = volume;
    }

    /// <summary>Once a frame: tops up the loops' stream buffers.</summary>
    public void Update()
    {
        if (!Ready) return;
        foreach (var voice in loops.Values) voice.Feed(chunk);
    }

    sealed class LoopVoice : IDisposable
    {
        readonly short[] pcm;
        readonly AudioStream stream;
        int position;
        float volume;

        public string Clip { get; }

        public LoopVoice(string clip, short[] pcm, float volume)
        {
            Clip = clip;
            this.pcm = pcm;
            stream = Raylib.LoadAudioStream(SoundSynth.SampleRate, 16, 1);
            Volume = volume;
            var first = new short[StreamFrames];
            // Both halves of the stream's buffer are filled before it starts.
            Fill(first); Push(first);
            Fill(first); Push(first);
            Raylib.PlayAudioStream(stream);
        }

        public float Volume
        {
            get => volume;
            set { volume = value; Raylib.SetAudioStreamVolume(stream, Math.Clamp(value, 0f, 1f)); }
        }

        void Fill(short[] into)
        {
            for (int i = 0; i < into.Length; i++)
            {
                into[i] = pcm[position];
                if (++position >= pcm.Length) position = 0;
            }
        }

        void Push(short[] data)
        {
            fixed (short* p = data) Raylib.UpdateAudioStream(stream, p, data.Length);
        }

        public void Feed(short[] scratch)
        {
            while (Raylib.IsAudioStreamProcessed(stream))
            {
                Fill(scratch);
                Push(scratch);
            }
        }

        public void Dispose()
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
        }
    }

    public void Dispose()
    {
        foreach (var v in loops.Values) v.Dispose();
        loops.Clear();
        foreach (var voices in sounds.Values)
        {
            for (int i = 1; i < voices.Length; i++) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(voices[0]);
        }
        sounds.Clear();
        if (Ready) Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// ALSA reports a missing sound card at length on stderr; our one log line says it better. ALSA's own error
    /// handler is set to one that says nothing (only ALSA's messages go: the sounds open while the window and the
    /// game start on other threads, whose messages must still reach stderr). Without ALSA there is nothing to quiet.
    /// </summary>
    static class QuietAlsa
    {
        static int done;

        public static void Install()
        {
            if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref done, 1) == 1) return;
            try { _ = snd_lib_error_set_handler(&Ignore); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }

        // ALSA calls it with a format and its arguments after these; they are left unread.
        [UnmanagedCallersOnly]
        static void Ignore(nint file, int line, nint function, int error, nint format) { }

        [DllImport("libasound.so.2")]
        static extern int snd_lib_error_set_handler(delegate* unmanaged<nint, int, nint, int, nint, void> handler);
    }
}
