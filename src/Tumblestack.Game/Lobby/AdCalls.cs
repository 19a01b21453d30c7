namespace Tumblestack.Game.Lobby;

/// <summary>
/// The advertising calls the lobby's and the stage's buttons make. Each is one line here, so the menus
/// stay the same whichever advertising controllers the build carries.
/// </summary>
public static class AdCalls
{
    /// <summary>Starts the advertising SDK with the game's application id (once per run; the caller checks).</summary>
    public static void StartSdk() => Pending("start the advertising SDK");

    public static void RequestInterstitial() => Pending("request an interstitial");

    public static void RequestRewardedAd() => Pending("request a rewarded video");

    /// <summary>Plays a rewarded video for the pressed button (which the controller hides while it plays).</summary>
    public static void ShowRewardedAd(Button? button) => Pending("show a rewarded video");

    /// <summary>Shows an interstitial now, unless the player is ad-free or offline.</summary>
    public static void ShowInterstitial() => Pending("show an interstitial");

    /// <summary>Counts a navigation press; every third one shows an interstitial.</summary>
    public static void ShowInterAds() => Pending("count an interstitial press");

    static void Pending(string what) => Debug.Log($"ads: {what} (no advertising controller in this build)");
}
