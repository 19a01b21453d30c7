namespace Tumblestack.Game.Stage;

/// <summary>The stage's outcome: the clear with its stars and gold, the continue offer, the loss, and the gold label.</summary>
public sealed partial class GameManager
{
    /// <summary>Price of a continue with three balls.</summary>
    public const int ContinuePrice = 600;

    /// <summary>The clearing check: no can left means the stage is cleared, once, unless it is lost already.</summary>
    public void CanCount()
    {
        if (isShowResultPop) return;
        if (GameObject.CountWithTag("can") > 0 || isStageLost || failPanel != null && failPanel.ActiveSelf)
        {
            if (resultPanel != null) resultPanel.SetActive(false);
            RunClock();
            return;
        }
        if (!ProduceResult()) return;

        int stars = Stars(GameObject.CountWithTag("ball"));
        var record = GameDataControl.Instance.game_Data;
        record.m_ClearStageInfo[stageIndex] = Math.Max(record.m_ClearStageInfo[stageIndex], stars);
        // One save for the whole clear: the gold and the stars reach the file together or not at all, so a
        // stage can never be paid twice for the same stars.
        GameDataControl.Instance.SaveData();
    }

    /// <summary>The continue offer: shown while cans stand, no ball is left and the stage has not ended.</summary>
    public void CountinuePanelPopup()
    {
        int balls = GameObject.CountWithTag("ball");
        if (GameObject.CountWithTag("can") > 0)
        {
            bool offered = balls == 0 && !isStageLost && !isShowResultPop;
            if (countinuePanel != null) countinuePanel.SetActive(offered);
            if (offered) ShowPrice();
            RunClock();
        }
    }

    /// <summary>While the offer shows, the paid continue is greyed out, with the reason beside it, when the gold does not reach its price.</summary>
    void ShowPrice()
    {
        bool affordable = GameDataControl.Instance.game_Data.m_Gold >= ContinuePrice;
        if (ballRefillBtn != null) ballRefillBtn.Interactable = affordable;
        if (notEnoughGold != null) notEnoughGold.SetActive(!affordable);
    }

    /// <summary>Shows the result, pays 20 gold for every star above the stage's best so far and saves.</summary>
    public void ResultPanelPopUp()
    {
        if (ProduceResult()) GameDataControl.Instance.SaveData();
    }

    /// <summary>The result without the save; false when the stage has no slot in the record (nothing paid).</summary>
    bool ProduceResult()
    {
        isShowResultPop = true;
        // The clear is the stage's one outcome: the continue offer behind it goes, for good.
        WithdrawOffers();

        int stars = Stars(GameObject.CountWithTag("ball"));
        if (attempt is not null) StageAttempts.For(Engine).End(attempt, StageEnd.Cleared, stars);
        var owner = GameDataControl.Instance;
        var record = owner.game_Data;
        bool recorded = stageIndex >= 0 && stageIndex < record.m_ClearStageInfo.Length;
        if (recorded)
        {
            int old = record.m_ClearStageInfo[stageIndex];
            int amount = Gold(stars, old);
            resultGold = amount;
            // The card tells what this clear paid, 0 included, whatever the label held before.
            if (txt_gold != null) txt_gold.text = amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (amount > 0)
            {
                owner.AddGold(amount);
                RewardedResultAdditions(amount);
            }
            Debug.Log("=======Stage Index : " + old);
        }
        // Shown once paid, so the card's total reads the gold after the clear from its first frame.
        if (resultPanel != null && !(failPanel != null && failPanel.ActiveSelf)) resultPanel.SetActive(true);
        return recorded;
    }

    /// <summary>Stars of a clear from the ball objects still present: 3 or more → 3, 2 → 2, else 1.</summary>
    public static int Stars(int balls) => balls >= 3 ? 3 : balls == 2 ? 2 : 1;

    /// <summary>20 gold for every star above the stored best; a best outside 0..2 pays nothing.</summary>
    public static int Gold(int stars, int old) => old is >= 0 and <= 2 ? Math.Max(0, stars - old) * 20 : 0;

    /// <summary>The continue panel's refusal: the stage is lost.</summary>
    public void FailPanelPopup() => StageLost();

    /// <summary>
    /// The stage is lost: the fail card replaces the continue offer and the result, for the rest of the stage.
    /// A stage already cleared stays cleared: its result card is the one outcome shown.
    /// </summary>
    public void StageLost()
    {
        if (isShowResultPop) return;
        isStageLost = true;
        if (attempt is not null) StageAttempts.For(Engine).End(attempt, StageEnd.Lost, 0);
        WithdrawOffers();
        if (resultPanel != null) resultPanel.SetActive(false);
        if (failPanel != null) failPanel.SetActive(true);
    }

    /// <summary>The stage has ended: neither the continue nor the extra ball is offered any more.</summary>
    void WithdrawOffers()
    {
        if (countinuePanel != null) countinuePanel.SetActive(false);
        if (notEnoughGold != null) notEnoughGold.SetActive(false);
        if (adPlusBallObj != null) adPlusBallObj.SetActive(false);
    }

    /// <summary>The paid continue's balls: one now, two more half a second later, if the gold is there.</summary>
    public void BallRefill()
    {
        if (countinuePanel != null) countinuePanel.SetActive(false);
        if (GameDataControl.Instance.game_Data.m_Gold >= ContinuePrice)
        {
            ballInstance();
            Invoke(ballInstance, 0.5f);
            Invoke(ballInstance, 0.5f);
        }
    }

    /// <summary>The paid continue's price: 600 gold for three balls (bound after <see cref="BallRefill"/>).</summary>
    public void GoldContinue()
    {
        var owner = GameDataControl.Instance;
        if (owner.TryPay(ContinuePrice))
        {
            totalBallCnt = 3;
            owner.SaveData();
            if (notEnoughGold != null) notEnoughGold.SetActive(false);
        }
        else
        {
            Debug.Log("U r not enough money!!");
            RewardedContinueAddition();
            if (countinuePanel != null) countinuePanel.SetActive(false);
            // The panel comes back next frame while cans remain, saying why nothing was bought.
            if (notEnoughGold != null) notEnoughGold.SetActive(true);
        }
        RefreshText();
    }

    /// <summary>The gold label of the scene object "Gold_topUI" shows the saved gold.</summary>
    public void RefreshText()
    {
        var label = GameObject.Find("Gold_topUI")?.GetComponent<Text>();
        if (label != null)
            label.text = GameDataControl.Instance.game_Data.m_Gold.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
