namespace Tumblestack.Game.Ads;

/// <summary>
/// The lobby's advertising start, once per run: start the service with the application id and ask
/// for the first interstitial and rewarded video. The lobby also provides the banner controller.
/// </summary>
public sealed class LobbyAdsStartup : Behaviour
{
    protected override void Awake()
    {
        var mc = MainControler.Instance;
        if (!mc.isInitializedAdmobAlready)
        {
            Debug.Log("====>> 광고 초기화");
            mc.isInitializedAdmobAlready = true;
            AdService.Current.Start(AdSettings.ApplicationId);
            GoogleInterstitialAds.Instance.RequestInterstitial();
            GoogleRewardAds.Instance.RequestRewardedAd();
        }
        // A second lobby's banner controller removes itself; the first stays for the run.
        new GameObject(nameof(GoogleAds)).AddComponent<GoogleAds>();
    }
}
