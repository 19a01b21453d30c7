using System.Globalization;
using Tumblestack.Game.Ads;

namespace Tumblestack.Game.Services;

/// <summary>
/// The daily check-in panel: the calendar of day cells, the claim and double-claim buttons, the countdown, the
/// prize view and the close buttons. It pays every claimed prize of 1 or more as gold; a double claim pays once
/// at once and a second time when its video has granted the reward and closed. It sits on the object of
/// <see cref="DailyRewards"/>. Its texts come from the player's localization table.
/// </summary>
public sealed class DailyRewardsInterface : Behaviour
{
    public const string ReadyKey = "dailyReady";
    public const string ComeBackKey = "dailyComeBack";
    const string ReadyText = "You can claim your reward!";
    const string ComeBackText = "Come back in {0} for your next reward";

    public Canvas? canvas;
    public Prefab? dailyRewardPrefab;
    public bool isDebug;
    public GameObject? panelDebug;
    public Button? buttonAdvanceDay;
    public Button? buttonAdvanceHour;
    public Button? buttonReset;
    public Button? buttonReloadScene;
    public GameObject? panelReward;
    public Text? textReward;
    public Button? buttonCloseReward;
    public Image? imageReward;
    public Button? buttonClaim;
    public Button? buttonClaimX2;
    public Button? buttonClose;
    public Button? buttonCloseWindow;
    public Text? textTimeDue;
    public GridLayoutGroup? dailyRewardsGroup;
    /// <summary>
    /// Where the last day, the best prize, is shown as a card of its own (made from <see cref="featuredRewardPrefab"/>)
    /// rather than as one more cell of the grid; without them it is a cell like the others.
    /// </summary>
    public RectTransform? featuredSlot;
    public Prefab? featuredRewardPrefab;
    public ScrollRect? scrollRect;
    bool readyToClaim;
    readonly List<DailyRewardUI> dailyRewardsUI = new();
    public DailyRewards? dailyRewards;
    bool isClaimX2;
    long shownSeconds = -1;
    string? shownText;

    /// <summary>The day cells in day order (read by tests and the state).</summary>
    public IReadOnlyList<DailyRewardUI> Cells => dailyRewardsUI;

    protected override void Awake()
    {
        if (canvas != null) canvas.GameObject.SetActive(false);
        dailyRewards = GetComponent<DailyRewards>();
    }

    protected override void OnEnable()
    {
        if (dailyRewards == null) return;
        dailyRewards.onClaimPrize += OnClaimPrize;
        dailyRewards.onInitialize += OnInitialize;
    }

    protected override void OnDisable()
    {
        if (dailyRewards == null) return;
        dailyRewards.onClaimPrize -= OnClaimPrize;
        dailyRewards.onInitialize -= OnInitialize;
    }

    protected override void Start()
    {
        if (buttonClaimX2 != null)
        {
            var x2 = buttonClaimX2;
            x2.OnClick.AddListener(ClaimX2);
            x2.OnClick.AddListener(() => GoogleRewardAds.Instance.ShowRewardedAdForGoldX2(x2));
        }
        InitializeDailyRewardsUI();
        if (panelDebug != null) panelDebug.SetActive(isDebug);
        Show(buttonClose, false);

        buttonClaim?.OnClick.AddListener(Claim);
        buttonClaimX2?.OnClick.AddListener(Claim);
        buttonCloseReward?.OnClick.AddListener(CloseReward);
        buttonClose?.OnClick.AddListener(HideCanvas);
        buttonCloseWindow?.OnClick.AddListener(HideCanvas);
        buttonAdvanceDay?.OnClick.AddListener(() => Advance(TimeSpan.FromDays(1)));
        buttonAdvanceHour?.OnClick.AddListener(() => Advance(TimeSpan.FromHours(1)));
        buttonReset?.OnClick.AddListener(ResetDebug);
        buttonReloadScene?.OnClick.AddListener(() => Engine.Scenes.LoadScene(Engine.Scenes.Active.BuildIndex));

        UpdateUI();
    }

    protected override void Update()
    {
        if (GameObject.ActiveSelf && buttonClaimX2 != null)
        {
            bool closeShown = buttonClose != null && buttonClose.GameObject.ActiveSelf;
            buttonClaimX2.GameObject.SetActive(GoogleRewardAds.Instance.IsRewardedVideoLoaded() && !closeShown);
        }

        var main = MainControler.Instance;
        if (main.rewardVideoResult && !main.rewardVideoPending)
        {
            // A video granted its reward and none is on screen: the daily double's second payment.
            main.rewardVideoResult = false;
            if (textReward != null) textReward.text = (main.rewardBonusInDaily * 2).ToString(CultureInfo.InvariantCulture);
            var data = GameDataControl.Instance;
            data.game_Data.m_Gold += main.rewardBonusInDaily;
            main.rewardBonusInDaily = 0;
            data.SaveData();
        }

        dailyRewards?.TickTime();
        CheckTimeDifference();
    }

    public void ClaimX2() => isClaimX2 = true;

    void Claim()
    {
        if (dailyRewards == null) return;
        dailyRewards.ClaimPrize();
        readyToClaim = false;
        UpdateUI();
    }

    /// <summary>
    /// Collects the prize: the prize view closes, and the panel too unless it stays open. The lobby under it is already
    /// showing and its gold label follows the balance, so it is not loaded again behind the loader's splash.
    /// </summary>
    void CloseReward()
    {
        bool keepOpen = dailyRewards != null && dailyRewards.keepOpen;
        if (panelReward != null) panelReward.SetActive(false);
        if (canvas != null) canvas.GameObject.SetActive(keepOpen);
    }

    void HideCanvas()
    {
        if (canvas != null) canvas.GameObject.SetActive(false);
    }

    public void InitializeDailyRewardsUI()
    {
        if (dailyRewards == null || dailyRewardPrefab == null || dailyRewardsGroup == null) return;
        int days = dailyRewards.rewards.Count;
        for (int day = 1; day <= days; day++)
        {
            bool featured = day == days && days > 1 && featuredSlot != null && featuredRewardPrefab != null;
            var made = Instantiate(featured ? featuredRewardPrefab! : dailyRewardPrefab);
            var cell = made.GetComponent<DailyRewardUI>();
            made.Transform.SetParent(featured ? featuredSlot!.Transform : dailyRewardsGroup.Transform, false);
            made.Transform.LocalScale = new Vector3(1, 1, 0);
            if (cell == null) continue;
            cell.day = day;
            cell.reward = dailyRewards.GetReward(day);
            cell.Initialize();
            dailyRewardsUI.Add(cell);
        }
    }

    public void UpdateUI()
    {
        if (dailyRewards == null) return;
        dailyRewards.CheckRewards();
        int available = dailyRewards.availableReward;
        int last = dailyRewards.lastReward;

        bool claimable = false;
        foreach (var cell in dailyRewardsUI)
        {
            cell.state = cell.day <= last ? DailyRewardUI.DailyRewardState.CLAIMED : DailyRewardUI.DailyRewardState.UNCLAIMED_UNAVAILABLE;
            if (cell.day == available)
            {
                cell.state = DailyRewardUI.DailyRewardState.UNCLAIMED_AVAILABLE;
                claimable = true;
            }
            cell.Refresh();
        }
        // Before the cells are built the rules alone say whether a prize is claimable.
        if (dailyRewardsUI.Count == 0) claimable = available >= 1;

        Show(buttonClaim, claimable);
        Show(buttonClaimX2, claimable);
        Show(buttonClose, !claimable);

        if (claimable)
        {
            SnapToReward();
            if (textTimeDue != null) textTimeDue.text = Localized.Or(ReadyKey, ReadyText);
        }
        readyToClaim = claimable;
    }

    /// <summary>Scrolls the calendar so the day after the last claimed is in view.</summary>
    public void SnapToReward()
    {
        if (dailyRewards == null || scrollRect == null || dailyRewardsUI.Count == 0) return;
        UiSystem.Current.ForceLayout();
        int index = Math.Min(dailyRewards.lastReward, dailyRewardsUI.Count - 1);
        var cell = dailyRewardsUI[index].Transform;
        var content = scrollRect.Content;
        int children = content == null ? 0 : content.Transform.ChildCount;
        if (children == 0) return;
        int sibling = cell.Parent is { } parent ? IndexAmong(parent, cell) : 0;
        scrollRect.VerticalNormalizedPosition = (float)sibling / children;
    }

    static int IndexAmong(Transform parent, Transform child)
    {
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i) == child) return i;
        return 0;
    }

    public void CheckTimeDifference()
    {
        if (readyToClaim || dailyRewards == null) return;
        var remaining = dailyRewards.GetTimeDifference();
        if (remaining.TotalSeconds > 0)
        {
            // The line changes once a second and only while it can be seen: it is written only then, so a
            // lobby with the panel closed makes no garbage.
            long seconds = (long)remaining.TotalSeconds;
            if (textTimeDue != null && textTimeDue.GameObject.ActiveInHierarchy
                && (seconds != shownSeconds || !ReferenceEquals(textTimeDue.text, shownText)))
            {
                shownSeconds = seconds;
                textTimeDue.text = shownText = Localized.Or(ComeBackKey, ComeBackText).Replace("{0}", Countdown(remaining), StringComparison.Ordinal);
            }
        }
        else
        {
            readyToClaim = true;
            UpdateUI();
            SnapToReward();
        }
    }

    /// <summary>
    /// The time to wait as "HH:MM:SS". Under a day that is the rules' own format; more (the clock was set back before
    /// the claim) counts the whole hours, so the line never shows less than is left.
    /// </summary>
    static string Countdown(TimeSpan remaining)
        => remaining.TotalHours < 24 ? DailyRewards.GetFormattedTime(remaining)
            : string.Create(CultureInfo.InvariantCulture, $"{(long)remaining.TotalHours:D2}:{remaining.Minutes:D2}:{remaining.Seconds:D2}");

    void OnInitialize(bool error, string errorMessage)
    {
        if (error || dailyRewards == null) return;
        SettleInterruptedClaim();
        bool keepOpen = dailyRewards.keepOpen;
        int available = dailyRewards.availableReward;
        UpdateUI();
        if (canvas != null) canvas.GameObject.SetActive(keepOpen || available > 0);
        SnapToReward();
        CheckTimeDifference();
    }

    /// <summary>Pays the claimed day's prize as gold and shows it in the prize view.</summary>
    void OnClaimPrize(int day)
    {
        if (dailyRewards == null) return;
        if (panelReward != null) panelReward.SetActive(true);
        var prize = dailyRewards.GetReward(day);
        if (imageReward != null) imageReward.Sprite = prize.sprite;

        if (prize.reward < 1)
        {
            if (textReward != null) textReward.text = string.Format(CultureInfo.InvariantCulture, " {0}!", prize.unit);
            return;
        }

        var shown = string.Format(CultureInfo.InvariantCulture, " {0}", prize.reward);
        if (textReward != null) textReward.text = shown;
        int value = int.Parse(textReward != null ? textReward.text : shown, NumberStyles.Integer, CultureInfo.InvariantCulture);
        Debug.Log("textInfo" + (isClaimX2 ? value * 2 : value).ToString(CultureInfo.InvariantCulture));

        var data = GameDataControl.Instance;
        dailyRewards.RecordPayment(value, data.game_Data.m_Gold);
        data.game_Data.m_Gold += value;
        if (isClaimX2) MainControler.Instance.rewardBonusInDaily = value;
        data.SaveData();
        if (isClaimX2) isClaimX2 = false;
    }

    /// <summary>
    /// A claim whose game was killed while it was being paid: its gold is paid now, unless the saved balance
    /// already holds it.
    /// </summary>
    void SettleInterruptedClaim()
    {
        var claim = dailyRewards?.interruptedClaim;
        if (claim is null) return;
        var data = GameDataControl.Instance;
        int gold = data.game_Data.m_Gold;
        if (gold == claim.GoldBefore)
        {
            data.game_Data.m_Gold += claim.Amount;
            data.SaveData();
            Debug.Log($"the interrupted claim of day {claim.Day} is paid now: {claim.Amount} gold");
        }
        else if (gold == claim.GoldBefore + claim.Amount)
        {
            Debug.Log($"the interrupted claim of day {claim.Day} was paid before the game stopped");
        }
        else
        {
            // The balance moved some other way since: paying again could pay the day twice.
            Debug.LogWarning($"the interrupted claim of day {claim.Day} is taken as paid: the balance is {gold}, not {claim.GoldBefore} or {claim.GoldBefore + claim.Amount}");
        }
        dailyRewards!.ForgetInterruptedClaim();
    }

    void Advance(TimeSpan by)
    {
        if (dailyRewards == null) return;
        dailyRewards.debugTime += by;
        UpdateUI();
    }

    void ResetDebug()
    {
        if (dailyRewards == null) return;
        dailyRewards.Reset();
        dailyRewards.debugTime = TimeSpan.Zero;
        dailyRewards.lastRewardTime = DateTimeOffset.MinValue;
        readyToClaim = false;
    }

    static void Show(Button? button, bool shown)
    {
        if (button != null) button.GameObject.SetActive(shown);
    }
}
