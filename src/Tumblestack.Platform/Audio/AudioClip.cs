namespace Tumblestack.Platform.Audio;

/// <summary>
/// A named sound. The game registers its clips at start (its content catalogue); a host with a sound
/// device makes the samples for each name, the headless engine only needs the name and the length.
/// </summary>
public sealed class AudioClip
{
    static readonly Dictionary<string, AudioClip> Registry = new(StringComparer.Ordinal);
    static readonly object Gate = new();

    AudioClip(string name, float length) { Name = name; Length = length; }

    public string Name { get; }

    /// <summary>Seconds of sound at pitch 1.</summary>
    public float Length { get; }

    /// <summary>The clip of this name, registered once; registering a name again returns the first clip.</summary>
    public static AudioClip Register(string name, float length)
    {
        lock (Gate)
        {
            if (Registry.TryGetValue(name, out var known)) return known;
            var clip = new AudioClip(name, length);
            Registry.Add(name, clip);
            return clip;
        }
    }

    /// <summary>The clip of this name; null (and a warning) for a name the game does not have.</summary>
    public static AudioClip? Get(string name)
    {
        lock (Gate)
            if (Registry.TryGetValue(name, out var clip)) return clip;
        Debug.LogWarning($"audio: no clip named '{name}'");
        return null;
    }

    /// <summary>Every registered clip, in the order of registration.</summary>
    public static IReadOnlyList<AudioClip> All
    {
        get { lock (Gate) return Registry.Values.ToArray(); }
    }

    public override string ToString() => Name;
}
