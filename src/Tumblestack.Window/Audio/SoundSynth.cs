using Tumblestack.Game.Content.Catalogue;

namespace Tumblestack.Window.Audio;

/// <summary>
/// Every sound of the game, made by code at start-up (mono, 44.1 kHz, samples in −1..1): no sound files.
/// Each clip is a few oscillators, noise and envelopes; the background tune is a short loop of melody,
/// chords, bass and drums whose tails wrap round, so it repeats without a seam.
/// </summary>
internal static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>
    /// The samples of a clip by name, exactly as long as the game's clip of that name says (the game counts
    /// a sound as playing for that long); null for a name we have no sound for.
    /// </summary>
    public static float[]? Make(string name)
    {
        var clip = GameSounds.All.FirstOrDefault(c => c.Name == name);
        if (clip is null) return null;
        var s = new float[(int)MathF.Round(clip.Length * SampleRate)];
        switch (name)
        {
            case "ball_hit": BallHit(s); break;
            case "can_clank": CanClank(s); break;
            case "wall_thud": WallThud(s); break;
            case "bomb_blast": BombBlast(s); break;
            case "throw_whoosh": ThrowWhoosh(s); break;
            case "button_click": ButtonClick(s); break;
            case "result_jingle": ResultJingle(s); break;
            case "stage_start": StageStart(s); break;
            case "star_pop": StarPop(s); break;
            case "coin_tick": CoinTick(s); break;
            case "confetti_pop": ConfettiPop(s); break;
            case "fail_sting": FailSting(s); break;
            case "bgm_loop": BackgroundLoop(s); return s;
            default: return null;
        }
        FadeOut(s, 0.15f);
        return s;
    }

    /// <summary>The last part of a clip fades to silence, so a sound cut to its length ends without a click.</summary>
    static void FadeOut(float[] s, float fraction)
    {
        int n = (int)(s.Length * fraction);
        for (int i = 0; i < n; i++) s[s.Length - 1 - i] *= i / (float)n;
    }

    // ---- Building blocks ----

    /// <summary>A repeatable noise source, so every start-up makes the same sounds.</summary>
    sealed class Noise(uint seed)
    {
        uint state = seed;
        public float Next()
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            return state / (float)uint.MaxValue * 2f - 1f;
        }
    }

    /// <summary>A one-pole low-pass filter.</summary>
    struct LowPass
    {
        float y;
        public float Step(float x, float cutoff)
        {
            float a = 1f - MathF.Exp(-MathF.Tau * cutoff / SampleRate);
            y += a * (x - y);
            return y;
        }
    }

    /// <summary>A state-variable band-pass filter (resonant).</summary>
    struct BandPass
    {
        float low, band;
        public float Step(float x, float centre, float q)
        {
            float f = 2f * MathF.Sin(MathF.PI * Math.Min(centre, SampleRate / 6f) / SampleRate);
            low += f * band;
            float high = x - low - band / q;
            band += f * high;
            return band;
        }
    }

    static float Decay(float t, float seconds) => MathF.Exp(-t / seconds);

    static float Attack(float t, float seconds) => t >= seconds ? 1f : t / seconds;

    static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>Scales the clip so its loudest sample sits at <paramref name="peak"/>.</summary>
    static void Normalise(float[] s, float peak)
    {
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max > 0) for (int i = 0; i < s.Length; i++) s[i] *= peak / max;
    }

    /// <summary>Soft saturation: loud peaks round off instead of clipping.</summary>
    static float Saturate(float x) => MathF.Tanh(x);

    // ---- The clips ----

    /// <summary>A rubber ball bouncing off something: a short falling "pok".</summary>
    static void BallHit(float[] s)
    {
        var noise = new Noise(11);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 120f + 260f * Decay(t, 0.018f);
            phase += MathF.Tau * f / SampleRate;
            s[i] = MathF.Sin(phase) * Decay(t, 0.04f) + noise.Next() * 0.35f * Decay(t, 0.004f);
        }
        Normalise(s, 0.8f);
    }

    /// <summary>A tin can struck: inharmonic partials that ring and die at different rates, over a tick of noise.</summary>
    static void CanClank(float[] s)
    {
        var noise = new Noise(23);
        var partials = new (float Freq, float Gain, float Decay)[]
        {
            (612f, 1.0f, 0.16f), (1377f, 0.7f, 0.11f), (1919f, 0.55f, 0.09f),
            (2733f, 0.42f, 0.06f), (3541f, 0.3f, 0.045f), (4603f, 0.2f, 0.03f),
        };
        var bp = new BandPass();
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float v = 0;
            foreach (var p in partials)
                v += MathF.Sin(MathF.Tau * p.Freq * t + p.Freq * 0.001f) * p.Gain * Decay(t, p.Decay);
            float tick = bp.Step(noise.Next(), 3200f, 2f) * Decay(t, 0.006f) * 2.5f;
            s[i] = v * Attack(t, 0.0008f) + tick;
        }
        Normalise(s, 0.75f);
    }

    /// <summary>A ball against the back wall: a dull, low thud.</summary>
    static void WallThud(float[] s)
    {
        var noise = new Noise(37);
        var lp = new LowPass();
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 48f + 70f * Decay(t, 0.03f);
            phase += MathF.Tau * f / SampleRate;
            float body = MathF.Sin(phase) * Decay(t, 0.09f);
            float knock = lp.Step(noise.Next(), 900f) * Decay(t, 0.03f) * 2.2f;
            s[i] = body + knock;
        }
        Normalise(s, 0.85f);
    }

    /// <summary>An explosion: a burst of noise whose brightness falls away, over a deep rumble.</summary>
    static void BombBlast(float[] s)
    {
        var noise = new Noise(41);
        var lp = new LowPass();
        var rumbleLp = new LowPass();
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float cutoff = 180f + 5200f * Decay(t, 0.12f);
            float burst = lp.Step(noise.Next(), cutoff) * Decay(t, 0.35f) * Attack(t, 0.004f);
            phase += MathF.Tau * (38f + 40f * Decay(t, 0.15f)) / SampleRate;
            float rumble = (MathF.Sin(phase) + rumbleLp.Step(noise.Next(), 90f) * 3f) * Decay(t, 0.6f) * Attack(t, 0.01f);
            s[i] = Saturate((burst * 2.2f + rumble * 0.9f) * 1.6f);
        }
        Normalise(s, 0.9f);
    }

    /// <summary>A throw: band-passed noise sweeping up and back down as the ball leaves the hand.</summary>
    static void ThrowWhoosh(float[] s)
    {
        float length = s.Length / (float)SampleRate;
        var noise = new Noise(53);
        var bp = new BandPass();
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float x = t / length;
            float centre = 350f + 2200f * MathF.Sin(MathF.PI * MathF.Pow(x, 0.7f));
            float env = MathF.Sin(MathF.PI * x);
            s[i] = bp.Step(noise.Next(), centre, 1.6f) * env * env;
        }
        Normalise(s, 0.6f);
    }

    /// <summary>An interface button: a short, bright blip with a click at its front.</summary>
    static void ButtonClick(float[] s)
    {
        var noise = new Noise(67);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float blip = MathF.Sin(MathF.Tau * 1560f * t) * Decay(t, 0.014f) + MathF.Sin(MathF.Tau * 2340f * t) * 0.4f * Decay(t, 0.008f);
            s[i] = blip + noise.Next() * 0.3f * Decay(t, 0.0015f);
        }
        Normalise(s, 0.55f);
    }

    /// <summary>A bell-like tone: a sine with a fading octave and a touch of the fifth above it.</summary>
    static float Bell(float f, float t, float decay) =>
        (MathF.Sin(MathF.Tau * f * t) + 0.45f * MathF.Sin(MathF.Tau * 2f * f * t) * Decay(t, decay * 0.4f)
         + 0.18f * MathF.Sin(MathF.Tau * 3f * f * t) * Decay(t, decay * 0.25f)) * Decay(t, decay) * Attack(t, 0.004f);

    static void Note(float[] s, float start, float f, float decay, float gain)
    {
        int from = (int)(start * SampleRate);
        for (int i = from; i < s.Length; i++)
        {
            float t = (i - from) / (float)SampleRate;
            if (t > decay * 7) break;
            s[i] += Bell(f, t, decay) * gain;
        }
    }

    /// <summary>The result fanfare: a quick rising arpeggio in C major that lands on a ringing chord.</summary>
    static void ResultJingle(float[] s)
    {
        int[] notes = [72, 76, 79, 84];
        for (int k = 0; k < notes.Length; k++) Note(s, k * 0.11f, Midi(notes[k]), 0.22f, 0.8f);
        foreach (var n in new[] { 72, 76, 79, 88 }) Note(s, 0.48f, Midi(n), 0.45f, 0.5f);
        Normalise(s, 0.7f);
    }

    /// <summary>The start of a stage: two rising "ready, go" tones.</summary>
    static void StageStart(float[] s)
    {
        Note(s, 0, Midi(67), 0.12f, 0.8f);
        Note(s, 0.16f, Midi(67), 0.12f, 0.8f);
        foreach (var n in new[] { 72, 79 }) Note(s, 0.34f, Midi(n), 0.28f, 0.7f);
        Normalise(s, 0.65f);
    }

    /// <summary>A star landing: a soft pop, then a bright bell a fifth above (the window raises the pitch star by star).</summary>
    static void StarPop(float[] s)
    {
        var noise = new Noise(101);
        var bp = new BandPass();
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float pop = MathF.Sin(MathF.Tau * (300f + 500f * Decay(t, 0.01f)) * t) * Decay(t, 0.03f);
            s[i] = pop * 0.8f + bp.Step(noise.Next(), 2500f, 1.5f) * Decay(t, 0.008f);
        }
        Note(s, 0.012f, Midi(79), 0.12f, 0.9f);
        Note(s, 0.012f, Midi(86), 0.08f, 0.35f);
        Normalise(s, 0.6f);
    }

    /// <summary>A coin landing in the purse: two quick metallic pings.</summary>
    static void CoinTick(float[] s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float a = MathF.Sin(MathF.Tau * 2093f * t) + 0.5f * MathF.Sin(MathF.Tau * 3136f * t);
            float t2 = t - 0.055f;
            float b = t2 > 0 ? (MathF.Sin(MathF.Tau * 2637f * t2) + 0.5f * MathF.Sin(MathF.Tau * 3951f * t2)) * Decay(t2, 0.05f) : 0;
            s[i] = a * Decay(t, 0.035f) * Attack(t, 0.001f) + b * 0.8f;
        }
        Normalise(s, 0.45f);
    }

    /// <summary>A party popper: a crack of noise, paper rustle, and a little rising whistle.</summary>
    static void ConfettiPop(float[] s)
    {
        var noise = new Noise(113);
        var lp = new LowPass();
        var bp = new BandPass();
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float crack = lp.Step(noise.Next(), 4000f) * Decay(t, 0.02f) * 2f;
            float rustle = bp.Step(noise.Next(), 5200f, 0.8f) * Decay(t, 0.35f) * (0.6f + 0.4f * MathF.Sin(MathF.Tau * 23f * t)) * 0.5f;
            phase += MathF.Tau * (900f + 1400f * MathF.Min(t / 0.25f, 1f)) / SampleRate;
            float whistle = MathF.Sin(phase) * Attack(t, 0.03f) * Decay(t, 0.18f) * 0.25f;
            s[i] = crack + rustle + whistle;
        }
        Normalise(s, 0.6f);
    }

    /// <summary>A missed stage: two falling, muted horn notes ("wah-wah").</summary>
    static void FailSting(float[] s)
    {
        var lp = new LowPass();
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            bool second = t >= 0.32f;
            float local = second ? t - 0.32f : t;
            float f = second ? Midi(55) * (1f - 0.06f * MathF.Min(local / 0.5f, 1f)) : Midi(58);
            float wah = 0.5f + 0.5f * MathF.Sin(MathF.Tau * 5f * local - MathF.PI / 2);
            float tone = Triangle(f * t) * 0.6f + MathF.Sin(MathF.Tau * f * t);
            float env = Attack(local, 0.02f) * Decay(local, second ? 0.35f : 0.2f);
            s[i] = lp.Step(tone, 600f + 1400f * wah) * env;
        }
        Normalise(s, 0.6f);
    }

    /// <summary>
    /// The background tune: eight bars over C – Am – F – G, paced to fill the clip (16 s: 120 beats a minute),
    /// with a bouncing bass, offbeat chords, a plucked melody and light drums. Notes that ring past the end
    /// wrap to the start.
    /// </summary>
    static void BackgroundLoop(float[] s)
    {
        const int bars = 8;
        int length = s.Length;
        float beat = length / (float)SampleRate / (bars * 4);
        var noise = new Noise(89);

        void Add(float start, float seconds, Func<float, float> voice, float gain)
        {
            int from = (int)(start * SampleRate);
            int count = (int)(seconds * SampleRate);
            for (int i = 0; i < count; i++)
                s[(from + i) % length] += voice(i / (float)SampleRate) * gain;
        }

        // Chords per bar (root notes and triads) and the melody, in beats.
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62], [60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
        int[] roots = [48, 45, 41, 43, 48, 45, 41, 43];
        (float Beat, int Note, float Length)[] melody =
        [
            (0, 76, 1), (1, 79, 0.5f), (1.5f, 76, 0.5f), (2, 72, 1), (3, 74, 1),
            (4, 76, 1.5f), (5.5f, 72, 0.5f), (6, 69, 2),
            (8, 72, 1), (9, 74, 0.5f), (9.5f, 76, 0.5f), (10, 77, 1), (11, 76, 0.5f), (11.5f, 74, 0.5f),
            (12, 71, 1), (13, 74, 1), (14, 79, 2),
            (16, 76, 1), (17, 79, 0.5f), (17.5f, 81, 0.5f), (18, 79, 1), (19, 76, 1),
            (20, 72, 1.5f), (21.5f, 74, 0.5f), (22, 76, 2),
            (24, 77, 1), (25, 76, 0.5f), (25.5f, 74, 0.5f), (26, 72, 1), (27, 69, 1),
            (28, 71, 1), (29, 74, 1), (30, 72, 2),
        ];

        for (int bar = 0; bar < bars; bar++)
        {
            float b0 = bar * 4 * beat;
            // Bass: root and fifth, bouncing on each beat.
            for (int k = 0; k < 4; k++)
            {
                float f = Midi(roots[bar] + (k % 2 == 1 ? 7 : 0));
                Add(b0 + k * beat, beat * 0.9f, t => (MathF.Sin(MathF.Tau * f * t) + 0.3f * MathF.Sin(MathF.Tau * 2 * f * t)) * Decay(t, 0.25f) * Attack(t, 0.005f), 0.55f);
            }
            // Offbeat chord stabs, soft and bright.
            for (int k = 0; k < 4; k++)
                foreach (var n in chords[bar])
                {
                    float f = Midi(n);
                    Add(b0 + (k + 0.5f) * beat, beat * 0.45f, t => Triangle(f * t) * Decay(t, 0.09f) * Attack(t, 0.004f), 0.12f);
                }
            // Drums: kick on 1 and 3, a clap on 2 and 4, hats on the eighths.
            foreach (var k in new[] { 0, 2 })
                Add(b0 + k * beat, 0.25f, t => MathF.Sin(MathF.Tau * (50f + 110f * Decay(t, 0.025f)) * t) * Decay(t, 0.09f), 0.7f);
            foreach (var k in new[] { 1, 3 })
            {
                var clap = new BandPass();
                Add(b0 + k * beat, 0.18f, t => clap.Step(noise.Next(), 1500f, 1.2f) * Decay(t, 0.045f), 0.5f);
            }
            for (int k = 0; k < 8; k++)
            {
                var hat = new BandPass();
                Add(b0 + k * beat / 2, 0.05f, t => hat.Step(noise.Next(), 8000f, 1.5f) * Decay(t, 0.012f), k % 2 == 1 ? 0.22f : 0.13f);
            }
        }
        foreach (var (b, n, len) in melody)
        {
            float f = Midi(n);
            Add(b * beat, len * beat + 0.25f, t => (Bell(f, t, 0.3f) + 0.25f * Triangle(f * t) * Decay(t, 0.2f)) * (t < len * beat ? 1f : Decay(t - len * beat, 0.05f)), 0.38f);
        }
        for (int i = 0; i < length; i++) s[i] = Saturate(s[i] * 1.1f);
        Normalise(s, 0.5f);
    }

    static float Triangle(float cycles)
    {
        float x = cycles - MathF.Floor(cycles);
        return 4f * MathF.Abs(x - 0.5f) - 1f;
    }
}
