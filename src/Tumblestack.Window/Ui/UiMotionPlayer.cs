using System.Globalization;
using System.Numerics;
using Tumblestack.Platform.Core;
using Tumblestack.Platform.Ui;
using Color = Tumblestack.Platform.Rendering.Color;

namespace Tumblestack.Window.Ui;

/// <summary>
/// Plays the interface's motions in the window: each motion starts when its object becomes visible and runs on
/// the window's frame time (real time, or exactly 1/30 s a frame when a script plays, so a scripted run shows the
/// same frames). It only ever changes how things are drawn, never the interface itself. With "Reduce motion"
/// nothing shakes, flies or rains: cards and stars fade in instead, counts and sounds stay.
/// </summary>
internal sealed class UiMotionPlayer
{
    sealed class Run(UiMotion motion)
    {
        public readonly UiMotion Motion = motion;
        public float Time;
        public bool Started, Landed;
        public int Seen;
        // Counting: the number shown, and the count under way.
        public bool Counting;
        public double Shown, From, To;
        public float CountStart;
    }

    readonly Dictionary<UiMotion, Run> runs = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<GameObject, MotionPose> poses = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Text, Run> counts = new(ReferenceEqualityComparer.Instance);
    readonly List<UiMotion> gone = new();
    int stamp;
    Vector2 screen;

    public UiParticles Particles { get; } = new();

    /// <summary>The colour flashed over the screen now (its alpha fades).</summary>
    public Color Flash { get; private set; } = Color.Clear;

    public bool ReduceMotion { get; set; }

    /// <summary>Plays a sound by clip name with a volume and a pitch (the window's sound bank).</summary>
    public Action<string, float, float>? PlaySound { get; set; }

    /// <summary>Whether any motion is posing a graphic now (the drawer then looks for poses).</summary>
    public bool HasPoses => poses.Count > 0;

    public UiMotionPlayer() => Particles.CoinArrived = CoinArrived;

    /// <summary>Moves every shown motion on by <paramref name="dt"/> seconds; motions of hidden objects are forgotten, to play again when they show.</summary>
    public void Advance(Engine engine, float dt)
    {
        dt = Math.Clamp(dt, 0f, 0.1f);
        var ui = engine.GetService<UiSystem>();
        screen = new Vector2(engine.ScreenWidth, engine.ScreenHeight);
        stamp++;
        poses.Clear();
        if (ui is not null)
        {
            var motions = ui.Motions;
            for (int i = 0; i < motions.Count; i++)
            {
                var m = motions[i];
                if (m.IsDestroyed || !m.GameObject.ActiveInHierarchy) continue;
                if (!runs.TryGetValue(m, out var run))
                {
                    runs[m] = run = new Run(m);
                    if (m.Kind == MotionKind.CountUp && m.GameObject.GetComponent<Text>() is { } label) counts[label] = run;
                }
                else run.Time += dt;
                run.Seen = stamp;
                Step(run);
            }
        }
        if (runs.Count > 0)
        {
            gone.Clear();
            foreach (var (m, run) in runs) if (run.Seen != stamp) gone.Add(m);
            foreach (var m in gone)
            {
                runs.Remove(m);
                if (m.GameObject.GetComponent<Text>() is { } label) counts.Remove(label);
            }
        }
        Particles.Advance(dt);
        if (Flash.A > 0) Flash = Flash.WithAlpha(MathF.Max(0, Flash.A - dt * 1.6f));
    }

    /// <summary>How the motions on <paramref name="go"/> and the objects above it pose it now.</summary>
    public MotionPose PoseOf(GameObject go)
    {
        if (poses.Count == 0) return MotionPose.None;
        var pose = MotionPose.None;
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (poses.TryGetValue(t.GameObject, out var p)) pose = p.After(pose);
        return pose;
    }

    /// <summary>The text a counting label shows now, or null when it shows its own.</summary>
    public string? DisplayText(Text label)
    {
        if (counts.Count == 0 || !counts.TryGetValue(label, out var run) || !run.Counting) return null;
        return ((long)Math.Round(run.Shown)).ToString(CultureInfo.InvariantCulture);
    }

    void Step(Run run)
    {
        var m = run.Motion;
        float t = run.Time - m.Delay;
        float u = m.Duration > 0 ? Math.Clamp(t / m.Duration, 0, 1) : 1;
        var rect = m.RectTransform.GetWorldRect();
        switch (m.Kind)
        {
            case MotionKind.Appear:
                if (t < 0) { Pose(m, MotionPose.About(rect.Center, 1, Vector2.Zero, 0)); break; }
                if (u >= 1) break;
                float grow = ReduceMotion ? 1 : 0.9f + 0.1f * BackOut(u);
                Pose(m, MotionPose.About(rect.Center, grow, Vector2.Zero, Math.Clamp(u * 1.8f, 0, 1)));
                break;
            case MotionKind.PopIn:
                PopIn(run, t, u, rect);
                break;
            case MotionKind.Tuck:
                if (t < 0) break;
                float e = ReduceMotion ? 1 : u * u * (3 - 2 * u);
                Pose(m, MotionPose.About(new Vector2(rect.Center.X, rect.YMax), 1 + (m.Strength - 1) * e, Vector2.Zero, 1));
                break;
            case MotionKind.CountUp:
                Count(run, t);
                break;
            case MotionKind.Burst:
                if (t < 0 || run.Started) break;
                run.Started = true;
                if (ReduceMotion || m.Target is null) break;
                int coins = Math.Clamp((int)(Number(m.Amount) ?? 0) / 5, 0, 14);
                if (m.Amount is not null && Number(m.Amount) is > 0 && coins == 0) coins = 3;
                var to = m.Target.GetWorldRect().Center;
                float size = MathF.Min(rect.Height, 64) * 0.8f;
                for (int i = 0; i < coins; i++) Particles.Coin(rect.Center, to, size, i * 0.06f, i);
                burstSound = m.Sound;
                burstVolume = m.Volume;
                break;
            case MotionKind.Confetti:
                if (t < 0 || run.Started) break;
                run.Started = true;
                if (ReduceMotion) break;
                Particles.Confetti(screen, (int)(150 * m.Strength));
                Sound(m, 1f);
                break;
            case MotionKind.Shake:
                if (t < 0) break;
                if (!run.Started)
                {
                    run.Started = true;
                    Flash = ReduceMotion ? m.Flash.WithAlpha(m.Flash.A * 0.5f) : m.Flash;
                    Sound(m, 1f);
                }
                if (ReduceMotion || u >= 1) break;
                float dx = 16f * m.Strength * MathF.Exp(-4f * u) * MathF.Sin(MathF.Tau * 5f * u);
                Pose(m, new MotionPose(1, new Vector2(dx * screen.X / 720f, 0), 1));
                break;
        }
    }

    string? burstSound;
    float burstVolume = 1f;

    void CoinArrived(int index)
    {
        if (burstSound is not null && index % 2 == 0) PlaySound?.Invoke(burstSound, burstVolume * 0.6f, 1f + MathF.Min(index, 12) * 0.045f);
    }

    /// <summary>Flies in large and faint, lands with a bounce, a sparkle and its sound.</summary>
    void PopIn(Run run, float t, float u, Rect rect)
    {
        var m = run.Motion;
        const float land = 0.55f;
        if (t < 0) { Pose(m, MotionPose.About(rect.Center, 1, Vector2.Zero, 0)); return; }
        if (u >= land && !run.Landed)
        {
            run.Landed = true;
            Sound(m, m.Pitch);
            if (!ReduceMotion) Particles.Sparkles(rect.Center, MathF.Max(rect.Width, rect.Height) * 0.75f, 12);
        }
        if (u >= 1) return;
        float alpha = Math.Clamp(u / 0.3f, 0, 1);
        if (ReduceMotion) { Pose(m, MotionPose.About(rect.Center, 1, Vector2.Zero, Math.Clamp(u / land, 0, 1))); return; }
        float scale;
        if (u < land)
        {
            float a = u / land;
            scale = m.Strength + (0.8f - m.Strength) * a * a;
        }
        else
        {
            // The bounce after landing: squashed a little, past its size, and settled.
            float v = (u - land) / (1 - land);
            scale = 1f - 0.2f * MathF.Exp(-3f * v) * MathF.Cos(3f * MathF.PI * v);
        }
        Pose(m, MotionPose.About(rect.Center, scale, Vector2.Zero, alpha));
    }

    void Count(Run run, float t)
    {
        var m = run.Motion;
        if (m.GameObject.GetComponent<Text>() is not { } label || Number(label) is not { } value) { run.Counting = false; return; }
        double start = m.CountChangesOnly ? value : m.Amount is not null ? Math.Max(0, value - (Number(m.Amount) ?? 0)) : 0;
        if (!run.Started || t < 0)
        {
            // Until the count begins its start follows the labels: they may settle a frame after the panel shows.
            run.Started = true;
            run.Counting = true;
            run.From = run.Shown = start;
            run.To = value;
            run.CountStart = m.Delay;
        }
        else if (value != run.To)
        {
            // A new value while shown counts on from what shows now.
            run.From = run.Shown;
            run.To = value;
            run.CountStart = run.Time;
        }
        float u = m.Duration > 0 ? Math.Clamp((run.Time - run.CountStart) / m.Duration, 0, 1) : 1;
        run.Shown = run.From + (run.To - run.From) * (1 - (1 - u) * (1 - u));
    }

    static double? Number(Text? label)
        => label is not null && long.TryParse(label.text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : null;

    void Pose(UiMotion m, MotionPose pose)
    {
        var go = m.GameObject;
        poses[go] = poses.TryGetValue(go, out var other) ? pose.After(other) : pose;
    }

    void Sound(UiMotion m, float pitch)
    {
        if (m.Sound is { } clip) PlaySound?.Invoke(clip, m.Volume, pitch);
    }

    /// <summary>Overshoots a little and settles (a card arriving).</summary>
    static float BackOut(float u)
    {
        const float c = 1.6f;
        float v = u - 1;
        return 1 + (c + 1) * v * v * v + c * v * v;
    }
}
