namespace Tumblestack.Platform.Audio;

/// <summary>One sound started: in which frame, which clip, from which object, how loud (after every volume) and whether it loops.</summary>
public readonly record struct AudioPlay(int Frame, string Clip, string Source, float Volume, bool Loop, float Pitch);
