namespace Tumblestack.Platform.Ads;

/// <summary>
/// What the house ads say and show. The advertising stand-in only lays the cards out; the game that
/// runs it gives the words and pictures (sprite names the host paints).
/// </summary>
public sealed record HouseAdCopy
{
    public string Tag { get; init; } = "Ad";
    public string RewardedTitle { get; init; } = "Watch to earn your reward";
    public string RewardedBody { get; init; } = "Your reward arrives when the countdown ends.";
    public string? RewardedArt { get; init; }
    public string InterstitialTitle { get; init; } = "Advertisement";
    public string InterstitialBody { get; init; } = "";
    public string? InterstitialArt { get; init; }
    public string BannerText { get; init; } = "Advertisement";
    /// <summary>The rounded panel sprite of the card and its button.</summary>
    public string? PanelSprite { get; init; }
}
