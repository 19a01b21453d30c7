namespace Tumblestack.Game.Content.Catalogue;

/// <summary>What Tumblestack's own house ads say on the desktop, where no ad network fills the slots.</summary>
public static class HouseAds
{
    public static HouseAdCopy Copy { get; } = new()
    {
        Tag = "Ad",
        RewardedTitle = "Watch to earn your reward",
        RewardedBody = "A short message from our studio. Your reward arrives when the countdown ends.",
        RewardedArt = "images/coin",
        InterstitialTitle = "Tumblestack",
        InterstitialBody = "New stages of cans every week. Aim, swipe, and clear the table!",
        InterstitialArt = "images/state_can04",
        BannerText = "Ad · Tumblestack — new stages every week",
        // Cards of the game's own card style.
        PanelSprite = "ui/card",
    };
}
