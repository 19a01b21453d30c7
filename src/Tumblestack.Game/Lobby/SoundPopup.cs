namespace Tumblestack.Game.Lobby;

/// <summary>Plays a sound the first time its pop-up is shown; later openings are silent.</summary>
public sealed class SoundPopup : Behaviour
{
    public AudioSource? theAudio;
    public AudioClip?[] clip = new AudioClip?[1];

    bool played;

    protected override void OnEnable()
    {
        if (played) return;
        played = true;
        theAudio = GetComponent<AudioSource>();
        if (theAudio != null && clip.Length > 0) theAudio.PlayOneShot(clip[0]);
    }
}
