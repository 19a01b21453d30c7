using Tumblestack.Game.Content.Catalogue;
using Tumblestack.Game.Stage;
using Tumblestack.Game.StageUi;
using static Tumblestack.Game.Content.Common.Widgets;

namespace Tumblestack.Game.Content.Stage;

/// <summary>
/// The card of a cleared stage: its stars landing one after another, the gold of the clear counting up and flying as
/// coins into the total, the offer to double it with a video, the runs to watch
/// (this one, and the stage's solution), and the way on (lobby, retry, next).
/// </summary>
public static class StageResultCard
{
    /// <summary>The card's height with the doubling offer, and what the offer's row takes of it.</summary>
    public const float Height = 830, OfferHeight = 100;

    public sealed record Parts(GameObject Root, GameObject RewardHolder, GameObject[] Stars);

    public static Parts Build(RectTransform safe, StageFile stage, int gold)
    {
        var (root, card) = Popup("resultPanel", safe, 620, Height, "clear", "STAGE CLEAR!", dy: 40, dim: StageCards.Shade, band: Green, ink: Paper);
        var stars = new GameObject[3];
        for (int n = 1; n <= 3; n++) stars[n - 1] = StarRow("starSpine" + n, card, n);
        // Three stars: confetti, as the third one lands.
        var confetti = Motion(stars[2].GetComponent<RectTransform>()!, MotionKind.Confetti, delay: 1.45f, sound: GameSounds.Confetti.Name);
        confetti.Volume = 0.8f;
        Amounts(card, gold);

        var rewardHolder = Pin("resultRewardBtn", card, Top, 320, 80, 0, -525);
        var doubling = Button(Fill("btnReward2x", rewardHolder), Orange, "reward2x", "x2 GOLD  (video)", 28, null);
        VideoBadge(doubling, 48, 40, -30, -6);
        rewardHolder.GameObject.SetActive(false);
        // Without the doubling offer (no video waiting, nothing paid, or taken) the card closes up over its place.
        var fit = root.AddComponent<CardFit>();
        fit.card = card;
        fit.row = rewardHolder.GameObject;
        fit.rowControl = doubling.GameObject;
        fit.fullHeight = Height;
        fit.rowHeight = OfferHeight;

        StageCards.WatchRow(root, card, stage, afterLosses: false);

        var row = new TextSizeGroup("resultButtons");
        Button(Pin("toLobbyBtn", card, Bottom, 172, 92, -190, 80), Sky, "lobby", "LOBBY", 32, null, row: row);
        Button(Pin("reTryBtn", card, Bottom, 172, 92, 0, 80), Sky, "retry", "RETRY", 32, null, row: row);
        var next = Button(Pin("nextLevelBtn", card, Bottom, 172, 92, 190, 80), Green, "next", "NEXT", 32, null, row: row);
        var nextReview = Button(Pin("RB_nextLevelReview", card, Bottom, 172, 92, 190, 80), Green, "next", "NEXT", 32, null, row: row);
        // Stages that ask for a review show the review-asking next button in place of the plain one.
        bool asksReview = stage.Number % 5 == 0;
        next.GameObject.SetActive(!asksReview);
        nextReview.GameObject.SetActive(asksReview);
        // The way on comes first to the keys; the doubling offer is one press away above it.
        Main(root, next, nextReview);

        var spine = root.AddComponent<SpineController>();
        spine.starSpine1 = stars[0];
        spine.starSpine2 = stars[1];
        spine.starSpine3 = stars[2];
        spine.clip = [GameSounds.ResultJingle];
        root.AddComponent<AudioSource>().PlayOnAwake = false;
        return new Parts(root, rewardHolder.GameObject, stars);
    }

    /// <summary>The gold of the clear in a pill, and the player's total under it: the one counts up and flies as coins into the other.</summary>
    static void Amounts(RectTransform card, int gold)
    {
        var goldRow = Pin("ResultGoldRow", card, Top, 300, 84, 0, -372);
        Paint(goldRow, Gold.WithAlpha(0.22f), GameSprites.Pill);
        var goldIcon = Picture(Pin("ResultGoldIcon", goldRow, Left, 62, 62, 52, 0), GameSprites.Coin);
        Label(Pin("ResultGoldPlus", goldRow, Left, 40, 70, 105, 0), null, "+", 44, Ink, bold: true);
        var earned = Label(Pin("txt_gold", goldRow, Left, 160, 70, 205, 0), null, "0", 48, Ink, TextAnchor.MiddleLeft, bold: true);

        var total = Pin("ResultTotalRow", card, Top, 300, 50, 0, -442);
        Label(Pin("ResultTotalCaption", total, Left, 150, 44, 75, 0), "youHave", "YOU HAVE", 24, Ink.WithAlpha(0.7f), TextAnchor.MiddleRight);
        Picture(Pin("ResultTotalIcon", total, Left, 34, 34, 175, 0), GameSprites.Coin);
        var totalGold = Label(Pin("ResultGoldTotal", total, Left, 110, 44, 250, 0), null, StageHud.Count(gold), 30, Ink, TextAnchor.MiddleLeft, bold: true);
        totalGold.GameObject.AddComponent<GoldLabel>();

        Motion(earned, MotionKind.CountUp, delay: 1.55f, duration: 0.8f);
        var burst = Motion(goldIcon, MotionKind.Burst, delay: 1.65f, sound: GameSounds.CoinTick.Name);
        burst.Target = totalGold.RectTransform;
        burst.Amount = earned;
        var counted = Motion(totalGold, MotionKind.CountUp, delay: 2.1f, duration: 0.9f);
        counted.Amount = earned;
    }

    /// <summary>One, two or three gold stars in a row, with empty ones for the stars not earned, and the star animation.</summary>
    static GameObject StarRow(string name, RectTransform card, int earned)
    {
        var rt = Pin(name, card, Top, 480, 170, 0, -210);
        for (int i = 0; i < 3; i++)
        {
            float big = i == 1 ? 160 : 130;
            var star = Centre(name + "_star" + (i + 1), rt, big, big, (i - 1) * 150, i == 1 ? 12 : -8);
            Picture(star, i < earned ? GameSprites.Star : GameSprites.StarEmpty, i < earned ? Color.White : Ink.WithAlpha(0.5f));
            if (i < earned)
            {
                // One after another, each a note higher: C, E, G.
                var pop = Motion(star, MotionKind.PopIn, delay: 0.3f + 0.4f * i, duration: 0.5f, sound: GameSounds.StarPop.Name);
                pop.Strength = 2.6f;
                pop.Pitch = i switch { 0 => 1f, 1 => 1.26f, _ => 1.5f };
            }
            else Motion(star, MotionKind.Appear, delay: 0.25f, duration: 0.3f);
        }
        var anim = rt.GameObject.AddComponent<Animation>();
        anim.AddClip("starMark2", 1.2f);
        rt.GameObject.AddComponent<AnimManager>();
        return rt.GameObject;
    }
}
