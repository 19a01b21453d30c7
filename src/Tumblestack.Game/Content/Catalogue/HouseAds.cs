using Tumblestack.Game.Content.Ads;

namespace Tumblestack.Game.Content.Catalogue;

/// <summary>
/// What Tumblestack's own house ads say and show on the desktop, where no ad network fills the slots: the game's
/// new areas and features, each on a postcard of our own, in the player's language.
/// </summary>
public static class HouseAds
{
    const string Banner = "Ad · Tumblestack: new stages every week";

    /// <summary>The copy's texts and the table keys that put them into the player's language.</summary>
    static readonly Dictionary<string, string> Keys = new(StringComparer.Ordinal)
    {
        ["Ad"] = "adTag",
        [Banner] = "bannerAd",
        ["Watch to earn your reward"] = "adRewardedTitle",
        ["Reward in {0}"] = "adRewardIn",
        ["Close in {0}"] = "adCloseIn",
        ["Reward granted"] = "adRewardGranted",
        ["Close"] = "close",
    };

    public static HouseAdCopy Copy { get; } = new()
    {
        Tag = "Ad",
        RewardedTitle = "Watch to earn your reward",
        RewardedBody = "A short message from our studio. Your reward arrives when the countdown ends.",
        RewardedArt = GameSprites.AdDailyGift,
        InterstitialTitle = "Tumblestack",
        InterstitialBody = "New stages of cans every week. Aim, swipe, and clear the table!",
        InterstitialArt = GameSprites.AdNightMarket,
        BannerText = Banner,
        RewardCountdown = "Reward in {0}",
        CloseCountdown = "Close in {0}",
        RewardGranted = "Reward granted",
        Close = "Close",
        // Cards of the game's own card style.
        PanelSprite = GameSprites.Card,
        Translate = text => Keys.TryGetValue(text, out var key) ? Localized.Or(key, text) : text,
        Showcase = HouseAdShowcase.Build,
    };
}
