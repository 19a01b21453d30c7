namespace Tumblestack.Game.Stage;

/// <summary>
/// The stage controller on the object "GameManager": keeps balls ready at the throwing spot, turns a swipe on a
/// ball into a throw towards the aim marker, counts the balls left, and every frame checks whether the stage
/// is cleared (stars and gold) or out of balls (the continue offer).
/// <para>
/// A stage ends once, one way: cleared (the result card) or lost (the fail card, after a refused continue or a
/// fallen skull can). Whichever comes first stands; the continue offer shows only while neither has happened.
/// </para>
/// </summary>
public sealed partial class GameManager : Behaviour
{
    /// <summary>Where every new ball appears, off to the left of the throwing spot; the tray brings it in.</summary>
    public static readonly Vector3 SpawnPoint = new(-12.5f, -1.78f, 0f);

    const int BallLayer = 9;

    /// <summary>Seconds between spawn attempts.</summary>
    const float SpawnInterval = 0.5f;

    /// <summary>
    /// How far above 0 the spawn countdown may stop and still count as run out: lowered in float steps (1/30 s
    /// fifteen times) it ends a rounding error above 0, which would put every spawn a frame late.
    /// </summary>
    const float TimerSlack = 1e-4f;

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

    // Ball supply and throwing.
    public List<GameObject> realBall = new();
    public int totalBallCnt;
    public int stageIndex;
    public Prefab? ballPrefab;
    public GameObject? ball_select;
    public GameObject? target;
    public InfinitePlane plane = new(new Vector3(0, 0, 1), -15);
    public int ballForce;
    public float extraForce;
    public float moveYaxis;
    public float touchedY;
    public float elapsedTime;
    public float InstantiationTimer = 0.5f;
    public int stageBallCount;
    public int checkBCount;
    public GameObject? resultPanel;
    public GameObject? missionPanel;
    public GameObject? failPanel;
    public bool isWindAttLeft;
    public bool isWindAttRight;
    public bool isCstForceGMRLeft;
    public bool isCstForceGMRRight;
    public GameObject? particleWindLeft;
    public GameObject? particleWindRight;

    // Stage outcome.
    public bool isShowResultPop;
    public GameObject? countinuePanel;
    public Text? txt_gold;

    // Rewarded extras: the result's doubling offer and the extra-ball button.
    public GameObject? resultRewardBtn;
    public Button? adPlusBall;
    public GameObject? adPlusBallObj;

    /// <summary>Shown on the continue panel while the gold does not reach the price (the paid continue is greyed out then).</summary>
    public GameObject? notEnoughGold;

    /// <summary>The continue panel's paid button.</summary>
    public Button? ballRefillBtn;

    /// <summary>The stage is lost (the fail card is up): set once, by a refused continue or a skull can, never after a clear.</summary>
    public bool isStageLost;

    /// <summary>The pause dialog is open: the clock stays stopped and the pointer throws nothing.</summary>
    public bool isPaused;

    /// <summary>Gold the result paid for this clear (0 until a clear, and for a clear that earns no new star).</summary>
    public int resultGold;

    /// <summary>A press went down in this stage and has not been released: <see cref="touchedY"/> is where.</summary>
    bool pressed;

    // Made once: a method group passed on makes a new delegate at every release of the pointer.
    Action? ignoreBallCall;

    /// <summary>The fingerprint of the stage file the scene was built from (empty without one).</summary>
    internal string StageFileHash { get; set; } = "";

    /// <summary>This stage's attempt, which the host records: begun as the scene is made, ended at the outcome or on leaving.</summary>
    StageAttempt? attempt;

    protected override void Awake()
    {
        RefreshText();
        // The stage's clock runs from its first frame, however the stage before was left (a restart from the pause
        // dialog comes with the clock stopped): a stage plays the same each time it opens.
        Time.TimeScale = 1f;
        attempt = StageAttempts.For(Engine).Begin(Engine.Scenes.Active.BuildIndex, StageFileHash);
    }

    protected override void OnDestroy() => Leave();

    protected override void OnApplicationQuit() => Leave();

    void Leave()
    {
        if (attempt is not null) StageAttempts.For(Engine).Leave(attempt);
    }

    /// <summary>The throw by the keys and gamepads, through the same aim and release as a swipe.</summary>
    public ThrowKeys Keys { get; } = new();

    BallTray? tray;

    protected override void Start()
    {
        particleWindLeft = GameObject.Find("ParticleWindLeft");
        particleWindRight = GameObject.Find("ParticleWindRight");
        if (particleWindLeft != null && particleWindRight != null)
        {
            particleWindLeft.SetActive(isWindAttLeft);
            particleWindRight.SetActive(isWindAttRight);
        }

        AttachExtraBallButton();

        stageIndex = Engine.Scenes.Active.BuildIndex - 1;

        totalBallCnt = stageBallCount;
        var first = GameObject.Find("ball");
        if (first != null) realBall.Add(first);
        tray = GameObject.Find("BallTray")?.GetComponent<BallTray>();
    }

    protected override void Update()
    {
        // 1. Rewarded extras.
        RewardedExtrasStep();

        // 2. Spawning: one ball at most every 0.5 s, never more than four waiting.
        if (checkBCount < stageBallCount - 1)
        {
            InstantiationTimer -= Time.DeltaTime;
            if (InstantiationTimer <= TimerSlack)
            {
                InstantiationTimer = SpawnInterval;
                if (realBall.Count < 4 && ballPrefab != null)
                {
                    realBall.Add(Instantiate(ballPrefab, SpawnPoint, Quaternion.Identity));
                    checkBCount++;
                }
            }
        }

        // 3. End-of-stage checks.
        CanCount();
        CountinuePanelPopup();

        // The pause dialog holds the stage still: no press is picked up and none in progress survives it.
        if (isPaused)
        {
            CancelPress();
            Keys.Cancel(this);
            return;
        }

        bool held = Input.GetMouseButton(0);
        var pointer = Input.MousePosition;
        var cam = Camera.Main;

        // The keys and gamepads slide the waiting ball, move the aim and hold a throw while the play screen has them.
        bool keyed = Keys.Step(this, Input, Time.DeltaTime, cam, WaitingBall(), Engine.GetService<UiSystem>()?.KeysToGame ?? true);

        // 4. Any touch (or a throw key) closes the mission panel and lets the game run.
        if (held || keyed)
        {
            if (missionPanel != null) missionPanel.SetActive(false);
            RunClock();
        }

        // 5. Aim: the pointer's ray onto the aim plane (the keys' aim while the player plays with the keys or a gamepad).
        if (cam == null) return;
        var ray = cam.ScreenPointToRay(ThrowKeys.Aims(Input) ? new Vector3(Keys.AimPoint, 0f) : pointer);
        if (plane.Raycast(ray, out float enter) && target != null)
        {
            var hit = ray.GetPoint(enter);
            target.Transform.Position = new Vector3(hit.X, hit.Y, 15f);
        }

        // 6. Holding. The travel counts from this stage's own press: in the frame of the press it is nothing yet.
        if (held)
        {
            moveYaxis = Travel(pointer.Y);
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

        // 7. Press: pick a ball.
        if (Input.GetMouseButtonDown(0))
        {
            elapsedTime = 0f;
            // Every press measures from its own place (a release the game never saw, under an ad, leaves none behind).
            touchedY = pointer.Y;
            pressed = true;
            moveYaxis = 0f;
            if (Physics.Raycast(ray, out var hit, 100f) && hit.Collider.GameObject.CompareTag("ball"))
                ball_select = hit.Collider.GameObject;
        }

        // 8. Release: throw when the pointer travelled far enough up or down, measured where it came up (a flick
        // may go down and up within one frame, with no held frame between); a tap on the spot never throws.
        if (Input.GetMouseButtonUp(0)) ReleasePress(Travel(pointer.Y));

        // The keys' throw: Space (or A) let go releases as a swipe to the aim would.
        Keys.Release(this, Input);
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

    /// <summary>The game clock runs, unless the pause dialog holds it.</summary>
    void RunClock()
    {
        if (!isPaused) Time.TimeScale = 1f;
    }

    /// <summary>Opens (or closes) the pause: the clock stops (or runs again) and a press in progress is dropped.</summary>
    public void SetPaused(bool paused)
    {
        isPaused = paused;
        CancelPress();
        Time.TimeScale = paused ? 0f : 1f;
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

    /// <summary>A ball at the spawn point that the queue does not know about (continues and rewarded balls).</summary>
    public void ballInstance()
    {
        if (ballPrefab != null) Instantiate(ballPrefab, SpawnPoint, Quaternion.Identity);
    }

    /// <summary>Balls collide with each other again (a throw switches that off for a moment).</summary>
    public void ignoreBall() => Physics.IgnoreLayerCollision(BallLayer, BallLayer, false);
}
