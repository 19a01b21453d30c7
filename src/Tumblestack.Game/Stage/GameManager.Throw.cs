namespace Tumblestack.Game.Stage;

/// <summary>
/// The throw: a press picks a ball, the hold times it, and the release (of a swipe or of the throw keys) throws it at
/// the aim marker with the hold's force.
/// </summary>
public sealed partial class GameManager
{
    const int BallLayer = 9;

    /// <summary>
    /// The weakest throw scale a long hold leaves: the push towards the table still beats the lift every throw
    /// gets, so even a ball held for a minute flies at the table and leaves the stage through the curtain.
    /// </summary>
    public const float MinThrowScale = 2f;

    /// <summary>The lift and pull towards the camera every throw gets on top of the aimed impulse.</summary>
    public static readonly Vector3 ThrowLift = new(0f, 20f, -20f);

    /// <summary>Longest hold, in seconds, that still throws as a flick (harder, white, with a trail).</summary>
    const float FlickSeconds = 0.25f;

    /// <summary>Pixels the pointer must travel up or down between press and release for a throw.</summary>
    const float ThrowTravel = 150f;

    /// <summary>A press went down in this stage and has not been released: <see cref="touchedY"/> is where.</summary>
    bool pressed;

    // Made once: a method group passed on makes a new delegate at every release of the pointer.
    Action? ignoreBallCall;

    /// <summary>Frame step 6, while the pointer is held: the travel so far and the time held.</summary>
    void HoldStep(float pointerY)
    {
        moveYaxis = Travel(pointerY);
        elapsedTime += Time.DeltaTime;
        if (elapsedTime > 10000f && ball_select != null && moveYaxis > ThrowTravel)
        {
            var body = ball_select.GetComponent<Rigidbody>();
            if (body != null && target != null)
            {
                body.Constraints = RigidbodyConstraints.None;
                body.AddForce((target.Transform.Position - ball_select.Transform.Position) * ballForce, ForceMode.Impulse);
            }
            ball_select = null;
        }
    }

    /// <summary>Frame step 7, the frame of a press: the hold starts here and the ball under <paramref name="ray"/> is picked.</summary>
    void PressStep(Ray ray, float pointerY)
    {
        elapsedTime = 0f;
        // Every press measures from its own place (a release the game never saw, under an ad, leaves none behind).
        touchedY = pointerY;
        pressed = true;
        moveYaxis = 0f;
        if (Physics.Raycast(ray, out var hit, 100f) && hit.Collider.GameObject.CompareTag("ball"))
            ball_select = hit.Collider.GameObject;
    }

    /// <summary>
    /// The release of a press that travelled <paramref name="travel"/> pixels up or down: the hold's force, the flick's
    /// look, the throw when it travelled far enough, and the balls' collisions back 0.1 s later. A swipe and the throw
    /// keys both end here.
    /// </summary>
    internal void ReleasePress(float travel)
    {
        moveYaxis = travel;
        extraForce = ReleaseForce(elapsedTime);
        if (ball_select != null)
        {
            var trail = ball_select.GetComponent<TrailRenderer>();
            if (elapsedTime <= FlickSeconds)
            {
                extraForce = 7f;
                var mesh = ball_select.GetComponent<MeshRenderer>();
                if (mesh != null) mesh.Material.Color = Color.FromBytes(255, 255, 255, 255);
                if (trail != null) trail.Enabled = true;
            }
            else if (trail != null)
            {
                trail.Enabled = false;
            }
        }
        touchedY = 0f;
        pressed = false;
        if (ball_select != null && moveYaxis > ThrowTravel) Throw(ball_select);
        ball_select = null;
        Invoke(ignoreBallCall ??= ignoreBall, 0.1f);
    }

    /// <summary>The keys take <paramref name="ball"/> (the one at the head of the rail) and start timing the hold, as a press on it does.</summary>
    internal void BeginKeyPress(GameObject? ball)
    {
        elapsedTime = 0f;
        ball_select = ball;
    }

    /// <summary>A press of the pointer is in progress.</summary>
    internal bool PointerPressed => pressed;

    internal float DeltaTime => Time.DeltaTime;
    internal float ScreenWidth => Screen.Width;
    internal float ScreenHeight => Screen.Height;

    /// <summary>The ball at the head of the rail (the tray's front, else the oldest of the queue).</summary>
    GameObject? WaitingBall()
    {
        if (tray != null) return tray.Front;
        foreach (var ball in realBall)
            if (ball != null && ball.GetComponent<Ball>() is { isAlreadyAddedForceOk: false }) return ball;
        return null;
    }

    /// <summary>Vertical pixels from this stage's press to <paramref name="y"/>; none without a press.</summary>
    float Travel(float y) => pressed ? MathF.Abs(touchedY - y) : 0f;

    /// <summary>
    /// The release's extra scale after a hold of <paramref name="seconds"/>: 3 less the seconds held, so a long
    /// hold weakens the throw below <see cref="ballForce"/>, down to <see cref="MinThrowScale"/> in all and no further.
    /// </summary>
    float ReleaseForce(float seconds) => MathF.Max(3f - seconds, MinThrowScale - ballForce);

    /// <summary>The impulse scale a release after a hold of <paramref name="seconds"/> throws with: a flick's, or the hold's.</summary>
    public float ReleaseScale(float seconds) => ballForce + (seconds <= FlickSeconds ? 7f : ReleaseForce(seconds));

    /// <summary>
    /// The impulse a ball at <paramref name="from"/> gets from a throw let go after <paramref name="heldSeconds"/> (what the
    /// release applies, for the aim guide): towards the aim marker, scaled for a flick or for the hold, and the lift.
    /// </summary>
    public Vector3 ThrowImpulse(Vector3 from, float heldSeconds)
    {
        var aim = target != null ? target.Transform.Position : from;
        return (aim - from) * ReleaseScale(heldSeconds) + ThrowLift;
    }

    /// <summary>Forgets a press in progress: nothing stays selected and the next press measures from its own place.</summary>
    void CancelPress()
    {
        ball_select = null;
        touchedY = 0f;
        moveYaxis = 0f;
        pressed = false;
    }

    void Throw(GameObject ball)
    {
        Physics.IgnoreLayerCollision(BallLayer, BallLayer, true);
        var flight = ball.GetComponent<Ball>();
        if (flight != null) flight.isAlreadyAddedForceOk = true;
        var body = ball.GetComponent<Rigidbody>();
        if (body != null)
        {
            var aim = target != null ? target.Transform.Position : ball.Transform.Position;
            body.AddForce((aim - ball.Transform.Position) * (extraForce + ballForce), ForceMode.Impulse);
            body.AddForce(ThrowLift, ForceMode.Impulse);
            body.Constraints = RigidbodyConstraints.None;
        }
        if (isWindAttLeft) isCstForceGMRLeft = true;
        if (isWindAttRight) isCstForceGMRRight = true;
        realBall.Remove(ball);
        totalBallCnt = Math.Max(totalBallCnt - 1, 0);
        if (attempt is not null) StageAttempts.Threw(attempt);
    }

    /// <summary>Balls collide with each other again (a throw switches that off for a moment).</summary>
    public void ignoreBall() => Physics.IgnoreLayerCollision(BallLayer, BallLayer, false);
}
