namespace Tumblestack.Game.Data;

/// <summary>
/// The run-wide reward state that rewarded videos hand to the stage and the check-in panel.
/// Never saved: every run starts from these values.
/// </summary>
public sealed class MainControler : Singleton<MainControler>
{
    /// <summary>Gold the next gold video pays; 80 means no gold reward is pending.</summary>
    public int rewarededCnt = 80;
    public int rewarededCntForText = 80;
    public bool isInitializedAdmobAlready;
    public bool isWatched;
    /// <summary>0 gold, 1 extra ball, 2 daily double.</summary>
    public int rewardType;
    public int rewardBonusInDaily;
    public bool rewardVideoPending;
    public bool rewardVideoResult;
    public bool isRewardBall;
    public bool isDailyRewardX2;
}
