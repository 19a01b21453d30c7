namespace Tumblestack.Game.Stage;

/// <summary>
/// The aim guide, when the player has it on: while a ball is held for a throw, a dotted arc leaves the ball the way a
/// release now would send it (the stage controller's impulse for the hold so far, and gravity), dots growing smaller
/// and fainter. It shows only the start of the flight, up to <see cref="reach"/> units towards the table, so it tells
/// the direction and never where the ball comes down. It sits on the controller's object, after the controller, and
/// makes its dots the first time it shows.
/// </summary>
public sealed class AimGuide : Behaviour
{
    public const int DotCount = 8;

    /// <summary>How far ahead of the ball (along z, towards the table) the last dot may lie.</summary>
    public float reach = 3f;

    /// <summary>The diameter of the first dot; the last is half as wide.</summary>
    public float dotSize = 0.24f;

    /// <summary>The dots start this far from the ball's centre, clear of the ball itself.</summary>
    public float clearance = 0.75f;

    /// <summary>The dots' holder, named "aimGuide"; null until the guide first shows.</summary>
    public GameObject? guide;

    GameManager? gameManager;
    DesktopSettings? settings;
    readonly GameObject[] dots = new GameObject[DotCount];

    /// <summary>Whether the dots show this frame.</summary>
    public bool IsShowing => guide != null && guide.ActiveSelf;

    protected override void Start()
    {
        gameManager = GetComponent<GameManager>();
        settings = DesktopSettings.Current;
    }

    protected override void Update()
    {
        var ball = gameManager != null && settings is { AimGuide: true } ? gameManager.ball_select : null;
        var flight = ball != null ? ball.GetComponent<Ball>() : null;
        var body = ball != null ? ball.GetComponent<Rigidbody>() : null;
        if (ball == null || body == null || flight == null || flight.isAlreadyAddedForceOk || !Arc(ball.Transform.Position, body.Mass))
        {
            if (guide != null && guide.ActiveSelf) guide.SetActive(false);
        }
    }

    /// <summary>Places the dots along the first part of the flight from <paramref name="from"/>; false when the throw would not head for the table.</summary>
    bool Arc(Vector3 from, float mass)
    {
        var velocity = gameManager!.ThrowImpulse(from, gameManager.elapsedTime) / mass;
        if (velocity.Z <= 0.5f) return false;
        var gravity = Physics.Gravity;
        float end = reach / velocity.Z;
        // A lob that drops back to the ball's height sooner shows only its rise and the start of its fall.
        if (gravity.Y < 0 && velocity.Y > 0) end = MathF.Min(end, 1.5f * velocity.Y / -gravity.Y);
        // The first dot just clear of the ball, the last at the end.
        float start = clearance / velocity.Length();
        if (end <= start) return false;
        Show();
        for (int i = 0; i < DotCount; i++)
        {
            float t = start + (end - start) * i / (DotCount - 1f);
            dots[i].Transform.Position = from + velocity * t + 0.5f * gravity * t * t;
        }
        return true;
    }

    void Show()
    {
        if (guide == null)
        {
            guide = new GameObject("aimGuide");
            for (int i = 0; i < DotCount; i++)
            {
                var dot = new GameObject("aimGuideDot" + (i + 1));
                dot.Transform.SetParent(guide.Transform);
                var mesh = dot.AddComponent<MeshRenderer>();
                mesh.Shape = MeshShape.Sphere;
                float share = i / (DotCount - 1f);
                mesh.Size = new Vector3(dotSize * (1 - 0.5f * share));
                mesh.Material = new Material(Color.FromHex(0xFFE066).WithAlpha(0.95f - 0.5f * share)) { Gloss = 0.2f };
                mesh.CastShadow = false;
                dots[i] = dot;
            }
        }
        if (!guide.ActiveSelf) guide.SetActive(true);
    }
}
