using Tumblestack.Game.Content.Catalogue;
using Tumblestack.Game.Content.Stage;

namespace Tumblestack.Game.Lobby;

/// <summary>
/// The lobby: starts the run-wide services, shows the gold and the next stage, draws the stage list with each
/// stage's result and unlocks the stage after every cleared one, opens and closes the lobby's panels, and
/// starts the chosen stage.
/// </summary>
public sealed class LobbyManager : Behaviour
{
    public const int StageSlots = 500;

    public Text? goldText;
    public Text? m_Text_CS_ID;
    public GameObject? optionPanel;
    public GameObject? languagePanel;
    public GameObject? ExitPanel;
    public GameObject? csPanel;
    public GameObject? challengePanel;
    public GameObject? helpPanel;
    public GameObject? termsOfService;
    public GameObject? checkInPanel;
    public GameObject? checkInObj;
    /// <summary>Whether the quit pop-up is open (Back closes it then, as it closes any panel on top).</summary>
    public bool isExitPanel;
    public AudioSource? theAudio;
    /// <summary>0: button sound; 1: stage-start sound.</summary>
    public AudioClip?[] clip = new AudioClip?[2];
    public Text? txt_gold;
    public Text? txt_lobbyStageNum;
    public int goldTotal;
    public GameObject?[] stageNum = new GameObject?[StageSlots];
    public int lobbyStageNum = 1;
    public Button? freeBtn2;

    /// <summary>The short line that says what a tap did (a locked stage, the browser opened).</summary>
    public LobbyToast? toast;

    /// <summary>The start-next button, and what shows in its place once every shipped stage is cleared.</summary>
    public Button? startLobbyBtn;
    public GameObject? allClearedPanel;

    protected override void Awake()
    {
        // Received notifications are not handled by the game; identifiers start at 2 and are not counted up.
        LocalNotifications.Instance.Initialize(false, 2, false);
        Application.TargetFrameRate = 30;
        // The desktop keeps the player's window or full-screen choice; only the render size follows the lobby.
        Screen.SetResolution(720, (int)(720f / Screen.Width * Screen.Height), Screen.FullScreen);

        if (freeBtn2 != null)
        {
            var button = freeBtn2;
            button.OnClick.AddListener(() => AdCalls.ShowRewardedAd(button));
            // The lobby's video button is the one that turns grey when no video is there to watch.
            AdCalls.BindNoVideoButton(button.GameObject);
        }

        AdCalls.StartOncePerRun();

        // Only a log line depends on the result, so it is written on the worker thread the check completes on.
        _ = AppServices.CheckDependenciesAsync(Engine).ContinueWith(check =>
        {
            if (check.Result != DependencyStatus.Available)
                Debug.LogError("Could not resolve all app-services dependencies: " + check.Result);
        }, TaskScheduler.Default);
    }

    protected override void Start()
    {
        var data = GameDataControl.Instance;
        data.LoadData();
        MainControler.Instance.rewarededCnt = 50;
        LobbyStageNow();
        Time.TimeScale = 1;
        theAudio = GetComponent<AudioSource>();
        Debug.Log("theAudio : " + theAudio);

        goldTotal = data.game_Data.m_Gold;
        if (txt_gold != null) txt_gold.text = goldTotal.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (txt_lobbyStageNum != null) txt_lobbyStageNum.text = lobbyStageNum.ToString(System.Globalization.CultureInfo.InvariantCulture);

        ChangeStarImage();
        ShowAllClearedIfDone();
    }

    protected override void Update()
    {
        if (checkInPanel != null)
        {
            bool termsShown = termsOfService != null && termsOfService.ActiveSelf;
            checkInPanel.SetActive(!termsShown);
        }

        if (Input.BackUp) Back();
    }

    /// <summary>
    /// The Back key closes what is on top: the share sheet, else the lobby panel opened last (the quit pop-up
    /// among them); only with nothing open does it ask whether to leave the game. A full-screen ad keeps it.
    /// </summary>
    void Back()
    {
        var engine = Engine;
        if (engine.Input.GamePointerBlocked) return;
        // The replay viewer takes Back itself.
        if (ReplayViewer.Showing(engine)) return;
        if (ShareSheet.Showing(engine) is { } sheet)
        {
            sheet.Dismiss();
            return;
        }
        if (BackStack.For(engine).Back()) return;
        B_Exit_PopUp();
    }

    /// <summary>The next stage to play: the one after the highest cleared stage, capped at the number of entries.</summary>
    public void LobbyStageNow()
    {
        var info = GameDataControl.Instance.game_Data.m_ClearStageInfo;
        for (int k = 0; k < info.Length; k++)
        {
            if (info[k] < 1) continue;
            lobbyStageNum = k + 2;
            if (lobbyStageNum > info.Length) lobbyStageNum = info.Length;
        }
    }

    /// <summary>Draws the stage list: each stage's can-state picture, and the stage after every cleared one made clickable.</summary>
    public void ChangeStarImage()
    {
        stageNum = new GameObject?[StageSlots];
        var data = GameDataControl.Instance;
        // A short array is widened to every stage and saved; a longer one (more stages than this build has) is kept whole.
        if (data.WidenStageSlots()) data.SaveData();
        var info = data.game_Data.m_ClearStageInfo;

        var levels = GameObject.Find("Levels");
        for (int idx = 0; idx < StageSlots; idx++)
        {
            if (levels == null || idx >= levels.Transform.ChildCount) break;
            var child = levels.Transform.GetChild(idx).GameObject;
            stageNum[idx] = child;

            int stars = info[idx];
            var image = child.GetComponent<Image>();
            if (image != null && stars >= 0 && stars < GameSprites.StageStates.Count)
                image.Sprite = Resources.Load<Sprite>(GameSprites.StageStates[stars]);
            // A stage cleared is open, whatever became of the one before it (a record from an older list).
            if (stars >= 1 && child.GetComponent<Button>() is { } own) own.Interactable = true;

            if (stars >= 1 && idx + 1 < StageSlots && idx + 1 < levels.Transform.ChildCount)
            {
                var next = levels.Transform.GetChild(idx + 1).GameObject;
                stageNum[idx + 1] = next;
                var button = next.GetComponent<Button>();
                if (button != null) button.Interactable = true;
            }
        }
    }

    /// <summary>
    /// The notice that every stage is cleared shows only once every shipped stage has a clear; it takes the
    /// start-next button's place. Past the last shipped stage with some stage still open, the start-next
    /// button goes to the first stage without a clear rather than to a scene that does not exist.
    /// </summary>
    void ShowAllClearedIfDone()
    {
        int shipped = SceneSwitch.ShippedStages(Engine);
        var info = GameDataControl.Instance.game_Data.m_ClearStageInfo;
        int firstOpen = 0;
        while (firstOpen < shipped && firstOpen < info.Length && info[firstOpen] >= 1) firstOpen++;
        bool done = shipped > 0 && firstOpen >= shipped;
        if (!done && lobbyStageNum > shipped && shipped > 0)
        {
            lobbyStageNum = firstOpen + 1;
            if (txt_lobbyStageNum != null) txt_lobbyStageNum.text = lobbyStageNum.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (startLobbyBtn != null) startLobbyBtn.GameObject.SetActive(!done);
        if (allClearedPanel != null) allClearedPanel.SetActive(done);
    }

    // ---- Starting a stage ----

    public void B_Start(int stage)
    {
        GameDataControl.Instance.LoadData();
        SceneSwitch.ViaLoader(stage);
        Play(1);
    }

    /// <summary>Starts the next stage to play; the argument is ignored.</summary>
    public void B_StartLobby(int stage)
    {
        GameDataControl.Instance.LoadData();
        Debug.Log("Selected Stage number : " + lobbyStageNum);
        SceneSwitch.ViaLoader(lobbyStageNum);
        Play(1);
    }

    // ---- Panels ----
    // The game clock stands still while the language, support or help panel shows, and runs again once it closes:
    // the lobby's panel list says which panels stop it (BackClosable.stopsClock).

    public void B_Exit_PopUp()
    {
        Open(ExitPanel);
        isExitPanel = ExitPanel != null;
    }

    public void B_Exit_Exit()
    {
        Close(ExitPanel);
        isExitPanel = false;
    }

    public void B_Exit()
    {
        Play(0);
        Application.Quit();
        Debug.Log("Game Quit!");
    }

    public void B_Option()
    {
        var id = GameDataControl.Instance.game_Data.m_CS_ID;
        if (!string.IsNullOrEmpty(id) && m_Text_CS_ID != null) m_Text_CS_ID.text = "USER ID:" + id;
        Open(optionPanel);
    }

    public void B_Option_Exit()
    {
        Close(optionPanel);
        SceneSwitch.Immediate(0);
    }

    public void B_Language() => Open(languagePanel);

    public void B_Language_Exit()
    {
        Close(languagePanel);
        GameDataControl.Instance.SaveData();
        SceneSwitch.Immediate(0);
    }

    public void B_CS() => Open(csPanel);

    public void B_CS_Exit() => Close(csPanel);

    public void B_Help() => Open(helpPanel);

    public void B_Help_Exit() => Close(helpPanel);

    public void B_CheckIn() => Open(checkInObj);

    /// <summary>Shows a panel, with the button sound.</summary>
    public void Open(GameObject? panel)
    {
        Play(0);
        Show(panel, true);
    }

    /// <summary>Hides a panel, with the button sound.</summary>
    public void Close(GameObject? panel)
    {
        Play(0);
        Show(panel, false);
    }

    /// <summary>The daily challenge's panel (it asks the service for the day and the board as it opens).</summary>
    public void B_Challenge() => Open(challengePanel);

    public void B_Challenge_Exit() => Close(challengePanel);

    public void B_MoreGame()
    {
        Play(0);
        var url = Settings.Current.GetString("DeveloperPageUrl");
        Application.OpenURL(url);
        Say(Application.IsWebAddress(url, out _) ? Localized.Or("openedBrowser", "Opened in your browser") : Localized.Or("openFailed", "The page could not be opened"));
    }

    /// <summary>A locked stage's tile was tapped: it says which stage opens it.</summary>
    public void B_LockedStage(int stage)
    {
        Play(0);
        Say(Localized.Or("lockedStage", "Clear stage {0} first").Replace("{0}", (stage - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
    }

    void Say(string message)
    {
        if (toast != null) toast.Show(message);
    }

    public void B_BtnSound() => Play(0);

    void Play(int index)
    {
        if (theAudio != null && index < clip.Length) theAudio.PlayOneShot(clip[index]);
    }

    static void Show(GameObject? panel, bool shown)
    {
        if (panel != null) panel.SetActive(shown);
    }
}
