using Tumblestack.Game.Ads;

namespace Tumblestack.Game.Lobby;

/// <summary>
/// The advertising calls the lobby's and the stage's buttons make. Each is one line here, so the menus
/// stay the same whichever advertising controllers the build carries.
/// </summary>
public static class AdCalls
{
    /// <summary>Starts the advertising SDK with the game's application id (once per run; the caller checks).</summary>
    public static void StartSdk() => AdService.Current.Start(AdSettings.ApplicationId);

    /// <summary>
    /// Once per run, from the first scene that opens (the lobby, or a stage opened directly): starts the SDK and asks
    /// for the first interstitial and rewarded video.
    /// </summary>
    public static void StartOncePerRun()
    {
        var main = MainControler.Instance;
        if (main.isInitializedAdmobAlready) return;
        Debug.Log("====>> 광고 초기화");
        main.isInitializedAdmobAlready = true;
        StartSdk();
        RequestInterstitial();
        RequestRewardedAd();
    }

    public static void RequestInterstitial() => GoogleInterstitialAds.Instance.RequestInterstitial();

    public static void RequestRewardedAd() => GoogleRewardAds.Instance.RequestRewardedAd();

    /// <summary>Plays a rewarded video for the pressed button (which the controller hides while it plays).</summary>
    public static void ShowRewardedAd(Button? button) => GoogleRewardAds.Instance.ShowRewardedAd(button);

    /// <summary>The button the rewarded-video controller greys when a video is asked for but none is loaded: the scene's own video button.</summary>
    public static void BindNoVideoButton(GameObject button) => GoogleRewardAds.Instance.freeBtn = button;

    /// <summary>Shows an interstitial now, unless the player is ad-free or offline.</summary>
    public static void ShowInterstitial() => GoogleInterstitialAds.Instance.Show();

    /// <summary>Counts a navigation press; every third one shows an interstitial.</summary>
    public static void ShowInterAds() => GoogleInterstitialAds.Instance.ShowInterAds();
}
