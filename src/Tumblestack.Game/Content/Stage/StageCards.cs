using Tumblestack.Game.Content.Catalogue;
using Tumblestack.Game.Stage;
using static Tumblestack.Game.Content.Common.Widgets;

namespace Tumblestack.Game.Content.Stage;

/// <summary>
/// The stage's cards besides the result: the mission, the continue offer, the failed stage (with its runs to watch), the pause dialog and the
/// review prompt, each a pop-up of the kit over a shade light enough to leave the stage in view.
/// </summary>
public static class StageCards
{
    /// <summary>What a stage's card dims the play screen with.</summary>
    public static readonly Color Shade = Dim.WithAlpha(0.45f);

    /// <summary>The mission: high on the screen, clear of the stack, it tucks itself up into a banner after a moment.</summary>
    public static GameObject Mission(RectTransform safe, StageFile stage)
    {
        var (root, card) = Popup("missionPanel", safe, 600, 330, null, "STAGE " + StageHud.Count(stage.Number), dim: Color.Clear);
        card.AnchorMin = card.AnchorMax = card.Pivot = Top;
        card.AnchoredPosition = new Vector2(0, -198);
        // Presses go through to the stage: the first throw closes it.
        root.GetComponent<Image>()!.RaycastTarget = false;
        Motion(card, MotionKind.Tuck, delay: 2.6f, duration: 0.45f).Strength = 0.62f;

        Label(Pin("MissionText", card, Top, 540, 56, 0, -130), null, stage.MissionFor(GameDataControl.Instance.game_Data.m_Language), 30, Ink);
        Picture(Pin("MissionBallIcon", card, Bottom, 58, 58, -205, 122), GameSprites.Ball);
        Label(Pin("txt_ballCount_Mission", card, Bottom, 100, 64, -122, 126), null, StageHud.Count(stage.StageBallCount), 54, Sky, bold: true);
        Label(Pin("MissionBallsCaption", card, Bottom, 180, 32, -160, 76), "balls", "BALLS", 24, Ink);
        Picture(Pin("MissionCanIcon", card, Bottom, 58, 58, 95, 122), GameSprites.Can);
        Label(Pin("txt_targetCount", card, Bottom, 100, 64, 178, 126), null, StageHud.Count(stage.TargetCount), 54, Berry, bold: true);
        Label(Pin("MissionCansCaption", card, Bottom, 180, 32, 140, 76), "cans", "CANS", 24, Ink);
        Label(Pin("MissionHint", card, Bottom, 540, 40, 0, 34), "missionHint", "Swipe a ball up to throw it", 26, Ink.WithAlpha(0.7f));
        return root;
    }

    /// <summary>Out of balls: three more for gold (greyed with a word while the gold does not reach), free gold by video, or give up.</summary>
    public static GameObject Continue(RectTransform safe, GameManager gm)
    {
        var (root, card) = Popup("countinuePanel", safe, 600, 580, "continueTitle", "OUT OF BALLS", dy: 40, dim: Shade, band: Berry, ink: Paper);
        Label(Pin("ContinueText", card, Top, 520, 80, 0, -150), "continueBody", "Three more balls for 600 gold?", 32, Ink);
        var shortOfGold = Label(Pin("notEnoughGold", card, Bottom, 520, 36, 0, 342), "notEnoughGold", "Not enough gold", 26, Berry, bold: true);
        shortOfGold.GameObject.SetActive(false);
        gm.notEnoughGold = shortOfGold.GameObject;

        var refill = Button(Pin("BallRefill", card, Bottom, 420, 92, 0, 262), Green, "continueGold", "CONTINUE  600", 32, null);
        gm.ballRefillBtn = refill;
        var freeGold = Button(Pin("freeBtn3", card, Bottom, 420, 80, 0, 158), Orange, "freeGold", "FREE GOLD  (video)", 28, null);
        VideoBadge(freeGold, 48, 40, -30, -6);
        var giveUp = Button(Pin("FailPanelPopup", card, Bottom, 260, 72, 0, 64), Slate, "giveUp", "GIVE UP", 28, gm.FailPanelPopup);
        // The paid continue while the gold reaches, else the free gold that may pay for it.
        Main(root, refill, freeGold, giveUp);
        // A paid continue is the pair in this order: the balls are made while the gold is still there, then it is paid.
        refill.OnClick.AddListener(gm.BallRefill);
        refill.OnClick.AddListener(gm.GoldContinue);
        return root;
    }

    /// <summary>The stage's one outcome once it shows (the continue offer goes): as tall as the stage number and the buttons need.</summary>
    public static GameObject Fail(RectTransform safe, StageFile stage)
    {
        var (root, card) = Popup("failPanel", safe, 640, 600, "fail", "STAGE FAILED", dy: 40, dim: Shade, band: Berry, ink: Paper);
        // A miss lands with a jolt: the card shakes and the screen flashes red.
        Motion(card, MotionKind.Shake, delay: 0.12f, duration: 0.5f, sound: GameSounds.FailSting.Name).Flash = Berry.WithAlpha(0.35f);
        Label(Pin("FailStageCaption", card, Top, 200, 40, 0, -142), "stage", "STAGE", 28, Ink);
        var badge = Pin("FailStageBadge", card, Top, 150, 150, 0, -262);
        Paint(badge, Dusk, GameSprites.Pill);
        Label(Centre("txt_stageNumFail", badge, 140, 110), null, StageHud.Count(stage.Number), 76, Gold, bold: true);

        WatchRow(root, card, stage, afterLosses: true);

        var row = new TextSizeGroup("failButtons");
        Button(Pin("SceneToLobby", card, Bottom, 176, 92, -196, 80), Sky, "lobby", "LOBBY", 30, null, row: row);
        Main(root, Button(Pin("B_Restart", card, Bottom, 176, 92, 0, 80), Green, "retry", "RETRY", 30, null, row: row));
        Button(Pin("RB_nextLevel", card, Bottom, 176, 92, 196, 80), Orange, "skip", "SKIP", 30, null, row: row);
        return root;
    }

    /// <summary>
    /// The outcome card's row of runs to watch, over its way-on buttons: the attempt just played ("WATCH") and the
    /// stage's solution ("SHOW ME HOW"), offered as the card shows.
    /// </summary>
    public static void WatchRow(GameObject root, RectTransform card, StageFile stage, bool afterLosses)
    {
        var row = new TextSizeGroup(root.Name + "WatchButtons");
        var offers = root.AddComponent<WatchOffers>();
        offers.stage = stage.Number;
        offers.afterLosses = afterLosses;
        offers.spread = 145;
        offers.watchReplay = Button(Pin("B_WatchReplay", card, Bottom, 270, 80, -145, 185), Slate, "watchReplay", "WATCH", 28, () => ReplayViewer.Open(WatchSource.Attempt, stage.Number), row: row);
        offers.showSolution = Button(Pin("B_ShowSolution", card, Bottom, 270, 80, 145, 185), Dusk, "showSolution", "SHOW ME HOW", 28, () => ReplayViewer.Open(WatchSource.Solution, stage.Number), row: row);
    }

    /// <summary>Paused: the stage holds still behind the card until Resume (or Back); Restart and Lobby leave it.</summary>
    public static GameObject Pause(RectTransform safe)
    {
        var (root, card) = Popup("pausePanel", safe, 560, 500, "paused", "PAUSED", dy: 40, dim: Shade);
        Main(root, Button(Pin("B_Back_No", card, Top, 400, 100, 0, -186), Green, "resume", "RESUME", 36, null));
        Button(Pin("optreTryBtn", card, Top, 400, 86, 0, -307), Sky, "restart", "RESTART", 30, null);
        Button(Pin("B_Back_Yes", card, Top, 400, 86, 0, -421), Sky, "lobby", "LOBBY", 30, null);
        return root;
    }

    /// <summary>The review prompt of the stages that ask for one.</summary>
    public static GameObject Review(RectTransform safe)
    {
        var (root, card) = Popup("reviewPanel", safe, 580, 460, "reviewTitle", "ENJOYING IT?", dy: 40, dim: Shade);
        Label(Pin("ReviewText", card, Top, 500, 90, 0, -160), "reviewBody", "A rating in the store helps a lot.", 32, Ink);
        var row = new TextSizeGroup("reviewButtons");
        var later = Button(Pin("B_ReviewExit", card, Bottom, 220, 90, -125, 72), Sky, "reviewLater", "LATER", 32, null, row: row);
        Button(Pin("B_ReviewGoWeb", card, Bottom, 220, 90, 125, 72), Green, "reviewRate", "RATE", 32, null, row: row);
        // The prompt comes between two stages: a player going on with Enter goes on, and Rate is one press away.
        Main(root, later);
        return root;
    }
}
