/*
 * Carries a rewarded video from request to payout. A Show method records in MainControler what the
 * video is for, the Rewarded handler reads that to choose the payout, and the Closed handler
 * resets it and loads the next video. The handlers run on the frame loop through
 * FrameLoopHandlers, so they share MainControler's fields with the scenes without locking.
 * RequestRewardedAd must run first, since it is what subscribes them.
 */
using System.Globalization;

namespace Tumblestack.Game.Ads;

/// <summary>
/// The run's rewarded-video controller: asks for videos, shows one when a reward button is pressed,
/// and turns a granted video into gold, an extra ball or the daily double through <see cref="MainControler"/>.
/// It never touches a scene when a reward arrives; the stage and the check-in panel pick the flags up.
/// </summary>
public sealed class GoogleRewardAds : Singleton<GoogleRewardAds>
{
    public RewardedVideo? rewardedAd;
    public GameObject? freeBtn;
    public string adUnitId = "";

    /// <summary>
    /// Guards the subscriptions in RequestRewardedAd, because the video object is a shared instance
    /// that outlives a single request.
    /// </summary>
    bool subscribed;

    /// <summary>Whether a video is ready to show (false before the first request).</summary>
    public bool IsRewardedVideoLoaded() => rewardedAd != null && rewardedAd.IsLoaded();

    public void RequestRewardedAd()
    {
        rewardedAd = RewardedVideo.Instance;
        // Subscribing twice would pay every reward twice.
        if (!subscribed)
        {
            subscribed = true;
            rewardedAd.Loaded += FrameLoopHandlers.Wrap<EventArgs>(this, HandleRewardBasedVideoLoaded);
            rewardedAd.FailedToLoad += FrameLoopHandlers.Wrap<AdFailedToLoadEventArgs>(this, HandleRewardBasedVideoFailedToLoad);
            rewardedAd.Opening += FrameLoopHandlers.Wrap<EventArgs>(this, HandleRewardBasedVideoOpened);
            rewardedAd.Started += FrameLoopHandlers.Wrap<EventArgs>(this, HandleRewardBasedVideoStarted);
            rewardedAd.Rewarded += FrameLoopHandlers.Wrap<AdReward>(this, HandleRewardBasedVideoRewarded);
            rewardedAd.Closed += FrameLoopHandlers.Wrap<EventArgs>(this, HandleRewardBasedVideoClosed);
            rewardedAd.LeavingApplication += FrameLoopHandlers.Wrap<EventArgs>(this, HandleRewardBasedVideoLeftApplication);
        }
        RequestRewardedAd02();
    }

    /// <summary>
    /// Loads without subscribing, so the failure and close handlers can call it repeatedly. The
    /// unit id is read from the settings each time, overwriting whatever adUnitId held.
    /// </summary>
    public void RequestRewardedAd02()
    {
        adUnitId = AdSettings.RewardedAdUnitId;
        rewardedAd ??= RewardedVideo.Instance;
        rewardedAd.Load(AdRequest.Build(), adUnitId);
    }

    /// <summary>
    /// The plain gold video. It sets no rewardType and relies on the 0 that the Closed handler
    /// leaves behind.
    /// </summary>
    public void ShowRewardedAd(Button? pBtn)
    {
        if (IsRewardedVideoLoaded())
        {
            if (pBtn != null) pBtn.GameObject.SetActive(false);
            rewardedAd!.Show();
            Debug.Log("Loaded Reward : " + rewardedAd);
        }
        else NotLoaded();
    }

    public void ShowRewardedAdForAddingBall(Button? pBtn)
    {
        if (IsRewardedVideoLoaded())
        {
            // Set before Show, because the reward handler decides by this value: 1 means an extra
            // ball and no gold.
            MainControler.Instance.rewardType = 1;
            if (pBtn != null) pBtn.GameObject.SetActive(false);
            rewardedAd!.Show();
            Debug.Log("Loaded Reward : " + rewardedAd);
        }
        else NotLoaded();
    }

    public void ShowRewardedAdForGoldX2(Button? pBtn)
    {
        if (IsRewardedVideoLoaded())
        {
            var mc = MainControler.Instance;
            mc.rewardType = 2;
            if (pBtn != null) pBtn.GameObject.SetActive(false);
            // Pending stays true until the video closes. The result is cleared before showing, or
            // a grant from an earlier video would count for this one.
            mc.rewardVideoPending = true;
            mc.rewardVideoResult = false;
            rewardedAd!.Show();
            Debug.Log("Loaded Reward Type 2 : " + rewardedAd);
        }
        else NotLoaded();
    }

    /// <summary>
    /// Greys the free button, when there is one, to about 53% brightness (135/255); the pressed
    /// button stays visible and no reward state changes.
    /// </summary>
    void NotLoaded()
    {
        var image = freeBtn != null ? freeBtn.GetComponent<Image>() : null;
        if (image != null) image.Color = new Color(135 / 255f, 135 / 255f, 135 / 255f, 1f);
        Debug.Log("NOT Loaded Reward");
    }

    public void HandleRewardBasedVideoLoaded(object? sender, EventArgs args)
        => Debug.Log("===> HandleRewardBasedVideoLoaded event received");

    /// <summary>A failed load is asked for again at once, as the interstitials do: one bad fill never ends the run's videos.</summary>
    public void HandleRewardBasedVideoFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
        Debug.Log("===> HandleRewardedAdFailedToLoad event received with message: " + args.Message);
        RequestRewardedAd02();
    }

    public void HandleRewardBasedVideoOpened(object? sender, EventArgs args)
        => Debug.Log("===> HandleRewardedAdOpening event received");

    public void HandleRewardBasedVideoStarted(object? sender, EventArgs args) { }

    /// <summary>
    /// Pays according to rewardType. Type 2 only raises rewardVideoResult, and type 1 only flags
    /// the ball. Otherwise gold is added: with rewarededCnt at 50, isWatched is set,
    /// rewarededCntForText becomes 100 and AddGold receives 50. With the count at 80, AddGold
    /// receives 80 but isWatched and the text count stay as they were.
    /// </summary>
    public void HandleRewardBasedVideoRewarded(object? sender, AdReward reward)
    {
        var mc = MainControler.Instance;
        mc.rewardVideoResult = true;
        // The daily double is left to whoever reads rewardVideoResult; returning here also leaves
        // rewarededCnt alone.
        if (mc.rewardType == 2) return;

        if (mc.rewardType == 1) mc.isRewardBall = true;
        else if (mc.rewarededCnt != 80)
        {
            mc.isWatched = true;
            mc.rewarededCntForText = mc.rewarededCnt * 2;
        }

        if (mc.rewardType != 1)
        {
            Debug.Log("===> received rewarded cnt : " + mc.rewarededCnt);
            var data = GameDataControl.Instance;
            data.AddGold(mc.rewarededCnt);
            // Saved at once, before LoadData reads the record back; loading first could drop the
            // gold just added.
            data.SaveData();
            data.LoadData();
            Debug.Log("===> HandleRewardedAdRewarded event received for "
                + reward.Amount.ToString(CultureInfo.InvariantCulture) + " " + reward.Type);
        }
        // Until the close handler puts 50 back, a further plain reward would skip the isWatched
        // branch.
        mc.rewarededCnt = 80;
    }

    /// <summary>
    /// Ends the video whether or not it was granted: pending false with rewardVideoResult true
    /// means granted, with false it was closed early. Clearing rewardType here means the reward
    /// must be handled first, which holds when the service raises Rewarded before Closed, since the
    /// frame loop keeps their order.
    /// </summary>
    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args)
    {
        var mc = MainControler.Instance;
        mc.rewardVideoPending = false;
        Debug.Log("===> HandleRewardedAdClosed event received");
        mc.rewarededCnt = 50;
        mc.rewardType = 0;
        RequestRewardedAd02();
    }

    public void HandleRewardBasedVideoLeftApplication(object? sender, EventArgs args) { }
}
