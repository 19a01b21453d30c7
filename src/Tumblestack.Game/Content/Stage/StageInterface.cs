using Tumblestack.Game.Content.Catalogue;
using Tumblestack.Game.Content.Common;
using Tumblestack.Game.Stage;
using Tumblestack.Game.StageUi;

namespace Tumblestack.Game.Content.Stage;

/// <summary>
/// Builds a stage's interface at the 720 × 1280 reference with the game's widget kit: the play screen
/// (<see cref="StageHud"/>) and the mission, result, continue, fail, pause and review cards, centred. Objects carry the
/// names code and scripts look them up by. Only the continue and fail actions of the stage controller are wired here;
/// the interface controller adds its own bindings.
/// </summary>
public static class StageInterface
{
    public static StageInterfaceObjects Build(StageFile stage, GameManager gm, int gold)
    {
        var root = RectTransform.Create("StageCanvas");
        var canvas = root.GameObject.AddComponent<Canvas>();
        canvas.SortOrder = 0;

        // Everything stays inside the safe area, as in the lobby: a banner shown at the top (or a notch) never covers the top bar.
        var safe = Widgets.Fill("SafeAreaPanel", root);
        safe.GameObject.AddComponent<SafeArea>();

        var gameUI = Widgets.Fill("GameUI", safe);
        var hud = StageHud.Build(gameUI, stage, gold);
        StageHud.Marks(gameUI, gm);
        // The play screen's keys are the throw's: the focus comes onto its buttons only by Tab (or a gamepad's Y).
        gameUI.GameObject.AddComponent<FocusScope>().GameKeys = true;

        var mission = StageCards.Mission(safe, stage);
        var result = StageResultCard.Build(safe, stage, gold);
        var cont = StageCards.Continue(safe, gm);
        var fail = StageCards.Fail(safe, stage);
        var pause = StageCards.Pause(safe);
        var review = StageCards.Review(safe);
        mission.SetActive(true);

        var (labels, buttons) = Named(root.Transform);
        // Other languages run longer: every label shrinks to fit, and on the stage a button's caption stays on one line.
        foreach (var button in buttons.Values)
            if (labels.GetValueOrDefault(button.GameObject.Name + "Text") is { } caption) caption.Wrap = false;

        return new StageInterfaceObjects(canvas, gameUI.GameObject, result.Root, cont, fail, mission, pause, review,
            result.RewardHolder, hud.AdPlusBall, hud.WindLeft, hud.WindRight, result.Stars[0], result.Stars[1], result.Stars[2], labels, buttons);
    }

    /// <summary>
    /// Puts the stage's interface controller on the interface: its labels, panels and buttons, the actions of
    /// the pause dialog, the end-of-stage panels and the review prompt, and the mission's title in the player's language.
    /// </summary>
    public static UIManager AttachController(StageInterfaceObjects ui, GameObject gameScene, int stageNumber)
    {
        var go = new GameObject("UIManager");
        go.AddComponent<AudioSource>().PlayOnAwake = false;
        var m = go.AddComponent<UIManager>();
        m.clip = [GameSounds.ButtonClick];

        m.txt_canCount = ui.Labels["txt_canCount"];
        m.txt_targetCount = ui.Labels["txt_targetCount"];
        m.txt_stageNum = ui.Labels["txt_stageNum"];
        m.txt_stageNumFail = ui.Labels["txt_stageNumFail"];
        m.txt_ballCount = ui.Labels["txt_ballCount"];
        m.txt_ballCount_Mission = ui.Labels["txt_ballCount_Mission"];
        // The gold of the top bar: the label the stage controller's own refresh writes too.
        m.txt_gold_topUI = ui.Labels["Gold_topUI"];
        m.pausePanel = ui.PausePanel;
        m.reviewPanel = ui.ReviewPanel;
        m.gameScene = gameScene;
        m.GameUI = ui.GameUI;
        m.windLeft = ui.WindLeft;
        m.windRight = ui.WindRight;

        var b = ui.Buttons;
        m.btnReward2x = b["btnReward2x"];
        m.freeBtn3 = b["freeBtn3"];
        m.toLobbyBtn = b["toLobbyBtn"];
        m.reTryBtn = b["reTryBtn"];
        m.nextLevelBtn = b["nextLevelBtn"];
        m.optreTryBtn = b["optreTryBtn"];

        b["B_Back"].OnClick.AddListener(m.B_Back);
        b["B_Back_No"].OnClick.AddListener(m.B_Back_No);
        b["B_Back_Yes"].OnClick.AddListener(m.B_Back_Yes);
        b["optreTryBtn"].OnClick.AddListener(m.B_Restart);
        b["toLobbyBtn"].OnClick.AddListener(m.SceneToLobby);
        b["reTryBtn"].OnClick.AddListener(m.B_Restart);
        b["nextLevelBtn"].OnClick.AddListener(m.RB_nextLevel);
        b["RB_nextLevelReview"].OnClick.AddListener(m.RB_nextLevelReview);
        b["SceneToLobby"].OnClick.AddListener(m.SceneToLobby);
        b["B_Restart"].OnClick.AddListener(m.B_Restart);
        b["RB_nextLevel"].OnClick.AddListener(m.RB_nextLevel);
        b["B_ReviewExit"].OnClick.AddListener(m.B_ReviewExit);
        b["B_ReviewGoWeb"].OnClick.AddListener(m.B_ReviewGoWeb);

        var stageWord = Localized.Lookup("stage");
        if (stageWord.Length > 0) ui.Labels["missionPanelTitle"].text = stageWord + " " + StageHud.Count(stageNumber);
        return m;
    }

    /// <summary>
    /// Every label and button of the interface by its object name (each name once: code and scripts find them so; the
    /// watch buttons, on both outcome cards, are wired by their cards and listed by the first).
    /// </summary>
    static (Dictionary<string, Text> Labels, Dictionary<string, Button> Buttons) Named(Transform root)
    {
        var labels = new Dictionary<string, Text>(StringComparer.Ordinal);
        var buttons = new Dictionary<string, Button>(StringComparer.Ordinal);
        void Visit(Transform t)
        {
            if (t.GameObject.GetComponent<Text>() is { } text) labels.TryAdd(t.GameObject.Name, text);
            if (t.GameObject.GetComponent<Button>() is { } button) buttons.TryAdd(t.GameObject.Name, button);
            for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i));
        }
        Visit(root);
        return (labels, buttons);
    }
}
