namespace Tumblestack.Game.Stage;

/// <summary>On the result panel: shows the one-, two- or three-star animation for this clear and plays the result sound.</summary>
public sealed class SpineController : Behaviour
{
    public GameObject? starSpine1;
    public GameObject? starSpine2;
    public GameObject? starSpine3;
    public AudioSource? theAudio;
    public AudioClip?[] clip = Array.Empty<AudioClip?>();

    protected override void Start()
    {
        StarSpine();
        theAudio = GetComponent<AudioSource>();
        if (theAudio != null && clip.Length > 0)
        {
            theAudio.Clip = clip[0];
            theAudio.Play();
        }
    }

    /// <summary>Exactly one star object shows, by the balls present now (the stars of this clear, not the best).</summary>
    public void StarSpine()
    {
        int balls = GameObject.CountWithTag("ball");
        int stars = GameManager.Stars(balls);
        Show(starSpine1, stars == 1);
        Show(starSpine2, stars == 2);
        Show(starSpine3, stars == 3);
    }

    static void Show(GameObject? star, bool on)
    {
        if (star != null) star.SetActive(on);
    }
}
