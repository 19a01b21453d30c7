using Tumblestack.Game.Content.Stage;
using Tumblestack.Game.Lobby;
using Tumblestack.Game.Stage;

namespace Tumblestack.Game.StageUi;

/// <summary>
/// The stage's heads-up display and menus: writes the cans, stage, balls and gold into their labels every
/// frame, shows the wind indicators, runs the pause dialog (the pause button and the Back key), restarts the
/// stage, moves on to the next stage or the lobby, and asks once, ever, for a store review.
/// </summary>
public sealed class UIManager : Behaviour
{
    public Text? txt_canCount;
    public Text? txt_targetCount;
    public Text? txt_stageNum;
    public Text? txt_stageNumFail;
    public Text? txt_ballCount;
    public Text? txt_ballCount_Mission;
    public Text? txt_gold_topUI;
    public int goldTotal;
    public GameObject? pausePanel;
    public GameObject? reviewPanel;
    public GameObject? gameScene;
    public GameObject? GameUI;
    public bool ispausePanel;
    public GameManager? gameManager;
    public AudioSource? theAudio;
    /// <summary>0: the button sound.</summary>
    public AudioClip?[] clip = new AudioClip?[1];
    public Button? btnReward2x;
    public Button? freeBtn3;
    public Button? toLobbyBtn;
    public Button? reTryBtn;
    public Button? nextLevelBtn;
    public Button? optreTryBtn;
    public Button? optExitBtn;
    public GameObject? windLeft;
    public GameObject? windRight;

    protected override void Start()
    {
        gameManager = GameObject.Find("GameManager")?.GetComponent<GameManager>();
        Debug.Log("gameManager.isWindAttLeft : " + gameManager?.isWindAttLeft);

        // The scene may have hidden an indicator already (no wind that side); the reference it set still counts.
        windLeft = GameObject.Find("WindLeft") ?? windLeft;
        Debug.Log("windLeft : " + windLeft);
        windRight = GameObject.Find("WindRight") ?? windRight;
        if (windLeft != null) windLeft.SetActive(true);
        if (windRight != null) windRight.SetActive(true);
        if (windLeft != null) windLeft.SetActive(gameManager != null && gameManager.isWindAttLeft);
        if (windRight != null) windRight.SetActive(gameManager != null && gameManager.isWindAttRight);

        Hook(btnReward2x, b => AdCalls.ShowRewardedAd(b));
        Hook(freeBtn3, b => AdCalls.ShowRewardedAd(b));
        // The stage's free-gold button is the one that turns grey when no video is there to watch.
        if (freeBtn3 != null) AdCalls.BindNoVideoButton(freeBtn3.GameObject);
        Hook(toLobbyBtn, _ => AdCalls.ShowInterstitial());
        Hook(reTryBtn, _ => AdCalls.ShowInterAds());
        Hook(nextLevelBtn, _ => AdCalls.ShowInterAds());
        Hook(optreTryBtn, _ => AdCalls.ShowInterAds());
        Hook(optExitBtn, _ => AdCalls.ShowInterstitial());

        theAudio = GetComponent<AudioSource>();
        GameDataControl.Instance.LoadData();
    }

    static void Hook(Button? button, Action<Button> call)
    {
        if (button != null) button.OnClick.AddListener(() => call(button));
    }

    protected override void Update()
    {
        // Back (Esc, a gamepad's B) closes the pause dialog however it was opened, and opens it otherwise (not while a run
        // is watched: Back closes the viewer).
        if (Input.BackUp && !ReplayViewer.Showing(Engine))
        {
            if (pausePanel != null ? pausePanel.ActiveSelf : ispausePanel) B_Back_No();
            else B_Back();
        }
        CanCount();
        BallCount();
    }

    /// <summary>Cans still in play, shown twice, and the stage number, shown on the play screen and the fail panel.</summary>
    public void CanCount()
    {
        var cans = Numbers.Text(GameObject.CountWithTag("can"));
        SetText(txt_canCount, cans);
        SetText(txt_targetCount, cans);
        var stage = Numbers.Text(SceneSwitch.ActiveSceneNum);
        SetText(txt_stageNum, stage);
        SetText(txt_stageNumFail, stage);
    }

    /// <summary>Balls left, the stage's ball allowance and the gold.</summary>
    public void BallCount()
    {
        var gm = GameObject.Find("GameManager")?.GetComponent<GameManager>();
        if (gm != null)
        {
            SetText(txt_ballCount, Numbers.Text(gm.totalBallCnt));
            SetText(txt_ballCount_Mission, Numbers.Text(gm.stageBallCount));
        }
        goldTotal = GameDataControl.Instance.game_Data.m_Gold;
        SetText(txt_gold_topUI, Numbers.Text(goldTotal));
    }

    static void SetText(Text? label, string text)
    {
        if (label != null) label.text = text;
    }

    // ---- Pause dialog ----

    /// <summary>Opens the pause dialog: the stage holds still (clock, balls, obstacles, supply) until it closes.</summary>
    public void B_Back()
    {
        Pause(true);
        Show(pausePanel, true);
        ispausePanel = true;
        Play();
    }

    /// <summary>Closes the pause dialog and lets the stage run on.</summary>
    public void B_Back_No()
    {
        Pause(false);
        Show(pausePanel, false);
        ispausePanel = false;
        Play();
    }

    void Pause(bool paused)
    {
        var gm = gameManager != null ? gameManager : GameObject.Find("GameManager")?.GetComponent<GameManager>();
        if (gm != null) gm.SetPaused(paused);
        else Time.TimeScale = paused ? 0 : 1;
    }

    /// <summary>Leaves for the lobby at once, without the loader; the lobby sets the clock going again.</summary>
    public void B_Back_Yes()
    {
        Show(gameScene, false);
        Show(GameUI, false);
        SceneSwitch.Immediate(0);
        Play();
    }

    // ---- Moving on ----

    public void B_Restart()
    {
        StartCoroutine(Restart());
        Play();
    }

    System.Collections.IEnumerator Restart()
    {
        yield return null;
        SceneSwitch.ViaLoader(SceneSwitch.ActiveSceneNum);
    }

    public void RB_nextLevel()
    {
        Play();
        SceneSwitch.ViaLoader(SceneSwitch.ActiveSceneNum + 1);
    }

    /// <summary>The next stage, but first the review prompt while it has never been answered.</summary>
    public void RB_nextLevelReview()
    {
        Play();
        if (GameDataControl.Instance.game_Data.review == 0) Show(reviewPanel, true);
        if (reviewPanel != null && reviewPanel.ActiveSelf) return;
        SceneSwitch.ViaLoader(SceneSwitch.ActiveSceneNum + 1);
    }

    public void SceneToLobby()
    {
        SceneSwitch.ViaLoader(0);
        Play();
    }

    public void SceneToStage()
    {
        SceneSwitch.ViaLoader(1);
        Play();
    }

    // ---- Review prompt ----

    public void B_ReviewShow()
    {
        if (GameDataControl.Instance.game_Data.review == 0) Show(reviewPanel, true);
    }

    public void B_ReviewGoWeb()
    {
        Play();
        var data = GameDataControl.Instance;
        data.game_Data.review = 1;
        data.SaveData();
        Application.OpenURL(Settings.Current.GetString("StorePageUrl"));
        Show(reviewPanel, false);
    }

    public void B_ReviewExit()
    {
        Play();
        Show(reviewPanel, false);
        var data = GameDataControl.Instance;
        data.game_Data.review = 1;
        data.SaveData();
    }

    void Play()
    {
        if (theAudio != null && clip.Length > 0) theAudio.PlayOneShot(clip[0]);
    }

    static void Show(GameObject? o, bool shown)
    {
        if (o != null) o.SetActive(shown);
    }
}
