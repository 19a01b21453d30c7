namespace Tumblestack.Platform.Audio;

/// <summary>
/// A named sound of the game. The clips are fixed: the window synthesises each one from its name,
/// the headless engine only needs the name and the length.
/// </summary>
public sealed class AudioClip
{
    static readonly Dictionary<string, AudioClip> Registry = new(StringComparer.Ordinal);

    public static readonly AudioClip BallHit = Add("ball_hit", 0.15f);
    public static readonly AudioClip CanClank = Add("can_clank", 0.35f);
    public static readonly AudioClip WallThud = Add("wall_thud", 0.25f);
    public static readonly AudioClip BombBlast = Add("bomb_blast", 1.2f);
    public static readonly AudioClip ThrowWhoosh = Add("throw_whoosh", 0.4f);
    public static readonly AudioClip ButtonClick = Add("button_click", 0.08f);
    public static readonly AudioClip ResultJingle = Add("result_jingle", 1.8f);
    public static readonly AudioClip StageStart = Add("stage_start", 1.0f);
    public static readonly AudioClip BgmLoop = Add("bgm_loop", 16f);

    AudioClip(string name, float length) { Name = name; Length = length; }

    public string Name { get; }

    /// <summary>Seconds of sound at pitch 1.</summary>
    public float Length { get; }

    static AudioClip Add(string name, float length)
    {
        var clip = new AudioClip(name, length);
        Registry.Add(name, clip);
        return clip;
    }

    /// <summary>The clip of this name; null (and a warning) for a name the game does not have.</summary>
    public static AudioClip? Get(string name)
    {
        if (Registry.TryGetValue(name, out var clip)) return clip;
        Debug.LogWarning($"audio: no clip named '{name}'");
        return null;
    }

    public static IEnumerable<AudioClip> All => Registry.Values;

    public override string ToString() => Name;
}
