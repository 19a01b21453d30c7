using Tumblestack.Game.Content.Catalogue;
using Tumblestack.Game.Content.Common;
using Tumblestack.Game.Lobby;
using Tumblestack.Game.Services;
using static Tumblestack.Game.Content.Common.Widgets;

namespace Tumblestack.Game.Content.Lobby;

/// <summary>
/// The lobby's daily check-in: the rules and the panel on one object. The panel is a card with the calendar in
/// reading order (days 1 to 3, then 4 to 6, then day 7, the best prize, as a wide card of its own, all in view),
/// the countdown line, the claim and double-claim buttons, and the prize view with its coin burst. Debug controls
/// are built only when the "dailyRewardsDebug" setting is on.
/// </summary>
public static class CheckInPanel
{
    public const string DebugSetting = "dailyRewardsDebug";
    public const float CellWidth = 180, CellHeight = 176, Spacing = 18;
    public const float FeaturedWidth = 3 * CellWidth + 2 * 20, FeaturedHeight = 150;
    /// <summary>Room above the first row, where the "today" tag of a top-row day reaches.</summary>
    public const float TopRoom = 28, BottomRoom = 8;

    /// <summary>The seven prizes: gold, and a picture for each.</summary>
    public static readonly (int Gold, string Picture)[] Prizes =
    {
        (50, GameSprites.PrizeCoin1), (80, GameSprites.PrizeCoin2), (100, GameSprites.PrizeCoin3), (150, GameSprites.PrizeStack),
        (200, GameSprites.PrizePouch), (300, GameSprites.PrizePile), (500, GameSprites.PrizeChest),
    };

    public static readonly Color ClaimTint = Color.FromHex(0xFFD45C);

    /// <summary>Builds it under the lobby's check-in container; returns the panel's canvas object (what the check-in button shows) and its close button.</summary>
    public static LobbyPanel.Built Build(RectTransform container)
    {
        bool debug = Settings.Current.GetBool(DebugSetting);

        var holder = Fill("DailyRewards", container);
        // The rules first: they are initialised before the panel asks them anything.
        var rules = holder.GameObject.AddComponent<DailyRewards>();
        rules.isSingleton = false;
        rules.keepOpen = false;
        rules.allowDebugTime = debug;
        foreach (var (gold, picture) in Prizes) rules.rewards.Add(new Reward("Gold", gold, Sprite(picture)));
        var panel = holder.GameObject.AddComponent<DailyRewardsInterface>();
        panel.isDebug = debug;

        // The debug row, when there is one, takes a strip under the buttons.
        float lift = debug ? 80 : 0;
        float days = 2 * CellHeight + Spacing, calendar = TopRoom + days + Spacing + FeaturedHeight + BottomRoom;
        float frameTop = lift + 208 + calendar + 20, height = frameTop + 8 + 52 + 8 + TitleBandHeight;
        var (root, card) = Popup("checkInObj", holder, 640, height, "checkInTitle", "Daily gift");
        panel.canvas = root.AddComponent<Canvas>();
        var sound = root.AddComponent<AudioSource>();
        sound.PlayOnAwake = false;
        root.AddComponent<SoundPopup>().clip = new AudioClip?[] { GameSounds.ButtonClick };

        panel.buttonCloseWindow = Button("buttonCloseWindow", card, 640 - 80, height - 78, 64, 64, Berry, null, "×", 40, null);
        // The title keeps clear of the close button at every text size, and stays centred on the card.
        var title = card.GameObject.GetComponentsInChildren<Text>(true).First(t => t.GameObject.Name == "checkInObjTitle").RectTransform;
        title.OffsetMin = new Vector2(88, title.OffsetMin.Y);
        title.OffsetMax = new Vector2(-88, title.OffsetMax.Y);
        Label(At("CheckInBody", card, 30, frameTop + 8, 580, 52), "checkInBody", "Come back every day for a gift of gold!", 26, Ink);

        var frame = At("CalendarFrame", card, 20, lift + 208, 600, calendar + 20);
        Paint(frame, Dusk.WithAlpha(0.1f));
        var view = At("CalendarScroll", frame, 10, 10, 580, calendar);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = Band("Calendar", view, calendar, top: true);
        scroll.Content = content;
        // Days 1 to 6, three to a row from the top left, as they are read; the last day below them, wide.
        var cells = Band("Days", content, TopRoom + days, top: true);
        var grid = cells.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(CellWidth, CellHeight);
        grid.Spacing = new Vector2(20, Spacing);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.StartCorner = GridCorner.UpperLeft;
        grid.ChildAlignment = TextAnchor.UpperLeft;
        grid.Padding = new RectOffset(0, 0, (int)TopRoom, 0);
        panel.scrollRect = scroll;
        panel.dailyRewardsGroup = grid;
        panel.dailyRewardPrefab = new Prefab("DailyReward", Cell);
        panel.featuredSlot = At("FeaturedDay", content, 0, BottomRoom, FeaturedWidth, FeaturedHeight);
        panel.featuredRewardPrefab = new Prefab("DailyRewardFeatured", FeaturedCell);

        panel.textTimeDue = Label(At("textTimeDue", card, 30, lift + 146, 580, 62), null, "", 30, Ink, bold: true);
        // One line: the countdown shrinks to fit rather than breaking in two.
        panel.textTimeDue.Wrap = false;

        var claims = new TextSizeGroup("claimButtons");
        panel.buttonClaim = Button("buttonClaim", card, 40, lift + 26, 270, 112, Green, "dailyClaim", "Claim", 36, null, row: claims);
        panel.buttonClaimX2 = Button("buttonClaimX2", card, 330, lift + 26, 270, 112, Orange, "dailyClaimX2", "Claim\u00a0×2", 36, null, row: claims);
        // The video badge sits on the corner, clear of the caption.
        VideoBadge(panel.buttonClaimX2, 52, 44, -14, 2);
        panel.buttonClose = Button("buttonClose", card, 170, lift + 26, 300, 112, Sky, "close", "Close", 36, null);

        if (debug) DebugRow(card, panel);
        // Today's claim while it waits, else the panel's close.
        Main(root, panel.buttonClaim, panel.buttonClose);
        PrizeView(root, panel);
        // The prize view over the calendar closes on Back first.
        ClosesOnBack(panel.panelReward!, panel.buttonCloseReward);
        return new(root, panel.buttonCloseWindow);
    }

    /// <summary>One day of the calendar (the template the panel makes its cells from).</summary>
    static GameObject Cell()
    {
        var (rt, cell) = Day(CellWidth, CellHeight);
        cell.textDay = DayBadge(rt, 10, CellHeight - 48);
        cell.imageReward = Picture(At("imageReward", rt, 40, 56, 100, 80), GameSprites.PrizeCoin1, Color.White);
        Picture(At("AmountCoin", rt, 26, 12, 36, 36), GameSprites.Coin);
        cell.textReward = Label(At("textReward", rt, 64, 6, 104, 46), null, "0", 34, Ink, TextAnchor.MiddleLeft, bold: true);

        Marks(rt, cell, CellWidth, CellHeight, 32);
        return rt.GameObject;
    }

    /// <summary>
    /// The last day, the best prize: a wide card under the others, its prize large in a glow, "Best prize!" and its
    /// gold beside it.
    /// </summary>
    static GameObject FeaturedCell()
    {
        var (rt, cell) = Day(FeaturedWidth, FeaturedHeight);
        cell.textDay = DayBadge(rt, 10, FeaturedHeight - 48);
        Picture(At("PrizeGlow", rt, 70, -10, 190, 170), GameSprites.Soft, Gold.WithAlpha(0.6f)).PreserveAspect = false;
        cell.imageReward = Picture(At("imageReward", rt, 84, 10, 160, 130), GameSprites.PrizeChest, Color.White);
        Label(At("BestPrize", rt, 262, 82, 300, 50), "dailyBest", "Best prize!", 30, Berry, TextAnchor.MiddleLeft, bold: true);
        Picture(At("AmountCoin", rt, 262, 24, 48, 48), GameSprites.Coin);
        cell.textReward = Label(At("textReward", rt, 318, 14, 240, 66), null, "0", 48, Ink, TextAnchor.MiddleLeft, bold: true);

        Marks(rt, cell, FeaturedWidth, FeaturedHeight, FeaturedWidth / 2 - 90);
        return rt.GameObject;
    }

    /// <summary>A day's card of (w, h): its cell and the background its state tints.</summary>
    static (RectTransform Rect, DailyRewardUI Cell) Day(float w, float h)
    {
        var rt = RectTransform.Create("DailyReward");
        rt.SizeDelta = new Vector2(w, h);
        var cell = rt.GameObject.AddComponent<DailyRewardUI>();
        cell.colorClaim = ClaimTint;
        cell.imageRewardBackground = Paint(Fill("DayBackground", rt), Color.White);
        return (rt, cell);
    }

    static Text DayBadge(RectTransform cell, float x, float y)
    {
        var badge = At("DayBadge", cell, x, y, 58, 38);
        Paint(badge, Dusk);
        return Label(Inset("textDay", badge, 2, 2), null, " 1", 26, Paper, bold: true);
    }

    /// <summary>A day's state marks: claimed (a pale veil and a green tick), claimable now (a swelling "today" tag on the top edge).</summary>
    static void Marks(RectTransform rt, DailyRewardUI cell, float w, float h, float todayX)
    {
        var claimed = Fill("ClaimedMark", rt);
        Paint(claimed, Paper.WithAlpha(0.55f));
        var tick = At("ClaimedTick", claimed, w - 60, h - 60, 52, 52);
        Paint(tick, Green);
        Picture(Inset("ClaimedTickIcon", tick, 8, 8), GameSprites.Check);
        claimed.GameObject.SetActive(false);
        cell.claimedMark = claimed.GameObject;

        var today = Centre("TodayMark", rt, 110, 40, todayX, h / 2 - 4);
        Paint(today, Orange);
        Label(Inset("TodayText", today, 6, 2), "dailyToday", "Today", 24, Color.White, bold: true);
        today.GameObject.AddComponent<Pulse>();
        today.GameObject.SetActive(false);
        cell.todayMark = today.GameObject;
    }

    /// <summary>What a claim shows: the "You got" card with the prize's picture, its gold, a burst of coins and the button that collects it.</summary>
    static void PrizeView(GameObject root, DailyRewardsInterface panel)
    {
        var view = Fill("panelReward", root.GetComponent<RectTransform>()!);
        Paint(view, Dim, null);
        view.GameObject.AddComponent<BannerDim>();
        var card = YouGotCard.Build(view, GameSprites.PrizeCoin1, "textReward", "buttonCloseReward", null);
        panel.imageReward = card.Picture;
        panel.textReward = card.Amount;
        panel.buttonCloseReward = card.Collect;
        Layer(view.GameObject, card.Collect);
        view.GameObject.SetActive(false);
        panel.panelReward = view.GameObject;
    }

    static void DebugRow(RectTransform card, DailyRewardsInterface panel)
    {
        var row = At("panelDebug", card, 20, 18, 600, 64);
        panel.panelDebug = row.GameObject;
        panel.buttonAdvanceDay = Button("buttonAdvanceDay", row, 0, 0, 140, 64, Slate, null, "+1 day", 22, null);
        panel.buttonAdvanceHour = Button("buttonAdvanceHour", row, 153, 0, 140, 64, Slate, null, "+1 hour", 22, null);
        panel.buttonReset = Button("buttonReset", row, 306, 0, 140, 64, Berry, null, "Reset", 22, null);
        panel.buttonReloadScene = Button("buttonReloadScene", row, 460, 0, 140, 64, Slate, null, "Reload", 22, null);
    }
}
