namespace Tumblestack.Platform.Ads;

/// <summary>
/// What the house ads say and show. The advertising stand-in only lays the cards out; the game that
/// runs it gives the words and pictures (sprite names the host paints), the words in its player's language
/// through <see cref="Translate"/>, and may fill the middle of the cards itself (<see cref="Showcase"/>).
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
    /// <summary>The rewarded video's countdown and the interstitial's ("{0}" is the seconds left).</summary>
    public string RewardCountdown { get; init; } = "Reward in {0}";
    public string CloseCountdown { get; init; } = "Close in {0}";
    public string RewardGranted { get; init; } = "Reward granted";
    public string Close { get; init; } = "Close";
    /// <summary>The rounded panel sprite of the card and its button.</summary>
    public string? PanelSprite { get; init; }

    /// <summary>
    /// Turns one of the texts above into the player's language as it is shown (the banner asks again every frame, so a
    /// new language shows at once); null shows them as they are.
    /// </summary>
    public Func<string, string>? Translate { get; init; }

    /// <summary>
    /// Fills the card's middle (given in place of the picture, title and body) for a card of the given kind: the game's
    /// own showcase, which may move. Null: the picture, title and body above.
    /// </summary>
    public Action<RectTransform, AdCardKind>? Showcase { get; init; }

    /// <summary>A text of the copy as the player reads it.</summary>
    public string Say(string text) => Translate?.Invoke(text) ?? text;
}
