namespace Tumblestack.Game.Stage;

/// <summary>Keeps the star animation "starMark2" running for as long as its object is active.</summary>
public sealed class AnimManager : Behaviour
{
    const string StarClip = "starMark2";

    public Animation? animStar;
    public GameObject? resultPanel;
    public Animation? anim;

    protected override void Start()
    {
        animStar = GetComponent<Animation>();
        animStar?.Play(StarClip);
    }

    protected override void Update()
    {
        anim = GetComponent<Animation>();
        ReplayOnSpace();
        animStar?.Play(StarClip);
        ReplayOnSpace();
    }

    // A keyboard aid for looking at the animation.
    void ReplayOnSpace()
    {
        if (!Input.GetKeyDown(KeyCode.Space)) return;
        Debug.Log(anim);
        anim?.Play(StarClip);
    }
}
