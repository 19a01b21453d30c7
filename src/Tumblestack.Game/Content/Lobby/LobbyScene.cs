using Tumblestack.Game.Content.Catalogue;
using Tumblestack.Game.Lobby;
using Tumblestack.Game.Services;
using Tumblestack.Game.StageUi;
using static Tumblestack.Game.Content.Common.Widgets;

namespace Tumblestack.Game.Content.Lobby;

/// <summary>
/// Scene 0, the lobby, at the 720 × 1280 reference: a top bar with the gold, the free-gold button and the
/// options; the stage list (four to a row) scrolling under it; a bottom bar with the next stage, its start
/// button and the round buttons of the lobby's panels; and the panels themselves, from one list
/// (<see cref="LobbyPanels.All"/>).
/// </summary>
public static class LobbyScene
{
    public const float TopBarHeight = 100;
    public const float BottomBarHeight = 280;
    /// <summary>Where the first row of stage buttons starts below the top of the list, and the room left under the last.</summary>
    public const float ListTop = 330;
    public const float ListBottom = 40;
    /// <summary>The top of the "Stages" heading below the top of the list: where the view opens for a new player.</summary>
    public const float StagesHeadingTop = ListTop - 62 - 10;

    public static void Register(Engine engine)
    {
        // The lobby loads its tiles' pictures by path.
        foreach (var path in GameSprites.StageStates) engine.Resources.Register(path, Sprite(path));
        engine.Scenes.Register(0, "Lobby", Build);
    }

    public static void Build() => Build(LobbyPanels.All);

    /// <summary>The lobby with these panels (their round buttons share the bottom bar).</summary>
    public static void Build(IReadOnlyList<LobbyPanel> panels)
    {
        var data = GameDataControl.Instance;

        var lobbyObject = new GameObject("LobbyManager");
        var audio = lobbyObject.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;
        var lobby = lobbyObject.AddComponent<LobbyManager>();
        lobby.clip = new AudioClip?[] { GameSounds.ButtonClick, GameSounds.StageStart };

        var options = new GameObject("OptionManager").AddComponent<OptionManager>();
        options.lbMGR = lobby;
        new GameObject("LocalizationManager").AddComponent<LocalizationManager>();
        // Every lobby start schedules the two reminders again (the new pair replaces the pending one). Their
        // object survives scene loads, so the one of the last visit goes first: one per run, not one per visit.
        if (EngineObject.FindObjectOfType<NotificationManager>() is { } earlier) EngineObject.Destroy(earlier.GameObject);
        new GameObject("NotificationManager").AddComponent<NotificationManager>();

        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.MatchWidthOrHeight = 0.5f;
        Paint(Fill("Background", canvas), Ink, null);
        var safe = Fill("SafeAreaPanel", canvas);
        safe.GameObject.AddComponent<SafeArea>();

        StageList(safe, lobby);
        TopBar(safe, lobby);
        var bar = BottomBar(safe, lobby);
        // The lobby itself is the bottom layer of the focus, which it opens on PLAY.
        Layer(canvas.GameObject, lobby.startLobbyBtn);
        Toast(safe, lobby);
        LobbyPanels.Build(new LobbyPanelSite(safe, lobby, options, data), bar, panels);
        // A challenge run an earlier start could not send goes now.
        Online.ChallengeClient.Instance.Begin();
    }

    static void StageList(RectTransform safe, LobbyManager lobby)
    {
        int stages = Math.Min(SceneSwitch.ShippedStages(safe.Engine), LobbyManager.StageSlots);
        var layout = StageListLayout.For(stages);

        // Between the bars: the list is cut off at their edges, never seen through or under them.
        var view = Fill("StageScroll", safe);
        view.OffsetMin = new Vector2(0, BottomBarHeight);
        view.OffsetMax = new Vector2(0, -TopBarHeight);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;

        var content = Band("LevelsContent", view, ListTop + layout.Height + ListBottom, top: true);
        scroll.Content = content;

        Label(At("Title", content, 30, content.SizeDelta.Y - 215, 660, 120), null, "TUMBLESTACK", 86, Gold, bold: true);
        Label(At("Tagline", content, 30, content.SizeDelta.Y - 262, 660, 44), "missionBody", "Knock every can off the table!", 28, Paper);
        var heading = At("StagesHeading", content, 30, content.SizeDelta.Y - ListTop + 12, 660, 50);
        Label(heading, "stages", "Stages", 32, Paper.WithAlpha(0.8f), TextAnchor.MiddleLeft, bold: true);

        // The area headings sit beside "Levels", whose children are the stage buttons alone, in stage order.
        for (int i = 0; i < layout.Headings.Count; i++)
            AreaHeading(content, layout.Headings[i], i + 1, content.SizeDelta.Y - ListTop);

        var levels = Band("Levels", content, layout.Height, top: true);
        levels.AnchoredPosition = new Vector2(0, -ListTop);
        for (int n = 1; n <= stages; n++) StageButton(levels, n, lobby, layout);

        var position = view.GameObject.AddComponent<ScrollPositionMove>();
        position.placeView = (next, viewHeight) => layout.ViewTop(next, viewHeight, ListTop, StagesHeadingTop) + viewHeight;
    }

    static void AreaHeading(RectTransform content, StageListLayout.Heading h, int index, float listTop)
    {
        var band = At("AreaHeading" + index, content, 24, listTop - h.Top - StageListLayout.HeadingHeight + 14, 672, StageListLayout.HeadingHeight - 24);
        Paint(band, h.Area.Banner);
        Label(At("AreaName" + index, band, 22, 0, 440, band.SizeDelta.Y), h.Area.HeadingKey, h.Area.Heading, 34, Color.White, TextAnchor.MiddleLeft, bold: true);
        var range = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{h.First}–{h.Last}");
        Label(At("AreaStages" + index, band, 672 - 22 - 180, 0, 180, band.SizeDelta.Y), null, range, 30, Paper.WithAlpha(0.9f), TextAnchor.MiddleRight, bold: true);
    }

    /// <summary>
    /// A stage button: its tile (the picture of its result: the stars earned along its foot), the stage number over
    /// it, a padlock while it is locked, and once cleared the balls of its best run.
    /// </summary>
    static void StageButton(RectTransform levels, int stage, LobbyManager lobby, StageListLayout layout)
    {
        const float cell = StageListLayout.Cell;
        var rt = At("Level" + stage, levels, layout.Left(stage), levels.SizeDelta.Y - layout.Top(stage) - cell, cell, cell);
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = Sprite(GameSprites.StateCan01);
        image.PreserveAspect = true;
        var button = rt.GameObject.AddComponent<Button>();
        // Only stage 1 is open in a new list; the lobby opens the stage after each cleared one.
        button.Interactable = stage == 1;
        // A locked tile is greyed rather than faded: the padlock says why.
        button.DisabledColor = new Color(0.5f, 0.5f, 0.56f, 1f);
        button.OnClick.AddListener(() => lobby.B_Start(stage));
        var number = Label(At("Level" + stage + "Num", rt, 8, 56, cell - 16, 80), null, stage.ToString(System.Globalization.CultureInfo.InvariantCulture), 64, Color.White, bold: true);
        // The padlock hangs on the tile's upper corner, as a badge.
        var padlock = Picture(At("Lock", rt, cell - 42, cell - 44, 50, 50), GameSprites.Padlock);
        // Over the whole tile while it is locked: a tap says which stage opens it.
        var lockedTap = Fill("Level" + stage + "Locked", rt).GameObject.AddComponent<Button>();
        lockedTap.OnClick.AddListener(() => lobby.B_LockedStage(stage));
        var lockView = rt.GameObject.AddComponent<StageLock>();
        lockView.button = button;
        lockView.padlock = padlock.GameObject;
        lockView.lockedTap = lockedTap;
        lockView.number = number;
        padlock.GameObject.SetActive(stage != 1);
        lockedTap.GameObject.SetActive(stage != 1);

        // A cleared stage's best: the balls it took, on the tile's upper corner; a long press on the tile plays it.
        var badge = At("Level" + stage + "Best", rt, 4, cell - 38, 70, 34);
        Paint(badge, Night.WithAlpha(0.75f), GameSprites.Pill);
        Picture(At("BestBallIcon", badge, 6, 5, 24, 24), GameSprites.Ball);
        var balls = Label(At("Level" + stage + "BestBalls", badge, 32, 1, 34, 32), null, "", 24, Paper, bold: true);
        badge.GameObject.SetActive(false);
        var best = rt.GameObject.AddComponent<StageBestTile>();
        best.stage = stage;
        best.badge = badge.GameObject;
        best.balls = balls;
    }

    static void TopBar(RectTransform safe, LobbyManager lobby)
    {
        var bar = Band("TopBar", safe, TopBarHeight, top: true);
        Paint(bar, Night, null);

        var pill = At("GoldPill", bar, 16, 18, 230, 64);
        Paint(pill, Dusk);
        Picture(At("Coin", pill, 6, 6, 52, 52), GameSprites.Coin);
        lobby.txt_gold = Label(At("txt_gold", pill, 66, 4, 150, 56), null, "0", 36, Gold, TextAnchor.MiddleLeft, bold: true);
        // Gold a lobby video credits shows at once, and counts up to the new sum.
        lobby.txt_gold.GameObject.AddComponent<GoldLabel>();
        Motion(lobby.txt_gold, MotionKind.CountUp, duration: 0.7f).CountChangesOnly = true;
        lobby.goldText = lobby.txt_gold;

        var topRow = new TextSizeGroup("topBar");
        var free = Button("freeBtn2", bar, 258, 18, 190, 64, Green, null, "Loading…", 26, null, row: topRow);
        lobby.freeBtn2 = free;
        var keeper = bar.GameObject.AddComponent<FreeGoldButton>();
        keeper.button = free;
        keeper.caption = free.GameObject.GetComponentInChildren<Text>();

        var option = At("B_Option", bar, 720 - 16 - 190, 18, 190, 64);
        Paint(option, Slate);
        option.GameObject.AddComponent<Button>().OnClick.AddListener(lobby.B_Option);
        // The table loader writes the "option" text into this label whenever it loads a table.
        Label(Inset("Text_Option", option, 12, 6), null, "Options", 26, Paper, bold: true).SizeGroup = topRow;
    }

    /// <summary>The line that says what a tap did, in a pill over the list just above the bottom bar.</summary>
    static void Toast(RectTransform safe, LobbyManager lobby)
    {
        var holder = Band("Toast", safe, 84, top: false);
        holder.AnchoredPosition = new Vector2(0, BottomBarHeight + 20);
        var toast = holder.GameObject.AddComponent<LobbyToast>();
        var card = Centre("ToastCard", holder, 560, 76);
        Paint(card, Night.WithAlpha(0.92f));
        Motion(card, MotionKind.Appear, duration: 0.22f);
        toast.text = Label(Inset("ToastText", card, 24, 8), null, "", 30, Paper, bold: true);
        toast.card = card.GameObject;
        card.GameObject.SetActive(false);
        lobby.toast = toast;
    }

    /// <summary>The bar along the bottom: the next stage and its start button; the panels' round buttons go under them.</summary>
    static RectTransform BottomBar(RectTransform safe, LobbyManager lobby)
    {
        var bar = Band("BottomBar", safe, BottomBarHeight, top: false);
        Paint(bar, Night, null);

        var card = At("NextStageCard", bar, 24, 126, 232, 134);
        Paint(card, Dusk);
        // The table loader writes the "stage" text into this label whenever it loads a table.
        Label(At("Text_Stage", card, 10, 84, 212, 44), null, "Stage", 28, Paper.WithAlpha(0.85f), bold: true);
        lobby.txt_lobbyStageNum = Label(At("txt_lobbyStageNum", card, 10, 6, 212, 82), null, "1", 66, Gold, bold: true);

        var start = Button("B_StartLobby", bar, 272, 126, 424, 134, Orange, "play", "PLAY", 56, () => lobby.B_StartLobby(0));
        lobby.startLobbyBtn = start;

        var cleared = At("AllCleared", bar, 272, 126, 424, 134);
        Paint(cleared, Green);
        Label(Inset("AllClearedText", cleared, 16, 10), "allCleared", "All stages cleared!", 36, Color.White, bold: true);
        cleared.GameObject.SetActive(false);
        lobby.allClearedPanel = cleared.GameObject;

        return bar;
    }
}
