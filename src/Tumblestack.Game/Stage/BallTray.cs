namespace Tumblestack.Game.Stage;

/// <summary>
/// The rail along the bottom of a stage: rolls every new ball from the spawn point at the left to the throwing
/// spot, the waiting ones in a row behind the front one. A ball the player has taken hold of (its depth frozen
/// by the drag) stays where the player left it; a thrown ball leaves the tray.
/// </summary>
public sealed class BallTray : Behaviour
{
    /// <summary>Where the front ball waits.</summary>
    public Vector3 frontSlot;
    /// <summary>Distance between the waiting balls.</summary>
    public float spacing = 1f;
    /// <summary>Top rolling speed, units per second.</summary>
    public float speed = 8f;

    readonly List<GameObject> carried = new(8);

    public void Enlist(GameObject ball) => carried.Add(ball);

    /// <summary>Balls on the tray now (waiting or on their way).</summary>
    public int Count => carried.Count;

    /// <summary>The ball at the head of the row, the next to throw (null when none waits).</summary>
    public GameObject? Front
    {
        get
        {
            foreach (var ball in carried)
                if (ball != null && ball.GetComponent<Ball>() is { isAlreadyAddedForceOk: false }) return ball;
            return null;
        }
    }

    protected override void Update()
    {
        for (int i = carried.Count - 1; i >= 0; i--)
        {
            var ball = carried[i];
            var flight = ball != null ? ball.GetComponent<Ball>() : null;
            if (flight == null || flight.isAlreadyAddedForceOk) carried.RemoveAt(i);
        }

        for (int slot = 0; slot < carried.Count; slot++)
        {
            var body = carried[slot].GetComponent<Rigidbody>();
            if (body == null || (body.Constraints & RigidbodyConstraints.FreezePositionZ) != 0) continue;
            var at = carried[slot].Transform.Position;
            var goal = frontSlot - new Vector3(spacing * slot, 0f, 0f);
            var v = body.Velocity;
            float vx = Math.Clamp((goal.X - at.X) * 6f, -speed, speed);
            float vz = Math.Clamp((goal.Z - at.Z) * 6f, -speed, speed);
            if (MathF.Abs(vx - v.X) > 1e-3f || MathF.Abs(vz - v.Z) > 1e-3f) body.Velocity = new Vector3(vx, v.Y, vz);
        }
    }
}
