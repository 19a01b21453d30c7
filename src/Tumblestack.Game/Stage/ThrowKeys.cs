namespace Tumblestack.Game.Stage;

/// <summary>
/// The stage controller's throw without a pointer. Left and Right (a gamepad's D-pad, its left stick) slide the waiting
/// ball along the rail; Up and Down (the D-pad, the right stick) raise and lower the aim, Shift with Left and Right
/// (the right stick) turns it sideways; Space (a gamepad's A) held and let go throws. The aim is the point on the screen
/// where a swipe from the ball would end, so the controller aims through it and throws exactly as it does for that
/// swipe: the same held-time rule (a press of at most 0.25 s a hard flick, a longer hold softer), the same travel
/// that a throw needs, the same impulse. A press of a key nudges, a key held on glides.
/// </summary>
public sealed class ThrowKeys
{
    /// <summary>Where the aim starts: straight up from the ball, as far as a swipe at the middle of the stack ends.</summary>
    public static readonly Vector2 StartAim = new(0f, 322f);

    /// <summary>The lowest aim: a swipe must travel more than 150 pixels up to throw.</summary>
    public const float LowestAim = 160f;

    /// <summary>World units a press of Left or Right moves the ball, and units a second it glides while held (or at a full lean).</summary>
    public const float BallNudge = 0.25f, BallGlide = 4f;

    /// <summary>Screen pixels a press of Up or Down moves the aim, and pixels a second it glides while held (or at a full lean).</summary>
    public const float AimNudge = 16f, AimGlide = 320f;

    /// <summary>Seconds a key is held before its nudge turns into a glide.</summary>
    public const float GlideAfter = 0.25f;

    enum Charge { None, Space, PadA }

    Vector2 aim = StartAim;
    Vector2 aimPoint = new(360f, 167f + StartAim.Y);
    Charge charge;
    HeldAxis ballAxis, aimAcross, aimUp;

    /// <summary>The aim: from the ball's place on the screen to where the swipe would end (x to the right, y up, pixels).</summary>
    public Vector2 Aim => aim;

    /// <summary>Where on the screen the throw aims now: the ball's place plus <see cref="Aim"/>.</summary>
    public Vector2 AimPoint => aimPoint;

    /// <summary>Space (or A) is held for a throw of the ball taken.</summary>
    public bool Charging => charge != Charge.None;

    /// <summary>The keys or a gamepad are what the player plays with, so they aim (else the pointer does).</summary>
    public static bool Aims(Input input) => input.LastDevice is InputDevice.Keyboard or InputDevice.Gamepad;

    /// <summary>
    /// One frame's moves of the ball and the aim, and a throw begun or held on. True when the keys did something this
    /// frame (the mission card goes, the clock runs, as for a touch). <paramref name="own"/>: the play screen has the keys.
    /// </summary>
    internal bool Step(GameManager gm, Input input, float dt, Camera? cam, GameObject? front, bool own)
    {
        if (!own || gm.PointerPressed)
        {
            // A press of the pointer takes the ball over; a card over the play screen drops the throw.
            if (gm.PointerPressed) charge = Charge.None;
            else Cancel(gm);
            ballAxis = aimAcross = aimUp = default;
            return false;
        }
        // Shift turns the keyboard's Left and Right from the ball to the aim.
        int keysAcross = Way(input.GetKey(KeyCode.Left), input.GetKey(KeyCode.Right));
        int padAcross = Way(input.GetPadButton(GamepadButton.DpadLeft), input.GetPadButton(GamepadButton.DpadRight));
        int rail = Math.Clamp((input.ShiftHeld ? 0 : keysAcross) + padAcross, -1, 1), turn = input.ShiftHeld ? keysAcross : 0;
        int upDown = Way(input.GetKey(KeyCode.Down) || input.GetPadButton(GamepadButton.DpadDown), input.GetKey(KeyCode.Up) || input.GetPadButton(GamepadButton.DpadUp));
        var left = input.GetStick(Stick.Left);
        var right = input.GetStick(Stick.Right);

        float slide = ballAxis.Move(rail, dt, BallNudge, BallGlide) + left.X * BallGlide * dt;
        float across = aimAcross.Move(turn, dt, AimNudge, AimGlide) + right.X * AimGlide * dt;
        float up = aimUp.Move(upDown, dt, AimNudge, AimGlide) + right.Y * AimGlide * dt;
        bool acted = slide != 0 || across != 0 || up != 0 || rail != 0 || turn != 0 || upDown != 0;

        var ball = charge != Charge.None && gm.ball_select != null ? gm.ball_select : front;
        var ballAt = ball != null && cam != null ? cam.WorldToScreenPoint(ball.Transform.Position) : new Vector3(aimPoint - aim, 10f);
        if (slide != 0 && ball != null && cam != null && ball.GetComponent<Ball>() is { } rolling)
        {
            // Along the rail, and no further than the screen's edges: a drag cannot take the ball past them either.
            float lo = cam.ScreenToWorldPoint(new Vector3(0f, ballAt.Y, ballAt.Z)).X;
            float hi = cam.ScreenToWorldPoint(new Vector3(gm.ScreenWidth, ballAt.Y, ballAt.Z)).X;
            rolling.Slide(Math.Clamp(ball.Transform.Position.X + slide, lo, hi));
            ballAt = cam.WorldToScreenPoint(ball.Transform.Position);
        }
        aim += new Vector2(across, up);
        // Where a swipe from the ball can end: on the screen, and high enough above the ball to throw.
        aim.X = Math.Clamp(aim.X, -ballAt.X, gm.ScreenWidth - ballAt.X);
        aim.Y = Math.Clamp(aim.Y, LowestAim, MathF.Max(LowestAim, gm.ScreenHeight - ballAt.Y));
        aimPoint = new Vector2(ballAt.X, ballAt.Y) + aim;

        // Space (or A) takes the ball at the head of the rail and times the hold, as a press of the pointer on it does.
        if (charge == Charge.None)
        {
            var by = input.GetKeyDown(KeyCode.Space) ? Charge.Space : input.GetPadButtonDown(GamepadButton.A) ? Charge.PadA : Charge.None;
            if (by != Charge.None)
            {
                charge = by;
                gm.BeginKeyPress(front);
                acted = true;
            }
        }
        else if (Held(input))
        {
            gm.elapsedTime += gm.DeltaTime;
            acted = true;
        }
        return acted;
    }

    /// <summary>After the aim: Space (or A) let go throws, through the controller's release of a swipe that ends at <see cref="AimPoint"/>.</summary>
    internal void Release(GameManager gm, Input input)
    {
        if (charge == Charge.None || Held(input)) return;
        charge = Charge.None;
        gm.ReleasePress(aim.Y);
    }

    bool Held(Input input) => charge == Charge.Space ? input.GetKey(KeyCode.Space) : input.GetPadButton(GamepadButton.A);

    /// <summary>A throw begun is dropped (the pause, the pointer taking over): nothing is thrown when the key comes up.</summary>
    internal void Cancel(GameManager gm)
    {
        if (charge == Charge.None) return;
        charge = Charge.None;
        gm.ball_select = null;
    }

    static int Way(bool minus, bool plus) => (plus ? 1 : 0) - (minus ? 1 : 0);

    /// <summary>A key pair along one way: a press nudges, a hold glides once <see cref="GlideAfter"/> has passed.</summary>
    struct HeldAxis
    {
        int way;
        float heldFor;

        public float Move(int now, float dt, float nudge, float glide)
        {
            if (now != way)
            {
                way = now;
                heldFor = 0;
                return now * nudge;
            }
            if (now == 0) return 0;
            heldFor += dt;
            return heldFor > GlideAfter ? now * glide * dt : 0;
        }
    }
}
