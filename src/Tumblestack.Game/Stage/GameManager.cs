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

    /// <summary>Seconds between spawn attempts.</summary>
    const float SpawnInterval = 0.5f;

    /// <summary>
    /// How far above 0 the spawn countdown may stop and still count as run out: lowered in float steps (1/30 s
    /// fifteen times) it ends a rounding error above 0, which would put every spawn a frame late.
    /// </summary>
    const float TimerSlack = 1e-4f;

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
        SpawnStep();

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
        if (held) HoldStep(pointer.Y);

        // 7. Press: pick a ball.
        if (Input.GetMouseButtonDown(0)) PressStep(ray, pointer.Y);

        // 8. Release: throw when the pointer travelled far enough up or down, measured where it came up (a flick
        // may go down and up within one frame, with no held frame between); a tap on the spot never throws.
        if (Input.GetMouseButtonUp(0)) ReleasePress(Travel(pointer.Y));

        // The keys' throw: Space (or A) let go releases as a swipe to the aim would.
        Keys.Release(this, Input);
    }

    /// <summary>Frame step 2: a new ball at the spawn point every <see cref="SpawnInterval"/> while the stage has balls to give and fewer than four wait.</summary>
    void SpawnStep()
    {
        if (checkBCount >= stageBallCount - 1) return;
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

    /// <summary>A ball at the spawn point that the queue does not know about (continues and rewarded balls).</summary>
    public void ballInstance()
    {
        if (ballPrefab != null) Instantiate(ballPrefab, SpawnPoint, Quaternion.Identity);
    }
}
