using Tumblestack.Game.Ads;

namespace Tumblestack.Game.Stage;

/// <summary>The rewarded extras: the extra-ball button and its ball, and the result's doubled gold.</summary>
public sealed partial class GameManager
{
    /// <summary>Scene start: the extra-ball button plays a video, and the controller hides the button while it runs.</summary>
    void AttachExtraBallButton()
    {
        if (adPlusBall == null) return;
        var button = adPlusBall;
        button.OnClick.AddListener(() => GoogleRewardAds.Instance.ShowRewardedAdForAddingBall(button));
    }

    /// <summary>Frame step 1: the extra-ball button's visibility, a granted extra ball, the doubled result gold.</summary>
    void RewardedExtrasStep()
    {
        BallRewardBtnShow();
        var reward = MainControler.Instance;
        if (reward.isRewardBall)
        {
            ballInstance();
            totalBallCnt += 1;
            reward.isRewardBall = false;
        }
        if (reward.isWatched)
        {
            // Only the doubling of this stage's own result shows on its card: a free-gold video (in the lobby,
            // or on the continue offer) pays its gold and leaves the card to tell what the clear paid.
            if (DoublingGranted(reward) && txt_gold != null)
                txt_gold.text = reward.rewarededCntForText.ToString(System.Globalization.CultureInfo.InvariantCulture);
            reward.isWatched = false;
        }
    }

    /// <summary>
    /// The extra ball is offered with three balls left, and withdrawn at four (one was just granted) or one, and for
    /// good once the stage has ended: a ball is no use behind the result or the fail card.
    /// </summary>
    public void BallRewardBtnShow()
    {
        if (adPlusBallObj == null) return;
        if (isShowResultPop || isStageLost || totalBallCnt == 1 || totalBallCnt == 4) adPlusBallObj.SetActive(false);
        else if (totalBallCnt == 3) adPlusBallObj.SetActive(true);
    }

    /// <summary>Hides the extra-ball button (bound to a button of the scene).</summary>
    public void btnPlusBall()
    {
        if (adPlusBallObj != null) adPlusBallObj.SetActive(false);
    }

    /// <summary>A gold video granted now doubled this stage's result: it came while the result was up and paid what the clear did.</summary>
    bool DoublingGranted(MainControler reward)
        => isShowResultPop && resultGold > 0 && reward.rewarededCntForText == 2 * resultGold;

    /// <summary>Inside the result, right after <paramref name="amount"/> gold was credited and shown.</summary>
    void RewardedResultAdditions(int amount)
    {
        var reward = MainControler.Instance;
        reward.rewarededCnt = amount;
        if (amount == 60) Debug.Log("00000 isWatched : " + (reward.isWatched ? "True" : "False"));
        // A flag still set here was left by another video (free gold): it is not this result's doubling, so the
        // card keeps the amount this clear paid.
        reward.isWatched = false;
        if (GoogleRewardAds.Instance.IsRewardedVideoLoaded() && resultRewardBtn != null) resultRewardBtn.SetActive(true);
    }

    /// <summary>Inside the gold continue, when the gold is short: a free-gold video watched now pays 50.</summary>
    void RewardedContinueAddition() => MainControler.Instance.rewarededCnt = 50;
}
