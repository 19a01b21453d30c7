using System.Globalization;

namespace Tumblestack.Game.Services;

/// <summary>
/// One day of the check-in calendar: its number, its prize and picture, and a background tinted by its state.
/// A claimed day also shows its tick and a claimable one its "today" frame.
/// </summary>
public sealed class DailyRewardUI : Behaviour
{
    public enum DailyRewardState
    {
        UNCLAIMED_AVAILABLE = 0,
        UNCLAIMED_UNAVAILABLE = 1,
        CLAIMED = 2,
    }

    public bool showRewardName;
    public Text? textDay;
    public Text? textReward;
    public Image? imageRewardBackground;
    public Image? imageReward;
    public Color colorClaim = Color.White;
    Color colorUnclaimed;
    public int day;
    public Reward reward = new();
    public DailyRewardState state = DailyRewardState.UNCLAIMED_UNAVAILABLE;

    /// <summary>Shown on a claimed day (a tick), and on the day that can be claimed now (a frame).</summary>
    public GameObject? claimedMark;
    public GameObject? todayMark;

    protected override void Awake()
    {
        if (imageReward != null) colorUnclaimed = imageReward.Color;
    }

    public void Initialize()
    {
        if (textDay != null) textDay.text = string.Format(CultureInfo.InvariantCulture, " {0}", day);
        if (textReward != null)
        {
            if (reward.reward >= 1)
                textReward.text = showRewardName
                    ? reward.reward.ToString(CultureInfo.InvariantCulture) + " " + reward.unit
                    : reward.reward.ToString(CultureInfo.InvariantCulture);
            else textReward.text = reward.unit;
        }
        if (imageReward != null) imageReward.Sprite = reward.sprite;
    }

    public void Refresh()
    {
        if (imageRewardBackground != null)
            imageRewardBackground.Color = state is DailyRewardState.UNCLAIMED_AVAILABLE or DailyRewardState.CLAIMED ? colorClaim : colorUnclaimed;
        if (claimedMark != null) claimedMark.SetActive(state == DailyRewardState.CLAIMED);
        if (todayMark != null) todayMark.SetActive(state == DailyRewardState.UNCLAIMED_AVAILABLE);
    }
}
