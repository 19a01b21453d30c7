using System.Globalization;
using Tumblestack.Game.Content.Lobby;
using Tumblestack.Game.Data;
using Tumblestack.Game.Services;
using Tumblestack.Game.Stage;
using Tumblestack.Reliability.Common;

namespace Tumblestack.Reliability.Kill;

/// <summary>
/// Plays a run of the real game in this process, on a copy of the player's folder, and writes down what it did: the
/// inputs as a script (which the child process then replays frame for frame: headless runs repeat exactly) and the
/// events that change what must be saved. The copy talks to a stub customer service, so planning collects nothing.
/// What an event pays is left to the game's rules in <see cref="GameEvent"/>; the run only tells which events happened.
/// </summary>
internal sealed class Planner(Random rng, string settingsFile)
{
    const int Patience = 600;
    readonly List<GameEvent> events = [];
    readonly List<string> problems = [];
    PlayedGame game = null!;
    Expectation model = null!;
    int writes;
    CsLedger ledger = new();

    /// <summary>How many stages a run may play one after another.</summary>
    public int MaxStagesPerRun { get; init; } = 3;

    /// <summary>Every run asks customer service first (runs that put the kills among its answers).</summary>
    public bool ServiceFirst { get; init; }

    /// <summary>A run of a few random actions: a video, the sound, the language, customer service, stages.</summary>
    public Plan Make(string folderCopy, DateTime clock, Expectation start, CsLedger service)
        => Run(folderCopy, clock, start, service, RandomActions);

    /// <summary>
    /// A run that asks customer service until an answer pays nothing (the player's last): by then every receipt it
    /// was paid is acknowledged, and nothing waits.
    /// </summary>
    public Plan Collect(string folderCopy, DateTime clock, Expectation start, CsLedger service)
        => Run(folderCopy, clock, start, service, () =>
        {
            for (int asked = 0; asked < 6 && CustomerService(); asked++) { }
        });

    void RandomActions()
    {
        if (ServiceFirst) _ = CustomerService();
        int actions = rng.Next(1, 6);
        for (int i = 0; i < actions; i++)
        {
            switch (rng.Next(6))
            {
                case 0: LobbyVideo(); break;
                case 1: Sound(); break;
                case 2: Language(); break;
                case 3: _ = CustomerService(); break;
                default: Play(); break;
            }
            if (game.Scene != 0) BackToLobby();
            else Settle();
            if (EngineObject.FindObjectOfType<Tumblestack.Game.Lobby.LobbyManager>() != lobby) EnterLobby();
        }
    }

    Tumblestack.Game.Lobby.LobbyManager? lobby;

    Plan Run(string folderCopy, DateTime clock, Expectation start, CsLedger service, Action actions)
    {
        events.Clear();
        problems.Clear();
        model = start;
        writes = 0;
        ledger = service.Copy();
        // Every write of the game counts, from the engine's first: the stop point of the replay counts the same.
        using (game = PlayedGame.Start(folderCopy, clock, settingsFile, built: e => e.FileWritten += _ => writes++))
        {
            if (start.Pending is not null) Add(new SettleEvent());
            game.Run(3);
            EnterLobby();
            actions();
            Settle();
            game.Run(10);
            var log = Debug.Lines.Select(l => l.Text).ToList();
            return new Plan(clock, game.Script(), game.Frame, writes, events.ToList(), problems.ToList(), log);
        }
    }

    void Add(GameEvent e)
    {
        events.Add(e);
        model = e.Apply(model);
    }

    static GameDataControl.Game_Data Record => GameDataControl.Instance.game_Data;

    /// <summary>No scene switch and no ad on screen, and a few quiet frames after.</summary>
    void Settle()
    {
        game.RunUntil(() => !game.Switching && !AdService.Current.Rewarded.IsShowing && !game.Shown("AdCard"), Patience);
        game.Run(4);
    }

    int Grants => (int)(AdService.Current.Rewarded.Snapshot()["rewarded"] ?? 0);

    /// <summary>Plays the video the button starts; true when it granted its reward.</summary>
    bool WatchVideo(string button)
    {
        if (!AdService.Current.Rewarded.IsLoaded() && !game.RunUntil(() => AdService.Current.Rewarded.IsLoaded(), 120)) return false;
        int before = Grants;
        if (!game.Click(button)) return false;
        game.RunUntil(() => AdService.Current.Rewarded.IsShowing, 10);
        Settle();
        return Grants == before + 1;
    }

    // ---- The lobby ----

    /// <summary>The lobby has (re)opened: once it has settled, the check-in panel it opens by itself while a prize waits is dealt with.</summary>
    void EnterLobby()
    {
        Settle();
        game.Run(5);
        lobby = EngineObject.FindObjectOfType<Tumblestack.Game.Lobby.LobbyManager>();
        CheckIn();
    }

    /// <summary>The prize is claimed (sometimes doubled by a video) or the panel closed.</summary>
    void CheckIn()
    {
        if (!game.CanClick("buttonClaim"))
        {
            game.Click("buttonCloseWindow");
            return;
        }
        var rules = EngineObject.FindObjectOfType<DailyRewards>()!;
        int expectedDay = ExpectedDay(model.Prefs, rules.now);
        if (rules.availableReward != expectedDay)
            problems.Add($"the check-in offers day {rules.availableReward} at {rules.now:O}; the rules give day {expectedDay} after {model.Prefs}");
        if (rng.Next(7) == 0)
        {
            game.Click("buttonCloseWindow");
            return;
        }
        int day = rules.availableReward;
        int prize = CheckInPanel.Prizes[day - 1].Gold;
        bool doubled = rng.Next(3) == 0 && game.CanClick("buttonClaimX2") && AdService.Current.Rewarded.IsLoaded();
        int grants = Grants;
        game.Click(doubled ? "buttonClaimX2" : "buttonClaim");
        Add(new ClaimEvent(day, prize, game.Engine.PlayerPrefs.GetString(DailyRewards.LAST_REWARD_TIME)));
        if (doubled)
        {
            Settle();
            // The second prize is paid once the video has granted its reward and closed.
            if (Grants == grants + 1) Add(new GoldEvent("daily double", prize));
        }
        game.ClickWhenReady("buttonCloseReward", 60);
        Settle();
    }

    /// <summary>The day the check-in must offer at <paramref name="now"/>, by its rules: the next day within 24 to 48 hours, else day 1.</summary>
    static int ExpectedDay(SavedPrefs prefs, DateTimeOffset now)
    {
        if (prefs.LastRewardTime is null) return 1;
        var last = DateTimeOffset.ParseExact(prefs.LastRewardTime, "O", CultureInfo.InvariantCulture);
        // A clock before the claim opens nothing.
        if (now < last) return 0;
        int days = (int)((now - last).TotalHours / 24);
        if (days == 0) return 0;
        if (days == 1) return prefs.LastReward is >= 7 or null ? 1 : prefs.LastReward.Value + 1;
        return 1;
    }

    void LobbyVideo()
    {
        if (game.Scene != 0 || !game.CanClick("freeBtn2")) return;
        if (WatchVideo("freeBtn2")) Add(new GoldEvent("lobby video", 50));
    }

    void Sound()
    {
        if (!game.Click("B_Option")) return;
        bool was = Record.m_BGMSound;
        if (game.Click("soundOnOff"))
        {
            Add(new SoundEvent(!was));
            if (Record.m_BGMSound == was) problems.Add("the sound check box did not change the sound setting");
        }
        game.Click("B_Option_Exit");
    }

    void Language()
    {
        if (!game.Click("B_Language")) return;
        int toggle = rng.Next(LobbyPanels.Languages.Length);
        if (toggle != Record.m_LangToggleChk && game.Click("langChk" + toggle))
            Add(new LanguageEvent(LobbyPanels.Languages[toggle].File, toggle));
        game.Click("B_Language_Exit");
    }

    /// <summary>One customer-service request; true when its answer pays something (by the ledger: the planning copy talks to a stub).</summary>
    bool CustomerService()
    {
        if (!game.Click("B_CS")) return false;
        bool issue = model.Record.CsId.Length == 0;
        bool paid = false;
        if (game.Click("Btn_PP_CS"))
        {
            // The answer, then time to spare: the child's answer comes from the real service and may take longer.
            if (!game.RunUntil(() => game.Shown("m_PP_CS_Result"), Patience)) problems.Add("no customer-service answer reached the game in planning");
            if (issue) Add(new IdIssuedEvent());
            else
            {
                var (gold, grants, receipt, again) = ledger.Request(model.Record.Receipt);
                Add(new GrantsPaidEvent(gold, grants, receipt, again));
                paid = gold > 0;
            }
            game.Run(90);
            game.Click("Btn_PP_CS_Result");
        }
        game.Click("B_CS_Exit");
        return paid;
    }

    // ---- Stages ----

    void Play()
    {
        int stage = model.NextStage;
        if (game.Scene != 0 || Repo.Solution(stage) is null || !game.CanClick("B_StartLobby")) return;
        InPhase();
        game.Click("B_StartLobby");
        for (int played = 0; played < MaxStagesPerRun; played++)
        {
            if (!game.RunUntil(() => game.Scene == stage, Patience))
            {
                problems.Add($"stage {stage} did not open");
                return;
            }
            loadFrames = game.Frame - clicked;
            if (!PlayStage(stage)) return;
            int next = stage + 1;
            if (played + 1 >= MaxStagesPerRun || Repo.Solution(next) is null || rng.Next(3) == 0) return;
            if (game.CanClick("RB_nextLevelReview"))
            {
                game.Click("RB_nextLevelReview");
                if (game.Shown("reviewPanel") && game.Click("B_ReviewExit")) Add(new ReviewEvent());
                game.Click("RB_nextLevelReview");
            }
            else
            {
                if (!game.CanClick("nextLevelBtn")) return;
                InPhase();
                game.Click("nextLevelBtn");
            }
            stage = next;
        }
    }

    int loadFrames = 45, clicked;

    /// <summary>Lines the tap up with the physics steps (see <see cref="PlayedGame.WaitForPhase"/>); the stage opens a fixed number of frames after it.</summary>
    void InPhase()
    {
        game.WaitForPhase(loadFrames);
        clicked = game.Frame;
    }

    /// <summary>Plays the stage's stored solution from the stage's first frame; true when it was cleared.</summary>
    bool PlayStage(int stage)
    {
        int best = Record.m_ClearStageInfo[stage - 1];
        game.Play(Repo.Solution(stage, threeStars: rng.Next(3) == 0)!);
        var gm = GameObject.Find("GameManager")?.GetComponent<GameManager>();
        if (gm is null || !game.RunUntil(() => gm.isShowResultPop || game.Shown("countinuePanel"), Patience) || !gm.isShowResultPop)
        {
            game.Click("FailPanelPopup");
            return false;
        }
        int stars = Record.m_ClearStageInfo[stage - 1];
        Add(new ClearEvent(stage, stars));
        int paid = Expectation.ClearGold(stars, best);
        game.Run(5);
        if (paid > 0 && rng.Next(2) == 0 && game.CanClick("btnReward2x") && WatchVideo("btnReward2x")) Add(new GoldEvent("clear doubled", paid));
        return true;
    }

    void BackToLobby()
    {
        Settle();
        if (!game.Click("toLobbyBtn") && !game.Click("SceneToLobby"))
        {
            game.Click("B_Back");
            game.Click("B_Back_Yes");
        }
        game.RunUntil(() => game.Scene == 0, Patience);
    }
}
