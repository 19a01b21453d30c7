namespace Tumblestack.Game.Stage;

/// <summary>
/// A throwable ball: slides sideways under the pointer near the bottom of the screen until it is thrown,
/// then feels the stage's wind beyond z = 0, whooshes through the sound volume and is removed 3.3 s after
/// it enters a sound or removal volume.
/// </summary>
public sealed class Ball : Behaviour
{
    public AudioSource? theAudio;
    public bool isCstForceLeft;
    public bool isCstForceRight;
    public float yPosOriginal;
    public bool isAlreadyAddedForceOk;
    public float yPosition;
    public float ballPositionZ;
    public GameManager? gameManager;
    public float distance = 10f;
    /// <summary>How far sideways a waiting ball may go: the rail it rests on (a ball off it would be lost uncounted).</summary>
    public float dragMinX = float.NegativeInfinity;
    public float dragMaxX = float.PositiveInfinity;

    Rigidbody? body;
    ConstantForce? wind;

    protected override void Start()
    {
        gameManager = GameObject.Find("GameManager")?.GetComponent<GameManager>();
        theAudio = GetComponent<AudioSource>();
        body = GetComponent<Rigidbody>();
        wind = GetComponent<ConstantForce>();
    }

    protected override void Update()
    {
        var at = Transform.Position;
        ballPositionZ = at.Z;
        yPosition = at.Y;

        if (gameManager != null && gameManager.isCstForceGMRLeft) isCstForceLeft = true;
        else if (gameManager != null && gameManager.isCstForceGMRRight) isCstForceRight = true;
        else { isCstForceLeft = false; isCstForceRight = false; }

        if (wind != null)
        {
            if (ballPositionZ <= 0f) wind.Force = Vector3.Zero;
            else if (isCstForceLeft) { if (yPosition > 0f) wind.Force = new Vector3(-50f, 0f, 0f); }
            else if (isCstForceRight) { if (yPosition > 0f) wind.Force = new Vector3(50f, 0f, 0f); }
            else wind.Force = Vector3.Zero;
        }

        // A waiting ball never leaves the rail: neither a drag nor a ball the tray rolls in behind it pushes it off an end.
        if (!isAlreadyAddedForceOk && (at.X < dragMinX || at.X > dragMaxX))
        {
            Transform.Position = new Vector3(Math.Clamp(at.X, dragMinX, dragMaxX), at.Y, at.Z);
            if (body != null) body.Velocity = new Vector3(0f, body.Velocity.Y, body.Velocity.Z);
        }

        if (Input.GetMouseButton(0))
        {
            var cam = Camera.Main;
            if (cam != null && Physics.Raycast(cam.ScreenPointToRay(Input.MousePosition), out var hit, 100f)
                && hit.Collider.GameObject.CompareTag("ball"))
                yPosOriginal = Transform.Position.Y;
        }
    }

    protected override void OnMouseDrag()
    {
        if (!Holdable) return;
        Hold();
        var pointer = Input.MousePosition;
        if (pointer.Y >= 530f) return;
        var cam = Camera.Main;
        if (cam == null) return;
        var world = cam.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, distance));
        Transform.Position = new Vector3(Math.Clamp(world.X, dragMinX, dragMaxX), yPosOriginal, world.Z);
    }

    /// <summary>Not thrown, and not held still by the pause dialog.</summary>
    bool Holdable => !isAlreadyAddedForceOk && !(gameManager != null && gameManager.isPaused);

    /// <summary>Taken hold of: its depth is frozen, so the tray leaves it where the player puts it.</summary>
    void Hold()
    {
        if (body != null) body.Constraints = RigidbodyConstraints.FreezePositionZ;
    }

    /// <summary>
    /// Slides the waiting ball along the rail to <paramref name="x"/> (kept on the rail), as a drag does: taken hold of,
    /// it stays where it is put. The throw keys move it so.
    /// </summary>
    public void Slide(float x)
    {
        if (!Holdable) return;
        Hold();
        var at = Transform.Position;
        Transform.Position = new Vector3(Math.Clamp(x, dragMinX, dragMaxX), at.Y, at.Z);
        if (body != null) body.Velocity = new Vector3(0f, body.Velocity.Y, 0f);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        // A timed removal, as BallisGone would do at that moment: the same entry in the same place among the
        // delayed calls, without a delegate for each ball.
        if (go.CompareTag("BallSound") || go.CompareTag("Resetter")) Destroy(GameObject, 3.3f);
        if (go.CompareTag("BallSound") && theAudio != null) theAudio.Play();
    }

    public void BallisGone() => Destroy(GameObject);
}
