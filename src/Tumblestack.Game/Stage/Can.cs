namespace Tumblestack.Game.Stage;

/// <summary>
/// A target can. It leaves the stage when it falls into the can-removal volume; a bomb can blasts the bodies
/// around it whenever a ball hits it; a skull can loses the stage as soon as it enters any trigger volume.
/// </summary>
public sealed class Can : Behaviour
{
    const float UpwardsModifier = 4f;

    public AudioSource? theAudio;
    public bool isBombCan;
    public bool isSkullCan;
    public int blastForce = 40;
    public int blastRadius = 10;
    public Prefab? blastFX;
    public CameraShake? Camera;
    public GameManager? gameManager;

    protected override void Start()
    {
        theAudio = GetComponent<AudioSource>();
        Camera = GameObject.FindWithTag("MainCamera")?.GetComponent<CameraShake>();
        gameManager = GameObject.Find("GameManager")?.GetComponent<GameManager>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag("Resetter_Can")) Destroy(GameObject);
        // The fail card in place of the result, unless the stage was cleared before the skull fell.
        if (isSkullCan && gameManager != null) gameManager.StageLost();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        bool byBall = collision.GameObject.CompareTag("ball");
        if (isBombCan && byBall)
        {
            var centre = Transform.Position;
            foreach (var hit in Physics.OverlapSphere(centre, blastRadius))
            {
                var body = hit.GameObject.GetComponent<Rigidbody>();
                if (body != null) body.AddExplosionForce(blastForce, centre, blastRadius, UpwardsModifier, ForceMode.Impulse);
            }
            if (blastFX != null) Instantiate(blastFX, centre, Quaternion.Identity);
            if (Camera != null) Camera.VibrateForTime(0.5f);
        }
        if (byBall && theAudio != null) theAudio.Play();
    }
}
