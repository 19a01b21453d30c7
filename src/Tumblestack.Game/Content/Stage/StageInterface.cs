using System.Globalization;
using Tumblestack.Game.Content.Catalogue;
using Tumblestack.Game.Content.Common;
using Tumblestack.Game.Stage;
using Tumblestack.Game.StageUi;

namespace Tumblestack.Game.Content.Stage;

/// <summary>
/// Builds a stage's interface at the 720 × 1280 reference: the top bar (pause, gold, stage, balls), the can
/// count and wind indicators, the extra-ball button, and the mission, result, continue, fail, pause and review
/// panels, centred. Objects carry the names code and scripts look them up by. Only the continue and fail
/// actions of the stage controller are wired here; the interface controller adds its own bindings.
/// </summary>
public static class StageInterface
{
    static readonly Color Ink = Color.FromHex(0x26323F);
    static readonly Color Paper = Color.FromHex(0xFFF8EC);
    static readonly Color Bar = new(0.08f, 0.1f, 0.14f, 0.72f);
    static readonly Color Shade = new(0f, 0f, 0f, 0.45f);
    static readonly Color Go = Color.FromHex(0x2BB673);
    static readonly Color Warm = Color.FromHex(0xF6A623);
    static readonly Color Cool = Color.FromHex(0x3D8BD9);
    static readonly Color Stop = Color.FromHex(0xE5484D);
    static readonly Color Gold = Color.FromHex(0xFFC928);
    static readonly Color Slate = Color.FromHex(0x5B6B84);

    /// <summary>The result card's height with the doubling offer, and what the offer's row takes of it.</summary>
    const float ResultHeight = 730, ResultOfferHeight = 100;

    public static StageInterfaceObjects Build(StageFile stage, GameManager gm, int gold)
    {
        var labels = new Dictionary<string, Text>(StringComparer.Ordinal);
        var buttons = new Dictionary<string, Button>(StringComparer.Ordinal);
        string number = stage.Number.ToString(CultureInfo.InvariantCulture);

        var root = RectTransform.Create("StageCanvas");
        var canvas = root.GameObject.AddComponent<Canvas>();
        canvas.SortOrder = 0;

        // Everything stays inside the safe area, as in the lobby: a banner shown at the top (or a notch) never covers the top bar.
        var safe = Widgets.Fill("SafeAreaPanel", root);
        safe.GameObject.AddComponent<SafeArea>();

        // ---- The play screen ----
        var gameUI = Stretch("GameUI", safe);

        var bar = Box("TopBar", gameUI, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 118), Vector2.Zero, Bar);
        Button(buttons, "B_Back", bar, "II", new Vector2(84, 84), new Vector2(0, 0.5f), new Vector2(20 + 42, -6), Cool, 36);

        var goldBox = Box("GoldBox", bar, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(200, 70), new Vector2(124, -6), new Color(0, 0, 0, 0.35f), "ui/rounded");
        Icon("GoldIcon", goldBox, "images/coin", new Vector2(54, 54), new Vector2(0, 0.5f), new Vector2(36, 0));
        var topGold = Label(labels, "Gold_topUI", goldBox, gold.ToString(CultureInfo.InvariantCulture), 34, new Vector2(130, 60), new Vector2(0, 0.5f), new Vector2(72 + 65, 0), Gold, TextAnchor.MiddleLeft, bold: true);
        // Gold paid or won while the stage runs counts to its new value.
        Widgets.Motion(topGold, MotionKind.CountUp, duration: 0.6f).CountChangesOnly = true;

        Label(labels, "StageCaption", bar, "STAGE", 22, new Vector2(160, 30), new Vector2(0.5f, 0.5f), new Vector2(0, 22), new Color(1, 1, 1, 0.7f), TextAnchor.MiddleCenter);
        Label(labels, "txt_stageNum", bar, number, 46, new Vector2(160, 56), new Vector2(0.5f, 0.5f), new Vector2(0, -16), Color.White, TextAnchor.MiddleCenter, bold: true);

        Label(labels, "BallCaption", bar, "BALLS", 22, new Vector2(150, 30), new Vector2(1, 0.5f), new Vector2(-95, 22), new Color(1, 1, 1, 0.7f), TextAnchor.MiddleCenter);
        Label(labels, "txt_ballCount", bar, stage.StageBallCount.ToString(CultureInfo.InvariantCulture), 46, new Vector2(150, 56), new Vector2(1, 0.5f), new Vector2(-95, -16), Color.White, TextAnchor.MiddleCenter, bold: true);

        var cansBox = Box("CansBox", gameUI, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(230, 56), new Vector2(0, -130), new Color(0, 0, 0, 0.35f), "ui/rounded");
        Label(labels, "CansCaption", cansBox, "CANS LEFT", 24, new Vector2(140, 50), new Vector2(0, 0.5f), new Vector2(82, 0), Color.White, TextAnchor.MiddleCenter);
        Label(labels, "txt_canCount", cansBox, stage.TargetCount.ToString(CultureInfo.InvariantCulture), 34, new Vector2(70, 50), new Vector2(1, 0.5f), new Vector2(-42, 0), Color.White, TextAnchor.MiddleCenter, bold: true);

        var windLeft = Box("WindLeft", gameUI, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(170, 56), new Vector2(16, -130), new Color(0.2f, 0.45f, 0.85f, 0.8f), "ui/rounded");
        Label(labels, "WindLeftText", windLeft, "<< WIND", 28, new Vector2(160, 50), new Vector2(0.5f, 0.5f), Vector2.Zero, Color.White, TextAnchor.MiddleCenter, bold: true);
        var windRight = Box("WindRight", gameUI, new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(170, 56), new Vector2(-16, -130), new Color(0.2f, 0.45f, 0.85f, 0.8f), "ui/rounded");
        Label(labels, "WindRightText", windRight, "WIND >>", 28, new Vector2(160, 50), new Vector2(0.5f, 0.5f), Vector2.Zero, Color.White, TextAnchor.MiddleCenter, bold: true);

        // As the stage starts: only the wind that blows is shown.
        windLeft.SetActive(stage.WindLeft);
        windRight.SetActive(stage.WindRight);

        var adPlusBall = Button(buttons, "adPlusBall", gameUI, "+1 BALL", new Vector2(170, 76), new Vector2(1, 1), new Vector2(-101, -230), Warm, 28);
        adPlusBall.GameObject.SetActive(false);

        // ---- Panels: cards of the game's one card style, each over a shade that covers the play screen ----
        // The mission sits high, clear of the stack, and after a moment tucks itself up into a banner.
        var mission = Panel("missionPanel", safe, new Vector2(600, 330), Color.Clear, "STAGE " + number, Widgets.Dusk, Gold);
        labels["MissionTitle"] = mission.Title;
        var missionCard = mission.Card.GetComponent<RectTransform>()!;
        missionCard.AnchorMin = missionCard.AnchorMax = missionCard.Pivot = new Vector2(0.5f, 1);
        missionCard.AnchoredPosition = new Vector2(0, -198);
        mission.Root.GetComponent<Image>()!.RaycastTarget = false;
        var tuck = Widgets.Motion(missionCard, MotionKind.Tuck, delay: 2.6f, duration: 0.45f);
        tuck.Strength = 0.62f;
        Label(labels, "MissionText", mission.Card, stage.MissionFor(GameDataControl.Instance.game_Data.m_Language), 30, new Vector2(540, 56), new Vector2(0.5f, 1), new Vector2(0, -130), Ink, TextAnchor.MiddleCenter);
        Icon("MissionBallIcon", mission.Card, "images/ball", new Vector2(58, 58), new Vector2(0.5f, 0), new Vector2(-205, 122));
        Label(labels, "txt_ballCount_Mission", mission.Card, stage.StageBallCount.ToString(CultureInfo.InvariantCulture), 54, new Vector2(100, 64), new Vector2(0.5f, 0), new Vector2(-122, 126), Cool, TextAnchor.MiddleCenter, bold: true);
        Label(labels, "MissionBallsCaption", mission.Card, "BALLS", 24, new Vector2(180, 32), new Vector2(0.5f, 0), new Vector2(-160, 76), Ink, TextAnchor.MiddleCenter);
        Icon("MissionCanIcon", mission.Card, "images/can", new Vector2(58, 58), new Vector2(0.5f, 0), new Vector2(95, 122));
        Label(labels, "txt_targetCount", mission.Card, stage.TargetCount.ToString(CultureInfo.InvariantCulture), 54, new Vector2(100, 64), new Vector2(0.5f, 0), new Vector2(178, 126), Stop, TextAnchor.MiddleCenter, bold: true);
        Label(labels, "MissionCansCaption", mission.Card, "CANS", 24, new Vector2(180, 32), new Vector2(0.5f, 0), new Vector2(140, 76), Ink, TextAnchor.MiddleCenter);
        Label(labels, "MissionHint", mission.Card, "Swipe a ball up to throw it", 26, new Vector2(540, 40), new Vector2(0.5f, 0), new Vector2(0, 34), new Color(0.15f, 0.2f, 0.25f, 0.7f), TextAnchor.MiddleCenter);

        var result = Panel("resultPanel", safe, new Vector2(620, ResultHeight), Shade, "STAGE CLEAR!", Go, Color.White);
        labels["ResultTitle"] = result.Title;
        var stars = new GameObject[3];
        for (int n = 1; n <= 3; n++) stars[n - 1] = StarRow("starSpine" + n, result.Card, n);
        // Three stars: confetti, as the third one lands.
        var confetti = Widgets.Motion(stars[2].GetComponent<RectTransform>()!, MotionKind.Confetti, delay: 1.45f, sound: GameSounds.Confetti.Name);
        confetti.Volume = 0.8f;
        var goldRow = Box("ResultGoldRow", result.Card, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(300, 84), new Vector2(0, -372), new Color(0.9f, 0.62f, 0.05f, 0.16f), "ui/pill");
        var goldIcon = Icon("ResultGoldIcon", goldRow, "images/coin", new Vector2(62, 62), new Vector2(0, 0.5f), new Vector2(52, 0));
        Label(labels, "ResultGoldPlus", goldRow, "+", 44, new Vector2(40, 70), new Vector2(0, 0.5f), new Vector2(105, 0), Ink, TextAnchor.MiddleCenter, bold: true);
        var earned = Label(labels, "txt_gold", goldRow, "0", 48, new Vector2(160, 70), new Vector2(0, 0.5f), new Vector2(205, 0), Ink, TextAnchor.MiddleLeft, bold: true);
        var total = Box("ResultTotalRow", result.Card, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(300, 50), new Vector2(0, -442), Color.Clear);
        Label(labels, "ResultTotalCaption", total, "YOU HAVE", 24, new Vector2(150, 44), new Vector2(0, 0.5f), new Vector2(75, 0), new Color(0.15f, 0.2f, 0.25f, 0.7f), TextAnchor.MiddleRight);
        Icon("ResultTotalIcon", total, "images/coin", new Vector2(34, 34), new Vector2(0, 0.5f), new Vector2(175, 0));
        var totalGold = Label(labels, "ResultGoldTotal", total, gold.ToString(CultureInfo.InvariantCulture), 30, new Vector2(110, 44), new Vector2(0, 0.5f), new Vector2(250, 0), Ink, TextAnchor.MiddleLeft, bold: true);
        totalGold.GameObject.AddComponent<GoldLabel>();
        // The gold of the clear counts up, and flies as coins into the total, which counts up by as much.
        var count = Widgets.Motion(earned, MotionKind.CountUp, delay: 1.55f, duration: 0.8f);
        var burst = Widgets.Motion(goldIcon, MotionKind.Burst, delay: 1.65f, sound: GameSounds.CoinTick.Name);
        burst.Target = totalGold.RectTransform;
        burst.Amount = earned;
        var counted = Widgets.Motion(totalGold, MotionKind.CountUp, delay: 2.1f, duration: 0.9f);
        counted.Amount = earned;
        var rewardHolder = Holder("resultRewardBtn", result.Card, new Vector2(0.5f, 1), new Vector2(320, 80), new Vector2(0, -525));
        var doubling = Button(buttons, "btnReward2x", rewardHolder, "x2 GOLD  (video)", new Vector2(320, 80), new Vector2(0.5f, 0.5f), Vector2.Zero, Warm, 28);
        VideoBadge(doubling);
        rewardHolder.SetActive(false);
        // Without the doubling offer (no video waiting, nothing paid, or taken) the card closes up over its place.
        var fit = result.Root.AddComponent<CardFit>();
        fit.card = result.Card.GetComponent<RectTransform>();
        fit.row = rewardHolder;
        fit.rowControl = doubling.GameObject;
        fit.fullHeight = ResultHeight;
        fit.rowHeight = ResultOfferHeight;
        Button(buttons, "toLobbyBtn", result.Card, "LOBBY", new Vector2(172, 92), new Vector2(0.5f, 0), new Vector2(-190, 80), Cool, 30);
        Button(buttons, "reTryBtn", result.Card, "RETRY", new Vector2(172, 92), new Vector2(0.5f, 0), new Vector2(0, 80), Cool, 30);
        var next = Button(buttons, "nextLevelBtn", result.Card, "NEXT", new Vector2(172, 92), new Vector2(0.5f, 0), new Vector2(190, 80), Go, 34);
        var nextReview = Button(buttons, "RB_nextLevelReview", result.Card, "NEXT", new Vector2(172, 92), new Vector2(0.5f, 0), new Vector2(190, 80), Go, 34);
        // Stages that ask for a review show the review-asking next button in place of the plain one.
        bool asksReview = stage.Number % 5 == 0;
        next.GameObject.SetActive(!asksReview);
        nextReview.GameObject.SetActive(asksReview);
        var spine = result.Root.AddComponent<SpineController>();
        spine.starSpine1 = stars[0];
        spine.starSpine2 = stars[1];
        spine.starSpine3 = stars[2];
        spine.clip = [AudioClip.Get("result_jingle")];
        result.Root.AddComponent<AudioSource>().PlayOnAwake = false;

        var cont = Panel("countinuePanel", safe, new Vector2(600, 580), Shade, "OUT OF BALLS", Stop, Color.White);
        labels["ContinueTitle"] = cont.Title;
        Label(labels, "ContinueText", cont.Card, "Three more balls for 600 gold?", 32, new Vector2(520, 80), new Vector2(0.5f, 1), new Vector2(0, -150), Ink, TextAnchor.MiddleCenter);
        var shortOfGold = Label(labels, "notEnoughGold", cont.Card, "Not enough gold", 26, new Vector2(520, 36), new Vector2(0.5f, 0), new Vector2(0, 342), Stop, TextAnchor.MiddleCenter, bold: true);
        shortOfGold.GameObject.SetActive(false);
        gm.notEnoughGold = shortOfGold.GameObject;
        var refill = Button(buttons, "BallRefill", cont.Card, "CONTINUE  600", new Vector2(420, 92), new Vector2(0.5f, 0), new Vector2(0, 262), Go, 32);
        gm.ballRefillBtn = refill;
        VideoBadge(Button(buttons, "freeBtn3", cont.Card, "FREE GOLD  (video)", new Vector2(420, 80), new Vector2(0.5f, 0), new Vector2(0, 158), Warm, 28));
        var giveUp = Button(buttons, "FailPanelPopup", cont.Card, "GIVE UP", new Vector2(260, 72), new Vector2(0.5f, 0), new Vector2(0, 64), Slate, 28);
        // A paid continue is the pair in this order: the balls are made while the gold is still there, then it is paid.
        refill.OnClick.AddListener(gm.BallRefill);
        refill.OnClick.AddListener(gm.GoldContinue);
        giveUp.OnClick.AddListener(gm.FailPanelPopup);

        // The stage's one outcome once it shows (the continue offer goes): as tall as the stage number and the buttons need.
        var fail = Panel("failPanel", safe, new Vector2(640, 500), Shade, "STAGE FAILED", Stop, Color.White);
        labels["FailTitle"] = fail.Title;
        // A miss lands with a jolt: the card shakes and the screen flashes red.
        var shake = Widgets.Motion(fail.Card.GetComponent<RectTransform>()!, MotionKind.Shake, delay: 0.12f, duration: 0.5f, sound: GameSounds.FailSting.Name);
        shake.Flash = Stop.WithAlpha(0.35f);
        Label(labels, "FailStageCaption", fail.Card, "STAGE", 28, new Vector2(200, 40), new Vector2(0.5f, 1), new Vector2(0, -142), Ink, TextAnchor.MiddleCenter);
        var badge = Box("FailStageBadge", fail.Card, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(150, 150), new Vector2(0, -262), Widgets.Dusk, "ui/pill");
        Label(labels, "txt_stageNumFail", badge, number, 76, new Vector2(140, 110), new Vector2(0.5f, 0.5f), Vector2.Zero, Gold, TextAnchor.MiddleCenter, bold: true);
        Button(buttons, "SceneToLobby", fail.Card, "LOBBY", new Vector2(176, 92), new Vector2(0.5f, 0), new Vector2(-196, 80), Cool, 30);
        Button(buttons, "B_Restart", fail.Card, "RETRY", new Vector2(176, 92), new Vector2(0.5f, 0), new Vector2(0, 80), Go, 30);
        Button(buttons, "RB_nextLevel", fail.Card, "SKIP", new Vector2(176, 92), new Vector2(0.5f, 0), new Vector2(196, 80), Warm, 30);

        // Paused: the stage holds still behind the card until Resume (or Back); Restart and Lobby leave it.
        var pause = Panel("pausePanel", safe, new Vector2(560, 500), Shade, "PAUSED", Widgets.Dusk, Gold);
        labels["PauseTitle"] = pause.Title;
        Button(buttons, "B_Back_No", pause.Card, "RESUME", new Vector2(400, 100), new Vector2(0.5f, 1), new Vector2(0, -186), Go, 36);
        Button(buttons, "optreTryBtn", pause.Card, "RESTART", new Vector2(400, 86), new Vector2(0.5f, 1), new Vector2(0, -307), Cool, 30);
        Button(buttons, "B_Back_Yes", pause.Card, "LOBBY", new Vector2(400, 86), new Vector2(0.5f, 1), new Vector2(0, -421), Cool, 30);

        var review = Panel("reviewPanel", safe, new Vector2(580, 460), Shade, "ENJOYING IT?", Widgets.Dusk, Gold);
        labels["ReviewTitle"] = review.Title;
        Label(labels, "ReviewText", review.Card, "A rating in the store helps a lot.", 32, new Vector2(500, 90), new Vector2(0.5f, 1), new Vector2(0, -160), Ink, TextAnchor.MiddleCenter);
        Button(buttons, "B_ReviewExit", review.Card, "LATER", new Vector2(220, 90), new Vector2(0.5f, 0), new Vector2(-125, 72), Cool, 30);
        Button(buttons, "B_ReviewGoWeb", review.Card, "RATE", new Vector2(220, 90), new Vector2(0.5f, 0), new Vector2(125, 72), Go, 32);

        mission.Root.SetActive(true);
        foreach (var hidden in new[] { result.Root, cont.Root, fail.Root, pause.Root, review.Root }) hidden.SetActive(false);

        return new StageInterfaceObjects(canvas, gameUI, result.Root, cont.Root, fail.Root, mission.Root, pause.Root, review.Root,
            rewardHolder, adPlusBall, windLeft, windRight, stars[0], stars[1], stars[2], labels, buttons);
    }

    /// <summary>Captions and the table key each shows (the numbers and the stage's own mission text stay as built).</summary>
    static readonly (string Label, string Key)[] Captions =
    {
        ("StageCaption", "stage"), ("BallCaption", "balls"), ("CansCaption", "cansLeft"),
        ("WindLeftText", "windLeft"), ("WindRightText", "windRight"), ("adPlusBallText", "continueBall"),
        ("MissionBallsCaption", "balls"), ("MissionCansCaption", "cans"), ("MissionHint", "missionHint"),
        ("ResultTitle", "clear"), ("ResultTotalCaption", "youHave"), ("btnReward2xText", "reward2x"),
        ("toLobbyBtnText", "lobby"), ("reTryBtnText", "retry"), ("nextLevelBtnText", "next"), ("RB_nextLevelReviewText", "next"),
        ("ContinueTitle", "continueTitle"), ("ContinueText", "continueBody"), ("notEnoughGold", "notEnoughGold"), ("BallRefillText", "continueGold"),
        ("freeBtn3Text", "freeGold"), ("FailPanelPopupText", "giveUp"),
        ("FailTitle", "fail"), ("FailStageCaption", "stage"), ("SceneToLobbyText", "lobby"), ("B_RestartText", "retry"), ("RB_nextLevelText", "skip"),
        ("PauseTitle", "paused"), ("B_Back_NoText", "resume"), ("optreTryBtnText", "restart"), ("B_Back_YesText", "lobby"),
        ("ReviewTitle", "reviewTitle"), ("ReviewText", "reviewBody"), ("B_ReviewExitText", "reviewLater"), ("B_ReviewGoWebText", "reviewRate"),
    };

    /// <summary>
    /// Puts the stage's interface controller on the interface: its labels, panels and buttons, the actions of
    /// the pause dialog, the end-of-stage panels and the review prompt, and the captions in the player's language.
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

        foreach (var (label, key) in Captions)
        {
            // A caption whose label was renamed away would silently stay English: stop the build instead.
            var found = FindBelow(ui.Canvas.Transform, label)
                ?? throw new InvalidOperationException($"stage interface: no object '{label}' for the caption '{key}'");
            var text = found.GetComponent<Text>()
                ?? throw new InvalidOperationException($"stage interface: '{label}' has no label for the caption '{key}'");
            found.AddComponent<LocalizedText>().key = key;
            // Other languages run longer: every label already shrinks to fit, and a button's caption stays on one line.
            if (found.Transform.Parent?.GameObject.GetComponent<Button>() is not null) text.Wrap = false;
        }
        var stageWord = Localized.Lookup("stage");
        if (stageWord.Length > 0) ui.Labels["MissionTitle"].text = stageWord + " " + stageNumber.ToString(CultureInfo.InvariantCulture);
        return m;
    }

    static GameObject? FindBelow(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t.GameObject;
        for (int i = 0; i < t.ChildCount; i++)
            if (FindBelow(t.GetChild(i), name) is { } found) return found;
        return null;
    }

    // ---- Pieces ----

    static GameObject Stretch(string name, RectTransform parent) => Widgets.Fill(name, parent).GameObject;

    /// <summary>A rectangle of <paramref name="size"/> anchored at one point of its parent, moved by <paramref name="position"/>.</summary>
    static RectTransform Place(string name, GameObject parent, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var rt = RectTransform.Create(name, parent.Transform);
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>An empty rectangle that holds other pieces (shown and hidden as one).</summary>
    static GameObject Holder(string name, GameObject parent, Vector2 anchor, Vector2 size, Vector2 position)
        => Place(name, parent, anchor, size, position).GameObject;

    static GameObject Box(string name, GameObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 position, Color color, string? sprite = null)
    {
        var rt = Place(name, parent, anchorMin, size, position);
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = color;
        if (sprite is not null) img.Sprite = new Sprite(sprite);
        return rt.GameObject;
    }

    static Image Icon(string name, GameObject parent, string sprite, Vector2 size, Vector2 anchor, Vector2 position)
        => Widgets.Picture(Place(name, parent, anchor, size, position), sprite);

    static Text Label(Dictionary<string, Text> labels, string name, GameObject parent, string text, int size, Vector2 box, Vector2 anchor, Vector2 position, Color color, TextAnchor align, bool bold = false)
    {
        var label = Widgets.Label(Place(name, parent, anchor, box, position), null, text, size, color, align, bold);
        labels[name] = label;
        return label;
    }

    static Button Button(Dictionary<string, Button> buttons, string name, GameObject parent, string caption, Vector2 size, Vector2 anchor, Vector2 position, Color color, int fontSize)
    {
        var rt = Place(name, parent, anchor, size, position);
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = color;
        img.Sprite = new Sprite("ui/rounded");
        var button = rt.GameObject.AddComponent<Button>();
        Widgets.Label(Widgets.Fill(name + "Text", rt), null, caption, fontSize, Color.White, TextAnchor.MiddleCenter, bold: true);
        buttons[name] = button;
        return button;
    }

    /// <summary>The little film badge on a button that plays a video, in its upper corner (it says so in every language).</summary>
    static void VideoBadge(Button button)
    {
        var rt = Place("VideoBadge", button.GameObject, new Vector2(1, 1), new Vector2(48, 40), new Vector2(-30, -6));
        Widgets.Picture(rt, "icons/video", Widgets.Berry);
    }

    /// <summary>A card of the game's card style over a shade, with its title in a band across its top.</summary>
    static (GameObject Root, GameObject Card, Text Title) Panel(string name, RectTransform canvas, Vector2 size, Color shade, string title, Color band, Color ink)
    {
        var (root, card) = Widgets.Popup(name, canvas, size.X, size.Y, null, "", dy: 40, dim: shade);
        var heading = Widgets.TitleBand(name switch
        {
            "missionPanel" => "MissionTitle",
            "resultPanel" => "ResultTitle",
            "countinuePanel" => "ContinueTitle",
            "failPanel" => "FailTitle",
            "pausePanel" => "PauseTitle",
            _ => "ReviewTitle",
        }, card, null, title, band, ink);
        // The band keeps to the card's top edge when the card's height changes.
        var strip = heading.GameObject.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
        strip.AnchorMin = strip.AnchorMax = strip.Pivot = new Vector2(0, 1);
        strip.AnchoredPosition = Vector2.Zero;
        return (root, card.GameObject, heading);
    }

    /// <summary>One, two or three gold stars in a row, with empty ones for the stars not earned, and the star animation.</summary>
    static GameObject StarRow(string name, GameObject card, int earned)
    {
        var rt = RectTransform.Create(name, card.Transform);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(480, 170);
        rt.AnchoredPosition = new Vector2(0, -210);
        for (int i = 0; i < 3; i++)
        {
            var star = RectTransform.Create(name + "_star" + (i + 1), rt.Transform);
            star.AnchorMin = star.AnchorMax = new Vector2(0.5f, 0.5f);
            float big = i == 1 ? 160 : 130;
            star.SizeDelta = new Vector2(big, big);
            star.AnchoredPosition = new Vector2((i - 1) * 150, i == 1 ? 12 : -8);
            var img = star.GameObject.AddComponent<Image>();
            img.Sprite = new Sprite(i < earned ? "images/star" : "images/star_empty");
            img.Color = i < earned ? Color.White : new Color(0.15f, 0.2f, 0.3f, 0.5f);
            img.PreserveAspect = true;
            if (i < earned)
            {
                // One after another, each a note higher: C, E, G.
                var pop = Widgets.Motion(star, MotionKind.PopIn, delay: 0.3f + 0.4f * i, duration: 0.5f, sound: GameSounds.StarPop.Name);
                pop.Strength = 2.6f;
                pop.Pitch = i switch { 0 => 1f, 1 => 1.26f, _ => 1.5f };
            }
            else Widgets.Motion(star, MotionKind.Appear, delay: 0.25f, duration: 0.3f);
        }
        var anim = rt.GameObject.AddComponent<Animation>();
        anim.AddClip("starMark2", 1.2f);
        rt.GameObject.AddComponent<AnimManager>();
        return rt.GameObject;
    }
}
