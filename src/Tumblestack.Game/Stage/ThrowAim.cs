namespace Tumblestack.Game.Stage;

/// <summary>
/// Where a player's swipe must end so that the ball flies to a chosen point: the stage controller's throw
/// (an impulse towards the aim marker on the plane z = 15, plus a fixed lift and pull) solved backwards as a
/// ballistic flight, with the sideways carry of the drag and, in a windy stage, the wind's push taken in.
/// Air drag and spin are left out, so a point far from the ball is met only roughly; tools that need a
/// sure hit try the throw in the game itself.
/// </summary>
public static class ThrowAim
{
    /// <summary>Pointer heights at or above this no longer carry the ball sideways.</summary>
    public const float CarryLimit = 530f;

    /// <summary>How long the stage's frames are (the headless host's fixed step).</summary>
    public const float FrameTime = 1f / 30f;

    /// <summary>The constant impulse every throw gets on top of the aimed one.</summary>
    static readonly Vector3 Lift = GameManager.ThrowLift;

    /// <summary>Sideways acceleration of a thrown ball while the wind is in force (its force over its mass).</summary>
    public static float WindAcceleration(float ballMass) => 50f / ballMass;

    /// <summary>
    /// The impulse scale of a swipe that presses in one frame and releases <paramref name="frames"/> frames
    /// later: a flick (held at most 0.25 s) adds 7, a slower swipe 3 minus the seconds held, never less than 0.
    /// </summary>
    public static float Scale(int ballForce, int frames)
    {
        float held = Math.Max(0, frames - 1) * FrameTime;
        float extra = held <= 0.25f ? 7f : Math.Max(0f, 3f - held);
        return ballForce + extra;
    }

    /// <summary>
    /// The press and release points (screen pixels, y up) of a straight swipe over <paramref name="frames"/>
    /// frames that starts on the ball at <paramref name="ball"/> and sends it to <paramref name="point"/>.
    /// <paramref name="wind"/> is −1 for a wind to the left, +1 to the right, 0 for none.
    /// </summary>
    public static (Vector2 From, Vector2 To) Swipe(Camera camera, Vector3 ball, int ballForce, float ballMass, Vector3 point,
        int frames = 5, int wind = 0)
    {
        var from3 = camera.WorldToScreenPoint(ball);
        var from = new Vector2(from3.X, from3.Y);
        float scale = Scale(ballForce, frames);
        float g = -camera.Engine.Physics.Gravity.Y;
        float push = wind * WindAcceleration(ballMass);
        var to = new Vector2(from.X, CarryLimit + 120f);
        for (int iteration = 0; iteration < 6; iteration++)
        {
            // While the pointer is held below the carry limit the ball follows it sideways; the last held
            // frame is the one before the release.
            float carried = 0f;
            for (int k = 1; k < frames; k++)
                if (from.Y + (to.Y - from.Y) * k / frames < CarryLimit) carried = (float)k / frames;
            var start = camera.ScreenToWorldPoint(new Vector3(from.X + (to.X - from.X) * carried, from.Y, 10f));
            var b = new Vector3(start.X, ball.Y, ball.Z);

            float vz = ((15f - b.Z) * scale + Lift.Z) / ballMass;
            if (vz <= 0.5f) break;
            float t = (point.Z - b.Z) / vz;
            float vx = (point.X - b.X - 0.5f * push * t * t) / t;
            float vy = (point.Y - b.Y + 0.5f * g * t * t) / t;
            var aim = new Vector3(b.X + (vx * ballMass - Lift.X) / scale, b.Y + (vy * ballMass - Lift.Y) / scale, 15f);
            var screen = camera.WorldToScreenPoint(aim);
            to = new Vector2(screen.X, screen.Y);
        }
        return (from, to);
    }
}
