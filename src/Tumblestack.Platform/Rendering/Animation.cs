namespace Tumblestack.Platform.Rendering;

/// <summary>
/// Plays named clips on its object, one at a time, in scaled time. The window reads the current clip and its
/// progress to draw the motion; the game only starts clips by name.
/// </summary>
public sealed class Animation : Component
{
    readonly Dictionary<string, (float Length, bool Loop)> clips = new(StringComparer.Ordinal);
    string? current;
    double startedAt;

    /// <summary>Adds (or replaces) a clip of <paramref name="length"/> seconds.</summary>
    public void AddClip(string name, float length, bool loop = false) => clips[name] = (Math.Max(length, 1e-3f), loop);

    /// <summary>The clip last started, or null.</summary>
    public string? Clip => current;

    /// <summary>True while a clip runs: a looping one until another starts, a single one for its length.</summary>
    public bool IsPlaying => current is not null && (clips[current].Loop || Age < clips[current].Length);

    public bool IsPlayingClip(string name) => current == name && IsPlaying;

    /// <summary>Seconds (scaled) since the current clip started.</summary>
    public float Age => (float)(Engine.Clock.Time - startedAt);

    /// <summary>
    /// Plays a clip: one already running goes on, one that has ended (or another clip) starts from the beginning.
    /// False for a clip this object does not have.
    /// </summary>
    public bool Play(string name)
    {
        if (!clips.ContainsKey(name)) return false;
        if (current == name && IsPlaying) return true;
        current = name;
        startedAt = Engine.Clock.Time;
        return true;
    }

    public void Stop() => current = null;

    public override string ToString() => $"{GameObject?.Name} (Animation {current ?? "stopped"})";
}
