namespace Tumblestack.Game.Ads;

/// <summary>
/// The lobby's advertising start, once per run: start the service with the application id and ask
/// for the first interstitial and rewarded video. The lobby also provides the banner controller,
/// once the saved record has been read.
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
    }

    protected override void Start()
    {
        // The banner controller reads the ad-free flag when it starts, so the record must be read first.
        // A second lobby's banner controller removes itself; the first stays for the run.
        GameDataControl.Instance.LoadData();
        new GameObject(nameof(GoogleAds)).AddComponent<GoogleAds>();
    }
}
