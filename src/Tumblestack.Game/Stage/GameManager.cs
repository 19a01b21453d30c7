using Tumblestack.Game.Ads;

namespace Tumblestack.Game.Stage;

/// <summary>
/// The stage controller on the object "GameManager": keeps balls ready at the throwing spot, turns a swipe on a
/// ball into a throw towards the aim marker, counts the balls left, and every frame checks whether the stage
/// is cleared (stars and gold) or out of balls (the continue offer).
/// </summary>
public sealed class GameManager : Behaviour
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

    /// <summary>Price of a continue with three balls.</summary>
    const int ContinuePrice = 600;

    /// <summary>Seconds the short-of-gold notice stays up after a continue that could not be paid.</summary>
    const float NoticeSeconds = 2f;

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

    /// <summary>Shown for a moment on the continue panel when the gold does not reach the price.</summary>
    public GameObject? notEnoughGold;
    double noticeUntil;

    // Made once: a method group passed on makes a new delegate at every release of the pointer.
    Action? ignoreBallCall;

    protected override void Awake() => RefreshText();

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

        stageIndex = Engine.Current.Scenes.Active.BuildIndex - 1;

        totalBallCnt = stageBallCount;
        var first = GameObject.Find("ball");
        if (first != null) realBall.Add(first);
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
        if (notEnoughGold != null && notEnoughGold.ActiveSelf && Time.RealtimeAsDouble >= noticeUntil) notEnoughGold.SetActive(false);

        bool held = Input.GetMouseButton(0);
        var pointer = Input.MousePosition;

        // 4. Any touch closes the mission panel and lets the game run.
        if (held)
        {
            if (missionPanel != null) missionPanel.SetActive(false);
            Time.TimeScale = 1f;
        }

        // 5. Aim: the pointer's ray onto the aim plane.
        var cam = Camera.Main;
        if (cam == null) return;
        var ray = cam.ScreenPointToRay(pointer);
        if (plane.Raycast(ray, out float enter) && target != null)
        {
            var hit = ray.GetPoint(enter);
            target.Transform.Position = new Vector3(hit.X, hit.Y, 15f);
        }

        // 6. Holding.
        if (held)
        {
            moveYaxis = MathF.Abs(touchedY - pointer.Y);
            elapsedTime += Time.DeltaTime;
            if (elapsedTime > 10000f && ball_select != null && moveYaxis > 150f)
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
            if (touchedY == 0f) touchedY = pointer.Y;
            if (Physics.Raycast(ray, out var hit, 100f) && hit.Collider.GameObject.CompareTag("ball"))
                ball_select = hit.Collider.GameObject;
        }

        // 8. Release: throw when the pointer travelled far enough up or down.
        if (Input.GetMouseButtonUp(0))
        {
            // A long hold weakens the throw down to the base force, never below: a throw never goes backwards.
            extraForce = MathF.Max(0f, 3f - elapsedTime);
            if (ball_select != null)
            {
                var trail = ball_select.GetComponent<TrailRenderer>();
                if (elapsedTime <= 0.25f)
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
            if (ball_select != null && moveYaxis > 150f) Throw(ball_select);
            ball_select = null;
            Invoke(ignoreBallCall ??= ignoreBall, 0.1f);
        }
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
            body.AddForce(new Vector3(0f, 20f, -20f), ForceMode.Impulse);
            body.Constraints = RigidbodyConstraints.None;
        }
        if (isWindAttLeft) isCstForceGMRLeft = true;
        if (isWindAttRight) isCstForceGMRRight = true;
        realBall.Remove(ball);
        totalBallCnt = Math.Max(totalBallCnt - 1, 0);
    }

    /// <summary>A ball at the spawn point that the queue does not know about (continues and rewarded balls).</summary>
    public void ballInstance()
    {
        if (ballPrefab != null) Instantiate(ballPrefab, SpawnPoint, Quaternion.Identity);
    }

    /// <summary>Balls collide with each other again (a throw switches that off for a moment).</summary>
    public void ignoreBall() => Physics.IgnoreLayerCollision(BallLayer, BallLayer, false);

    // ---- Stage outcome ----

    /// <summary>The clearing check: no can left means the stage is cleared, once.</summary>
    public void CanCount()
    {
        if (isShowResultPop) return;
        if (GameObject.CountWithTag("can") > 0 || failPanel != null && failPanel.ActiveSelf)
        {
            if (resultPanel != null) resultPanel.SetActive(false);
            Time.TimeScale = 1f;
            return;
        }
        if (!ProduceResult()) return;

        int stars = Stars(GameObject.CountWithTag("ball"));
        var record = GameDataControl.Instance.game_Data;
        record.m_ClearStageInfo[stageIndex] = Math.Max(record.m_ClearStageInfo[stageIndex], stars);
        // One save for the whole clear: the gold and the stars reach the file together or not at all, so a
        // stage can never be paid twice for the same stars.
        GameDataControl.Instance.SaveData();
    }

    /// <summary>The continue offer: shown while cans stand and no ball is left.</summary>
    public void CountinuePanelPopup()
    {
        int balls = GameObject.CountWithTag("ball");
        if (GameObject.CountWithTag("can") > 0)
        {
            if (countinuePanel != null) countinuePanel.SetActive(balls == 0);
            Time.TimeScale = 1f;
        }
    }

    /// <summary>Shows the result, pays 20 gold for every star above the stage's best so far and saves.</summary>
    public void ResultPanelPopUp()
    {
        if (ProduceResult()) GameDataControl.Instance.SaveData();
    }

    /// <summary>The result without the save; false when the stage has no slot in the record (nothing paid).</summary>
    bool ProduceResult()
    {
        isShowResultPop = true;
        if (resultPanel != null && !(failPanel != null && failPanel.ActiveSelf)) resultPanel.SetActive(true);

        int stars = Stars(GameObject.CountWithTag("ball"));
        var owner = GameDataControl.Instance;
        var record = owner.game_Data;
        if (stageIndex < 0 || stageIndex >= record.m_ClearStageInfo.Length) return false;
        int old = record.m_ClearStageInfo[stageIndex];

        int amount = Gold(stars, old);
        if (amount > 0)
        {
            owner.AddGold(amount);
            if (txt_gold != null) txt_gold.text = amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
            RewardedResultAdditions(amount);
        }
        Debug.Log("=======Stage Index : " + old);
        return true;
    }

    /// <summary>Stars of a clear from the ball objects still present: 3 or more → 3, 2 → 2, else 1.</summary>
    public static int Stars(int balls) => balls >= 3 ? 3 : balls == 2 ? 2 : 1;

    /// <summary>20 gold for every star above the stored best; a best outside 0..2 pays nothing.</summary>
    public static int Gold(int stars, int old) => old is >= 0 and <= 2 ? Math.Max(0, stars - old) * 20 : 0;

    /// <summary>The continue panel's refusal: the stage is lost.</summary>
    public void FailPanelPopup()
    {
        if (countinuePanel != null) countinuePanel.SetActive(false);
        if (failPanel != null) failPanel.SetActive(true);
    }

    /// <summary>The paid continue's balls: one now, two more half a second later, if the gold is there.</summary>
    public void BallRefill()
    {
        if (countinuePanel != null) countinuePanel.SetActive(false);
        if (GameDataControl.Instance.game_Data.m_Gold >= ContinuePrice)
        {
            ballInstance();
            Invoke(ballInstance, 0.5f);
            Invoke(ballInstance, 0.5f);
        }
    }

    /// <summary>The paid continue's price: 600 gold for three balls (bound after <see cref="BallRefill"/>).</summary>
    public void GoldContinue()
    {
        var owner = GameDataControl.Instance;
        if (owner.TryPay(ContinuePrice))
        {
            totalBallCnt = 3;
            owner.SaveData();
            if (notEnoughGold != null) notEnoughGold.SetActive(false);
        }
        else
        {
            Debug.Log("U r not enough money!!");
            RewardedContinueAddition();
            if (countinuePanel != null) countinuePanel.SetActive(false);
            // The panel comes back next frame while cans remain; without a word the press would look ignored.
            if (notEnoughGold != null)
            {
                notEnoughGold.SetActive(true);
                noticeUntil = Time.RealtimeAsDouble + NoticeSeconds;
            }
        }
        RefreshText();
    }

    /// <summary>The gold label of the scene object "Gold_topUI" shows the saved gold.</summary>
    public void RefreshText()
    {
        var label = GameObject.Find("Gold_topUI")?.GetComponent<Text>();
        if (label != null)
            label.text = GameDataControl.Instance.game_Data.m_Gold.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // ---- Rewarded extras ----

    /// <summary>Scene start: the extra-ball button plays a video, and the controller hides the button while it runs.</summary>
    void AttachExtraBallButton()
    {
        if (adPlusBall == null) return;
        var button = adPlusBall;
        button.OnClick.AddListener(() => GoogleRewardAds.Instance.ShowRewardedAdForAddingBall(button));
    }

    /// <summary>Frame step 1: the extra-ball button's visibility, a granted extra ball, the doubled result gold.</summary>
    void RewardedExtrasStep()
    {
        BallRewardBtnShow();
        var reward = MainControler.Instance;
        if (reward.isRewardBall)
        {
            ballInstance();
            totalBallCnt += 1;
            reward.isRewardBall = false;
        }
        if (reward.isWatched)
        {
            if (txt_gold != null) txt_gold.text = reward.rewarededCntForText.ToString(System.Globalization.CultureInfo.InvariantCulture);
            reward.isWatched = false;
        }
    }

    /// <summary>The extra ball is offered with three balls left, and withdrawn at four (one was just granted) or one.</summary>
    public void BallRewardBtnShow()
    {
        if (adPlusBallObj == null) return;
        if (totalBallCnt == 1 || totalBallCnt == 4) adPlusBallObj.SetActive(false);
        else if (totalBallCnt == 3) adPlusBallObj.SetActive(true);
    }

    /// <summary>Hides the extra-ball button (bound to a button of the scene).</summary>
    public void btnPlusBall()
    {
        if (adPlusBallObj != null) adPlusBallObj.SetActive(false);
    }

    /// <summary>Inside the result, right after <paramref name="amount"/> gold was credited and shown.</summary>
    void RewardedResultAdditions(int amount)
    {
        var reward = MainControler.Instance;
        reward.rewarededCnt = amount;
        if (reward.isWatched && txt_gold != null)
            txt_gold.text = (2 * amount).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (amount == 60) Debug.Log("00000 isWatched : " + (reward.isWatched ? "True" : "False"));
        if (GoogleRewardAds.Instance.IsRewardedVideoLoaded() && resultRewardBtn != null) resultRewardBtn.SetActive(true);
    }

    /// <summary>Inside the gold continue, when the gold is short: a free-gold video watched now pays 50.</summary>
    void RewardedContinueAddition() => MainControler.Instance.rewarededCnt = 50;
}
