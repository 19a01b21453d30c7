namespace Tumblestack.Game.Stage;

/// <summary>The wall behind the cans: thuds when a ball hits it.</summary>
public sealed class BackPlane : Behaviour
{
    public AudioSource? theAudio;

    protected override void Start() => theAudio = GetComponent<AudioSource>();

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.CompareTag("ball") && theAudio != null) theAudio.Play();
    }
}
